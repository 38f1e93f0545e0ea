/*
 * Covers how pictures reach the screen: digit tags, head pictures from the session, a bundle or a
 * download, the checks on downloaded files, the fitted camera and the font command. Download tests
 * serve a temporary folder over local HTTP and drive the host by hand. RunInFrame starts work
 * inside a frame, and WaitFrames or rig.Run steps on until it is finished. MakeHead builds the
 * small object tree that the head tests share.
 */
using System.Net;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Client.Resources.HeadController;
using static Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.Resources;

public class PictureAndHeadTests
{
    /// <summary>
    /// A tag number is the style's zero plus the digit. Yellow starts at 64, so 205 gives 66, 64,
    /// 69; white starts at 54, red at 44 and green at 33. A minus sign stays plain text in front of
    /// the tags.
    /// </summary>
    [Theory]
    [InlineData(205, FontHelper.NumStyle.Yellow, "<sprite=66><sprite=64><sprite=69>")]
    [InlineData(0, FontHelper.NumStyle.Green, "<sprite=33>")]
    [InlineData(1234, FontHelper.NumStyle.White, "<sprite=55><sprite=56><sprite=57><sprite=58>")]
    [InlineData(90, FontHelper.NumStyle.Red, "<sprite=53><sprite=44>")]
    [InlineData(-7, FontHelper.NumStyle.Red, "-<sprite=51>")]
    public void Numbers_become_digit_picture_tags(int count, FontHelper.NumStyle style, string expected) =>
        Assert.Equal(expected, FontHelper.ToStr(count, style));

    [Fact]
    public void Head_kinds_have_their_description_texts() =>
        Assert.Equal(["Left Battle Player", "Mengbao Capture", "Right Battle Player"],
            new[] { HeadType.Cached, HeadType.Local, HeadType.Remote }.Select(h => h.ToStr()));

    [Fact]
    public void A_head_shows_the_cached_or_the_bundle_picture_and_clears_and_hides_it_for_an_empty_icon()
    {
        using var bundles = new TestBundles().Bundle("image/actors", Sprite("duck-left"));
        var rig = new ResourceRig();
        // The bundle is added by hand, so the head finds its key without a manifest or a load.
        rig.Resources.Add("image/actors", AssetBundle.FromBytes(bundles.BytesOf("image/actors"), new HeadlessTextureFactory()));
        var session = rig.Services.AddComponent<LocalManager>();
        session.PlayerSprite = new Sprite(HeadlessTextureFactory.CreateBlank(2, 2, "me"));
        var head = MakeHead(rig.Host.World, new Color(1, 0, 0, 1));

        // For a cached head the icon text is not used as a key. It only has to be non-empty, and
        // the picture comes from the session.
        head.Setup(HeadType.Cached, "x", "小明");
        Assert.Same(session.PlayerSprite, head.Icon!.Sprite);
        Assert.Equal("小明", head.Text!.Value);
        Assert.Equal(new Color(1, 0, 0, 1), head.Text.Color);

        head.Setup(HeadType.Local, "image/actors/duck-left", "鸭子");
        Assert.Same(rig.Resources.LoadAsset<Sprite>("image/actors/duck-left"), head.Icon.Sprite);

        // An empty icon wins over the kind: the session still has a picture, yet the head shows
        // none.
        head.Setup(HeadType.Cached, "", "");
        Assert.Null(head.Icon.Sprite);
        Assert.False(head.Icon.Enabled, "a head without a picture would draw a blank square");

        // The image was switched off by the empty icon, so a later picture has to switch it on
        // again.
        head.Setup(HeadType.Local, "image/actors/duck-left", "鸭子");
        Assert.True(head.Icon.Enabled);
    }

    [Fact]
    public void A_remote_head_keeps_the_old_picture_until_the_download_arrives_and_an_empty_address_downloads_nothing()
    {
        using var log = new LogCapture();
        using var folder = new TestBundles().Listed("avatar.png", Png(64, 48));
        using var server = new FolderHttpServer(folder.Folder);
        var rig = new ResourceRig();
        var head = MakeHead(rig.Host.World, Color.White);
        var old = new Sprite(HeadlessTextureFactory.CreateBlank(1, 1, "old"));
        head.Icon!.Sprite = old;

        // With no address there is nothing to wait for, so the old picture goes at once and the
        // server sees no request.
        RunInFrame(rig, () => head.Setup(HeadType.Remote, "", "a"));
        Assert.Null(head.Icon.Sprite);
        Assert.Empty(server.Requests);

        head.Icon.Sprite = old;
        RunInFrame(rig, () => head.Setup(HeadType.Remote, server.BaseUrl + "/avatar.png", "b"));
        // The frame that starts the download leaves the old picture in place, so the head does not
        // go blank while waiting.
        Assert.Same(old, head.Icon.Sprite);
        Assert.True(WaitFrames(rig, () => head.Icon.Sprite != old));
        Assert.Equal(64, head.Icon.Sprite!.Texture.Width);
        // One Setup with an address makes exactly one request, and the earlier empty one added
        // none.
        Assert.Equal(["/cdn/avatar.png"], server.Requests);
    }

