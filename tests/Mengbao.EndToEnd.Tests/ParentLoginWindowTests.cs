/*
 * Drives one scripted session of the desktop program, in which a child's login and a parent's
 * login follow each other, and judges it only after the program has ended. The evidence is what
 * the run leaves in its work folder: the client log, two UI tree dumps and five screenshots.
 * Script chooses the names of the dumps and pictures and the test method reads them back by those
 * names, so both sides must change together. The two generated patterns pull login requests and
 * replies out of the log in the order they were written, child first, parent second.
 */
using System.Text.RegularExpressions;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// The parent route against the local server: a child logs in with the desktop's test WeChat
/// authorization, then a parent logs in through the same WeChat account and lands on that child's home
/// land without the way back to the main view or the editing controls, and joins the hall from there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class ParentLoginWindowTests(TestDisplay display)
{
    /// <summary>
    /// With the $$ prefix only double braces are filled in, so the single braces around the modal's
    /// text reach the script as they stand. The order matters: the child has to log out through
    /// ExitButton2 before the login view offers ComboModeButton. The grade is chosen only after the
    /// first login. Each tree dump follows a wait-idle, so that it shows a settled screen.
    /// </summary>
    private static readonly string Script = $$"""
        wait-visible //LoginViewUI/OtherButtonContainer/WechatButton 30
        screenshot 1-login.png
        click //LoginViewUI/OtherButtonContainer/WechatButton
        wait-event HttpLogin 30
        {{LoginSteps.ChooseGrade(3)}}
        wait-event HallResJoin 30
        screenshot 2-main.png
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        wait-idle 30
        screenshot 3-child-homeland.png
        dump-tree child-homeland.json
        click //MainHomeLandViewUI/ExitButton2
        click //CommonModal{确定要退出登录吗？}/Buttons/OkButton
        wait-visible //LoginViewUI/OtherButtonContainer/ComboModeButton 30
        click //LoginViewUI/OtherButtonContainer/ComboModeButton
        wait-visible //CommonModal/Buttons/OkButton 30
        screenshot 4-parent-notice.png
        click //CommonModal/Buttons/OkButton
        wait-event HttpLogin 30
        wait-visible //MainHomeLandViewUI/ExitButton2 30
        wait-event HallResJoin 30
        wait-idle 30
        screenshot 5-parent-homeland.png
        dump-tree parent-homeland.json
        quit
        """;

    /// <summary>
    /// Names without the extension; each must match a screenshot line in Script, or the final loop
    /// reports it as not captured.
    /// </summary>
    private static readonly string[] Screens = ["1-login", "2-main", "3-child-homeland", "4-parent-notice", "5-parent-homeland"];

    // The controls a parent does not get: the way back to the main view, editing, the grade and the player number.
    private static readonly string[] ChildOnly =
    [
        "MainHomeLandViewUI/ExitButton", "MainHomeLandViewUI/EditButton", "MainHomeLandViewUI/GradeContainer", "MainHomeLandViewUI/BabyNumber",
    ];

    [Fact]
    public void A_parent_logging_in_with_the_childs_WeChat_gets_the_childs_home_land_without_back_or_edit_and_joins_the_hall()
    {
        // A fresh folder means an empty profile and empty server data, so the child here is a new
        // one. It is deleted only on the last line, which leaves the log and pictures in place
        // when an assertion fails.
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "parent.txt"), Script);

        // Blocks until the program exits, or is killed at the 120 s limit; a killed run has exit
        // code -1, and the next assertion then prints its output.
        var run = ProgramRun.Start(display, work, "--config", config, "--http-config", httpConfig, "--log", "--script", "parent.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        var log = File.ReadAllText(Path.Combine(work, "data", "Mengbao", "default", "client.log"));
        // Matches come in log order, so index 0 is the child's request and index 1 the parent's.
        // Comparing the whole list of types also fails on a third login.
        var logins = LoginRequest().Matches(log).Select(m => (Type: m.Groups[1].Value, OpenId: m.Groups[2].Value)).ToList();
        Assert.Equal(["wx", "parent"], logins.Select(l => l.Type));
        Assert.StartsWith("desktop-wx-", logins[0].OpenId, StringComparison.Ordinal);
        Assert.Equal(logins[0].OpenId, logins[1].OpenId);
        var replies = LoginReply().Matches(log).Select(m => (UserId: m.Groups[1].Value, Parent: m.Groups[2].Value)).ToList();
        // These are the JSON words captured as text, not booleans. The equal user ids below show
        // that the parent was given the child's account.
        Assert.Equal(["false", "true"], replies.Select(r => r.Parent));
        Assert.Equal(replies[0].UserId, replies[1].UserId);

        // After the parent's login: the home land opens instead of the main view, and it joins the hall.
        var afterParent = log[log.IndexOf("\"type\":\"parent\"", StringComparison.Ordinal)..];
        // Checked only on the log from the parent's request onwards, because the child's own
        // session passed through the main view. The cut cannot miss its marker: the list of login
        // types has already proved that a parent request is there.
        Assert.DoesNotContain("OpenUI:trying to open UI name:MainViewUI", afterParent, StringComparison.Ordinal);
        Assert.Contains("ReqJoin{", afterParent, StringComparison.Ordinal);

        var child = UiTree.Load(Path.Combine(work, "child-homeland.json"));
        var parent = UiTree.Load(Path.Combine(work, "parent-homeland.json"));
        foreach (var control in ChildOnly)
        {
            // The child's tree is the control sample: a mistyped or renamed path fails here
            // instead of passing unnoticed as hidden from the parent.
            Assert.True(child.Shown(control), $"{control} is missing for the child");
            Assert.False(parent.Shown(control), $"{control} is shown to the parent");
        }
        Assert.True(parent.Shown("MainHomeLandViewUI/ExitButton2"), "the parent cannot log out");
        Assert.Equal(child.TextOf("MainHomeLandViewUI/NicknameText"), parent.TextOf("MainHomeLandViewUI/NicknameText"));
        Assert.False(parent.Contains("MainViewUI"), "the main view is open behind the parent's home land");

        foreach (var screen in Screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Screenshot.Load(file).SampledColours() > 8, $"{screen} looks blank");
        }
        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Group 1 is the login type, group 2 the open id: a body starting {"type":"wx" and later
    /// holding "openId":"desktop-wx-1" gives wx and desktop-wx-1. The dot does not match a line
    /// break, so both values come from one log line.
    /// </summary>
    [GeneratedRegex("""Request:ApiType:Login, Path:[^,]*, Body:\{"type":"([a-z]+)".*?"openId":"([^"]*)""")]
    private static partial Regex LoginRequest();

    /// <summary>
    /// Group 1 is the user id, group 2 the parent flag. The flag must be directly followed by a
    /// closing brace, so a field added after it in the reply would stop the match.
    /// </summary>
    [GeneratedRegex("""result:\{"data":\{"token":"[^"]*","userId":(\d+),.*?"parent":(true|false)\}""")]
    private static partial Regex LoginReply();
}
