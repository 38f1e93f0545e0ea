using StbImageSharp;

namespace Mengbao.EndToEnd.Tests;

/// <summary>Checks on captured screens.</summary>
public static class Picture
{
    /// <summary>How many different colours a sparse sample of the image holds (at most 64): a blank screen has one or two.</summary>
    public static int DistinctColours(string png)
    {
        using var stream = File.OpenRead(png);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Data.Length && colours.Count < 64; i += 3 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }
}
