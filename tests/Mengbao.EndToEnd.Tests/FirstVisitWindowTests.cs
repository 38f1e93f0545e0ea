
/*
 * Runs the program twice in one temporary work folder and judges it by what it leaves behind. The
 * first run plays a script that dumps the interface tree at chosen moments, and the assertions
 * read those dumps once the program has exited. The second run starts from the same configuration
 * and data, so the sound setting changed by the first is still in force while OpenAL Soft writes
 * the output to a wave file. The runs cannot be swapped, and the work folder is deleted only after
 * every check has passed.
 */
namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// A child's first visit as it is seen: the grade chooser comes alone and the video card after it, without
/// an address; the home land's friends list scrolls by drag and by wheel to its last friend; Esc backs out
/// of the home land; logging out asks first and Esc answers no. A restart of a child who muted the sound
/// is silent from its first frame, heard through OpenAL Soft's wave writer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstVisitWindowTests(TestDisplay display)
{
    /// <summary>
    /// The doubled dollar sign leaves single braces literal, so the {text} filter in a selector
    /// reaches the script while the login steps are still inserted. The click on AudioButton is
    /// what the muted restart depends on. The pauses after the drag and the wheel come before their
    /// dumps, so the list has time to move. The last wait on ExitButton2 shows that Esc closed only
    /// the question and left the home land open.
    /// </summary>
    private static readonly string FirstVisit = $$"""
        {{LoginSteps.VisitorLogin()}}
        wait-visible //ChooseGradeModal/Grades/Grade3 30
        sleep 1
        dump-tree 1-grade.json
        click //ChooseGradeModal/Grades/Grade3
        click //ChooseGradeModal/Buttons/OkButton
        wait-visible //VideoModal/XButton 30
        dump-tree 2-video.json
        key Escape
        wait-visible //MainViewUI/HomeButton 30
        click //MainViewUI/AudioButton
        wait-visible //MainViewUI/HomeButton 30
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        wait-idle 30
        dump-tree 3-homeland.json
        drag //MainHomeLandViewUI/FriendPanel/Friends 0 -500
        sleep 1.5
        dump-tree 4-dragged.json
        wheel //MainHomeLandViewUI/FriendPanel/Friends 10
        sleep 1.5
        dump-tree 5-wheeled.json
        key Escape
        wait-visible //MainViewUI/HomeButton 10
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        click //MainHomeLandViewUI/ExitButton2
        wait-visible //CommonModal{确定要退出登录吗？}/Buttons/CancelButton 10
        screenshot 6-logout.png
        dump-tree 6-logout.json
        key Escape
        wait-gone //CommonModal/Buttons/CancelButton 10
        wait-visible //MainHomeLandViewUI/ExitButton2 10
        quit
        """;

    /// <summary>
    /// The four-second stay sets the least length of sound that the test later demands of the wave
    /// file.
    /// </summary>
    private const string MutedRestart = """
        wait-visible //MainViewUI/HomeButton 30
        sleep 4
        quit
        """;

    /// <summary>
    /// This is the visible window of the friends list; the friends themselves are the children of
    /// its Content node, which moves when the list scrolls.
    /// </summary>
    private const string Friends = "MainHomeLandViewUI/FriendPanel/Friends/Viewport";

    [Fact]
    public void A_first_visit_meets_one_dialog_at_a_time_scrolls_its_friends_backs_out_with_Esc_and_is_asked_before_logout()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstVisit);
        File.WriteAllText(Path.Combine(work, "restart.txt"), MutedRestart);
        // The wave file and the settings naming it are prepared before either run, but only the
        // restart is given them through its environment.
        var wav = Path.Combine(work, "out.wav");
        var ini = Path.Combine(work, "alsoft.ini");
        File.WriteAllText(ini, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        string[] common = ["--config", config, "--http-config", httpConfig, "--log"];

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);

        Assert.True(first.ExitCode == 0, first.Output);
        var grade = UiTree.Load(Path.Combine(work, "1-grade.json"));
        // A missing video card and a hidden one both pass; Contains is asked first so that Shown
        // is only reached for a node that exists.
        Assert.False(grade.Contains("VideoModal") && grade.Shown("VideoModal"), "the video is stacked under the grade chooser");
        var video = UiTree.Load(Path.Combine(work, "2-video.json"));
        Assert.True(video.Shown("VideoModal/AddressPanel/OpenButton"));
        Assert.DoesNotContain(video.TextsBelow("VideoModal"), t => t.Contains("127.0.0.1", StringComparison.Ordinal) || t.Contains("http", StringComparison.Ordinal));

        // The last friend is below the list's end at first, inside it after a drag up, and the wheel brings the first back.
        var (before, dragged, wheeled) = (UiTree.Load(Path.Combine(work, "3-homeland.json")), UiTree.Load(Path.Combine(work, "4-dragged.json")),
            UiTree.Load(Path.Combine(work, "5-wheeled.json")));
        Assert.True(before.ChildBounds(Friends + "/Content").Count >= 4);
        // This is the precondition of the scroll checks: if the last friend already fitted, seeing
        // it after the drag would prove nothing.
        Assert.False(Inside(before, ^1));
        Assert.True(Inside(dragged, ^1));
        Assert.False(Inside(dragged, 0));
        Assert.True(Inside(wheeled, 0));

        var logout = UiTree.Load(Path.Combine(work, "6-logout.json"));
        Assert.Equal("请确认", logout.TextOf("CommonModal/Info"));
        Assert.True(Screenshot.Load(Path.Combine(work, "6-logout.png")).SampledColours() > 8);
        // The log is read before the restart adds to it, so the missing logout request speaks for
        // the first run alone.
        var log = File.ReadAllText(Path.Combine(work, "data", "Mengbao", "default", "client.log"));
        Assert.DoesNotContain("Request:Logout", log, StringComparison.Ordinal);

        var restart = ProgramRun.Start(display, work, new Dictionary<string, string> { ["ALSOFT_CONF"] = ini, ["ALSOFT_DRIVERS"] = "wave" },
            [.. common, "--script", "restart.txt"]);

        Assert.True(restart.ExitCode == 0, restart.Output);
        Assert.DoesNotContain("Sound is unavailable", restart.Output, StringComparison.Ordinal);
        // The samples of all channels lie in one array, so dividing by the channel count gives the
        // length per channel. At a rate of 48000 with two channels, more than 192000 per channel,
        // or 384000 in all, are needed. The length is checked before the peak because an empty
        // recording would be silent too.
        var (samples, channels, rate) = WaveFile.Read(wav);
        Assert.True(samples.Length / channels > 4 * rate, "the sound device did not run through the stay");
        var peak = samples.Max(MathF.Abs);
        Assert.True(peak < 0.01f, $"a muted start played sound (peak {peak:0.000})");
        Directory.Delete(work, recursive: true);

        // Tells whether a friend's row lies wholly within the list's height, with one unit of
        // tolerance at each edge. For a window at Y 100 with height 300, a row at 340 of height 60
        // ends at 400 and counts as inside, while one at 350 ends at 410 and does not. An Index is
        // taken so that ^1 can name the last friend.
        bool Inside(UiTree tree, Index friend)
        {
            var port = tree.BoundsOf(Friends);
            var item = tree.ChildBounds(Friends + "/Content")[friend];
            return item.Y >= port.Y - 1 && item.Y + item.H <= port.Y + port.H + 1;
        }
    }
}
