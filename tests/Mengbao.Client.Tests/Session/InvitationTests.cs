/*
 * Drives the session store's handling of battle and team invitations from push to answer. The
 * constructor logs a client in against a fake hall server. Push then raises an invitation on the
 * event bus, and the test reads the client's answer back from the server's end of the connection.
 * Prompts and screen changes are checked on the recording views, whose Answer method plays the
 * player's button. IsTeam is the shared busy flag: an invitation that prompts sets it, declining
 * clears it, and accepting leaves it set.
 */
using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Connections;

namespace Mengbao.Client.Tests.Session;

/// <summary>Invitations arrive on the bus; the answers the session store sends go out on a real hall connection.</summary>
public sealed class InvitationTests : IDisposable
{
    private readonly FakeSocketServer server = new();
    private readonly ClientFixture client = new();

    public InvitationTests()
    {
        // The fake server's port has to be in place before Login, and Accept comes after it, so a
        // test starts with a connection whose messages the server can read.
        client.Net.ServerPort = server.Port;
        client.Login("tQ7x");
        server.Accept();
    }

    private static ResMessage FriendFight() => new()
    {
        Proto = (int)ProtoEnum.NotifyFriendFight,
        NotifyFriendFight = new NotifyFriendFight
        {
            UserId = 77, Nickname = "小鸭", Avatar = "a.png", InviteKey = "key-1", Rank = 3, RankCount = 2, RankTotalCount = 9,
            Courses = { new Course { CourseId = 5, MengbaoId = 1, GradeName = "一年级", BookName = "数学", VersionName = "上册" } },
            Round = 10, ResultType = 1, FreeAnswerCount = 2, HasVoice = true, AnswerSeconds = 15,
        },
    };

    private static ResMessage TeamInvitation() => new()
    {
        Proto = (int)ProtoEnum.NotifyTeamResponder,
        NotifyTeamResponder = new NotifyTeamResponder { UserId = 88, Nickname = "海狮", Avatar = "b.png" },
    };

    /// <summary>
    /// Sends the message straight to the bus instead of through the socket. Only a friend fight has
    /// its own arm; a message with another Proto would go out as a team invitation, so a new kind
    /// of push needs its own arm here.
    /// </summary>
    private static void Push(ResMessage push) => EventManager.Instance.Send(((ProtoEnum)push.Proto) switch
    {
        ProtoEnum.NotifyFriendFight => EventDef.HallNotifyFriendFight,
        _ => EventDef.HallNotifyTeamResponder,
    }, push);

    [Fact]
    public void A_busy_player_refuses_a_battle_invitation_at_once_without_a_prompt()
    {
        // Setting the flag by hand is enough to count as busy; no earlier invitation has to be
        // open.
        client.Session.IsTeam = true;
        Push(FriendFight());

        var refusal = server.Read<ReqMessage>();
        Assert.Equal((int)ProtoEnum.ReqCancelInviteFriend, refusal.Proto);
        Assert.Equal(77, refusal.ReqCancelInviteFriend!.UserId);
        Assert.Empty(client.Views.Calls);
        // Refusing on behalf of a busy player must not free that player from what they were
        // already doing.
        Assert.True(client.Session.IsTeam);
    }

