using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.Tests.Rendering;

public class PictureHeaderTests
{
    // SOI, an APP0 segment of 4 bytes, then a baseline frame header for 48x32 with one component.
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x20, 0x00, 0x30, 0x01, 0x01, 0x11, 0x00];

    /// <summary>
    /// Read with FF FF as a marker, the first segment is 0xE010 bytes long and a frame header follows it;
    /// read as a fill byte and an APP0 segment, it is 0x1000 bytes long and ends in zeros, where FF E1
    /// FF FF declares a segment that runs far past the end of the file.
    /// </summary>
    private static byte[] FillByteHidingALongSegment()
    {
        var file = new byte[2 + 2 + 0xE010 + Jpeg.Length - 2];
        file[0] = 0xFF;
        file[1] = 0xD8;
        file[2] = 0xFF;
        file[3] = 0xFF;
        file[4] = 0xE0;
        file[5] = 0x10;
        file[6] = 0x00;
        new byte[] { 0xFF, 0xE1, 0xFF, 0xFF }.CopyTo(file, 0x1800);
        Jpeg.AsSpan(8).CopyTo(file.AsSpan(4 + 0xE010));
        return file;
    }

    public static TheoryData<string, byte[], int, int> Files => new()
    {
        { "baseline JPEG", Jpeg, 48, 32 },
        { "PNG", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20], 20000, 20000 },
        // A segment length cut off by the end of the file: StbImageSharp skips past the end and never returns.
        { "length cut off", [0xFF, 0xD8, 0xFF, 0xE0, 0x4B], 0, 0 },
        { "segment past the end", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x40, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00], 0, 0 },
        // Fill bytes before a marker: another decoder may read the segments differently from here.
        { "fill byte", [0xFF, 0xD8, 0xFF, .. Jpeg[2..]], 0, 0 },
        { "fill byte hiding a long segment", FillByteHidingALongSegment(), 0, 0 },
        { "frame header cut short", Jpeg[..15], 0, 0 },
        { "zero height", [.. Jpeg[..13], 0x00, 0x00, .. Jpeg[15..]], 0, 0 },
        { "GIF", "GIF89a\x01\x00\x01\x00"u8.ToArray(), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_size_comes_from_a_whole_header_or_not_at_all(string what, byte[] file, int width, int height)
    {
        var found = PictureHeader.TryReadSize(file, out var w, out var h);
        Assert.True((width > 0, width, height) == (found, found ? w : 0, found ? h : 0), $"{what}: {found} {w}x{h}");
    }
}
