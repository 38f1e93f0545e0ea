using System.Buffers.Binary;
using Mengbao.AssetBuilder.Converters;
using SkiaSharp;
using Svg.Skia;

namespace Mengbao.AssetBuilder.Icons;

/// <summary>
/// The program's icon in the three forms the platforms want, all from one SVG: a Windows .ico and a macOS
/// .icns made of PNG images (both formats take PNG entries), and a 256-pixel PNG for Linux desktop entries.
/// The files are committed beside their source, since the Windows icon is needed when the program is
/// compiled; a test checks that they are what this writes.
/// </summary>
public static class AppIcons
{
    public const string IcoName = "mengbao.ico";
    public const string IcnsName = "mengbao.icns";
    public const string PngName = "mengbao.png";

    /// <summary>Sizes of the .ico entries; 256 is the largest the format names.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entry types of PNG images and their sizes.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public const int LinuxSize = 256;

    /// <summary>Writes the three icon files of <paramref name="svgPath"/> into <paramref name="folder"/>.</summary>
    public static void Write(string svgPath, string folder)
    {
        Directory.CreateDirectory(folder);
        var sizes = IcoSizes.Concat(IcnsEntries.Select(e => e.Size)).Append(LinuxSize).Distinct();
        var pngs = sizes.ToDictionary(size => size, size => Render(svgPath, size));
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(folder, IcnsName), Icns(IcnsEntries.Select(e => (e.Type, pngs[e.Size])).ToList()));
        File.WriteAllBytes(Path.Combine(folder, PngName), pngs[LinuxSize]);
    }

    /// <summary>The square SVG drawn at <paramref name="size"/> pixels, as PNG.</summary>
    public static byte[] Render(string svgPath, int size)
    {
        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        var picture = svg.Load(svgPath) ?? throw new InvalidDataException(svgPath + ": not a readable SVG");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || Math.Abs(bounds.Width - bounds.Height) > 0.5f)
        {
            throw new InvalidDataException($"{svgPath}: an icon is square, not {bounds.Width}x{bounds.Height}");
        }

        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / bounds.Width);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        return Png.Encode(bitmap);
    }

    /// <summary>An .ico of PNG entries: the 6-byte header, a 16-byte directory entry each, then the images.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var header = 6 + 16 * images.Count;
        var file = new byte[header + images.Sum(i => i.Png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)images.Count);
        var offset = header;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = file.AsSpan(6 + 16 * i);
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }

        return file;
    }

    /// <summary>An .icns: "icns" and the file length, then each entry's type, length (with its 8-byte head) and PNG, big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var file = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        var offset = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(offset + 4), (uint)(8 + png.Length));
            png.CopyTo(file, offset + 8);
            offset += 8 + png.Length;
        }

        return file;
    }
}