    [Fact]
    public void An_idle_player_is_asked_and_okay_opens_pet_selection_with_the_invitation()
    {
        Push(FriendFight());
        Assert.True(client.Session.IsTeam);
        Assert.Equal(["invitation:小鸭邀请出征"], client.Views.Calls);
        var room = client.Views.InvitationRoom!;
        // The values differ from field to field where possible, so a mix-up such as Rank 3 with
        // RankCount 2 or RankTotalCount 9 shows up here.
        Assert.Equal((10, 1, 15, 2, true, "a.png", "小鸭", 3, 2, 9), (room.Round, room.ResultType, room.AnswerSeconds, room.FreeAnswerCount,
            room.HasVoice, room.Avatar, room.Nickname, room.Rank, room.RankCount, room.RankTotalCount));
        Assert.Equal(5, Assert.Single(room.Courses).CourseId);

        // A second invitation while this one is open is refused without a prompt.
        Push(FriendFight());
        // Reading the refusal also takes it off the connection, which the empty check at the end
        // of the test relies on.
        Assert.Equal((int)ProtoEnum.ReqCancelInviteFriend, server.Read<ReqMessage>().Proto);

        client.Views.Answer(okay: true);
        Assert.Equal(["invitation:小鸭邀请出征", "switch:MainChooseBabyViewUI"], client.Views.Calls);
        // The pet selection gets the origin, the inviter's id, the invite key and the same room
        // object the prompt was given.
        Assert.Equal([ChooseOrigin.Invite, 77, "key-1", room], client.Views.Opened[0].Args);
        Assert.True(client.Session.IsTeam);
        // Okay alone sends nothing to the hall for a battle; only the next screen is opened.
        Assert.Empty(server.ReadAvailable<ReqMessage>());
    }

    [Fact]
    public void Cancel_on_a_battle_invitation_refuses_it_and_frees_the_player()
    {
        Push(FriendFight());
        client.Views.Answer(okay: false);

        Assert.Equal(77, server.Read<ReqMessage>().ReqCancelInviteFriend!.UserId);
        Assert.False(client.Session.IsTeam);
    }

    [Fact]
    public void A_busy_player_refuses_a_team_invitation_at_once_without_a_prompt()
    {
        client.Session.IsTeam = true;
        Push(TeamInvitation());

        var refusal = server.Read<ReqMessage>();
        Assert.Equal((int)ProtoEnum.ReqCancelTeamResponder, refusal.Proto);
        Assert.Equal(88, refusal.ReqCancelTeamResponder!.UserId);
        Assert.Empty(client.Views.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_idle_player_answers_a_team_invitation_with_its_confirmation(bool okay)
    {
        Push(TeamInvitation());
        Assert.Equal(["confirm2:海狮邀请组队"], client.Views.Calls);
        Assert.True(client.Session.IsTeam);

        client.Views.Answer(okay);
        var answer = server.Read<ReqMessage>();
        // Unlike a battle, a team invitation is answered on the connection in both cases: okay
        // sends the agreement and opens the search screen, cancel sends the refusal and clears the
        // flag.
        if (okay)
        {
            Assert.Equal(88, answer.ReqAgreeTeamResponder!.UserId);
            Assert.Equal(["confirm2:海狮邀请组队", "switch:MainSearchViewUI"], client.Views.Calls);
            Assert.Equal([ChooseOrigin.Responder, 88], client.Views.Opened[0].Args);
            Assert.True(client.Session.IsTeam);
        }
        else
        {
            Assert.Equal(88, answer.ReqCancelTeamResponder!.UserId);
            Assert.False(client.Session.IsTeam);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Okay_on_an_invitation_whose_screen_cannot_be_made_declines_it_and_frees_the_player(bool battle)
    {
        // The screen is marked as impossible before the push, so it is already missing when Okay
        // asks for it.
        client.Views.Missing.Add(battle ? "MainChooseBabyViewUI" : "MainSearchViewUI");
        Push(battle ? FriendFight() : TeamInvitation());

        client.Views.Answer(okay: true);

        var answer = server.Read<ReqMessage>();
        Assert.Equal(battle ? ProtoEnum.ReqCancelInviteFriend : ProtoEnum.ReqCancelTeamResponder, (ProtoEnum)answer.Proto);
        // Exactly one message may go out. An agreement followed by a refusal would leave a second
        // one here.
        Assert.Empty(server.ReadAvailable<ReqMessage>());
        // The notice is the last call, after the prompt that was recorded first.
        Assert.Equal("text:" + Mengbao.Client.UI.ModalDefs.NotReady, client.Views.Calls[^1]);
        Assert.DoesNotContain(client.Views.Calls, c => c.StartsWith("switch:", StringComparison.Ordinal));
        Assert.False(client.Session.IsTeam);
    }

    public void Dispose()
    {
        // The client goes first, so it is not left running against a closed server.
        client.Dispose();
        server.Dispose();
    }
}
