using System.Globalization;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// One friend of the friends list: head block, rank number and stars, the online status picture, and the
/// invite button, which only an online friend's item offers. Main thread only.
/// </summary>
public class FriendItemController : Component
{
    public const string GoldStar = BundleDefs.ASSET_IMAGE_DECORATION_STAR_GOLD2;
    public const string InviteTitle = "出征设置";

    public const string GrayStar = BundleDefs.ASSET_IMAGE_DECORATION_STAR_GRAY;

    public FriendInfoData? Data;

    /// <summary>Colour of the item's texts.</summary>
    public Color Color = Color.White;

    public PlayerInfoHeadController? HeadController;

    public DynamicImageGeneratorUser? StarGenerator;

    public Button? StatusButton;

    public Image? StatusImage;

    private bool wired;

    public void Setup()
    {
        WireInvite();
        var data = Data;
        if (data == null) return;
        if (HeadController != null)
        {
            HeadController.ImageUrl = data.avatar ?? "";
            HeadController.Nickname = data.nickname ?? "";
            HeadController.Info = string.Format(CultureInfo.InvariantCulture, "{0}", data.rank);
            HeadController.FontColor = Color;
            HeadController.Set();
        }
        if (StarGenerator != null)
        {
            StarGenerator.ImageAssetList = StarKeys(data.rankCount, data.rankTotalCount, GoldStar);
            StarGenerator.Setup();
        }
        if (StatusImage != null && DynamicResourceDefs.FriendStatusDict.TryGetValue(data.Status, out var key))
        {
            StatusImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(key);
            StatusImage.SetNativeSize();
        }
        if (StatusButton != null)
        {
            var online = data.Status == FriendStatus.Online;
            StatusButton.Interactable = online;
            if (StatusButton.GetComponent<Image>() is { } picture) picture.Enabled = online;
        }
    }

    /// <summary>
    /// Asks for the battle settings; Okay keeps them as the session's room settings and opens pet
    /// selection for an invitation of this friend, anything else ends the busy state.
    /// </summary>
    public void OnInviteClicked()
    {
        var data = Data;
        if (data == null) return;
        var modal = UIManager.Instance?.OpenUI<BattleOptionModal>(true);
        if (modal == null)
        {
            UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(ModalDefs.NotReady);
            return;
        }
        modal.Show(InviteTitle, CommonModal.ButtonStyle.OkayCancel, CommonModal.CloseType.Manually, CommonModal.PositionType.Center,
            (button, shown) =>
            {
                var session = LocalManager.Instance;
                if (button != CommonModal.ButtonType.Okay)
                {
                    if (session != null) session.IsTeam = false;
                    return;
                }
                var room = ((BattleOptionModal)shown).Data;
                if (session != null) session.RoomInfo = room;
                UIManager.Instance?.SwitchTo<MainChooseBabyViewUI>(ChooseOrigin.Invite, data.userId, "", room);
            }, CommonModal.InfoType.Success);
    }

    public void Cleanup()
    {
        HeadController?.Cleanup();
        StarGenerator?.Cleanup();
    }

    /// <summary>
    /// <paramref name="total"/> star keys, the first <paramref name="earned"/> of them <paramref name="gold"/>
    /// and the rest grey; counts out of range are clamped, so a bad record never breaks the row.
    /// </summary>
    public static List<string> StarKeys(int earned, int total, string gold)
    {
        total = Math.Max(0, total);
        earned = Math.Clamp(earned, 0, total);
        var keys = new List<string>(total);
        for (var i = 0; i < total; i++) keys.Add(i < earned ? gold : GrayStar);
        return keys;
    }

    private void WireInvite()
    {
        if (wired || StatusButton == null) return;
        wired = true;
        StatusButton.OnClick.AddListener(() =>
        {
            SoundManager.Instance?.PlayFxSound(StatusButton.GameObject.Tag);
            OnInviteClicked();
        });
    }
}
