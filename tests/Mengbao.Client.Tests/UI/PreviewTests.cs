/*
 * Checks that ModalPreview.Open sets up a scene, opens the view it is asked for by name and
 * reports the outcome through a callback. PackagedHost writes the bundles from UiRig.BundleAssets
 * into a temporary folder and returns a headless host that reads its packaged data from there. The
 * callback may come some frames later, so a test steps the host until a flag is set, then examines
 * the view, the scene and the captured log. An unknown name is tried on a plain host with a single
 * step.
 */
using System.Diagnostics;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Preview;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Tests.UI;

public sealed class PreviewTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh GUID keeps the folders of
    /// different cases apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mengbao-preview", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        log.Dispose();
        // The folder exists only when PackagedHost has run. Without it Delete throws
        // DirectoryNotFoundException, which is an IOException, so the clean-up still ends quietly.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A packaged data folder holding the UI bundles and their manifest, as the desktop program has.</summary>
    private HeadlessHost PackagedHost()
    {
        var folder = Path.Combine(root, "Android", "AssetBundles");
        var entries = new List<BundleManifestEntry>();
        foreach (var (bundle, assets) in UiRig.BundleAssets())
        {
            // Slashes in a bundle name become folders: prefab/pre_ui/mainui is a file mainui
            // inside prefab/pre_ui, and that parent must exist before the write.
            var path = Path.Combine(folder, bundle.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            BundleWriter.Write(path, bundle, assets, []);
            entries.Add(new BundleManifestEntry(bundle, []));
        }
        // Written after the loop, because the manifest lists the entries gathered there.
        BundleWriter.Write(Path.Combine(folder, "AssetBundles"), "AssetBundles",
            [(new BundleAsset("AssetBundleManifest", BundleFormat.KindManifest, "manifest.json"), new BundleManifest(entries).ToJson())], []);
        var test = AppServices.CreateForTests();
        // Only Paths comes from the test services. The packaged data is given root, the folder
        // above Android/AssetBundles.
        var services = new AppServices(test.Paths, new FolderPackagedData(root), new Preferences(), new RecordingUrlLauncher(),
            new MemoryClipboard(), new FixedDeviceInfo("preview"));
        return new HeadlessHost(services);
    }

    [Fact]
    public void The_preview_builds_its_scene_from_the_packaged_bundles_and_opens_the_modal()
    {
        var host = PackagedHost();
        BaseUI? opened = null;
        var done = false;
        ModalPreview.Open(host.Host, new SilentAudioDevice(), nameof(ChooseGradeModal), v => (opened, done) = (v, true));

        var clock = Stopwatch.StartNew();
        // The time limit turns a callback that never comes into a failed assertion instead of an
        // endless run.
        while (!done && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }

        var modal = Assert.IsType<ChooseGradeModal>(opened);
        Assert.True(modal.IsShown);
        Assert.Equal(3, modal.Grade);
        var entry = host.World.FindWithTag(UIManager.EntryPointTag)!;
        Assert.Equal(Canvas.DesignSize, entry.Transform.Size);
        Assert.NotNull(entry.Find("Backdrop")!.GetComponent<Image>()!.Sprite);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is the type name of the view handed to the callback. It is null for
    /// BattleWidgets, which reports no view, so the separate done flag is what tells a finished
    /// preview from a pending one.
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
        BaseUI? opened = null;
        var done = false;
        ModalPreview.Open(host.Host, new SilentAudioDevice(), preview, v => (opened, done) = (v, true));
        var clock = Stopwatch.StartNew();
        while (!done && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(done);
        Assert.Equal(view, opened?.GetType().Name);
        // With no view to start from, the preview's object is looked up by its name under the
        // entry point.
        var shown = opened?.GameObject ?? host.World.FindWithTag(UIManager.EntryPointTag)!.Find(preview)!;
        Assert.True(shown.ActiveInHierarchy);
        var filled = shown.GetComponentsInChildren<Mengbao.Client.Gameplay.QuestionController>().Count
            + shown.GetComponentsInChildren<SingleTextController>().Count
            + shown.GetComponentsInChildren<Mengbao.Client.Gameplay.CaptureGradeItemController>().Count;
        // At least one question, text or capture grade component must be present, except in the
        // waiting preview, which may have none.
        Assert.True(filled > 0 || preview.EndsWith(".Waiting", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_view_opens_nothing()
    {
        var host = new HeadlessHost();
        var done = false;
        // Starts as a real object, so the null found below can only have come from the callback.
        BaseUI? opened = new CommonModal();
        ModalPreview.Open(host.Host, new SilentAudioDevice(), "NoSuchModal", v => (opened, done) = (v, true));
        host.Step();
        Assert.True(done);
        Assert.Null(opened);
        Assert.Contains(log.Lines, l => l.Contains("ModalPreview: no preview for 'NoSuchModal'", StringComparison.Ordinal));
    }
}
