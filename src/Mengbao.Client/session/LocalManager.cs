using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Engine.Rendering;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Session;

/// <summary>
/// The session store, placed with the root objects of the first scene: the login, the player, props,
/// the questions and settings of the coming battle, the busy flag; the token file; and the reactions to
/// server replies and pushes that must be handled whatever screen is open. Main thread only.
/// </summary>
public class LocalManager : SceneSingleton<LocalManager>
{
    private readonly string logHead = LogHeader.Yellow.Format("LocalManager");
    private ICredentialStore? credentialStore;
    private TokenFile? tokenFile;
    private bool spriteDownloading;

    // The address PlayerSprite was downloaded from: a new head has a new address.
    private string? playerSpriteUrl;

    /// <summary>When false, joining a server starts no heartbeat. A setting of the placed object.</summary>
    public bool EnablePing { get; set; } = true;

    public LoginResponse? LoginResponse { get; set; }

    public GetPlayerInfoResponse? PlayerInfoResponse { get; set; }

    public GetBabyListResponse? BabyListResponse { get; set; }

    public GetPropListResponse? PropListResponse { get; set; }

    public GetQuestionListResponse? BabyQuestionResponse { get; set; }

    /// <summary>Options of the room being prepared (friends screen, battle options).</summary>
    public RoomInfo? RoomInfo { get; set; }

    /// <summary>The school grade selected in the shop; not persisted.</summary>
    public int ShopGrade { get; set; } = 1;

    /// <summary>The server access token; the empty string until a login or the token file sets it.</summary>
    public string AccessToken { get; set; } = "";

    public bool Parent { get; set; }

    /// <summary>Sound is on. Its value before any token file exists is a setting of the placed object.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>The opponent (or wild pet) shown on the right of the battle screens.</summary>
    public PlayerInfoData? RightPlayerData { get; set; }

    /// <summary>Questions available to the player for the coming battle.</summary>
    public List<Question> QuestionList { get; set; } = [];

    /// <summary>Questions the player picked to send in the current turn.</summary>
    public List<Question> SelectedQuestion { get; set; } = [];

    public BattleType BattleType { get; set; }

    /// <summary>Busy with an invitation, a team or a battle: incoming invitations are refused while true.</summary>
    public bool IsTeam { get; set; }

    /// <summary>The player's head picture, downloaded once per address and reused; null until it arrives.</summary>
    public Sprite? PlayerSprite { get; set; }

    public PlayerInfoData? PlayerData => PlayerInfoResponse?.data;

    public GetPropData? AddonItemList => PropListResponse?.data;

    /// <summary><see cref="QuestionList"/> grouped by pet id, keys in order of first appearance; computed on each read.</summary>
    public OrderedDictionary<int, List<Question>> QuestionDict
    {
        get
        {
            var dict = new OrderedDictionary<int, List<Question>>();
            foreach (var question in QuestionList)
            {
                if (!dict.TryGetValue(question.MengbaoId, out var list))
                {
                    list = [];
                    dict.Add(question.MengbaoId, list);
                }
                list.Add(question);
            }
            return dict;
        }
    }

    /// <summary>Where prompts and views go: the placed view manager unless replaced.</summary>
    public IViewOpener Views { get; set; } = new UIManagerViews();

    /// <summary>Protects the token at rest; the platform's store unless set before the object wakes.</summary>
    public ICredentialStore CredentialStore
    {
        get => credentialStore ??= PlatformCredentialStore.Create();
        set => credentialStore = value;
    }

    internal bool IsSpriteDownloading => spriteDownloading;

    /// <summary>The token file, or null when the engine offers no data directory.</summary>
    public TokenFile? TokenFile => tokenFile;

    /// <summary>Writes the token file; does nothing without a token, so a cleared session leaves no file.</summary>
    public void SaveLoginData()
    {
        if (string.IsNullOrEmpty(AccessToken) || tokenFile == null) return;
        try
        {
            tokenFile.Write(new StoredLogin(AccessToken, Parent, Audio));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Error("{0} SaveLoginData failed: {1}", logHead, e.Message);
        }
    }

