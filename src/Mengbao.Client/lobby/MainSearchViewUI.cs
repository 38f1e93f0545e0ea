using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The waiting view after an invitation was sent or accepted: it waits for the hall to announce the battle
/// room or the responder game and then opens that battle; its back button withdraws the invitation.
/// Opened with [<see cref="ChooseOrigin"/>, the other player's user id]. Main thread only.
/// </summary>
[Bind]
public class MainSearchViewUI : BaseUI
{
    public ChooseOrigin origin;

    public int userId;

    /// <summary>The line under the waiting text; a teammate is told what comes next.</summary>
    public Text? HintText;

    public const string TeamHintText = "你们组队啦！等队长选好房间，抢答马上开始";

    private string? inviteHint;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        origin = args.Length > 0 && args[0] is ChooseOrigin o ? o : ChooseOrigin.Invite;
        userId = args.Length > 1 && args[1] is int id ? id : 0;
        if (LocalManager.Instance is { } session) session.IsTeam = true;
        if (HintText != null)
        {
            inviteHint ??= HintText.Value;
            HintText.Value = origin == ChooseOrigin.Responder ? TeamHintText : inviteHint;
        }
        Listen(EventDef.HallResJoinRoom, OnHallResponse);
        Listen(EventDef.HallResJoinResponder, OnHallResponse);
        Listen(EventDef.HallResMatchUser, OnHallResponse);
        Listen(EventDef.HallResCancelMatchUser, OnHallResponse);
    }

    /// <summary>One-shot: each registration ends with its first event; only the two join kinds act.</summary>
    public bool OnHallResponse(object?[] args)
    {
        if (args.Length == 0 || args[0] is not HallProto.ResMessage res) return true;
        switch ((HallProto.ProtoEnum)res.Proto)
        {
            case HallProto.ProtoEnum.ResJoinResponder when res.ResJoinResponder is { } responder:
                OnJoinResponder(responder);
                break;
            case HallProto.ProtoEnum.ResJoinRoom when res.ResJoinRoom is { } room:
                OnJoinRoom(room);
                break;
        }
        return true;
    }

    public void OnJoinRoom(HallProto.ResJoinRoom room)
    {
        if (LocalManager.Instance is { } session)
        {
            session.RightPlayerData = room.ToPlayerInfoData();
            session.BattleType = BattleType.Battle;
        }
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<BattleViewUI>(BattleType.Battle, room);
    }

    public void OnJoinResponder(HallProto.ResJoinResponder responder)
    {
        if (LocalManager.Instance is { } session)
        {
            session.RightPlayerData = new PlayerInfoData
            {
                avatar = responder.Avatar,
                rank = responder.Rank,
                rankCount = responder.RankCount,
                rankTotalCount = responder.RankTotalCount,
                userId = responder.UserId,
                nickname = responder.Nickname,
            };
        }
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<BattleView2UI>(responder);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (ExitButton == null || target != ExitButton)
        {
            LogUnhandled(target);
            return;
        }
        var net = GameNetManager.Instance;
        var views = UIManager.Instance;
        if (origin == ChooseOrigin.Responder)
        {
            net?.SendReq(HallProto.ProtoEnum.ReqCancelTeamResponder, userId);
            views?.CloseAll();
            views?.OpenUI<MainRoomViewUI>();
            return;
        }
        net?.SendReq(HallProto.ProtoEnum.ReqCancelInviteFriend, userId);
        views?.CloseAll();
        HomeView.Open(views);
    }
}
