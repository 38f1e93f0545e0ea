/*
 * Fills a temporary folder with a good picture, a copy of it and a broken one, starts the preload
 * and then takes pictures by name, offering bytes that must match those in the file.
 */
using Mengbao.Engine.MonoGame.Rendering;

namespace Mengbao.Desktop.Tests.Backend;

public sealed class PicturePreloadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("preload").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void A_prepared_picture_is_handed_over_once_and_only_for_the_bytes_it_was_made_from()
    {
        var sun = File.ReadAllBytes(Path.Combine(ProgramRun.ProgramFolder(), "Data", "Packaged", "sun.png"));
        File.WriteAllBytes(Path.Combine(folder, "sun.png"), sun);
        File.WriteAllBytes(Path.Combine(folder, "moon.png"), sun);
        File.WriteAllBytes(Path.Combine(folder, "broken.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var preload = PicturePreload.Start(folder);

        // Called straight after Start, so Take has to deliver without the caller waiting.
        var picture = preload.Take("packaged/sun", sun);
        Assert.NotNull(picture);
        Assert.Equal(picture.Width * picture.Height * 4, picture.Rgba.Length);
        Assert.False(picture.IsOpaque);
        // Compares the first colour byte of each four-byte pixel with its alpha: 200 at alpha 128
        // becomes about 100.
        Assert.All(Enumerable.Range(0, picture.Rgba.Length / 4), i =>
            Assert.True(picture.Rgba[i * 4] <= picture.Rgba[i * 4 + 3], "colour never exceeds alpha once premultiplied"));

        Assert.Null(preload.Take("packaged/sun", sun));
        // One byte short of the file, so the name matches but the content does not.
        Assert.Null(preload.Take("packaged/moon", sun.AsSpan(1)));
        Assert.Null(preload.Take("packaged/broken", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
        Assert.Null(preload.Take("packaged/other", sun));
    }
}
