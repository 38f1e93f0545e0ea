using StbImageSharp;

namespace Mengbao.WindowKit;

/// <summary>A decoded PNG screenshot with the few measures the window tests compare.</summary>
public sealed class Screenshot
{
    private readonly byte[] rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    /// <summary>How many different colours a grid of samples over <paramref name="region"/> finds (1 for a blank area).</summary>
    public int DistinctColours(PixelRect region)
    {
        var seen = new HashSet<int>();
        for (var y = region.Y; y < region.Bottom; y += 3)
        for (var x = region.X; x < region.Right; x += 3)
            seen.Add(Packed(x, y));
        return seen.Count;
    }

    /// <summary>
    /// How many different colours a sparse sample of the whole picture holds (every 97th pixel, at most 64):
    /// a blank screen has one or two.
    /// </summary>
    public int SampledColours()
    {
        var seen = new HashSet<int>();
        for (var p = 0; p < Width * Height && seen.Count < 64; p += 97)
            seen.Add(Packed(p % Width, p / Width));
        return seen.Count;
    }

    /// <summary>How many pixels are within <paramref name="tolerance"/> of <paramref name="colour"/> on every channel.</summary>
    public int CountNear((byte R, byte G, byte B) colour, int tolerance)
    {
        var count = 0;
        for (var i = 0; i + 3 < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - colour.R) < tolerance && Math.Abs(rgba[i + 1] - colour.G) < tolerance && Math.Abs(rgba[i + 2] - colour.B) < tolerance) count++;
        return count;
    }

    /// <summary>The share of pixels in <paramref name="region"/> within <paramref name="tolerance"/> of <paramref name="colour"/> on every channel.</summary>
    public double ShareNear((byte R, byte G, byte B) colour, int tolerance, PixelRect region)
    {
        long near = 0, total = 0;
        for (var y = region.Y; y < region.Bottom; y++)
        for (var x = region.X; x < region.Right; x++)
        {
            total++;
            var (r, g, b) = Pixel(x, y);
            if (Math.Abs(r - colour.R) < tolerance && Math.Abs(g - colour.G) < tolerance && Math.Abs(b - colour.B) < tolerance) near++;
        }
        return total == 0 ? 0 : near / (double)total;
    }

    /// <summary>The share of pixels in <paramref name="region"/> whose colour differs from <paramref name="other"/>'s by more than a little.</summary>
    public double ChangedShare(Screenshot other, PixelRect region)
    {
        long changed = 0, total = 0;
        for (var y = region.Y; y < region.Bottom; y++)
        for (var x = region.X; x < region.Right; x++)
        {
            total++;
            var i = (y * Width + x) * 4;
            var d = Math.Abs(rgba[i] - other.rgba[i]) + Math.Abs(rgba[i + 1] - other.rgba[i + 1]) + Math.Abs(rgba[i + 2] - other.rgba[i + 2]);
            if (d > 24) changed++;
        }
        return total == 0 ? 0 : changed / (double)total;
    }

    public PixelRect Whole => new(0, 0, Width, Height);

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private int Packed(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
    }
}
