/*
 * Checks how keys starting with "packaged/" become sprites and textures, first on the resolver
 * alone and then through a whole host. The in-memory package holds PNGs that are only headers,
 * some with a slice file beside them, and a headless texture factory reads their sizes. The host
 * tests add a recording client resolver or a recording texture factory, to see which keys are
 * passed on and when pictures are created and disposed.
 */
using System.Buffers.Binary;
using System.Numerics;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.Templates;

public class PackagedAssetResolverTests
{
    /// <summary>
    /// The wide slice asks for 8 + 8 = 16 pixels across a picture 10 wide, so it must be refused.
    /// The last two entries lie outside Packaged/ and are what the climbing keys below aim at.
    /// </summary>
    private readonly MemoryPackagedData data = new MemoryPackagedData()
        .Add("Packaged/sky.png", Png(1334, 750))
        .Add("Packaged/bar.png", Png(120, 44))
        .Add("Packaged/bar.slice.json", """{"left":28,"bottom":20,"right":26,"top":18}""")
        .Add("Packaged/pets/duck.png", Png(320, 320))
        .Add("Packaged/broken.png", "not a picture")
        .Add("Packaged/wide.png", Png(10, 10))
        .Add("Packaged/wide.slice.json", """{"left":8,"bottom":0,"right":8,"top":0}""")
        .Add("secret.png", Png(2, 2))
        .Add("Resources/Config.png", Png(2, 2));

    /// <summary>
    /// A new resolver has handed out nothing yet, so a test that checks reuse has to keep one
    /// instance.
    /// </summary>
    private PackagedAssetResolver Resolver() => new(data, new HeadlessTextureFactory());

    [Fact]
    public void Serves_packaged_pictures_with_their_slices_once_each()
    {
        var resolver = Resolver();

        var bar = Assert.IsType<Sprite>(resolver.Resolve("packaged/bar", typeof(Sprite)));
        Assert.Equal(new Vector2(120, 44), bar.NaturalSize);
        // The border is ordered left, bottom, right, top, as in the slice file.
        Assert.Equal(new Vector4(28, 20, 26, 18), bar.Border);
        Assert.Equal("packaged/bar", bar.Name);
        Assert.Same(bar, resolver.Resolve("packaged/bar", typeof(Sprite)));
        // Asking for the texture gives the one inside the sprite already served, not a second copy
        // of the picture.
        Assert.Same(bar.Texture, resolver.Resolve("packaged/bar", typeof(Texture)));

        var sky = Assert.IsType<Sprite>(resolver.Resolve("packaged/sky", typeof(Sprite)));
        Assert.False(sky.HasBorder);
        Assert.Equal(new Vector2(320, 320), Assert.IsType<Sprite>(resolver.Resolve("packaged/pets/duck", typeof(Sprite))).NaturalSize);
    }

    [Theory]
    [InlineData("image/border/bar")]        // not a packaged key
    [InlineData("packaged/missing")]
    [InlineData("packaged/broken")]         // not a PNG
    [InlineData("packaged/wide")]           // slice wider than the picture
    [InlineData("packaged/")]
    [InlineData("packaged/../secret")]      // files that exist outside the folder
    [InlineData("packaged/../Resources/Config")]
    [InlineData("packaged/pets/../../secret")]
    [InlineData("packaged//secret")]
    [InlineData("packaged/./sky")]
    [InlineData("packaged/pets\\duck")]
    [InlineData("packaged/C:/sky")]
    public void Refuses_other_keys_missing_or_bad_pictures_and_names_that_leave_the_folder(string key) =>
        Assert.Null(Resolver().Resolve(key, typeof(Sprite)));

    /// <summary>
    /// The picture exists, so only the requested type can cause the null.
    /// </summary>
    [Fact]
    public void Answers_only_for_sprites_and_textures() =>
        Assert.Null(Resolver().Resolve("packaged/sky", typeof(string)));

