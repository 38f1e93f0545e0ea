namespace Mengbao.Server.Images;

/// <summary>
/// A tiny painter for the generated heads: filled circles, ellipses, polygons and arcs in a unit square
/// (origin at the centre, 1 = the picture's size, y down), painted in order, each pixel sampled 4 x 4
/// times so that edges are smooth. Not thread-safe; one canvas per picture.
/// </summary>
internal sealed class FaceCanvas(int size, (byte R, byte G, byte B) background)
{
    private const int Samples = 4;

    private readonly List<(Func<double, double, bool> Inside, (byte R, byte G, byte B) Colour)> shapes = [];

    public FaceCanvas Circle(double x, double y, double r, (byte, byte, byte) colour) => Ellipse(x, y, r, r, colour);

    public FaceCanvas Ellipse(double x, double y, double rx, double ry, (byte, byte, byte) colour)
    {
        shapes.Add(((u, v) => Sq((u - x) / rx) + Sq((v - y) / ry) <= 1, colour));
        return this;
    }

    /// <summary>A band of width <paramref name="w"/> on the circle of radius <paramref name="r"/>, below <paramref name="fromY"/> (a smile).</summary>
    public FaceCanvas Arc(double x, double y, double r, double w, double fromY, (byte, byte, byte) colour)
    {
        shapes.Add(((u, v) => v >= fromY && Math.Abs(Math.Sqrt(Sq(u - x) + Sq(v - y)) - r) <= w / 2, colour));
        return this;
    }

    /// <summary>A convex or concave polygon given by its corners in order.</summary>
    public FaceCanvas Polygon((byte, byte, byte) colour, params (double X, double Y)[] corners)
    {
        shapes.Add(((u, v) => Contains(corners, u, v), colour));
        return this;
    }

    public byte[] ToPng()
    {
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                int r = 0, g = 0, b = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (px + (sx + 0.5) / Samples) / size - 0.5;
                        var v = (py + (sy + 0.5) / Samples) / size - 0.5;
                        var colour = background;
                        foreach (var (inside, c) in shapes)
                            if (inside(u, v)) colour = c;
                        r += colour.R;
                        g += colour.G;
                        b += colour.B;
                    }
                }
                const int n = Samples * Samples;
                var i = (py * size + px) * 4;
                pixels[i] = (byte)(r / n);
                pixels[i + 1] = (byte)(g / n);
                pixels[i + 2] = (byte)(b / n);
                pixels[i + 3] = 255;
            }
        }
        return PngEncoder.Encode(size, size, pixels);
    }

    // Even-odd rule.
    private static bool Contains((double X, double Y)[] corners, double u, double v)
    {
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var (a, b) = (corners[i], corners[j]);
            if ((a.Y > v) != (b.Y > v) && u < (b.X - a.X) * (v - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static double Sq(double v) => v * v;
}
