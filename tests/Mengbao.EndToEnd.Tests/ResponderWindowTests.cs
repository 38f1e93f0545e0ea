using System.Text;
using Mengbao.Server.Content;
using Mengbao.Server.Responder;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// Responder races as children play them, in windows against the local server the first program starts:
/// a child alone races the bot side that joins an empty room, to the end, and browses the replay; two
/// instances on one machine form a team by invitation, the leader races a bot side while the teammate
/// watches, and both see the replay. The scripts tap the right answer of each question, as the server's
/// content gives it, so the children win every point before the bot answers.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResponderWindowTests(TestDisplay display)
{
    private const string Popup = "//BattleAnswer2Popup/Board";
    private const string FirstRoom = "//MainRoomViewUI/RoomPanel/Rooms/Viewport/Content/*[0]";
    private const string MainSearchTeamHint = "你们组队啦！等队长选好房间，抢答马上开始";

    private static readonly string FirstLogin = $$"""
        {{LoginSteps.FirstVisitorLogin(1, "//MainViewUI/BattleButton", patience: 60)}}
        quit
        """;

    /// <summary>Until the replay opens: each question, once answering is open, gets its right option tapped.</summary>
    private static string RaceLoop()
    {
        var s = new StringBuilder($"repeat-until {Popup}/ReplayNext 150\n");
        s.AppendLine($"  wait-visible {Popup}/StatusText{{{BattleAnswerTexts.Open}}} 40");
        foreach (var (title, answer) in RightAnswers()) s.AppendLine($"  click-if {Popup}/Questions/*{{{title}}}/Options/*{{{answer}}}");
        s.AppendLine("end");
        return s.ToString();
    }

    [Fact]
    public void A_child_alone_races_the_bot_side_to_the_end_and_browses_the_replay()
    {
        var work = NewWork();
        var (config, httpConfig) = LocalPorts.Write(work);
        string[] common = ["--config", config, "--http-config", httpConfig];
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstLogin);
        File.WriteAllText(Path.Combine(work, "race.txt"), $$"""
            wait-visible //MainViewUI/BattleButton 60
            wait-idle 10
            click //MainViewUI/BattleButton
            wait-visible {{FirstRoom}} 30
            wait-idle 10
            screenshot 1-lobby.png
            click {{FirstRoom}}
            wait-visible //BattleInfo2Popup/Board/StatusText 20
            wait-idle 5
            screenshot 2-room.png
            wait-visible //BattleInfo2Popup/Board/AgreeButton 40
            wait-idle 5
            screenshot 3-opponent.png
            click //BattleInfo2Popup/Board/AgreeButton
            wait-visible //BattleView2UI/LeftPlayerController 30
            wait-idle 5
            screenshot 4-race.png
            wait-visible {{Popup}}/StatusText{{{BattleAnswerTexts.Open}}} 40
            screenshot 5-question.png
            {{RaceLoop()}}
            wait-idle 5
            screenshot 6-replay.png
            click {{Popup}}/ReplayNext
            wait-visible {{Popup}}/ReplayPre 10
            click {{Popup}}/HintButton
            wait-visible //HintTextModal 10
            wait-idle 5
            screenshot 7-hint.png
            key Escape
            wait-gone //HintTextModal 10
            click {{Popup}}/ReplayExit
            wait-visible {{FirstRoom}} 30
            wait-idle 5
            screenshot 8-back.png
            quit
            """);

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);
        var race = ProgramRun.Start(display, work, [.. common, "--script", "race.txt"]);
        Assert.True(race.ExitCode == 0, race.Output);
        AssertDrawn(work, "1-lobby", "2-room", "3-opponent", "4-race", "5-question", "6-replay", "7-hint", "8-back");
        Directory.Delete(work, recursive: true);
    }

    [Fact]
    public async Task Two_instances_form_a_team_by_invitation_and_race_a_bot_side_the_teammate_watching()
    {
        var work = NewWork();
        var (config, httpConfig) = LocalPorts.Write(work);
        string[] common = ["--config", config, "--http-config", httpConfig];
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstLogin);
        // Friends are listed children first: the teammate, the one other child here, is the first item.
        File.WriteAllText(Path.Combine(work, "leader.txt"), $$"""
            wait-visible //MainViewUI/BattleButton 60
            wait-idle 10
            click //MainViewUI/BattleButton
            wait-visible //MainRoomViewUI/FriendPanel/Friends/Viewport/Content/*[4] 60
            wait-idle 5
            screenshot L1-lobby.png
            click //MainRoomViewUI/FriendPanel/Friends/Viewport/Content/*[0]/InviteButton
            wait-visible //SingleTextModal 5
            screenshot L2-invited.png
            wait-event HallNotifyAgreeTeamResponder 60
            click {{FirstRoom}}
            wait-visible //BattleInfo2Popup/Board/AgreeButton 40
            click //BattleInfo2Popup/Board/AgreeButton
            wait-visible //BattleView2UI/LeftPlayerController 30
            {{RaceLoop()}}
            wait-idle 5
            screenshot L3-replay.png
            click {{Popup}}/ReplayNext
            wait-visible {{Popup}}/ReplayPre 10
            click {{Popup}}/ReplayExit
            wait-visible {{FirstRoom}} 30
            quit
            """);
        File.WriteAllText(Path.Combine(work, "mate.txt"), $$"""
            wait-visible //MainViewUI/BattleButton 60
            wait-visible //CommonModal/Buttons/OkButton 90
            wait-idle 5
            screenshot M1-invitation.png
            click //CommonModal/Buttons/OkButton
            wait-visible //MainSearchViewUI/HintText{{{MainSearchTeamHint}}} 10
            wait-idle 5
            screenshot M2-waiting.png
            wait-visible //BattleView2UI/LeftPlayerController 90
            wait-visible {{Popup}}/StatusText{{{BattleAnswerTexts.Watch}}} 60
            screenshot M3-watching.png
            wait-visible {{Popup}}/StatusText{{{BattleAnswerTexts.Replay}}} 120
            screenshot M4-replay.png
            wait-gone {{Popup}}/ReplayNext 5
            wait-visible //MainRoomViewUI 60
            quit
            """);

        foreach (var profile in new[] { "leader", "mate" })
        {
            var login = ProgramRun.Start(display, work, [.. common, "--profile", profile, "--script", "first.txt"]);
            Assert.True(login.ExitCode == 0, login.Output);
        }
        // The leader's program starts the local server; the teammate's, a little later, uses it.
        var leader = Task.Run(() => ProgramRun.Start(display, work, [.. common, "--profile", "leader", "--script", "leader.txt"]));
        await Task.Delay(TimeSpan.FromSeconds(8));
        var mate = Task.Run(() => ProgramRun.Start(display, work, [.. common, "--profile", "mate", "--script", "mate.txt"]));
        var (led, watched) = (await leader, await mate);
        Assert.True(led.ExitCode == 0, led.Output);
        Assert.True(watched.ExitCode == 0, watched.Output);
        AssertDrawn(work, "L1-lobby", "L2-invited", "L3-replay", "M1-invitation", "M2-waiting", "M3-watching", "M4-replay");
        Directory.Delete(work, recursive: true);
    }

    private static string NewWork()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        return work;
    }

    private static void AssertDrawn(string work, params string[] screens)
    {
        foreach (var screen in screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Screenshot.Load(file).SampledColours() > 8, $"{screen} looks blank");
        }
    }

    // The first room's questions with their right option texts. The generated banks are drawn afresh at each
    // start, so the questions of many draws are listed; a title seen with two answers is left to the bot.
    private static IEnumerable<(string Title, string Answer)> RightAnswers()
    {
        var questions = Enumerable.Range(0, 60).SelectMany(seed => ResponderLobby.RoomsOf(GameContent.Load(seed), ResponderRules.Standard)[0].Questions);
        return questions
            .Select(q => (q.Title, Answer: q.Options[q.Answer - 1]))
            .Where(q => !q.Title.Contains('}') && !q.Answer.Contains('}'))
            .GroupBy(q => q.Title)
            .Where(g => g.Select(q => q.Answer).Distinct().Count() == 1)
            .Select(g => g.First());
    }

    /// <summary>The answer popup's status lines the scripts wait for.</summary>
    private static class BattleAnswerTexts
    {
        public const string Open = "抢答开始！点一个答案";
        public const string Watch = "队长来答题，你在语音里帮帮他吧";
        public const string Replay = "看看每道题的正确答案吧";
    }
}
