namespace Mengbao.Engine.MonoGame.Text;

/// <summary>
/// The font files of the game: the main face (required), an optional bold face (FontBlue, the bold title subset), and optional fallback
/// faces searched for glyphs the main face lacks. Paths default to the copies beside the program.
/// </summary>
public sealed record FontFiles(string Regular, string? Bold = null, IReadOnlyList<string>? Fallbacks = null)
{
    public static FontFiles Default
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "Fonts");
            var bold = Path.Combine(dir, "FontBlue.ttf");
            var fallback = Path.Combine(dir, "NotoSansSC-fallback-all.ttf");
            return new FontFiles(
                Path.Combine(dir, "NotoSansSC-Regular.ttf"),
                File.Exists(bold) ? bold : null,
                File.Exists(fallback) ? [fallback] : []);
        }
    }
}
