/*
 * Plays two scripted runs in one work folder and compares interface dumps and screenshots taken
 * along the way. The first run buys in the shop, visits the other lobby screens and changes the
 * profile; the second starts from the saved data to show that the nickname and avatar lasted,
 * after passing the parental gate. The gate's script is built from the server's own question file,
 * since the question shown is not known beforehand. The avatar is recognised by counting pixels of
 * its colour, and texts and numbers are read from the dumps.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// The lobby's own screens in a window against the embedded server: buying props and a course in the
/// shop and finding that course in the capture view's bank list, the message box, both ranking pages,
/// and a new nickname and avatar (picked through the photo picker's scripted file) that the home land
/// and the main view show after a restart, where the daily parental gate is answered wrongly, then rightly.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyWindowTests(TestDisplay display)
{
    // A grade-two course of a starter pet (the sea lion) that is not free and not given at the start.
    private const int CourseId = 22;
    /// <summary>
    /// The bank list is searched for a text that starts with this line and a space, so whatever
    /// follows on the same entry does not matter.
    /// </summary>
    private const string CourseLine = "二年级 语文 词语与古诗";
    /// <summary>
    /// The first script types this same text literally, so the two must be changed together.
    /// </summary>
    private const string Nickname = "星星Kid";
    private const string TryAgain = "没有正确，再试试";

    /// <summary>
    /// The picture is expected beside the test assembly and is handed to the program through the
    /// --photo argument.
    /// </summary>
    private static readonly string Avatar = Path.Combine(AppContext.BaseDirectory, "magenta-avatar.png");

    /// <summary>
    /// These names cover both scripts; the last four come from the restart. A screenshot renamed in
    /// a script must be renamed here as well.
    /// </summary>
    private static readonly string[] Screens =
        ["shop", "shop-quantity", "shop-bought", "shop-course", "capture-banks", "messages", "rankings", "my-awards", "editor", "editor-picked", "home-edited",
         "gate", "gate-wrong", "restart-main", "restart-home"];

    /// <summary>
    /// Each purchase is followed by a wait for its event and for idleness, so the dump after it
    /// shows the new stock and coins. In the quantity box, End and one Backspace clear a single
    /// character before 5 is typed; the nickname box gets eight Backspaces for the same reason. The
    /// profile is edited in two visits, because the nickname is confirmed with OkButton and the
    /// avatar with UploadButton. Course22 is written out here and has to agree with CourseId.
    /// </summary>
    private static readonly string FirstRun = $$"""
        {{LoginSteps.FirstVisitorLogin(3, "//MainViewUI/ShopButton")}}
        click //MainViewUI/ShopButton
        wait-visible //MainShopViewUI/GradeTabs/Grade1 30
        wait-idle 30
        dump-tree shop-before.json
        screenshot shop.png
        click //MainShopViewUI/PropPanel/Row/Prop1
        wait-visible //InputModal/Input 10
        click //InputModal/Input
        key End
        key Backspace
        type //InputModal/Input 5
        screenshot shop-quantity.png
        click //InputModal/Buttons/OkButton
        wait-event HttpBuyProp 10
        wait-idle 20
        dump-tree shop-after.json
        screenshot shop-bought.png
        # The purchase notice closes by itself.
        sleep 2.5
        click //MainShopViewUI/GradeTabs/Grade2
        wait-visible //MainShopViewUI/Courses/Viewport/Content/Course22 10
        wait-idle 10
        click //MainShopViewUI/Courses/Viewport/Content/Course22
        wait-visible //CommonModal/Buttons/OkButton 10
        click //CommonModal/Buttons/OkButton
        wait-event HttpBuyCourse 10
        wait-idle 20
        dump-tree shop-course.json
        screenshot shop-course.png
        sleep 2.5
        click //MainShopViewUI/XButton
        wait-visible //MainViewUI/CaptionButton 30
        click //MainViewUI/CaptionButton
        wait-visible //MainCaptureViewUI/CaptureButton 30
        click //ActorBabyGenerator/*[1]
        wait-visible //CaptureGradeItemGenerator/*[1] 10
        wait-idle 10
        dump-tree capture-banks.json
        screenshot capture-banks.png
        click //MainCaptureViewUI/XButton
        wait-visible //MainViewUI/MessageBoxButton 30
        click //MainViewUI/MessageBoxButton
        wait-visible //MessageBoxModal/Buttons/OkButton 10
        wait-idle 20
        dump-tree messages.json
        screenshot messages.png
        click //MessageBoxModal/Buttons/OkButton
        wait-visible //MainViewUI/AwardButton 30
        click //MainViewUI/AwardButton
        wait-visible //Top10Modal/Tabs/MyAwardButton 10
        wait-idle 20
        screenshot rankings.png
        click //Top10Modal/Tabs/MyAwardButton
        wait-event HttpMyAward 10
        wait-idle 20
        dump-tree my-awards.json
        screenshot my-awards.png
        click //Top10Modal/Buttons/OkButton
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        click //MainHomeLandViewUI/PlayerPanel/EditButton
        wait-visible //UploadModal/Input 10
        click //UploadModal/Input
        key End
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        type //UploadModal/Input 星星Kid
        wait-idle 10
        screenshot editor.png
        click //UploadModal/Buttons/OkButton
        wait-event HttpUpdateNickname 10
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        click //MainHomeLandViewUI/PlayerPanel/EditButton
        wait-visible //UploadModal/Avatar/UploadImage 10
        click //UploadModal/Avatar/UploadImage
        wait-idle 10
        screenshot editor-picked.png
        click //UploadModal/Avatar/UploadButton
        wait-event HttpUploadAvatar 10
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        wait-idle 30
        screenshot home-edited.png
        quit
        """;

    // The daily gate asks one of the server's questions: a wrong option of whichever is shown, then its right one.
    private static string RestartScript(IReadOnlyList<(string Title, string Right, string Wrong)> questions)
    {
        // A title in braces is added to this path, so that a step applies only to the question
        // showing that title.
        const string question = "//ParentalAnswerUI/Board/Questions/Question";
        // The blank line before the closing quotes ends the text with a line break; without it the
        // first click-if would be joined to the screenshot line.
        var s = new StringBuilder("""
            wait-visible //ParentalAnswerUI/Board/OkButton 30
            wait-idle 20
            screenshot gate.png

            """);
        // One conditional click is written for every question, and those whose title is not on
        // screen are passed over. The outer two braces on each side come out as one literal brace:
        // title T with wrong option W ends in Question{T}/Options/QuestionOption{W}.
        foreach (var (title, _, wrong) in questions) s.AppendLine($"click-if {question}{{{title}}}/Options/QuestionOption{{{wrong}}}");
        // The hint goes away by itself, so it is dumped and captured as soon as it is visible.
        // Waiting until it has gone keeps it out of the way of the second answer.
        s.Append("""
            click //ParentalAnswerUI/Board/OkButton
            wait-visible //SingleTextModal/Hint 10
            dump-tree gate-wrong.json
            screenshot gate-wrong.png
            wait-gone //SingleTextModal/Hint 10

            """);
        // Every question is listed again, so the right answer is found whether the gate kept its
        // question or changed it.
        foreach (var (title, right, _) in questions) s.AppendLine($"click-if {question}{{{title}}}/Options/QuestionOption{{{right}}}");
        // The board must be gone before the main view is used, which also shows that the right
        // answer was accepted.
        s.Append("""
            click //ParentalAnswerUI/Board/OkButton
            wait-gone //ParentalAnswerUI/Board 10
            wait-visible //MainViewUI/HomeButton 30
            wait-idle 30
            screenshot restart-main.png
            click //MainViewUI/HomeButton
            wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
            wait-idle 30
            dump-tree restart-home.json
            screenshot restart-home.png
            quit
            """);
        return s.ToString();
    }

    /// <summary>
    /// The first run's dumps are checked before the restart begins, so a failure in the shop or the
    /// editor is reported without playing the second script.
    /// </summary>
    [Fact]
    public void Shop_capture_banks_messages_rankings_a_new_profile_that_survives_a_restart_and_the_parental_gate()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstRun);
        // The questions are read and the script is written before either run; a missing or changed
        // question file therefore fails the test at once.
        File.WriteAllText(Path.Combine(work, "restart.txt"), RestartScript(ReadParentalQuestions()));
        string[] common = ["--config", config, "--http-config", httpConfig, "--log", "--photo", Avatar];

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);

        // Five of prop 2: five more in stock, five prices fewer coins.
        var before = UiTree.Load(Path.Combine(work, "shop-before.json"));
        var after = UiTree.Load(Path.Combine(work, "shop-after.json"));
        const string stock = "//MainShopViewUI/PropPanel/Row/Prop1/Count";
        const string coins = "//MainShopViewUI/CoinRightTextBox/CoinRightText";
        Assert.Equal(Number(before, stock) + 5, Number(after, stock));
        // The price is not fixed here: five equal prices must give a positive sum divisible by
        // five. At 20 coins each, 100 would be spent; a charge for a single prop at 12 would fail.
        var spent = Number(before, coins) - Number(after, coins);
        Assert.True(spent > 0 && spent % 5 == 0, $"coins went from {before.TextOf(coins)} to {after.TextOf(coins)}");

        var course = UiTree.Load(Path.Combine(work, "shop-course.json"));
        // The mark on the course shows that the shop itself registered the purchase; the bank list
        // checked below shows that the capture view did too.
        Assert.True(course.Shown($"//MainShopViewUI/Courses/Viewport/Content/Course{CourseId}/Bought"));
        Assert.True(UiTree.Load(Path.Combine(work, "messages.json")).Shown("//MessageBoxModal/Messages/Viewport/Content/MessageItem/ContentText"));
        Assert.Contains("星期一", UiTree.Load(Path.Combine(work, "my-awards.json")).TextOf("//Top10Modal/MyAwardContainer/MyAwardInfoText"));
        // The colour must be absent before the picture is picked; only then do the pixels counted
        // in the next picture prove that the picker's file is shown.
        Assert.Equal(0, Magenta(Path.Combine(work, "editor.png")));
        Assert.True(Magenta(Path.Combine(work, "editor-picked.png")) > 500, "the picked picture is not shown in the editor");

        // The capture view's bank list of the sea lion holds the course bought in the shop.
        Assert.Contains(UiTree.Load(Path.Combine(work, "capture-banks.json")).TextsBelow("//CaptureGradeItemGenerator"), t => t.StartsWith(CourseLine + " ", StringComparison.Ordinal));

        // The gate is asked for in this run only, as the first script has no steps that would
        // answer it.
        var restart = ProgramRun.Start(display, work, [.. common, "--parental-gate", "Daily", "--script", "restart.txt"]);
        Assert.True(restart.ExitCode == 0, restart.Output);
        var home = UiTree.Load(Path.Combine(work, "restart-home.json"));
        Assert.Equal(Nickname, home.TextOf("//MainHomeLandViewUI/PlayerPanel/PlayerHeadController/NicknameText"));
        // The avatar is looked for after a restart, so it must come from what was stored and not
        // from the editor's preview.
        Assert.True(Magenta(Path.Combine(work, "restart-home.png")) > 500, "the home land does not show the uploaded avatar");
        Assert.True(Magenta(Path.Combine(work, "restart-main.png")) > 500, "the main view's player card does not show the uploaded avatar");

        // This exact hint proves that the first answer was refused, so the gate was not passed by
        // the wrong option.
        Assert.Equal(TryAgain, UiTree.Load(Path.Combine(work, "gate-wrong.json")).TextOf("//SingleTextModal/Hint"));

        foreach (var screen in Screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Screenshot.Load(file).SampledColours() > 8, $"{screen} looks blank");
        }
        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Reads a label that must hold nothing but a whole number. A null text, a unit or a thousands
    /// separator makes int.Parse throw, which fails the test at the place where the label was read.
    /// </summary>
    private static int Number(UiTree tree, string path) => int.Parse(tree.TextOf(path)!, System.Globalization.CultureInfo.InvariantCulture);

    // Pixels of the test avatar's colour (#C0157E), which no picture of the game uses.
    private static int Magenta(string png) => Screenshot.Load(png).CountNear((0xC0, 0x15, 0x7E), 8);

    // The server's parental questions: title, the right option and one wrong option.
    private static List<(string Title, string Right, string Wrong)> ReadParentalQuestions([CallerFilePath] string source = "")
    {
        // The compiler fills in the path of this source file, and two folders up from its
        // directory lies the root that holds src. The questions are thus read from the source
        // tree, which must still be where it was at compile time.
        var file = Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Mengbao.Server", "content", "texts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The list is filled completely before the document is disposed; a lazy sequence would
        // read its elements too late.
        return [.. doc.RootElement.GetProperty("parentalQuestions").EnumerateArray().Select(q =>
        {
            var options = q.GetProperty("options").EnumerateArray().Select(o => o.GetString()!).ToList();
            // The file counts answers from one, the list from zero. Answer 3 gives index 2, with
            // option 0 as the wrong one; answer 1 gives index 0, so option 1 is taken instead.
            // Each question therefore needs at least two options.
            var right = q.GetProperty("answer").GetInt32() - 1;
            return (q.GetProperty("title").GetString()!, options[right], options[right == 0 ? 1 : 0]);
        })];
    }
}
