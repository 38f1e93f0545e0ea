/*
 * Opens dialogs through ModalPreview in a headless host, then checks which view came up and that
 * no error was logged. The tests over packaged data build a host, and Open steps it until the
 * preview's callback reports a view or null. Log output is shared by the whole process, so the
 * constructor points it at this instance's writer and Dispose takes it away again.
 */
using System.Diagnostics;
using Mengbao.Client.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Desktop.Preview;
using Mengbao.Desktop.Tests.Window;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Tests.Preview;

/// <summary>The dialog preview in a headless host over the program's own packaged data, the data <c>--preview</c> reads.</summary>
[Collection(PreviewCollection.Name)]
public sealed class ModalPreviewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this holds the lines of one case.
    /// </summary>
    private readonly StringWriter log = new();

    public ModalPreviewTests() => Log.UseOutput(log);

    private string[] LogLines => log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Lets go of this test's writer before logging is switched off, so later lines cannot land in
    /// it.
    /// </summary>
    public void Dispose()
    {
        Log.UseOutput(TextWriter.Null);
        Log.SwitchOff();
    }

    /// <summary>A host whose packaged data is the built program's data folder: its bundles and their manifest.</summary>
    private static HeadlessHost PackagedHost()
    {
        var test = AppServices.CreateForTests();
        // Only the paths come from the test services. The packaged data is the program's own
        // folder, and the other services are made new for this host.
        var services = new AppServices(test.Paths, new FolderPackagedData(Path.Combine(ProgramRun.ProgramFolder(), "Data")), new Preferences(),
            new RecordingUrlLauncher(), new MemoryClipboard(), new FixedDeviceInfo("preview"));
        return new HeadlessHost(services);
    }

    /// <summary>Opens <paramref name="preview"/> and steps the host until the preview has reported what it opened.</summary>
    private static (bool Done, BaseUI? Opened) Open(HeadlessHost host, string preview)
    {
        // Two results are needed because null is a valid answer: done with a null view means the
        // preview reported no view, while not done means the time ran out.
        BaseUI? opened = null;
        var done = false;
        ModalPreview.Open(host.Host, new SilentAudioDevice(), preview, v => (opened, done) = (v, true));
        var clock = Stopwatch.StartNew();
        // Opening takes frames, so the host must keep stepping while it waits. After 20 seconds
        // the loop gives up without throwing, and the caller sees done as false.
        while (!done && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        return (done, opened);
    }

    [Fact]
    public void The_preview_builds_its_scene_from_the_packaged_bundles_and_opens_the_modal()
    {
        var host = PackagedHost();
        // Done can be ignored here: after a timeout the view is still null, and the type check
        // below fails on null.
        var (_, opened) = Open(host, nameof(ChooseGradeModal));

        var modal = Assert.IsType<ChooseGradeModal>(opened);
        Assert.True(modal.IsShown);
        Assert.Equal(3, modal.Grade);
        var entry = host.World.FindWithTag(UIManager.EntryPointTag)!;
        Assert.Equal(Canvas.DesignSize, entry.Transform.Size);
        Assert.NotNull(entry.Find("Backdrop")!.GetComponent<Image>()!.Sprite);
        // A failure that is only logged would leave the checks above passing, so the log is
        // searched too.
        Assert.DoesNotContain(LogLines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases come from the preview's own list, so a view added there is tested without a change
    /// here. Each name must equal the type name of the view it opens.
    /// </summary>
    public static TheoryData<string> Modals => [.. ModalPreview.Views];

    [Theory]
    [MemberData(nameof(Modals))]
    public void The_preview_opens_every_modal_with_its_sample(string view)
    {
        var (_, shown) = Open(PackagedHost(), view);

        Assert.NotNull(shown);
        Assert.Equal(view, shown!.GetType().Name);
        Assert.True(shown.IsShown);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// A suffix after the dot picks a variant of the same view: "BattleAnswerPopup.Capture" still
    /// opens a BattleAnswerPopup. "BattleWidgets" reports no view, so its object is looked up by
    /// name under the entry point instead.
    /// </summary>
    [Theory]
    [InlineData("BattleQuestionPopup", "BattleQuestionPopup")]
    [InlineData("BattleQuestionPopup.Waiting", "BattleQuestionPopup")]
    [InlineData("BattleAnswerPopup", "BattleAnswerPopup")]
    [InlineData("BattleAnswerPopup.Questioner", "BattleAnswerPopup")]
    [InlineData("BattleAnswerPopup.Capture", "BattleAnswerPopup")]
    [InlineData("ParentalAnswerUI", "ParentalAnswerUI")]
    [InlineData("BattleWidgets", null)]
    public void The_battle_popups_the_parental_question_and_the_battle_widgets_open_with_samples(string preview, string? view)
    {
        var host = PackagedHost();
        var (done, opened) = Open(host, preview);

        // Needed for the "BattleWidgets" case, where a null view is expected and a timeout would
        // otherwise look the same.
        Assert.True(done);
        Assert.Equal(view, opened?.GetType().Name);
        var shown = opened?.GameObject ?? host.World.FindWithTag(UIManager.EntryPointTag)!.Find(preview)!;
        Assert.True(shown.ActiveInHierarchy);
        // Adds up three kinds of content controller under the shown object. One is enough to show
        // that the sample brought content; only the ".Waiting" variant may have none.
        var filled = shown.GetComponentsInChildren<Mengbao.Client.Gameplay.QuestionController>().Count
            + shown.GetComponentsInChildren<SingleTextController>().Count
            + shown.GetComponentsInChildren<Mengbao.Client.Gameplay.CaptureGradeItemController>().Count;
        Assert.True(filled > 0 || preview.EndsWith(".Waiting", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_view_opens_nothing()
    {
        var host = new HeadlessHost();
        var done = false;
        // Starts as a real object so that the null check below proves the callback passed null.
        BaseUI? opened = new CommonModal();
        ModalPreview.Open(host.Host, new SilentAudioDevice(), "NoSuchModal", v => (opened, done) = (v, true));
        host.Step();
        Assert.True(done);
        Assert.Null(opened);
        Assert.Contains(LogLines, l => l.Contains("ModalPreview: no preview for 'NoSuchModal'", StringComparison.Ordinal));
    }
}
