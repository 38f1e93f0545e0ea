/*
 * Checks the commands that a UI tree turns into, and the two questions a DrawList answers about
 * itself: where drawing can start and whether a frame equals an earlier one. The first tests build
 * nodes with UiFixture and read kinds, rectangles, clips and colours from BuildDrawList. The later
 * ones fill a DrawList by hand, with table rows that supply the commands as actions. Command order
 * is significant throughout, because expected results are given as indexes into the list.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Draws_in_tree_order_skips_inactive_and_brackets_masked_children_with_clips()
    {
        var ui = new UiFixture();
        var back = ui.Node("Back", null, 0, 0, 400, 400);
        UiFixture.AddImage(back, Color.FromHex("#112233"));
        back.AddComponent<Mask>();
        var inner = ui.Node("Inner", back, 300, 0, 400, 100);
        UiFixture.AddImage(inner, Color.FromHex("#445566"));
        var hidden = ui.Node("Hidden", back, 0, 0, 10, 10);
        UiFixture.AddImage(hidden);
        // Two ways of not drawing are covered: a node that is inactive, and an active node whose
        // image alone is disabled. Neither may leave a command in the list.
        hidden.SetActive(false);
        var disabledImage = UiFixture.AddImage(ui.Node("Disabled", null, 0, 0, 10, 10));
        disabledImage.Enabled = false;
        var front = ui.Node("Front", null, 0, 0, 50, 50);
        UiFixture.AddImage(front, Color.FromHex("#778899"));

        ui.Frame();
        var list = ui.Ui.BuildDrawList();
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        // The masking node's own image comes before PushClip, so it is not clipped by its own
        // mask. Only its children stand between push and pop.
        Assert.Equal([DrawCommandKind.Image, DrawCommandKind.PushClip, DrawCommandKind.Image, DrawCommandKind.PopClip, DrawCommandKind.Image], kinds);
        Assert.Equal(Color.FromHex("#112233"), list.Commands[0].Color);
        Assert.Equal(new Rect(-200, -200, 400, 400), list.Commands[1].Clip);
        Assert.Equal(Color.FromHex("#445566"), list.Commands[2].Color);
        // A pop carries the clip that applies after it. With no mask further out there is none, so
        // HasClip is false.
        Assert.False(list.Commands[3].HasClip);
        Assert.Equal(Color.FromHex("#778899"), list.Commands[4].Color);
    }

    [Fact]
    public void Nested_masks_intersect_and_pop_back_to_the_outer_clip()
    {
        var ui = new UiFixture();
        var outer = ui.Node("Outer", null, 0, 0, 400, 400);
        outer.AddComponent<Mask>();
        var innerMask = ui.Node("InnerMask", outer, 150, 0, 200, 200);
        innerMask.AddComponent<Mask>();
        UiFixture.AddImage(ui.Node("Leaf", innerMask, 0, 0, 10, 10));
        var list = ui.Ui.BuildDrawList();
        var clips = list.Commands.ToArray().Where(c => c.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip).ToArray();
        Assert.Equal(new Rect(-200, -200, 400, 400), clips[0].Clip);
        // The inner mask spans x 50..250 and the outer one ends at 200, so the intersection is
        // 50..200, which is 150 wide. The height of 200 lies wholly inside.
        Assert.Equal(new Rect(50, -100, 150, 200), clips[1].Clip);
        // Clips come as push, push, pop, pop. The first pop restores the outer rectangle and the
        // second leaves no clip.
        Assert.True(clips[2].HasClip);
        Assert.Equal(clips[0].Clip, clips[2].Clip);
        Assert.False(clips[3].HasClip);
    }

    [Fact]
    public void Sliced_image_keeps_corners_at_natural_size_and_stretches_the_rest()
    {
        var ui = new UiFixture();
        var panel = ui.Node("Panel", null, 0, 0, 300, 100);
        // 60 x 40 texture, border left 10, bottom 5, right 20, top 15.
        var image = UiFixture.AddImage(panel);
        image.Sprite = UiFixture.Sprite(60, 40, new Vector4(10, 5, 20, 15));
        image.Type = ImageType.Sliced;

        var cmds = ui.Ui.BuildDrawList().Commands.ToArray();
        // The nine pieces run row by row from the top, so index 0 is the top left, 4 the centre
        // and 8 the bottom right. Source y counts down from the texture's top, while destination y
        // counts up.
        Assert.Equal(9, cmds.Length);
        // Row 0 is the top row: source y 0..15 onto destination y 35..50 (the rect spans -50..50).
        Assert.Equal(new Rect(0, 0, 10, 15), cmds[0].Source);
        Assert.Equal(new Rect(-150, 35, 10, 15), cmds[0].Destination);
        // Centre: source 10..40 x 15..35, destination stretched to the rest.
        Assert.Equal(new Rect(10, 15, 30, 20), cmds[4].Source);
        // The centre takes what the borders leave: 300 - 10 - 20 = 270 wide and 100 - 5 - 15 = 80
        // high.
        Assert.Equal(new Rect(-140, -45, 270, 80), cmds[4].Destination);
        // Bottom-right corner.
        Assert.Equal(new Rect(40, 35, 20, 5), cmds[8].Source);
        Assert.Equal(new Rect(130, -50, 20, 5), cmds[8].Destination);
    }

    [Fact]
    public void Simple_image_with_preserve_aspect_is_fitted_and_centred_and_native_size_uses_the_sprite()
    {
        var ui = new UiFixture();
        var o = ui.Node("Pic", null, 0, 0, 300, 100);
        var image = UiFixture.AddImage(o);
        image.Sprite = UiFixture.Sprite(50, 50);
        image.PreserveAspect = true;
        // The fit uses the smaller ratio, min(300 / 50, 100 / 50) = 2, so the square sprite
        // becomes 100 x 100 in the middle of the wide node.
        Assert.Equal(new Rect(-50, -50, 100, 100), ui.Ui.BuildDrawList().Commands[0].Destination);

        image.SetNativeSize();
        Assert.Equal(new Vector2(50, 50), o.Transform.Size);
    }

    [Fact]
    public void Image_without_sprite_is_a_solid_rectangle_and_tint_multiplies_the_colour()
    {
        var ui = new UiFixture();
        var image = UiFixture.AddImage(ui.Node("Dim", null, 0, 0, 10, 10), new Color(0, 0, 0, 0.5f));
        image.Tint = new Color(1, 1, 1, 0.5f);
        var cmd = ui.Ui.BuildDrawList().Commands[0];
        Assert.Null(cmd.Texture);
        // Alpha is multiplied like the other channels: 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, cmd.Color.A, 4);
    }

    /// <summary>
    /// These two differ in the opaque flag, which decides whether a picture may hide what is
    /// beneath it.
    /// </summary>
    private static readonly Texture Opaque = Engine.Hosting.HeadlessTextureFactory.CreateBlank(8, 8, "opaque", opaque: true);
    private static readonly Texture Translucent = Engine.Hosting.HeadlessTextureFactory.CreateBlank(8, 8, "translucent");
    private static readonly Rect WholeCanvas = new(-Canvas.DesignWidth / 2, -Canvas.DesignHeight / 2, Canvas.DesignWidth, Canvas.DesignHeight);

    /// <summary>
    /// Each row holds a label, the commands to add and the expected index of the first command
    /// worth drawing, where 0 means nothing can be skipped. Pushes and pops count as commands:
    /// push, small, pop, cover gives 3. The moved picture spans x -980..1020 and y -490..510, which
    /// still contains the canvas. The rotated one is large enough to cover it too, yet a rotated
    /// matrix does not count as a cover. At scale 0.9 the width is only 1200.6.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, int> Covers => new()
    {
        { "nothing covers", l => { Small(l); Small(l); }, 0 },
        { "an opaque picture over the whole canvas", l => { Small(l); Small(l); Cover(l, Opaque); Small(l); }, 2 },
        { "a solid colour over the whole canvas", l => { Small(l); l.AddRectangle(WholeCanvas, Matrix3x2.Identity, Color.White); }, 1 },
        { "the later of two covers", l => { Cover(l, Opaque); Small(l); Cover(l, null); Small(l); }, 2 },
        { "larger than the canvas, moved", l => { Small(l); l.AddImage(Opaque, default, new Rect(-1000, -500, 2000, 1000), Matrix3x2.CreateTranslation(20, 10), Color.White); }, 1 },
        { "a picture with transparent pixels", l => { Small(l); Cover(l, Translucent); }, 0 },
        { "a tint that is not opaque", l => { Small(l); l.AddImage(Opaque, default, WholeCanvas, Matrix3x2.Identity, new Color(1, 1, 1, 0.5f)); }, 0 },
        { "inside a clip", l => { Small(l); l.PushClip(new Rect(0, 0, 10, 10)); Cover(l, Opaque); l.PopClip(); }, 0 },
        { "after a clip ends", l => { l.PushClip(new Rect(0, 0, 10, 10)); Small(l); l.PopClip(); Cover(l, Opaque); }, 3 },
        { "rotated", l => { Small(l); l.AddImage(Opaque, default, new Rect(-2000, -2000, 4000, 4000), Matrix3x2.CreateRotation(0.1f), Color.White); }, 0 },
        { "a unit short of the canvas", l => { Small(l); l.AddImage(Opaque, default, WholeCanvas with { Width = Canvas.DesignWidth - 1 }, Matrix3x2.Identity, Color.White); }, 0 },
        { "shrunk by its matrix", l => { Small(l); l.AddImage(Opaque, default, WholeCanvas, Matrix3x2.CreateScale(0.9f), Color.White); }, 0 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Drawing_starts_at_the_last_opaque_picture_that_covers_the_canvas_outside_every_clip(string _, Action<DrawList> build, int first)
    {
        var list = new DrawList();
        build(list);
        Assert.Equal(first, list.FirstVisible());
    }

    /// <summary>
    /// Each action runs instead of the image and text that normally end the frame, not in addition
    /// to them. The small picture before them stays.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "a colour", l => l.AddImage(Opaque, default, new Rect(0, 0, 10, 10), Matrix3x2.Identity, new Color(1, 1, 1, 0.99f)) },
        { "a position", l => l.AddImage(Opaque, default, new Rect(0, 0, 10, 10), Matrix3x2.CreateTranslation(0.5f, 0), Color.White) },
        { "a texture", l => l.AddImage(Translucent, default, new Rect(0, 0, 10, 10), Matrix3x2.Identity, Color.White) },
        { "a text of the same length", l => l.AddText(new string("Score: 11"), 0, 9, Vector2.Zero, 20, FontFace.Regular, Color.White, Matrix3x2.Identity) },
        { "one command more", l => l.AddRectangle(new Rect(0, 0, 1, 1), Matrix3x2.Identity, Color.White) },
        { "a clip", l => { l.PushClip(new Rect(0, 0, 5, 5)); l.PopClip(); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_as_the_drawn_one_only_when_every_command_is(string _, Action<DrawList> change)
    {
        // Rebuilds the list from empty, as a real frame would, with either the usual ending or the
        // given replacement.
        void Frame(DrawList l, Action<DrawList>? instead)
        {
            l.Clear();
            Small(l);
            if (instead != null) instead(l);
            else
            {
                l.AddImage(Opaque, default, new Rect(0, 0, 10, 10), Matrix3x2.Identity, Color.White);
                // The explicit new string gives each frame its own instance. A plain literal would
                // be one shared object, and a comparison by reference would then pass unnoticed.
                l.AddText(new string("Score: 10"), 0, 9, Vector2.Zero, 20, FontFace.Regular, Color.White, Matrix3x2.Identity);
            }
        }
        var building = new DrawList();
        var drawn = new DrawList();
        Frame(building, null);
        drawn.CopyFrom(building);

        // The building list's storage is reused for the next frame; the copy must not change with it.
        Frame(building, null);
        Assert.True(building.SameAs(drawn));
        Frame(building, change);
        Assert.False(building.SameAs(drawn));
        // Returning to the first content must compare equal again, so the changed frame may leave
        // no trace in the reused storage.
        Frame(building, null);
        Assert.True(building.SameAs(drawn));
    }

    /// <summary>
    /// Adds a 10 x 10 picture left of the centre, far too small to cover anything. It serves as the
    /// command that may or may not be skipped.
    /// </summary>
    private static void Small(DrawList l) => l.AddImage(Opaque, default, new Rect(0, 0, 10, 10), Matrix3x2.CreateTranslation(-100, 0), Color.White);

    /// <summary>
    /// Adds an untinted, unmoved picture over exactly the whole canvas. A null texture makes it a
    /// solid colour, which counts as opaque.
    /// </summary>
    private static void Cover(DrawList l, Texture? texture) => l.AddImage(texture, default, WholeCanvas, Matrix3x2.Identity, Color.White);
}