    [Fact]
    public void The_host_resolves_packaged_keys_before_any_client_resolver_and_hands_on_the_rest()
    {
        var host = new HeadlessHost(AppServices.CreateForTests(data));
        var templates = host.Host.Templates;
        var template = Template.Parse("""
            { "name": "Root", "components": [ { "Image": { "Sprite": "packaged/bar", "Type": "Sliced" } } ],
              "children": [ { "name": "Child", "components": [ { "Image": { "Sprite": "image/decoration/cloud" } } ] } ] }
            """, "Test.json");

        // Before the client's resolver exists, only packaged keys can be resolved.
        var early = Assert.Throws<TemplateException>(() => templates.Instantiate(template));
        Assert.Contains("image/decoration/cloud", early.Message);

        // The client answers whatever key it is given, so its list of keys shows exactly what got
        // past the packaged resolver.
        var client = new RecordingResolver();
        templates.Assets = client;
        var copy = templates.Instantiate(template);

        Assert.Equal(new Vector4(28, 20, 26, 18), copy.GetComponent<Image>()!.Sprite!.Border);
        Assert.Equal("image/decoration/cloud", copy.Find("Child")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(["image/decoration/cloud"], client.Keys);

        var missing = Assert.Throws<TemplateException>(() => templates.Instantiate(Template.Parse(
            """{ "name": "Root", "components": [ { "Image": { "Sprite": "packaged/missing" } } ] }""", "Missing.json")));
        Assert.Contains("packaged/missing", missing.Message);
        // A packaged key without a file fails and is not offered to the client, which would have
        // answered it.
        Assert.Equal(["image/decoration/cloud"], client.Keys);
    }

    [Fact]
    public void A_scene_change_releases_the_pictures_only_the_old_scene_used_and_keeps_those_still_drawn()
    {
        data.AddScene("Splash", """
            { "roots": [ { "name": "Sky", "components": [ { "Image": { "Sprite": "packaged/sky" } } ] },
                         { "name": "Bar", "components": [ { "Image": { "Sprite": "packaged/bar" } } ] } ] }
            """);
        data.AddScene("Loading", """{ "roots": [ { "name": "Bar", "components": [ { "Image": { "Sprite": "packaged/bar" } } ] } ] }""");
        data.AddScene("Main", """{ "roots": [ { "name": "Main" } ] }""");
        var textures = new DisposalRecordingTextures();
        var host = new HeadlessHost(AppServices.CreateForTests(data), textures: textures);
        // One step is enough, because a load completes at the end of the frame that follows the
        // request.
        void Load(string scene)
        {
            host.Host.Scenes.LoadSceneAsync(scene);
            host.Step();
        }

        Load("Splash");
        var bar = host.World.Find("Bar")!.GetComponent<Image>()!.Sprite!;
        Load("Loading");
        // Both scenes use the bar, so only the sky is released, and the sprite held from before
        // the change is still the one drawn.
        Assert.Equal(["packaged/sky"], textures.Disposed);
        Assert.Same(bar, host.World.Find("Bar")!.GetComponent<Image>()!.Sprite);

        // A survivor still draws the bar after the scene that resolved it is gone.
        var kept = host.World.CreateRoot("Kept");
        kept.AddComponent<Image>().Sprite = bar;
        host.World.KeepAcrossScenes(kept);
        Load("Main");
        Assert.Equal(["packaged/sky"], textures.Disposed);

        kept.Destroy();
        host.Step();
        // With the survivor gone nothing draws the bar, and its release is checked after this
        // further scene change.
        Load("Main");
        Assert.Equal(["packaged/sky", "packaged/bar"], textures.Disposed);

        // Asked for again, a released picture is made anew.
        Load("Splash");
        Assert.Equal(2, textures.Created.Count(n => n == "packaged/sky"));
        Assert.Equal(["packaged/sky", "packaged/bar"], textures.Disposed);
    }

    /// <summary>The PNG signature and IHDR header: all the headless texture factory reads.</summary>
    private static byte[] Png(int width, int height)
    {
        // The 33 bytes are 8 of signature, 4 of length, 4 of type, 13 of header data and 4 of
        // checksum; those not written below stay zero.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG numbers are big-endian and the header data begins at 8 + 4 + 4 = 16: a width of 1334
        // is stored as 00 00 05 36.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    private sealed class DisposalRecordingTextures : ITextureFactory
    {
        private readonly HeadlessTextureFactory inner = new();

        public List<string> Created { get; } = [];
        public List<string> Disposed { get; } = [];

        /// <summary>
        /// Both ways of creating a texture end in the overload that records, so a picture is listed
        /// once whichever of them is called.
        /// </summary>
        public Texture Create(ReadOnlySpan<byte> encoded, string name) => Create(Decode(encoded, name));

        public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name) => inner.Decode(encoded, name);

        public Texture Create(DecodedPicture picture)
        {
            Created.Add(picture.Name);
            return new RecordedTexture(picture, Disposed);
        }

        private sealed class RecordedTexture(DecodedPicture picture, List<string> disposed) : Texture(picture.Width, picture.Height, picture.Name)
        {
            /// <summary>
            /// Each call adds the name, so a picture disposed twice would appear twice and fail the
            /// exact list comparisons.
            /// </summary>
            public override void Dispose()
            {
                disposed.Add(Name);
                base.Dispose();
            }
        }
    }

    private sealed class RecordingResolver : IAssetResolver
    {
        public List<string> Keys { get; } = [];

        /// <summary>
        /// Ignores the requested type and names the sprite after its key, so a test can check which
        /// key it was made for.
        /// </summary>
        public object? Resolve(string key, Type type)
        {
            Keys.Add(key);
            return new Sprite(HeadlessTextureFactory.CreateBlank(4, 4, key));
        }
    }
}
