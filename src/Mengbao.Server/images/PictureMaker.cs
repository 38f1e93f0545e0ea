using System.Collections.Concurrent;

namespace Mengbao.Server.Images;

/// <summary>
/// The server's generated pictures: the default head images, one of the six pets' faces on its own
/// colour per style 1-6 (duck, sea lion, parrot, ball, eagle, turtle), and the share picture. Made once
/// and cached; thread-safe.
/// </summary>
public sealed class PictureMaker
{
    public const int HeadSize = 128;
    public const int StyleCount = 6;

    private static readonly (byte, byte, byte) White = (255, 255, 255);
    private static readonly (byte, byte, byte) Ink = (53, 64, 90);
    private static readonly (byte, byte, byte) Cheek = (255, 158, 181);

    private readonly ConcurrentDictionary<int, byte[]> heads = new();
    private readonly Lazy<byte[]> share = new(() => Face(256, 1, (120, 200, 255)));

    /// <summary>The PNG of head style <paramref name="style"/>, or null for an unknown style.</summary>
    public byte[]? Head(int style) => style is >= 1 and <= StyleCount
        ? heads.GetOrAdd(style, s => Face(HeadSize, s, White))
        : null;

    public byte[] SharePicture => share.Value;

    private static byte[] Face(int size, int style, (byte, byte, byte) background)
    {
        var face = new FaceCanvas(size, background);
        var (skin, features) = style switch
        {
            1 => (((byte)255, (byte)216, (byte)74), (Action<FaceCanvas>)Duck),
            2 => ((90, 167, 227), SeaLion),
            3 => ((255, 82, 82), Parrot),
            4 => ((255, 143, 184), Ball),
            5 => ((168, 102, 47), Eagle),
            _ => ((155, 226, 122), Turtle),
        };
        face.Circle(0, 0, 0.47, Ink).Circle(0, 0, 0.44, skin);
        features(face);
        return face.ToPng();
    }

    private static void Eyes(FaceCanvas face, double y = -0.05, double apart = 0.13)
    {
        foreach (var x in new[] { -apart, apart })
            face.Ellipse(x, y, 0.045, 0.056, Ink).Circle(x + 0.016, y - 0.02, 0.017, White);
    }

    private static void Cheeks(FaceCanvas face, double y = 0.09) =>
        face.Ellipse(-0.25, y, 0.06, 0.035, Cheek).Ellipse(0.25, y, 0.06, 0.035, Cheek);

    private static void Smile(FaceCanvas face, double y = 0.1, double r = 0.09) => face.Arc(0, y - r * 0.6, r, 0.028, y - 0.01, Ink);

    // A round beak under the eyes and a tuft on top.
    private static void Duck(FaceCanvas face)
    {
        face.Ellipse(-0.02, -0.36, 0.05, 0.08, (244, 180, 0)).Ellipse(0.06, -0.37, 0.04, 0.065, (244, 180, 0));
        Eyes(face);
        Cheeks(face);
        face.Ellipse(0, 0.13, 0.18, 0.075, Ink).Ellipse(0, 0.13, 0.16, 0.058, (255, 154, 46)).Ellipse(0, 0.135, 0.13, 0.012, (214, 110, 20));
    }

    // A pale muzzle in two lobes, a dark nose and whisker dots.
    private static void SeaLion(FaceCanvas face)
    {
        Eyes(face, -0.07);
        face.Ellipse(-0.075, 0.14, 0.11, 0.08, (217, 240, 255)).Ellipse(0.075, 0.14, 0.11, 0.08, (217, 240, 255));
        face.Ellipse(0, 0.07, 0.055, 0.038, Ink);
        foreach (var (x, y) in new[] { (-0.07, 0.13), (0.07, 0.13), (-0.11, 0.16), (0.11, 0.16), (-0.08, 0.19), (0.08, 0.19) })
            face.Circle(x, y, 0.012, Ink);
        Cheeks(face, 0.05);
    }

    // White eye patches, a hooked pale beak and a two-feather crest.
    private static void Parrot(FaceCanvas face)
    {
        face.Ellipse(-0.04, -0.36, 0.05, 0.09, (255, 201, 40)).Ellipse(0.05, -0.37, 0.045, 0.08, (255, 154, 46));
        face.Ellipse(-0.14, -0.05, 0.1, 0.1, White).Ellipse(0.14, -0.05, 0.1, 0.1, White);
        Eyes(face, -0.05, 0.14);
        face.Polygon(Ink, (-0.1, 0.03), (0.1, 0.03), (0.02, 0.25), (-0.02, 0.25))
            .Polygon((255, 230, 160), (-0.075, 0.05), (0.075, 0.05), (0.01, 0.22), (-0.01, 0.22));
        Cheeks(face, 0.12);
    }

    // A sprout with two leaves, a wide smile with a tongue.
    private static void Ball(FaceCanvas face)
    {
        face.Polygon((58, 147, 48), (-0.012, -0.28), (0.012, -0.28), (0.012, -0.4), (-0.012, -0.4));
        face.Ellipse(-0.07, -0.4, 0.075, 0.035, (108, 203, 78)).Ellipse(0.07, -0.41, 0.075, 0.035, (108, 203, 78));
        face.Ellipse(0, 0.2, 0.26, 0.14, (255, 209, 226));
        Eyes(face);
        Cheeks(face);
        face.Ellipse(0, 0.13, 0.05, 0.035, (217, 72, 111));
        Smile(face, 0.1, 0.1);
    }

    // A white face in the brown and a hooked yellow beak.
    private static void Eagle(FaceCanvas face)
    {
        face.Ellipse(0, -0.02, 0.33, 0.3, (255, 255, 255));
        Eyes(face, -0.04, 0.14);
        Cheeks(face, 0.1);
        face.Polygon(Ink, (-0.1, 0.04), (0.1, 0.04), (0.05, 0.22), (0.0, 0.26), (-0.03, 0.2))
            .Polygon((255, 194, 58), (-0.075, 0.06), (0.075, 0.06), (0.035, 0.2), (0.0, 0.23), (-0.015, 0.18));
    }

    // Shell-green spots on the head, a big smile.
    private static void Turtle(FaceCanvas face)
    {
        foreach (var (x, y, r) in new[] { (-0.16, -0.3, 0.05), (0.0, -0.34, 0.06), (0.17, -0.29, 0.045), (-0.3, -0.12, 0.04), (0.31, -0.1, 0.04) })
            face.Circle(x, y, r, (79, 184, 72));
        Eyes(face);
        Cheeks(face);
        Smile(face, 0.12, 0.1);
    }
}