    /// <summary>Forgets the token and the parent flag and deletes the token file.</summary>
    public void ClearLoginData()
    {
        AccessToken = "";
        Parent = false;
        tokenFile?.Delete();
    }

    public void UpdateQuestions(List<Question> questions) => QuestionList = [.. questions];

    /// <summary>
    /// Downloads the player's head picture unless the one cached is of the player's avatar address (or
    /// <paramref name="force"/>) or a download runs. The download is the one any head of that address shares.
    /// </summary>
    public void CachePlayerSprite(bool force)
    {
        var player = PlayerData;
        if (player == null)
        {
            Log.Info("GetPlayerInfo api does not called, please call it first.");
            return;
        }
        if (string.IsNullOrEmpty(player.avatar))
        {
            Log.Info(player.userNumber + " avator is empty.");
            return;
        }
        if (spriteDownloading)
        {
            Log.Info("Sprite is downloading...");
            return;
        }
        if (PlayerSprite == null || force || player.avatar != playerSpriteUrl) _ = DownloadPlayerSprite(player.avatar, force);
    }

    protected override void Awake()
    {
        if (Host is not { } host)
        {
            Log.Warning("{0} No data directory: the login is not kept", logHead);
            return;
        }

        tokenFile = new TokenFile(host.Services.DataDirectory, CredentialStore);
        try
        {
            Directory.CreateDirectory(tokenFile.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0} {1} cannot be created: {2}", logHead, tokenFile.Folder, e.Message);
        }

        if (tokenFile.Read() is not { } stored) return;
        AccessToken = stored.Token;
        Parent = stored.Parent;
        Audio = stored.Audio;
        Log.AddSecret(AccessToken);
        // Muted means silent from the first frame, not from the main view's first showing.
        if (SoundManager.Instance is { } sound) sound.Paused = !Audio;
    }

    protected override void Start()
    {
        var bus = EventManager.Instance;
        foreach (var type in Enum.GetValues<ApiType>())
            bus.Register(type.Event(), args => OnHttpResponse(type, args), "");
        foreach (var kind in Enum.GetValues<HallProto.ProtoEnum>())
            bus.Register(kind.Event(), OnHallResponse, "");
        foreach (var kind in Enum.GetValues<RoomProto.ProtoEnum>())
            bus.Register(kind.Event(), OnRoomResponse, "");
        foreach (var kind in Enum.GetValues<ResponderProto.ProtoEnum>())
            bus.Register(kind.Event(), OnResponderResponse, "");
    }

    private async Task DownloadPlayerSprite(string url, bool reload)
    {
        // Cleared however the download ends: a failed download must not block every later one.
        spriteDownloading = true;
        try
        {
            await HttpHelper.GetSprite(url, sprite =>
            {
                PlayerSprite = sprite;
                playerSpriteUrl = url;
            }, reload);
        }
        finally
        {
            spriteDownloading = false;
        }
        // A head changed while the old one downloaded is fetched now, not at the next player reply.
        if (PlayerData?.avatar is { Length: > 0 } avatar && avatar != url) CachePlayerSprite(false);
    }

    private bool OnHttpResponse(ApiType type, object?[] args)
    {
        switch (type)
        {
            case ApiType.Login when args[0] is LoginResponse login:
                LoginResponse = login;
                AccessToken = login.data?.token ?? "";
                Parent = login.data?.parent ?? false;
                Log.AddSecret(AccessToken);
                SaveLoginData();
                break;
            case ApiType.Logout:
                AccessToken = "";
                break;
            case ApiType.GetPlayerInfo when args[0] is GetPlayerInfoResponse info:
                PlayerInfoResponse = info;
                CachePlayerSprite(false);
                break;
            case ApiType.GetBabyList when args[0] is GetBabyListResponse babies:
                BabyListResponse = babies;
                break;
            case ApiType.GetQuestionList when args[0] is GetQuestionListResponse questions:
                BabyQuestionResponse = questions;
                break;
            case ApiType.GetPropList when args[0] is GetPropListResponse props:
                PropListResponse = props;
                break;
        }
        return false;
    }

