using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Mengbao.Server.Store;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// A whole capture as a child plays it, in a window against the local server the program starts: a fresh
/// visitor opens the capture view from the main view, picks the sea lion and its first bank, answers
/// every question by tapping the right option and the submit button, reads the ending and goes back to
/// the main view. Afterwards the server's store holds the sea lion one level higher than before.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CaptureWindowTests(TestDisplay display)
{
    // The sea lion, a starter pet, and its free bank of written questions.
    private const int SeaLion = 2;
    private const string Bank = "chinese-1";
    private const int Questions = 10;

    private static readonly string[] Screens =
        ["1-main", "2-capture", "3-bank", "4-battle", "5-question", "6-chosen", "7-verdict", "8-over", "9-back"];

    private static readonly string FirstLogin = $$"""
        {{LoginSteps.FirstVisitorLogin(1, "//MainViewUI/CaptionButton", patience: 60)}}
        quit
        """;

    private const string OkButton = "//BattleAnswerPopup/Board/OkButton";

    /// <summary>The capture script: every question of the bank is answered by the option that shows its right answer.</summary>
    private static string CaptureScript(IReadOnlyList<(string Title, string Answer)> bank)
    {
        var s = new StringBuilder("""
            wait-visible //MainViewUI/CaptionButton 60
            wait-idle 10
            screenshot 1-main.png
            click //MainViewUI/CaptionButton
            wait-visible //MainCaptureViewUI/CaptureButton 30
            wait-idle 10
            screenshot 2-capture.png
            click //ActorBabyGenerator/*[1]
            wait-visible //CaptureGradeItemGenerator/*[0] 10
            click //CaptureGradeItemGenerator/*[0]
            wait-idle 10
            screenshot 3-bank.png
            click //MainCaptureViewUI/CaptureButton
            wait-visible //BattleViewUI/LeftPlayerController 30
            screenshot 4-battle.png
            repeat-until //CommonModal/Buttons/OkButton 240

            """);
        for (var k = 1; k <= Questions; k++)
        {
            s.AppendLine($"  wait-visible //LeftPlayerController/TextContainer/Taken/Value{{{k}}} 60");
            s.AppendLine("  wait-visible //BattleAnswerPopup/Board/Questions/*/Options/*[3] 10");
            if (k == 1) s.AppendLine("  sleep 1\n  screenshot 5-question.png");
            foreach (var (title, answer) in bank) s.AppendLine($"  click-if //Questions/*{{{title}}}/Options/*{{{answer}}}");
            if (k == 1) s.AppendLine("  screenshot 6-chosen.png");
            s.AppendLine($"  click {OkButton}");
            if (k == 1) s.AppendLine("  wait-visible //BattleAnswerPopup/Board/Verdict 10\n  screenshot 7-verdict.png");
        }
        s.Append("""
            end
            wait-idle 10
            screenshot 8-over.png
            click //CommonModal/Buttons/OkButton
            wait-visible //MainViewUI/CaptionButton 30
            wait-idle 10
            screenshot 9-back.png
            quit
            """);
        return s.ToString();
    }

    [Fact]
    public void A_visitor_catches_the_sea_lion_by_answering_through_the_battle_screen_and_it_gains_a_level()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstLogin);
        File.WriteAllText(Path.Combine(work, "capture.txt"), CaptureScript(ReadBank()));
        string[] common = ["--config", config, "--http-config", httpConfig];

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);
        var before = SeaLionLevel(work);

        var capture = ProgramRun.Start(display, work, [.. common, "--script", "capture.txt"]);
        Assert.True(capture.ExitCode == 0, capture.Output);
        Assert.Equal(before + 1, SeaLionLevel(work));

        foreach (var screen in Screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Screenshot.Load(file).SampledColours() > 8, $"{screen} looks blank");
        }
        Directory.Delete(work, recursive: true);
    }

    private static int SeaLionLevel(string work)
    {
        using var database = new Database(Path.Combine(work, "data", "Mengbao", ".server", ServerStore.FileName));
        return (int)database.Run((c, t) => c.Scalar(t, """
            SELECT p.level FROM pets p JOIN accounts a ON a.id = p.user_id
            WHERE a.kind = 'visitor' AND a.is_bot = 0 AND p.pet_id = $pet
            """, ("$pet", SeaLion)));
    }

    // The bank's questions as the server reads them: the first of the four options is the right one.
    private static List<(string Title, string Answer)> ReadBank([CallerFilePath] string source = "")
    {
        var file = Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Mengbao.Server", "content", "banks", Bank + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return [.. doc.RootElement.EnumerateArray().Select(q => (q.GetProperty("q").GetString()!, q.GetProperty("a")[0].GetString()!))];
    }
}
