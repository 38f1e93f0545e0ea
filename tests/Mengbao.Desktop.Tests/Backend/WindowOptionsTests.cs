/*
 * Checks the choice of the first window size and the parsing of a size given as text.
 */
using Mengbao.Engine.MonoGame;

namespace Mengbao.Desktop.Tests.Backend;

public class WindowOptionsTests
{
    /// <summary>
    /// On 1920x1200, 85 % of the width is 1632, and 1632 * 9 / 16 = 918. On 3440x1440 the height
    /// gives 1224, and so a width of 2176.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1360, 765)] // 16:9 screen: 85 % of both
    [InlineData(1920, 1200, 1632, 918)] // taller screen: the width decides
    [InlineData(3440, 1440, 2176, 1224)] // ultra-wide: the height decides
    [InlineData(800, 600, 800, 450)] // small screen: never below the minimum
    public void The_first_window_fits_85_percent_of_the_screen_at_16_9(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), WindowOptions.FitScreen(screenW, screenH));

    /// <summary>
    /// Surrounding spaces and a capital X are accepted; 799 is one below the minimum width.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData(" 1334X750 ", true, 1334, 750)]
    [InlineData("799x450", false, 0, 0)]
    [InlineData("1280", false, 0, 0)]
    [InlineData("1280x720x3", false, 0, 0)]
    [InlineData("-1280x720", false, 0, 0)]
    [InlineData("99999x720", false, 0, 0)]
    [InlineData("wide", false, 0, 0)]
    public void Window_sizes_parse_from_WxH(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowOptions.TryParseSize(text, out var size));
        if (ok) Assert.Equal((w, h), size);
    }
}
