/*
 * Rebuilds the icons from the committed SVG and compares them byte for byte with the committed
 * files, then reads the committed ICO and ICNS containers field by field. The rebuild goes to a
 * temporary folder that Dispose deletes; the two container tests read only the committed files.
 * Both container tests use PngWidth to check that the picture behind an entry has the size the
 * entry claims.
 */
using System.Buffers.Binary;
using Mengbao.AssetBuilder.Icons;

namespace Mengbao.AssetBuilder.Tests;

/// <summary>The committed program icons are what the builder makes of their SVG, in the forms Windows and macOS read.</summary>
public sealed class AppIconTests : IDisposable
{
    private static readonly string Committed = Path.Combine(Repository.Root, "assets", "icon");
    private readonly string written = Path.Combine(Path.GetTempPath(), "mengbao-icons-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_committed_icons_are_the_ones_their_svg_makes()
    {
        AppIcons.Write(Path.Combine(Committed, "mengbao.svg"), written);

        foreach (var name in new[] { AppIcons.IcoName, AppIcons.IcnsName, AppIcons.PngName })
        {
            Assert.True(File.ReadAllBytes(Path.Combine(Committed, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(written, name))),
                $"assets/icon/{name} is not what the builder writes: run the icons command of the README");
        }
    }

    [Fact]
    public void The_ico_directory_names_each_size_and_points_at_a_png_inside_the_file()
    {
        var ico = File.ReadAllBytes(Path.Combine(Committed, AppIcons.IcoName));

        // Bytes 2 and 3 hold the resource type, where 1 means icon and not cursor; bytes 4 and 5
        // hold the number of pictures.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(AppIcons.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < AppIcons.IcoSizes.Length; i++)
        {
            // The header takes 6 bytes and each directory entry 16, so the third entry starts at 6
            // + 16 * 2 = 38.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width is a single byte that reaches only 255, so the format writes 256 as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(AppIcons.IcoSizes[i], size);
            Assert.InRange(offset + length, 0, ico.Length);
            Assert.Equal(size, PngWidth(ico.AsSpan(offset, length)));
        }
    }

    [Fact]
    public void The_icns_entries_fill_the_file_exactly_with_pngs_of_their_sizes()
    {
        var icns = File.ReadAllBytes(Path.Combine(Committed, AppIcons.IcnsName));

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, unlike those in the ICO, and this length counts the 8-byte
        // header too.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var offset = 8;
        foreach (var (type, size) in AppIcons.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, offset, 4));
            // An entry's length includes its own 8 bytes of type and length, so the PNG is 8
            // shorter and the next entry starts at offset + length.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(offset + 4));
            Assert.Equal(size, PngWidth(icns.AsSpan(offset + 8, length - 8)));
            offset += length;
        }
        Assert.Equal(icns.Length, offset);
    }

    public void Dispose()
    {
        // Only the test that rebuilds the icons makes this folder, so for the others there is
        // nothing to delete.
        if (Directory.Exists(written)) Directory.Delete(written, recursive: true);
    }

    private static int PngWidth(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        // The width follows the 8-byte signature and the 4-byte length and 4-byte type of the
        // first chunk, hence offset 16.
        return (int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
    }
}
