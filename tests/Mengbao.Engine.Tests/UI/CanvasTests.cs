/*
 * Pins down how a fixed canvas of 1334 x 750 units is fitted into a window of another size. The
 * first test checks the mapping itself: scale, offset, both directions and the matrix form. The
 * second lays out anchored nodes and follows one into the draw list, so layout stays in canvas
 * units and only the final mapping depends on the window. Canvas y grows upwards from the centre,
 * window y downwards from the top left.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of w / 1334 and h / 750, and the space left over is halved on
    /// either side. For 1600 x 600 that is min(1.199, 0.8) = 0.8, so 1600 - 1067.2 = 532.8 is left
    /// and the x offset is 266.4.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1920f / 1334f, 0f, (1080 - 750 * (1920f / 1334f)) / 2)]
    [InlineData(1600, 600, 0.8f, (1600 - 1334 * 0.8f) / 2, 0f)]
    [InlineData(800, 600, 800f / 1334f, 0f, (600 - 750 * (800f / 1334f)) / 2)]
    [InlineData(2668, 750, 1f, 667f, 0f)]
    public void Letterboxes_with_uniform_scale_and_centred_canvas(int w, int h, float scale, float offsetX, float offsetY)
    {
        var canvas = new Canvas(w, h);
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(offsetX, canvas.Offset.X, 2);
        Assert.Equal(offsetY, canvas.Offset.Y, 2);

        // Canvas corners land on the letterbox area's corners; the mapping round-trips.
        var topLeft = canvas.CanvasToWindow(new Vector2(-667, 375));
        var bottomRight = canvas.CanvasToWindow(new Vector2(667, -375));
        Assert.Equal(offsetX, topLeft.X, 2);
        Assert.Equal(offsetY, topLeft.Y, 2);
        Assert.Equal(w - offsetX, bottomRight.X, 2);
        Assert.Equal(h - offsetY, bottomRight.Y, 2);
        var p = new Vector2(123.5f, -45.25f);
        var back = canvas.WindowToCanvas(canvas.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);

        // The matrix and the method must agree, since draw commands are mapped through the matrix.
        var viaMatrix = Vector2.Transform(p, canvas.CanvasToWindowMatrix);
        Assert.Equal(canvas.CanvasToWindow(p).X, viaMatrix.X, 2);
        Assert.Equal(canvas.CanvasToWindow(p).Y, viaMatrix.Y, 2);
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Anchored_layout_is_in_canvas_units_whatever_the_window(int w, int h)
    {
        var ui = new UiFixture(w, h);
        // A top bar stretched across the top, 100 high, and a 200 x 80 button anchored bottom-right, 20 in.
        var bar = ui.Node("Bar", null, 0, 0, 0, 0);
        bar.Transform.AnchorMin = new Vector2(0, 1);
        bar.Transform.AnchorMax = new Vector2(1, 1);
        bar.Transform.Pivot = new Vector2(0.5f, 1);
        bar.Transform.SizeDelta = new Vector2(0, 100);
        var button = ui.Node("Button", null, -20, 20, 200, 80);
        button.Transform.AnchorMin = button.Transform.AnchorMax = new Vector2(1, 0);
        button.Transform.Pivot = new Vector2(1, 0);
        UiFixture.AddImage(bar);
        UiFixture.AddImage(button);

        ui.Frame();
        var list = ui.Ui.BuildDrawList();

        Assert.Equal(new Rect(-667, 275, 1334, 100), bar.Transform.CanvasBounds);
        // The anchor is the canvas corner (667, -375). Moving 20 in puts the bottom-right pivot at
        // (647, -355), so the left edge is 647 - 200 = 447.
        Assert.Equal(new Rect(447, -355, 200, 80), button.Transform.CanvasBounds);
        // The draw list carries the window mapping; the button's window rectangle follows from it.
        Assert.Equal(new Canvas(w, h), list.Canvas);
        // The bar was created first and draws as command 0, which makes the button command 1.
        var cmd = list.Commands[1];
        var windowTopLeft = Vector2.Transform(new Vector2(cmd.Destination.XMin, cmd.Destination.YMax), cmd.Matrix * list.Canvas.CanvasToWindowMatrix);
        // The button's top edge in canvas units is -355 + 80 = -275.
        var expected = list.Canvas.CanvasToWindow(new Vector2(447, -275));
        Assert.Equal(expected.X, windowTopLeft.X, 2);
        Assert.Equal(expected.Y, windowTopLeft.Y, 2);
    }
}
