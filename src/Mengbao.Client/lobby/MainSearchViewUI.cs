using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Net;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The waiting screen after a battle invitation was sent, or a team invitation accepted: it waits for
/// the hall to announce the battle room or the race, then opens that battle's screen; its back button
/// withdraws the invitation (or leaves the team). Opened with [origin, the other player's user id].
/// Main thread only.
/// </summary>
[Bind]
public class MainSearchViewUI : BaseUI
{
    /// <summary>ChooseOrigin: a head-to-head invitation, or a team of the responder race.</summary>
    public const int OriginInvite = 0;

    public const int OriginResponder = 1;

    public const string InviteWaitingText = "等好朋友接受邀请……";

    public const string TeamWaitingText = "你们组队啦！等队长选好房间，抢答马上开始……";

    public int origin;

    public int userId;

    /// <summary>What the child is waiting for.</summary>
    public Text? WaitingText;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        origin = args.Length > 0 && args[0] is int o ? o : OriginInvite;
        userId = args.Length > 1 && args[1] is int u ? u : 0;
        if (LocalManager.Instance is { } session) session.IsTeam = true;
        if (WaitingText != null) WaitingText.Value = origin == OriginResponder ? TeamWaitingText : InviteWaitingText;
        foreach (var e in new[] { EventDef.HallResJoinRoom, EventDef.HallResJoinResponder, EventDef.HallResMatchUser, EventDef.HallResCancelMatchUser })
            Listen(e, OnHallResponse);
    }

    /// <summary>Every registration is one-shot: it answers true whatever came.</summary>
    public bool OnHallResponse(object?[] args)
    {
        if (args.Length > 0 && args[0] is HallProto.ResMessage res)
        {
            switch ((HallProto.ProtoEnum)res.Proto)
            {
                case HallProto.ProtoEnum.ResJoinResponder when res.ResJoinResponder is { } race:
                    OnJoinResponder(race);
                    break;
                case HallProto.ProtoEnum.ResJoinRoom when res.ResJoinRoom is { } room:
                    OnJoinRoom(room);
                    break;
            }
        }
        return true;
    }

    public void OnJoinRoom(HallProto.ResJoinRoom data)
    {
        var session = LocalManager.Instance;
        if (session != null)
        {
            List<int> pets = data.MengbaoIds is { } ids ? [.. ids] : [];
            session.RightPlayerData = new PlayerInfoData
            {
                avatar = data.Avatar, rank = data.Rank, rankCount = data.RankCount, rankTotalCount = data.RankTotalCount,
                userId = data.UserId, nickname = data.Nickname, mengbaoIds = pets, mengbaoCount = pets.Count,
            };
            session.BattleType = BattleType.Battle;
        }
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<BattleViewUI>(BattleType.Battle, data);
    }

    public void OnJoinResponder(HallProto.ResJoinResponder data)
    {
        if (LocalManager.Instance is { } session)
        {
            session.RightPlayerData = new PlayerInfoData
            {
                avatar = data.Avatar, rank = data.Rank, rankCount = data.RankCount, rankTotalCount = data.RankTotalCount,
                userId = data.UserId, nickname = data.Nickname,
            };
        }
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<BattleView2UI>(data);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (ExitButton == null || target != ExitButton)
        {
            LogUnhandled(target);
            return;
        }
        var views = UIManager.Instance;
        if (origin == OriginResponder)
        {
            GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqCancelTeamResponder, userId);
            views?.CloseAll();
            views?.OpenUI<MainRoomViewUI>();
            return;
        }
        GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqCancelInviteFriend, userId);
        views?.CloseAll();
        if (LocalManager.Instance?.Parent == true) views?.OpenUI<MainHomeLandViewUI>();
        else views?.OpenUI<MainViewUI>();
    }
}
