/*
 * Measures that a small file announcing a huge picture is turned down before its pixels are
 * unpacked. The test builds such a PNG, serves it from a local folder, downloads it through
 * HttpHelper.GetSprite and compares the process's peak memory with the size just before.
 * DecodingTextures really decodes, so a missing check would show up as memory growth. The figures
 * come from /proc, so the test needs Linux.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Mengbao.Client.Http;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Rendering;
using StbImageSharp;

namespace Mengbao.Client.Tests.Resources;

/// <summary>Runs alone, so that the process's peak memory belongs to the test that reads it.</summary>
[CollectionDefinition(nameof(HugeHeadMemoryTests), DisableParallelization = true)]
public sealed class HugeHeadMemoryCollection;

/// <summary>
/// The collection name ties this class to the definition above, which turns off running in
/// parallel. Other tests at the same time would add their memory to the peak.
/// </summary>
[Collection(nameof(HugeHeadMemoryTests))]
public sealed class HugeHeadMemoryTests
{
    /// <summary>Decoding the head would need 1.6 GB; the process may grow by this much at most.</summary>
    private const long PeakBound = 128L * 1024 * 1024;

    [Fact]
    public void A_20000_pixel_head_is_refused_without_the_process_growing_past_the_bound()
    {
        using var log = new LogCapture();
        using var folder = new TestBundles().Listed("huge.png", GrayPng(20000, 20000));
        using var server = new FolderHttpServer(folder.Folder);
        var rig = new ResourceRig(textures: new DecodingTextures());
        Sprite? shown = null;
        // Collecting first keeps garbage from building the PNG out of the starting figure.
        GC.Collect();
        var before = ResetPeakMemory();

        Task? download = null;
        // The request is posted so that it starts inside a frame of the host. Step runs the posted
        // action, which sets download, and only then can Run wait for it.
        rig.Host.Host.SyncContext.Post(_ => download = HttpHelper.GetSprite(server.BaseUrl + "/huge.png", sprite => shown = sprite), null);
        rig.Host.Step();
        rig.Run(download!);

        var grown = PeakMemory() - before;
        Assert.True(grown < PeakBound, $"the process grew by {grown / (1024 * 1024)} MB at its peak");
        Assert.Null(shown);
        // A missing picture alone could also mean a failed download. The size in the log line
        // shows that the header was read and was the reason.
        Assert.Contains(log.Lines, line => line.Contains("huge.png", StringComparison.Ordinal) && line.Contains("20000x20000", StringComparison.Ordinal));
    }

    /// <summary>Resets the kernel's peak resident size of this process to the present one and returns it.</summary>
    private static long ResetPeakMemory()
    {
        File.WriteAllText("/proc/self/clear_refs", "5");
        return StatusBytes("VmRSS:");
    }

    private static long PeakMemory() => StatusBytes("VmHWM:");

    /// <summary>
    /// Takes the first number after the field name, which the kernel gives in kB: "VmRSS:   2048
    /// kB" becomes 2048 * 1024 = 2097152 bytes. A missing field makes First throw.
    /// </summary>
    private static long StatusBytes(string field) =>
        long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith(field, StringComparison.Ordinal))[field.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;

    /// <summary>A real 8-bit grey PNG of black pixels: a few hundred kilobytes that decode to width x height x 4 bytes.</summary>
    private static byte[] GrayPng(int width, int height)
    {
        using var idat = new MemoryStream();
        // The inner block closes the compressor before idat is read, since its last bytes are
        // written only on disposal. leaveOpen keeps idat usable afterwards.
        using (var zlib = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Each PNG row starts with one filter byte, hence width + 1. All zeros means no filter
            // and black pixels, and the same row can be written for every line.
            var row = new byte[width + 1];
            for (var y = 0; y < height; y++)
            {
                zlib.Write(row);
            }
        }

        // Width and height take the first eight bytes and the bit depth is 8. The zeros left
        // behind it stand for greyscale, the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes the length, the type, the data and the checksum. The length counts the data alone,
    /// while the checksum covers type and data, which is why those two are joined first.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeAndData));
        png.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up, with all bits set at
    /// the start and inverted at the end. Readers may reject a chunk whose checksum differs.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>Decodes every picture into RGBA pixels, as the window's texture factory does.</summary>
    private sealed class DecodingTextures : ITextureFactory
    {
        private readonly HeadlessTextureFactory headless = new();

        /// <summary>
        /// Goes through Decode, so pictures given as bytes cost the full pixel memory as well.
        /// </summary>
        public Texture Create(ReadOnlySpan<byte> encoded, string name) => Create(Decode(encoded, name));

        public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name)
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            return new DecodedPicture(name, image.Width, image.Height, image.Data);
        }

        public Texture Create(DecodedPicture picture) => headless.Create(picture);
    }
}
