
namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// Pictures the settled main view has not drawn give their GPU memory back and come back at their first draw,
/// and the glyph pages of the screens before are dropped: after a restart with a stored login (no first-visit
/// dialogs), the main view's text is drawn again from new pages, and the message box's board and OK button,
/// among the released textures, show as they are painted when it opens.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextureReleaseWindowTests(TestDisplay display)
{
    private static readonly string FirstRun = $$"""
        {{LoginSteps.FirstVisitorLogin(3)}}
        quit
        """;

    // The main view settles one second after it replaced the login scene; the release follows at once.
    private const string Restart = """
        wait-visible //MainViewUI/HomeButton 30
        sleep 3
        dump-tree main.json
        screenshot main.png
        click //MainViewUI/MessageBoxButton
        wait-visible //MessageBoxModal/Buttons/OkButton 10
        wait-idle 20
        dump-tree messages.json
        screenshot messages.png
        quit
        """;

    // The colours things are painted in: the story title's ink, the OK button's green face and the board's paper.
    private static readonly (byte, byte, byte) TitleInk = (0x87, 0x52, 0x2A);
    private static readonly (byte, byte, byte) ButtonGreen = (0x6C, 0xCB, 0x4E);
    private static readonly (byte, byte, byte) BoardPaper = (0xFF, 0xF8, 0xE8);

    [Fact]
    public void The_message_box_opened_after_its_pictures_were_released_draws_them_again()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstRun);
        File.WriteAllText(Path.Combine(work, "restart.txt"), Restart);
        string[] common = ["--config", config, "--http-config", httpConfig, "--window", "1334x750"];

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);
        var restart = ProgramRun.Start(display, work, [.. common, "--script", "restart.txt"]);
        Assert.True(restart.ExitCode == 0, restart.Output);

        Assert.Matches(@"Released [1-9]\d* textures nothing has drawn yet and [1-9]\d* glyph pages \(\d+ KB\)", restart.Output);
        var main = Screenshot.Load(Path.Combine(work, "main.png"));
        var title = UiTree.Load(Path.Combine(work, "main.json")).WindowRectOf("//MainViewUI/StoryPanel/StoryTitle");
        Assert.InRange(main.ShareNear(TitleInk, 12, title), 0.01, 0.5);
        var shot = Screenshot.Load(Path.Combine(work, "messages.png"));
        var tree = UiTree.Load(Path.Combine(work, "messages.json"));
        var button = tree.WindowRectOf("//MessageBoxModal/Buttons/OkButton");
        var panel = tree.WindowRectOf("//MessageBoxModal/Panel");
        Assert.InRange(shot.ShareNear(ButtonGreen, 12, button), 0.3, 1.0);
        Assert.InRange(shot.ShareNear(BoardPaper, 12, panel), 0.3, 1.0);
        Directory.Delete(work, recursive: true);
    }
}
