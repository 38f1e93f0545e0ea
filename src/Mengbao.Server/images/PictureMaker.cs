using System.Collections.Concurrent;

namespace Mengbao.Server.Images;

/// <summary>
/// The server's generated pictures: default head images (a smiling face on a coloured disc, one
/// colour per style 1-6) and the share picture. Made once and cached; thread-safe.
/// </summary>
public sealed class PictureMaker
{
    public const int HeadSize = 128;
    public const int StyleCount = 6;

    private static readonly (byte R, byte G, byte B)[] Colours =
    [
        (255, 196, 61), (84, 170, 255), (102, 204, 120), (255, 128, 150), (170, 120, 230), (255, 150, 70),
    ];

    private readonly ConcurrentDictionary<int, byte[]> heads = new();
    private readonly Lazy<byte[]> share = new(() => Face(256, (255, 214, 90), (120, 200, 255)));

    /// <summary>The PNG of head style <paramref name="style"/>, or null for an unknown style.</summary>
    public byte[]? Head(int style) => style is >= 1 and <= StyleCount
        ? heads.GetOrAdd(style, s => Face(HeadSize, Colours[s - 1], (255, 255, 255)))
        : null;

    public byte[] SharePicture => share.Value;

    private static byte[] Face(int size, (byte R, byte G, byte B) disc, (byte R, byte G, byte B) background)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2.0;
        var radius = size * 0.46;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var colour = background;
                var dx = x - centre;
                var dy = y - centre;
                var distance = Math.Sqrt(dx * dx + dy * dy);
                if (distance <= radius)
                {
                    colour = disc;
                    if (IsEye(dx, dy, size) || IsSmile(dx, dy, size))
                    {
                        colour = (60, 45, 40);
                    }
                    else if (IsCheek(dx, dy, size))
                    {
                        colour = (255, 150, 150);
                    }
                }
                var i = (y * size + x) * 4;
                pixels[i] = colour.R;
                pixels[i + 1] = colour.G;
                pixels[i + 2] = colour.B;
                pixels[i + 3] = 255;
            }
        }
        return PngEncoder.Encode(size, size, pixels);
    }

    private static bool IsEye(double dx, double dy, int size)
    {
        var r = size * 0.055;
        var ex = size * 0.14;
        var ey = -size * 0.08;
        return Sq(Math.Abs(dx) - ex) + Sq(dy - ey) <= r * r;
    }

    private static bool IsSmile(double dx, double dy, int size)
    {
        var r = size * 0.2;
        var distance = Math.Sqrt(dx * dx + Sq(dy - size * 0.02));
        return dy > size * 0.08 && Math.Abs(distance - r) <= size * 0.025;
    }

    private static bool IsCheek(double dx, double dy, int size) =>
        Sq(Math.Abs(dx) - size * 0.27) + Sq(dy - size * 0.08) <= Sq(size * 0.06);

    private static double Sq(double v) => v * v;
}
