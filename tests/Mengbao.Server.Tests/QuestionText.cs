using System.Text.Json;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Mengbao.Engine.MonoGame.Text;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Server.Tests;

/// <summary>
/// Lays question texts out the way the question widgets show them: the game's fonts, the text
/// element's wrapping, and the text boxes and sizes of the question and option templates.
/// </summary>
internal sealed class QuestionText : IDisposable
{
    // The faces the game ships (inside its font bundle), read from their sources.
    private static readonly FontFiles Files = new(FontSource("NotoSansSC-Regular"), FontSource("FontBlue"), [FontSource("NotoSansSC-fallback-all")]);

    private readonly GameFonts fonts = new(Files);
    private readonly IFontSource[] faces;
    private readonly IFontSource bold;

    public QuestionText()
    {
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        var files = Files;
        faces = new[] { files.Regular, files.Bold! }.Concat(files.Fallbacks ?? []).Select(f => loader.Load(File.ReadAllBytes(f))).ToArray();
        bold = faces[1];
        Title = Box("component", "Question", "TitleText");
        Option = Box("component", "QuestionOption", "Text");
        Explanation = Box("mainui", "HintTextModal", "Hint", area: "HintArea");
        // The hint dialog shrinks a long text down to its smallest font before letting it run over.
        ShrunkHint = Explanation with { Item3 = SmallestHintFont };
    }

    /// <summary>The smallest font the hint dialog shrinks its text to (the common modal's minimum hint size).</summary>
    public const float SmallestHintFont = 26f;

    /// <summary>The title's text box: width, height, font size and face.</summary>
    public (float Width, float Height, float Size, FontFace Face) Title { get; }

    public (float Width, float Height, float Size, FontFace Face) Option { get; }

    /// <summary>The text box of the hint dialog that shows an explanation.</summary>
    public (float Width, float Height, float Size, FontFace Face) Explanation { get; }

    /// <summary>The same box at the smallest font the dialog shrinks a long text to.</summary>
    public (float Width, float Height, float Size, FontFace Face) ShrunkHint { get; }

    /// <summary>Null when <paramref name="text"/> fits the box, else what overflows.</summary>
    public string? Overflow(string text, (float Width, float Height, float Size, FontFace Face) box)
    {
        var element = new Text { Value = text, FontSize = box.Size, Face = box.Face };
        var size = element.GetPreferredSize(fonts.Measurer, box.Width);
        return size.X <= box.Width + 0.5f && size.Y <= box.Height + 0.5f ? null : $"{size.X:0}x{size.Y:0} in {box.Width:0}x{box.Height:0}";
    }

    /// <summary>The characters of <paramref name="text"/> that no face of the game can draw.</summary>
    public string Missing(string text) =>
        new(text.EnumerateRunes().Where(r => r.Value >= 0x20 && !faces.Any(f => f.GetGlyphId(r.Value) != null)).SelectMany(r => r.ToString()).Distinct().ToArray());

    /// <summary>
    /// The characters of <paramref name="text"/> the bold face lacks: inside bold text they would be drawn
    /// from a regular face and stand out thinner than their neighbours.
    /// </summary>
    public string MissingFromBold(string text) =>
        new(text.EnumerateRunes().Where(r => r.Value >= 0x20 && bold.GetGlyphId(r.Value) == null).SelectMany(r => r.ToString()).Distinct().ToArray());

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// The text box named <paramref name="text"/> of a template, inside its parent's rectangle: its width, and
    /// its height, or the parent's where the text may run over its own box. A text in a scroll area is
    /// measured against the area, <paramref name="area"/>.
    /// </summary>
    private static (float, float, float, FontFace) Box(string folder, string template, string text, string? area = null)
    {
        var path = Path.Combine(RepoRoot, "assets", "bundles", "prefab", "pre_ui", folder, template + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var (root, child) = Find(doc.RootElement, area ?? text) ?? throw new InvalidDataException($"{template} has no {area ?? text}");
        var label = Find(doc.RootElement, text)?.Child ?? throw new InvalidDataException($"{template} has no {text}");
        var size = root.GetProperty("rect").GetProperty("size");
        var stretch = child.GetProperty("rect").GetProperty("stretch");
        var style = label.GetProperty("components").EnumerateArray().First(c => c.TryGetProperty("Text", out _)).GetProperty("Text");
        var width = size[0].GetSingle() - stretch[0].GetSingle() - stretch[2].GetSingle();
        // A text that may overflow its box vertically is still readable while it stays on its background.
        var overflows = style.TryGetProperty("VerticalOverflow", out var overflow) && overflow.GetString() == "Overflow";
        var height = overflows ? size[1].GetSingle() : size[1].GetSingle() - stretch[1].GetSingle() - stretch[3].GetSingle();
        var face = style.GetProperty("Face").GetString() == "Bold" ? FontFace.Bold : FontFace.Regular;
        return (width, height, style.GetProperty("FontSize").GetSingle(), face);
    }

    private static (JsonElement Parent, JsonElement Child)? Find(JsonElement node, string name)
    {
        if (!node.TryGetProperty("children", out var children)) return null;
        foreach (var child in children.EnumerateArray())
        {
            if (child.GetProperty("name").GetString() == name) return (node, child);
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    public static string RepoRoot => FindRoot();

    private static string FontSource(string face) => Path.Combine(RepoRoot, "assets", "bundles", "font", face + ".ttf");

    private static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mengbao.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