    /// <summary>
    /// Each row holds a file name, its bytes and the width that should be shown, where 0 means the
    /// file must be refused. The second row is too large by a single pixel on one side only, and
    /// the third is no PNG at all.
    /// </summary>
    public static TheoryData<string, byte[], int> Pictures => new()
    {
        // 20000x20000 pixels would need 1.6 GB to decode; the header alone says so.
        { "huge.png", Png(20000, 20000), 0 },
        { "wide.png", Png(HttpHelper.MaxPictureSide + 1, 8), 0 },
        { "not-a-picture.png", "GIF89a......"u8.ToArray(), 0 },
        { "face.png", Png(64, 48), 64 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_judged_by_its_header_and_decoded_off_the_main_thread(string name, byte[] file, int shownWidth)
    {
        using var log = new LogCapture();
        using var folder = new TestBundles().Listed(name, file);
        using var server = new FolderHttpServer(folder.Folder);
        // With refuseBytes the factory throws when asked to decode on the calling thread, so a
        // picture can only appear by way of Decode.
        var textures = new RecordingTextures(refuseBytes: true);
        var rig = new ResourceRig(textures: textures);
        var mainThread = Environment.CurrentManagedThreadId;
        Sprite? shown = null;
        var inFlightWhenShown = 0;

        Task? download = null;
        // The callback notes the in-flight count at the moment the picture is handed over, because
        // it may have dropped by the time the download task ends.
        RunInFrame(rig, () => download = HttpHelper.GetSprite(server.BaseUrl + "/" + name, sprite =>
        {
            shown = sprite;
            inFlightWhenShown = HttpHelper.DownloadsInFlight;
        }));
        rig.Run(download!);

        if (shownWidth == 0)
        {
            Assert.Null(shown);
            // No decode was even begun, so the refusal rests on the header and not on a failed
            // decode.
            Assert.Empty(textures.Decoded);
            Assert.Contains(log.Lines, line => line.Contains(name, StringComparison.Ordinal) && line.Contains("WARN", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(shownWidth, shown!.Texture.Width);
            // Decoding runs once on another thread, but the texture is made once on the main
            // thread.
            Assert.NotEqual(mainThread, Assert.Single(textures.Decoded));
            Assert.Equal(mainThread, Assert.Single(textures.Created));
            // Scripts wait for idle before a screenshot: a picture still decoding counts as in flight.
            Assert.True(inFlightWhenShown > 0, "the picture was no longer counted while it was decoded");
        }
    }

    [Fact]
    public void A_head_colours_its_name_and_weak_line_when_it_starts()
    {
        var rig = new ResourceRig();
        var head = MakeHead(rig.Host.World, new Color(0, 0, 1, 1));
        head.WeakLineImage = head.GameObject.AddComponent<Image>();

        // The first step starts the head, which passes its colour on. Setup is never called here,
        // so the colours cannot come from there.
        rig.Host.Step();

        Assert.Equal(new Color(0, 0, 1, 1), head.WeakLineImage.Color);
        Assert.Equal(new Color(0, 0, 1, 1), head.Text!.Color);
    }

    /// <summary>
    /// Screens narrower than 750 x 1134 keep the design width: 2340 / 1080 * 750 / 200 = 8.125, and
    /// 1500 / 750 * 750 / 200 = 7.5. At the design shape itself, and for wider ones, the result is
    /// the fixed 6.67.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 8.125f)]
    [InlineData(1334, 750, 6.67f)]
    [InlineData(750, 1134, 6.67f)]
    [InlineData(751, 1134, 6.67f)]
    [InlineData(750, 1500, 7.5f)]
    public void The_camera_half_height_follows_the_screen_shape(int width, int height, float expected) =>
        Assert.Equal(expected, CameraUtil.FitOrthographicSize(width, height, 750, 1134), 4);

    [Fact]
    public void The_camera_is_fitted_once_when_it_starts_and_a_narrow_screen_is_logged()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(windowWidth: 1080, windowHeight: 2340);
        var camera = host.World.CreateRoot("Main Camera").AddComponent<CameraUtil>();

        host.Step();
        // A square window would give 6.67 if the camera were fitted again, so the unchanged 8.125
        // below shows that only the start counts.
        host.Input.WindowWidth = 2340;
        host.Step();

        Assert.Equal(8.125f, camera.OrthographicSize, 4);
        Assert.Contains("INFO new orthographicSize = 8.125", log.Lines);
    }

    [Fact]
    public void The_font_helper_command_sets_and_clears_the_face_of_its_text()
    {
        var world = new World();
        var obj = world.CreateRoot("Title");
        var text = obj.AddComponent<Text>();
        var controller = obj.AddComponent(new TextProFontController { FontAsset = FontFace.Bold });

        controller.SetFontAsset();
        Assert.Equal(FontFace.Bold, text.Face);
        // Clearing does not restore an earlier face but sets the regular one.
        controller.ClearFontAsset();
        Assert.Equal(FontFace.Regular, text.Face);
    }

    /// <summary>
    /// Icon and Text are attached after the head is added to the world but before any step, so they
    /// are in place when the head starts.
    /// </summary>
    private static HeadController MakeHead(World world, Color color)
    {
        var obj = world.CreateRoot("Head");
        var head = obj.AddComponent(new HeadController { Color = color });
        head.Icon = new GameObject("Icon", obj).AddComponent<Image>();
        head.Text = new GameObject("Name", obj).AddComponent<Text>();
        return head;
    }

    /// <summary>
    /// Posting makes the action run within Step, on the host's synchronization context, so that
    /// awaited work can continue in later frames.
    /// </summary>
    private static void RunInFrame(ResourceRig rig, Action action)
    {
        rig.Host.Host.SyncContext.Post(_ => action(), null);
        rig.Host.Step();
    }

    /// <summary>
    /// Steps frames until the condition holds, and gives up with false after 20 seconds so that a
    /// lost download fails the test and does not hang it. The short sleep leaves time to the
    /// download and decoding threads.
    /// </summary>
    private static bool WaitFrames(ResourceRig rig, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            rig.Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