    private bool OnHallResponse(object?[] args)
    {
        if (args[0] is not ResMessage res) return false;
        var kind = (HallProto.ProtoEnum)res.Proto;
        if (kind == HallProto.ProtoEnum.ResHeartBeat)
        {
            if (Log.Enabled) Log.Warning("{0} OnHallResponse:{1} local:{2}", logHead, ProtoText.Of(res), DateTime.Now);
        }
        else if (kind != HallProto.ProtoEnum.NotifyMessage && Log.Enabled)
        {
            Log.Info("{0} OnHallResponse:{1} {2}", logHead, ProtoText.Of(res), DateTime.Now);
        }

        switch (kind)
        {
            case HallProto.ProtoEnum.ResError when res.ResError is { } error:
                ErrorHandleManager.Instance.HandleError((ResponseCode)error.Code, error.Message);
                break;
            case HallProto.ProtoEnum.ResJoin when EnablePing:
                IsTeam = false;
                RestartHeartBeat(Net?.HallPing, res.ResJoin?.Time ?? 0);
                break;
            case HallProto.ProtoEnum.ResMatchUser:
                UpdateQuestions(res.ResMatchUser?.Questions ?? []);
                break;
            case HallProto.ProtoEnum.ResCreateRoom:
                UpdateQuestions(res.ResCreateRoom?.Questions ?? []);
                break;
            case HallProto.ProtoEnum.ResAttendRoom:
                UpdateQuestions(res.ResAttendRoom?.Questions ?? []);
                break;
            case HallProto.ProtoEnum.ResCancelMatchUser:
                QuestionList = [];
                break;
            case HallProto.ProtoEnum.NotifyFriendOnline when res.NotifyFriendOnline is { } online:
                Views.ShowSingleText("好友" + online.Nickname + "上线");
                break;
            case HallProto.ProtoEnum.NotifyFriendOffline when res.NotifyFriendOffline is { } offline:
                Views.ShowSingleText("好友" + offline.Nickname + "下线");
                break;
            case HallProto.ProtoEnum.NotifyUserRank when res.NotifyUserRank is { } rank:
                Views.ShowSingleText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "恭喜升级，当前等级{0}", rank.Rank));
                break;
            case HallProto.ProtoEnum.NotifyMessage:
                Views.ShowSingleText(res.NotifyMessage?.Message ?? "");
                break;
            case HallProto.ProtoEnum.NotifyFriendFight when res.NotifyFriendFight is { } fight:
                OnFriendFight(fight);
                break;
            case HallProto.ProtoEnum.NotifyCancelFriendFight when res.NotifyCancelFriendFight is { } cancel:
                IsTeam = false;
                Views.CloseAll();
                Views.ShowSingleText(cancel.Nickname + " 已经取消！");
                Views.Open<MainHomeLandViewUI>();
                break;
            case HallProto.ProtoEnum.NotifyTeamResponder when res.NotifyTeamResponder is { } team:
                OnTeamInvitation(team);
                break;
            case HallProto.ProtoEnum.NotifyAgreeTeamResponder when res.NotifyAgreeTeamResponder is { } agree:
                Views.ShowSingleText(agree.Message);
                break;
            case HallProto.ProtoEnum.NotifyCancelTeamResponder when res.NotifyCancelTeamResponder is { } refuse:
                Views.ShowSingleText(refuse.Message);
                break;
        }
        return false;
    }

    private void OnFriendFight(NotifyFriendFight fight)
    {
        var inviter = fight.UserId;
        if (IsTeam)
        {
            Net?.SendReq(HallProto.ProtoEnum.ReqCancelInviteFriend, inviter);
            return;
        }

        IsTeam = true;
        var room = new RoomInfo
        {
            Round = fight.Round,
            ResultType = fight.ResultType,
            AnswerSeconds = fight.AnswerSeconds,
            FreeAnswerCount = fight.FreeAnswerCount,
            HasVoice = fight.HasVoice,
            Avatar = fight.Avatar,
            Nickname = fight.Nickname,
            Rank = fight.Rank,
            RankCount = fight.RankCount,
            RankTotalCount = fight.RankTotalCount,
        };
        room.Courses.AddRange(fight.Courses);

        Views.ShowInvitation(room, fight.Nickname + "邀请出征", okay =>
        {
            // Accepting into a screen that cannot be made declines instead, so neither player is left waiting.
            if (okay && Views.CanOpen<MainChooseBabyViewUI>())
            {
                Views.SwitchTo<MainChooseBabyViewUI>(ChooseOrigin.Invite, inviter, fight.InviteKey, room);
                return;
            }
            if (okay) Views.ShowSingleText(UI.ModalDefs.NotReady);
            Net?.SendReq(HallProto.ProtoEnum.ReqCancelInviteFriend, inviter);
            IsTeam = false;
        });
    }

    private void OnTeamInvitation(NotifyTeamResponder team)
    {
        var inviter = team.UserId;
        if (IsTeam)
        {
            Net?.SendReq(HallProto.ProtoEnum.ReqCancelTeamResponder, inviter);
            return;
        }

        IsTeam = true;
        Views.ShowConfirm(team.Nickname + "邀请组队", withCancel: true, okay =>
        {
            if (okay && Views.CanOpen<MainSearchViewUI>())
            {
                Net?.SendReq(HallProto.ProtoEnum.ReqAgreeTeamResponder, inviter);
                Views.SwitchTo<MainSearchViewUI>(ChooseOrigin.Responder, inviter);
                return;
            }
            if (okay) Views.ShowSingleText(UI.ModalDefs.NotReady);
            Net?.SendReq(HallProto.ProtoEnum.ReqCancelTeamResponder, inviter);
            IsTeam = false;
        });
    }

    private bool OnRoomResponse(object?[] args)
    {
        if (args[0] is not RoomProto.ResMessage res) return false;
        var kind = (RoomProto.ProtoEnum)res.Proto;
        if (Log.Enabled)
        {
            if (kind == RoomProto.ProtoEnum.ResHeartBeat) Log.Warning("{0} OnRoomResponse:{1}", logHead, ProtoText.Of(res));
            else Log.Info("{0} OnRoomResponse:{1}", logHead, ProtoText.Of(res));
        }

        switch (kind)
        {
            case RoomProto.ProtoEnum.ResError when res.ResError is { } error:
                ErrorHandleManager.Instance.HandleError((ResponseCode)error.Code, error.Message);
                break;
            case RoomProto.ProtoEnum.ResJoinRoom when EnablePing:
                RestartHeartBeat(Net?.RoomPing, res.ResJoinRoom?.Time ?? 0);
                break;
            case RoomProto.ProtoEnum.ResMyQuestion:
                // The questions just sent are used up.
                var sent = SelectedQuestion.Select(q => q.QuestionId).ToHashSet();
                QuestionList.RemoveAll(q => sent.Contains(q.QuestionId));
                break;
            case RoomProto.ProtoEnum.NotifyPropLeft when res.NotifyPropLeft is { } left:
                UpdatePropCounts(left);
                break;
        }
        return false;
    }

    private void UpdatePropCounts(RoomProto.NotifyPropLeft left)
    {
        var props = AddonItemList?.props;
        if (props == null) return;
        foreach (var prop in left.UserProps)
        {
            var index = prop.PropId - 1;
            if (index >= 0 && index < props.Count) props[index].count = prop.Count;
            else Log.Warning("{0} NotifyPropLeft: no prop {1} in the stored list", logHead, prop.PropId);
        }
    }

    private bool OnResponderResponse(object?[] args)
    {
        if (args[0] is ResponderProto.ResMessage res && (ResponderProto.ProtoEnum)res.Proto == ResponderProto.ProtoEnum.ResJoinResponder && EnablePing)
            RestartHeartBeat(Net?.ResponderPing, res.ResJoinResponder?.Time ?? 0);
        return false;
    }

    private static void RestartHeartBeat(AbstractPingPong? ping, long time) => ping?.Restart(time);

    private static GameNetManager? Net => GameNetManager.Instance;
}
