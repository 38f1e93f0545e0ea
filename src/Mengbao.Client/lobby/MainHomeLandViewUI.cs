/*
 * Fills the home land from HTTP replies and keeps it current through hall events. OnShowView
 * registers the handlers first and then requests the friend list and the player info, whose
 * replies reach OnFriendList and OnPlayerInfo as events. Friend presence lives in the online field
 * of each row's record: notices change one record, a lost hall connection marks the listed ones
 * offline, and the next join reply fetches the list again. Taps enter through OnClickMainMenu and
 * lead to a request, a modal or another view. A changed nickname or avatar is not patched in; the
 * view closes and opens again, which repeats both requests.
 */
using System.Globalization;
using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Net;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The home land: the player's head block, level and stars, grade, counts, and the friends list with live
/// online status; from here the player edits the profile and grade, shares, and logs out. A parent login
/// starts here, without the way back to the main view and without the editing controls, and joins the
/// hall from here. Main thread only.
/// </summary>
[Bind]
public class MainHomeLandViewUI : BaseUI
{
    /// <summary>
    /// Handed to FriendItemController.StarKeys for the earned stars. The friend rows use a
    /// different gold asset, and the grey keys come from FriendItemController.
    /// </summary>
    public const string GoldStar = BundleDefs.ASSET_IMAGE_DECORATION_STAR_GOLD;
    public const string GrayStar = BundleDefs.ASSET_IMAGE_DECORATION_STAR_GRAY;

    /// <summary>Log out.</summary>
    public Button? ExitButton2;

    public Button? EditButton;

    public Button? FriendButton;

    public Button? InviteButton;

    public GameObject? BabyNumber;

    public GameObject? GradeContainer;

    public Button? GradeEditButton;

    public GameObject? ItemGroup;

    public DynamicImageGeneratorUser? StarGenerator;

    public DynamicFriendItemGeneratorUser? FriendGenerator;

    public PlayerInfoHeadController? PlayerHeadController;

    public Text? Level;

    public Text? Grade;

    public Color PlayerFontColor = Color.White;

    public Color FriendFontColor = Color.White;

    /// <summary>
    /// Filled by InitView in the order GetComponentsInChildren returns the texts. OnPlayerInfo
    /// writes by index, so moving the texts under ItemGroup changes which number each one shows.
    /// </summary>
    public List<Text> playerInfoTextList = [];

    /// <summary>
    /// Paired by index with DynamicResourceDefs.PlayerTextAssetList, so the order of the images
    /// matters just as it does for the texts.
    /// </summary>
    public List<Image> playerInfoImageList = [];

    /// <summary>The player's grade once known; 0 before.</summary>
    public int grade;

    /// <summary>
    /// Null until InitView has run; OnClickMainMenu lets taps through while it is null.
    /// </summary>
    private TapGuard? tapGuard;
    /// <summary>
    /// The reply that last made OnProfileChanged reopen the view, compared by reference and not by
    /// content.
    /// </summary>
    private object? reopenedFor;

    // Presence shown since the hall was lost is unknown: friends show offline until the list is fetched again.
    private bool presenceStale;

    public override void InitView()
    {
        base.InitView();
        tapGuard = new TapGuard(this);
        // The added back button is named after its field, so automation paths read "//MainHomeLandViewUI/ExitButton".
        if (ExitButton != null) ExitButton.Name = nameof(ExitButton);
        if (ItemGroup != null)
        {
            // Inactive children are included so that a hidden text or image still takes its place
            // and the indexes do not shift.
            playerInfoTextList = ItemGroup.GetComponentsInChildren<Text>(includeInactive: true);
            playerInfoImageList = ItemGroup.GetComponentsInChildren<Image>(includeInactive: true);
        }
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Listen(EventDef.HttpGetPlayerInfo, OnPlayerInfo);
        Listen(EventDef.HttpGetFriendList, OnFriendList);
        Listen(EventDef.HttpUpdateNickname, OnProfileChanged);
        Listen(EventDef.HttpUploadAvatar, OnProfileChanged);
        Listen(EventDef.HallNotifyFriendOnline, OnFriendOnline);
        Listen(EventDef.HallNotifyFriendOffline, OnFriendOffline);
        Listen(EventDef.BaseConnectLost, OnConnectLost);
        Listen(EventDef.HallResJoin, OnHallJoined);
        // The list requested just below brings fresh presence, so a loss seen in an earlier
        // showing must not cause a second fetch. A parent's own join further down therefore finds
        // the flag false and OnHallJoined does nothing.
        presenceStale = false;

        var http = HttpManager.Instance;
        http.Request(ApiType.GetFriendList);
        http.Request(ApiType.GetPlayerInfo);

        // Without a session the player counts as a child. Each control is set either way and not
        // just hidden, so the result does not depend on the state it had before.
        var parent = LocalManager.Instance?.Parent ?? false;
        ExitButton?.SetActive(!parent);
        EditButton?.GameObject.SetActive(!parent);
        GradeContainer?.SetActive(!parent);
        BabyNumber?.SetActive(!parent);
        if (parent) GameNetManager.Instance?.SendHallJoin();
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        // Checked ahead of the branches, so a refused press is dropped whichever button it hit,
        // the back button included.
        if (tapGuard != null && !tapGuard.TryPress(target)) return;
        var views = UIManager.Instance;
        if (ExitButton != null && target == ExitButton)
        {
            if (LocalManager.Instance?.Parent ?? false) views?.SwitchTo<MainHomeLandViewUI>();
            else views?.SwitchTo<MainViewUI>();
        }
        else if (Is(target, ExitButton2)) AskLogout();
        else if (Is(target, EditButton)) EditProfile();
        else if (Is(target, GradeEditButton)) EditGrade();
        else if (Is(target, FriendButton)) HttpManager.Instance.Request(ApiType.FriendShare);
        else if (Is(target, InviteButton)) HttpManager.Instance.Request(ApiType.DownloadShare);
        else LogUnhandled(target);
    }

