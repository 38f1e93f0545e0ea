using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.Hosting;

/// <summary>
/// Textures without pixels, for hosts without a graphics device: reads the size from a PNG header
/// (or a JPEG frame header), so layout and natural sizes behave as in the window.
/// </summary>
public sealed class HeadlessTextureFactory : ITextureFactory
{
    public Texture Create(ReadOnlySpan<byte> encoded, string name) => Create(Decode(encoded, name));

    public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name) =>
        PictureHeader.TryReadSize(encoded, out var w, out var h)
            ? new DecodedPicture(name, w, h, null)
            : throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture");

    public Texture Create(DecodedPicture picture) => new HeadlessTexture(picture.Width, picture.Height, picture.Name, picture.IsOpaque);

    /// <summary>A blank texture of the given size (tests that need a sprite without a file).</summary>
    public static Texture CreateBlank(int width, int height, string name, bool opaque = false) =>
        new HeadlessTexture(width, height, name, opaque);

    private sealed class HeadlessTexture : Texture
    {
        public HeadlessTexture(int width, int height, string name, bool opaque = false) : base(width, height, name) => IsOpaque = opaque;
    }
}
