
/*
 * Drives the program through scripts and checks its exit code, output, log and screenshots
 * afterwards. The main test runs it twice in one work folder: the first script ends logged in, and
 * the second relies on that to reach the main view without a login. Because both runs write to the
 * same log, counting scene entries after each run shows which scenes the restart went through. A
 * separate test gives the program a configuration it cannot use and expects an error picture and a
 * normal exit.
 */
namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// The program as a player meets it, in a window on a test display, against the local server it starts
/// itself: splash, loading, visitor login, main view, home land, logout, login again, and a restart
/// that goes straight to the main view. Every screen is captured and checked to be a drawn picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameFlowWindowTests(TestDisplay display)
{
    /// <summary>
    /// Each name must match a screenshot line in one of the two scripts, without its extension; the
    /// closing loop looks for exactly these files.
    /// </summary>
    private static readonly string[] Screens = ["1-splash", "2-loading", "3-login", "4-main", "5-homeland", "6-logout", "7-restart"];

    /// <summary>
    /// The grade and video steps follow only the first login; after the second, the script waits
    /// straight for the main view. It quits while logged in, which is the state the restart needs.
    /// </summary>
    private static readonly string FirstRun = $$"""
        screenshot 1-splash.png
        wait-visible //Loading/Bar 20
        screenshot 2-loading.png
        wait-visible //VisitorButton 30
        screenshot 3-login.png
        click //VisitorButton
        wait-event HttpLogin 30
        {{LoginSteps.ChooseGrade(3)}}
        screenshot 4-main.png
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        wait-idle 30
        screenshot 5-homeland.png
        click //MainHomeLandViewUI/ExitButton2
        click //CommonModal{确定要退出登录吗？}/Buttons/OkButton
        wait-visible //VisitorButton 30
        screenshot 6-logout.png
        click //VisitorButton
        wait-visible //MainViewUI/HomeButton 30
        quit
        """;

    private const string Restart = """
        wait-visible //MainViewUI/HomeButton 30
        screenshot 7-restart.png
        quit
        """;

    /// <summary>
    /// The shared work folder is what links the two runs: the second must find the visitor that the
    /// first left logged in.
    /// </summary>
    [Fact]
    public void A_visitor_plays_from_the_splash_to_the_home_land_and_back_and_a_restart_opens_the_main_view()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstRun);
        File.WriteAllText(Path.Combine(work, "restart.txt"), Restart);
        string[] common = ["--config", config, "--http-config", httpConfig, "--log"];

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("Local server started", first.Output, StringComparison.Ordinal);
        var log = Path.Combine(work, "data", "Mengbao", "default", "client.log");
        // Two entries are expected from the first run, one at the start and one after the logout.
        var loginEntries = Count(File.ReadAllText(log), "OnEnter: LoginSceneState");
        Assert.Equal(2, loginEntries);

        var restart = ProgramRun.Start(display, work, [.. common, "--script", "restart.txt"]);
        Assert.True(restart.ExitCode == 0, restart.Output);
        var text = File.ReadAllText(log);
        // The log still holds the first run's lines, so an unchanged count means the restart never
        // entered the login scene.
        Assert.Equal(loginEntries, Count(text, "OnEnter: LoginSceneState"));
        // The three entries are the first login, the login after the logout, and the restart.
        Assert.Equal(3, Count(text, "OnEnter: MainFrameSceneState"));
        // The server keeps its data beside the profiles, not inside one.
        Assert.True(File.Exists(Path.Combine(work, "data", "Mengbao", ".server", "mengbao.db")));

        foreach (var screen in Screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Screenshot.Load(file).SampledColours() > 8, $"{screen} looks blank");
        }
        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// The failure has to be shown on screen rather than end the program, so the script must still
    /// be played and the exit code must be zero.
    /// </summary>
    [Fact]
    public void An_unusable_configuration_shows_what_is_wrong_and_the_program_quits_cleanly()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // The file is valid JSON, but its own Type is 1 while the one server it lists has Type 0.
        File.WriteAllText(Path.Combine(work, "Config.json"), """{ "Type": 1, "ServerList": [ { "Type": 0, "Host": "127.0.0.1", "HallPort": 1 } ] }""");
        File.WriteAllText(Path.Combine(work, "error.txt"), "screenshot error.png\nquit\n");

        var run = ProgramRun.Start(display, work, "--config", Path.Combine(work, "Config.json"), "--script", "error.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Local server started", run.Output, StringComparison.Ordinal);
        Assert.True(Screenshot.Load(Path.Combine(work, "error.png")).SampledColours() > 8, "the error screen looks blank");
        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Counts by removal: the characters lost, divided by the length of the phrase, give the number
    /// of hits. The login phrase has 24 characters, so a text that shrinks by 48 held it twice. The
    /// phrase must not be empty, as Replace throws on that.
    /// </summary>
    private static int Count(string text, string what) => (text.Length - text.Replace(what, "", StringComparison.Ordinal).Length) / what.Length;
}