    public override void OnCloseView()
    {
        FriendGenerator?.Cleanup();
        PlayerHeadController?.Cleanup();
        base.OnCloseView();
    }

    /// <summary>
    /// Replaces the rows with those of the reply. Returning false keeps the registration for later
    /// replies; true would end it after one event, as MainSearchViewUI uses it.
    /// </summary>
    private bool OnFriendList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetFriendListResponse reply || FriendGenerator == null) return false;
        FriendGenerator.FriendFontColor = FriendFontColor;
        // A reply without data gives an empty list, so Setup clears the rows instead of meeting
        // null.
        FriendGenerator.FriendDataList = reply.data ?? [];
        FriendGenerator.Setup();
        return false;
    }

    private bool OnPlayerInfo(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetPlayerInfoResponse reply || reply.data is not { } player) return false;
        // This order is the order of the texts under ItemGroup. The shorter side sets the limit:
        // with two texts the win count is not shown, with four the last keeps its value.
        int[] counts = [player.courseCount, player.allCount, player.winCount];
        for (var i = 0; i < counts.Length && i < playerInfoTextList.Count; i++)
            playerInfoTextList[i].Value = counts[i].ToString(CultureInfo.InvariantCulture);
        var labels = DynamicResourceDefs.PlayerTextAssetList;
        for (var i = 0; i < playerInfoImageList.Count && i < labels.Count; i++)
            playerInfoImageList[i].Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(labels[i]);

        if (Level != null) Level.Value = player.rank.ToString(CultureInfo.InvariantCulture);
        // A player without a grade leaves both the text and the field untouched, so the field
        // stays 0 until a grade is known, and EditProfile relies on that.
        if (player.grade is { } known)
        {
            if (Grade != null) Grade.Value = known.ToString(CultureInfo.InvariantCulture);
            grade = known;
        }
        if (StarGenerator != null)
        {
            // With rankCount 2 and rankTotalCount 5 this gives two gold keys and three grey ones.
            StarGenerator.ImageAssetList = FriendItemController.StarKeys(player.rankCount, player.rankTotalCount, GoldStar);
            StarGenerator.Setup();
        }
        // Set comes last because it applies the values assigned before it. Info carries the user
        // number here, while a friend's row puts the rank there.
        if (PlayerHeadController != null)
        {
            PlayerHeadController.EnableIconBorder = true;
            PlayerHeadController.ImageUrl = player.avatar ?? "";
            PlayerHeadController.Nickname = player.nickname ?? "";
            PlayerHeadController.Info = player.userNumber ?? "";
            PlayerHeadController.FontColor = PlayerFontColor;
            PlayerHeadController.Set();
        }
        // When the flag is false the two share buttons are left as they are, not switched on.
        if (player.apple)
        {
            FriendButton?.GameObject.SetActive(false);
            InviteButton?.GameObject.SetActive(false);
        }
        return false;
    }

    /// <summary>
    /// This view writes 2 for an online friend and 1 for an offline one; SetFriendOnline stores the
    /// number in the record and redraws the row.
    /// </summary>
    private bool OnFriendOnline(object?[] args)
    {
        if (args.Length > 0 && args[0] is ResMessage { NotifyFriendOnline: { } online }) SetFriendOnline(online.UserId, 2);
        return false;
    }

    private bool OnFriendOffline(object?[] args)
    {
        if (args.Length > 0 && args[0] is ResMessage { NotifyFriendOffline: { } offline }) SetFriendOnline(offline.UserId, 1);
        return false;
    }

    /// <summary>
    /// Other sockets raise the same event, so only a loss of the hall counts. Without a friend
    /// generator there is no presence on show, and the flag stays unset.
    /// </summary>
    private bool OnConnectLost(object?[] args)
    {
        if (args.Length == 0 || args[0] is not SocketName.Hall || FriendGenerator == null) return false;
        presenceStale = true;
        foreach (var item in FriendGenerator.ItemControllerList)
        {
            // A row without a record has nothing to mark and is skipped.
            if (item.Data == null) continue;
            item.Data.online = 1;
            item.Setup();
        }
        return false;
    }

    /// <summary>
    /// Fetches only after a loss: the first join reply after it clears the flag and requests the
    /// list, and a further join reply without a new loss does nothing.
    /// </summary>
    private bool OnHallJoined(object?[] args)
    {
        if (!presenceStale) return false;
        presenceStale = false;
        HttpManager.Instance.Request(ApiType.GetFriendList);
        return false;
    }

    /// <summary>
    /// Find returns the row of that user; a notice for somebody not in the list, or one that comes
    /// before the list is filled, is ignored.
    /// </summary>
    private void SetFriendOnline(int userId, int online)
    {
        var item = FriendGenerator?.Find(userId);
        if (item?.Data == null) return;
        item.Data.online = online;
        item.Setup();
    }

    private bool OnProfileChanged(object?[] args)
    {
        // The reopening registers this handler again while the same reply is still being dispatched.
        if (args.Length == 0 || ReferenceEquals(args[0], reopenedFor)) return false;
        // Stored before the view reopens, because OnShowView registers this handler again within
        // the OpenUI call below and the same reply may then come in a second time.
        reopenedFor = args[0];
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<MainHomeLandViewUI>();
        return false;
    }

    // A child taps anything: logging out is asked first.
    private void AskLogout() =>
        UIManager.Instance?.OpenUI<CommonModal>()?.Show(ModalDefs.LogoutQuestion, CommonModal.ButtonStyle.OkayCancel,
            CommonModal.CloseType.Manually, CommonModal.PositionType.Center, (button, _) =>
            {
                if (button == CommonModal.ButtonType.Okay) Logout();
            }, CommonModal.InfoType.Warning).Titled(ModalDefs.QuestionTitle);

    private void Logout()
    {
        // The token goes and the view closes even when the request fails.
        try
        {
            // Sent while the login data still exists, since the finally block clears it. An
            // exception from here still reaches the caller after that block has run.
            HttpManager.Instance.Request(ApiType.Logout);
        }
        finally
        {
            LocalManager.Instance?.ClearLoginData();
            UIManager.Instance?.CloseUI<MainHomeLandViewUI>();
        }
    }

    private void EditProfile()
    {
        // Prefers the text on screen, then the nickname last given to the head block, then an
        // empty string.
        var nickname = PlayerHeadController?.NicknameText?.Value ?? PlayerHeadController?.Nickname ?? "";
        // Grade 0 means not known yet and goes to the modal as null, so 0 is never offered as a
        // real grade.
        var modal = UIManager.Instance?.OpenUI<UploadModal>(nickname, grade > 0 ? grade : null);
        modal?.Show(ModalDefs.UploadMessage, CommonModal.ButtonStyle.OkayCancel, CommonModal.CloseType.Manually,
            CommonModal.PositionType.Center, (button, shown) =>
            {
                // Only the nickname is sent from here. Its reply arrives at OnProfileChanged,
                // which reopens the view with the new name.
                if (button == CommonModal.ButtonType.Okay)
                    HttpManager.Instance.Request(ApiType.UpdateNickname, NicknameOf(shown));
            }, CommonModal.InfoType.Success);
    }

    /// <summary>
    /// Nothing is changed locally on Okay: the grade text and field follow when the player info
    /// requested after the update comes back through OnPlayerInfo.
    /// </summary>
    private void EditGrade()
    {
        UIManager.Instance?.OpenUI<ChooseGradeModal>(grade)?.Show("", CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Manually,
            CommonModal.PositionType.Center, (button, modal) =>
            {
                if (button != CommonModal.ButtonType.Okay || modal is not ChooseGradeModal grades) return;
                HttpManager.Instance.Request(ApiType.UpdateGrade, grades.Grade);
                HttpManager.Instance.Request(ApiType.GetPlayerInfo);
            }, CommonModal.InfoType.Success);
    }

    private static string NicknameOf(CommonModal modal) => modal is UploadModal editor ? editor.NickName : "";

    /// <summary>
    /// A tap reports a GameObject while the fields hold components, so the owning object is
    /// compared. A control that is not placed never matches, and the tap goes on to the next
    /// branch.
    /// </summary>
    private static bool Is(GameObject target, Component? control) => control != null && target == control.GameObject;
}
