using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Mengbao.Server.Store;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// Head-to-head battles as children play them, in windows against the local server the first program
/// starts: two players on one machine (two profiles) invite and accept through the friends list, the
/// settings, pet selection and the waiting view, play every turn through the battle popups and return to
/// the lobby; and one child against a bot friend. Afterwards the server's store holds a battle row for
/// each child.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BattleWindowTests(TestDisplay display)
{
    private static readonly TimeSpan BattleLimit = TimeSpan.FromMinutes(5);

    private static readonly string FirstLogin = $$"""
        {{LoginSteps.FirstVisitorLogin(1, patience: 60)}}
        quit
        """;

    // The two starter pets with their first banks, then the start button: the waiting view follows.
    private const string ChoosePets = """
        wait-visible //MainChooseBabyViewUI/BattleButton 30
        wait-idle 10
        screenshot {0}3-choose.png
        click //ActorGenerator/*[0]
        wait-visible //GradeGenerator/*[0] 10
        sleep 0.5
        click //GradeGenerator/*[0]
        click //ActorGenerator/*[1]
        wait-visible //GradeGenerator/*[0] 10
        sleep 0.5
        click //GradeGenerator/*[0]
        wait-idle 10
        screenshot {0}4-chosen.png
        click //MainChooseBabyViewUI/BattleButton
        wait-visible //MainSearchViewUI 10
        sleep 0.5
        screenshot {0}5-waiting.png
        wait-visible //BattleViewUI/LeftPlayerController 60
        sleep 1
        screenshot {0}6-battle.png

        """;

    private const string GameOver = "//CommonModal/Buttons/OkButton";

    private const string MyQuestionTurn = "//BattleQuestionPopup/Board{轮到你出题啦！选一道题考考对手}";

    private const string MyAnswerTurn = "//BattleAnswerPopup/Board{轮到你答题啦！}";

    // Whoever's turn it is: the child asks with the first question of the pool, or answers every question
    // shown (two when the other used the double prop) with its first option. A player who has sent all
    // their questions leaves the other several turns in a row, so the order is not fixed. Each send waits
    // a moment, as the popup stays until the room's answer.
    private static readonly string Turns = $"""
        repeat-until {GameOver} 300
          click-if //QuestionItem
          click-if {MyQuestionTurn}/OkButton
          click-if {MyAnswerTurn}/Questions/*[0]/Options/*[0]
          click-if {MyAnswerTurn}/Questions/*[1]/Options/*[0]
          click-if {MyAnswerTurn}/OkButton
          sleep 0.5
        end

        """;

    private static string Ending(string p) => $"""
        wait-idle 10
        screenshot {p}12-over.png
        click {GameOver}
        wait-visible //MainViewUI/HomeButton 30
        wait-idle 10
        screenshot {p}13-back.png
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        wait-idle 20
        screenshot {p}14-home.png

        """;

    /// <summary>The inviter: the friend's invite button, five questions of 20 seconds, pets, then turns from the first.</summary>
    private static string Inviter(string friend, string p)
    {
        var invite = "//FriendItem{" + friend + "}/StatusButton";
        return $"""
        wait-visible //MainViewUI/HomeButton 60
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        wait-idle 20
        screenshot {p}1-friends.png
        click {invite}
        wait-visible //BattleOptionModal/Buttons/OkButton 10
        click //BattleOptionModal/Options/Round/Option0
        click //BattleOptionModal/Options/AnswerTime/Option0
        wait-idle 10
        screenshot {p}2-settings.png
        click //BattleOptionModal/Buttons/OkButton

        """
        + ChoosePets.Replace("{0}", p, StringComparison.Ordinal)
        + $"""
        wait-visible //QuestionItem 90
        screenshot {p}7-ask.png
        click //QuestionItem
        click //BattleQuestionPopup/Board/OkButton
        wait-visible //BattleAnswerPopup 30
        sleep 0.5
        screenshot {p}8-asked.png
        wait-gone //BattleAnswerPopup 90
        sleep 0.5
        screenshot {p}9-their-turn.png
        wait-visible //BattleAnswerPopup/Board/Questions/*[0]/Options/*[0] 90
        screenshot {p}10-answer.png
        click-if //BattleAnswerPopup/Board/Questions/*[0]/Options/*[0]
        click-if //BattleAnswerPopup/Board/Questions/*[1]/Options/*[0]
        click //BattleAnswerPopup/Board/OkButton
        sleep 1
        screenshot {p}11-verdict.png

        """
        + Turns + Ending(p);
    }

    /// <summary>The invitee: accepts the invitation, chooses pets, answers first and asks second in every round.</summary>
    private static string Invitee(string p) =>
        $"""
        wait-visible //MainViewUI/HomeButton 60
        wait-idle 10
        screenshot {p}1-main.png
        wait-visible //InviteConfirmModal/Buttons/OkButton 120
        wait-idle 10
        screenshot {p}2-invitation.png
        click //InviteConfirmModal/Buttons/OkButton

        """
        + ChoosePets.Replace("{0}", p, StringComparison.Ordinal)
        + $"""
        sleep 0.5
        screenshot {p}7-their-turn.png
        wait-visible //BattleAnswerPopup/Board/Questions/*[0]/Options/*[0] 90
        screenshot {p}8-answer.png
        click-if //BattleAnswerPopup/Board/Questions/*[0]/Options/*[0]
        click-if //BattleAnswerPopup/Board/Questions/*[1]/Options/*[0]
        click //BattleAnswerPopup/Board/OkButton
        sleep 1
        screenshot {p}9-verdict.png
        wait-visible //QuestionItem 90
        screenshot {p}10-ask.png
        click //QuestionItem
        click //BattleQuestionPopup/Board/OkButton
        wait-visible //BattleAnswerPopup 30
        sleep 0.5
        screenshot {p}11-asked.png
        wait-gone //BattleAnswerPopup 90

        """
        + Turns + Ending(p)
        // The inviter's program hosts nothing here, but this one does: it stays until the inviter has left.
        + "wait-event HallNotifyFriendOffline 60\nquit\n";

    private static readonly string[] InviterScreens =
        ["1-friends", "2-settings", "3-choose", "4-chosen", "5-waiting", "6-battle", "7-ask", "8-asked", "9-their-turn", "10-answer",
            "11-verdict", "12-over", "13-back", "14-home"];

    private static readonly string[] InviteeScreens =
        ["1-main", "2-invitation", "3-choose", "4-chosen", "5-waiting", "6-battle", "7-their-turn", "8-answer", "9-verdict", "10-ask",
            "11-asked", "12-over", "13-back", "14-home"];

    [Fact]
    public async Task Two_children_on_one_machine_invite_choose_pets_play_every_turn_and_both_come_back_with_the_battle_recorded()
    {
        var work = NewWork();
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstLogin);
        // With the client's log, a failed run leaves its messages in the work folder.
        string[] common = ["--config", config, "--http-config", httpConfig, "--log"];
        foreach (var profile in new[] { "ann", "bo" })
        {
            var first = ProgramRun.Start(display, work, [.. common, "--profile", profile, "--script", "first.txt"]);
            Assert.True(first.ExitCode == 0, first.Output);
        }
        var children = Children(work);
        Assert.Equal(2, children.Count);
        var (ann, bo) = (children[0], children[1]);

        File.WriteAllText(Path.Combine(work, "ann.txt"), Inviter(bo.Nickname, "ann-") + "quit\n");
        File.WriteAllText(Path.Combine(work, "bo.txt"), Invitee("bo-"));
        // The invitee's program starts first and hosts the server; the inviter starts once the hall answers, and
        // reaches its friends list only after the invitee, who logs in by itself, is online.
        var invitee = Task.Run(() => ProgramRun.Start(display, work, BattleLimit, [.. common, "--profile", "bo", "--script", "bo.txt"]));
        Assert.True(await HallAnswers(config, TimeSpan.FromSeconds(60)), "the invitee's program started no server");
        await Task.Delay(TimeSpan.FromSeconds(3));
        var inviter = Task.Run(() => ProgramRun.Start(display, work, BattleLimit, [.. common, "--profile", "ann", "--script", "ann.txt"]));
        var (annRun, boRun) = (await inviter, await invitee);
        Assert.True(annRun.ExitCode == 0, "inviter:\n" + annRun.Output);
        Assert.True(boRun.ExitCode == 0, "invitee:\n" + boRun.Output);

        var battles = Battles(work);
        var annRow = Assert.Single(battles, b => b.User == ann.Id);
        var boRow = Assert.Single(battles, b => b.User == bo.Id);
        Assert.Equal((bo.Id, ann.Id), (annRow.Opponent, boRow.Opponent));
        Assert.False(annRow.Won && boRow.Won, "both cannot win");
        AssertScreens(work, InviterScreens.Select(s => "ann-" + s).Concat(InviteeScreens.Select(s => "bo-" + s)));
        Directory.Delete(work, recursive: true);
    }

    [Fact]
    public void A_child_invites_a_bot_friend_and_plays_the_battle_to_its_end()
    {
        var work = NewWork();
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstLogin);
        string[] common = ["--config", config, "--http-config", httpConfig, "--log"];
        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);
        var child = Assert.Single(Children(work));
        var bot = Bots(work)[0];

        File.WriteAllText(Path.Combine(work, "battle.txt"), Inviter(bot.Nickname, "") + "quit\n");
        var run = ProgramRun.Start(display, work, BattleLimit, [.. common, "--script", "battle.txt"]);
        Assert.True(run.ExitCode == 0, run.Output);

        var row = Assert.Single(Battles(work));
        Assert.Equal((child.Id, bot.Id), (row.User, row.Opponent));
        AssertScreens(work, InviterScreens);
        Directory.Delete(work, recursive: true);
    }

    private static async Task<bool> HallAnswers(string config, TimeSpan within)
    {
        var port = JsonNode.Parse(File.ReadAllText(config))!["ServerList"]![0]!["HallPort"]!.GetValue<int>();
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(200);
            }
        }
        return false;
    }

    private static string NewWork()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        return work;
    }

    private static void AssertScreens(string work, IEnumerable<string> screens)
    {
        foreach (var screen in screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Screenshot.Load(file).SampledColours() > 8, $"{screen} looks blank");
        }
    }

    private static List<(int Id, string Nickname)> Children(string work) =>
        Query(work, "SELECT id, nickname FROM accounts WHERE kind = 'visitor' AND is_bot = 0 ORDER BY id", r => (r.GetInt32(0), r.GetString(1)));

    private static List<(int Id, string Nickname)> Bots(string work) =>
        Query(work, "SELECT id, nickname FROM accounts WHERE is_bot = 1 ORDER BY id", r => (r.GetInt32(0), r.GetString(1)));

    private static List<(int User, int? Opponent, bool Won)> Battles(string work) =>
        Query(work, "SELECT user_id, opponent_id, won FROM battles WHERE kind = 'battle' ORDER BY id",
            r => (r.GetInt32(0), r.IsDBNull(1) ? (int?)null : r.GetInt32(1), r.GetInt32(2) == 1));

    private static List<T> Query<T>(string work, string sql, Func<SqliteRow, T> read)
    {
        using var database = new Database(Path.Combine(work, "data", "Mengbao", ".server", ServerStore.FileName));
        return database.Run((c, t) => c.Query(t, sql, read));
    }
}
