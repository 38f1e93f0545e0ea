using Mengbao.Engine.MonoGame.Text;

namespace Mengbao.Engine.MonoGame;

/// <summary>How the window starts. Immutable.</summary>
public sealed record WindowOptions
{
    /// <summary>The smallest client area the window can be resized to.</summary>
    public const int MinWidth = 800;
    public const int MinHeight = 450;

    /// <summary>
    /// The screen an offscreen run pretends to have, for its first size and for fullscreen: the test
    /// display's size, so that a run gives the same pictures with and without a window.
    /// </summary>
    public static readonly (int Width, int Height) OffscreenScreen = (1600, 900);

    public string Title { get; init; } = "萌宝";

    /// <summary>Start in borderless desktop fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The first client size; null fits about 85 % of the screen at 16:9.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>When to render offscreen instead of in a window.</summary>
    public OffscreenUse Offscreen { get; init; } = OffscreenUse.Never;

    public FontFiles Fonts { get; init; } = FontFiles.Default;

    /// <summary>False while an automation script drives the pointer: the real mouse is then not read.</summary>
    public bool PointerFromDevice { get; init; } = true;

    /// <summary>A packaged pictures folder whose PNGs are decoded on worker threads while the window opens, or null.</summary>
    public string? PreloadPictures { get; init; }

    /// <summary>The file frame statistics are written to once a second (JSON lines), or null.</summary>
    public string? StatsFile { get; init; }

    /// <summary>Where F12 screenshots go (created when needed).</summary>
    public string ScreenshotDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "Mengbao", "Screenshots");

    /// <summary>The first window size for a screen of the given size: 85 % of it at 16:9, never below the minimum.</summary>
    public static (int Width, int Height) FitScreen(int screenWidth, int screenHeight)
    {
        var w = screenWidth * 0.85f;
        var h = w * 9f / 16f;
        if (h > screenHeight * 0.85f)
        {
            h = screenHeight * 0.85f;
            w = h * 16f / 9f;
        }
        return (Math.Max(MinWidth, (int)MathF.Round(w)), Math.Max(MinHeight, (int)MathF.Round(h)));
    }

    /// <summary>Parses "WxH" (for example "1280x720"); false for anything else or a size below the minimum.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)) return false;
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
