/*
 * Measures the cost of one UI frame on a fixed scene. Setup builds the object tree once and runs a
 * few frames; Frame then repeats the same sequence on the same world, UI system and input object.
 * The frame counter is the only source of change: it moves the pointer and decides when it is
 * held, so runs do not depend on real time or a real device.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Benchmarks;

/// <summary>
/// One steady UI frame over a tree of 1,000 objects (panels with layout groups, masks, sliced and
/// simple images, Chinese and rich texts, buttons): input routing with a moving pointer, the world's
/// update, and the layout pass with draw-list building. Allocated bytes per frame should be 0.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private World world = null!;
    private UiSystem ui = null!;
    private FrameInput input = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        ui = new UiSystem(world);
        input = new FrameInput { WindowWidth = 1920, WindowHeight = 1080 };
        var texture = HeadlessTextureFactory.CreateBlank(64, 64, "panel");
        var sliced = new Sprite(texture, border: new Vector4(16, 16, 16, 16));
        var icon = new Sprite(HeadlessTextureFactory.CreateBlank(32, 32, "icon"));
        var digits = new Sprite?[74];
        // Entries 0 to 32 stay null; 33 to 73 share one icon.
        for (var i = 33; i < digits.Length; i++) digits[i] = icon;

        var root = world.CreateRoot("Canvas");
        root.Transform.Stretch();
        // The canvas counts as the first object. A full panel adds 39 (itself and 38 items), so 25
        // panels reach 976 and the 26th stops after 23 items, at exactly 1,000.
        var objects = 1;
        for (var p = 0; objects < 1000; p++)
        {
            var panel = new GameObject($"Panel{p}", root);
            objects++;
            panel.Transform.SizeDelta = new Vector2(240, 300);
            // Five panels to a row: p = 7 gives column 2, row 1, so x = -60 and y = 120. Rows are
            // 110 apart while panels are 300 high, so they overlap.
            panel.Transform.AnchoredPosition = new Vector2(-560 + p % 5 * 250, 230 - p / 5 * 110);
            panel.AddComponent(new Image { Sprite = sliced, Type = ImageType.Sliced });
            if (p % 2 == 0) panel.AddComponent<Mask>();
            var group = p % 3 == 0 ? (LayoutGroup)new GridLayoutGroup { CellSize = new Vector2(40, 40), Spacing = new Vector2(4, 4) }
                : new VerticalLayoutGroup { Spacing = 2, ChildControlWidth = true, ChildForceExpandWidth = true };
            panel.AddComponent(group);
            for (var i = 0; i < 38 && objects < 1000; i++, objects++)
            {
                var item = new GameObject($"Item{i}", panel);
                item.Transform.SizeDelta = new Vector2(200, 24);
                if (i % 2 == 0)
                {
                    item.AddComponent(new Image { Sprite = icon, Color = new Color(1, 0.8f, 0.4f) });
                    if (i % 6 == 0) item.AddComponent<Button>();
                }
                else
                {
                    item.AddComponent(new Text
                    {
                        Value = i % 3 == 0 ? $"第{i}题：小鸭子有<color=#FF8800>{i}</color>个苹果" : $"<sprite=3{i % 10}><sprite=4{i % 10}> coins",
                        Sprites = digits, FontSize = 18, OutlineWidth = 1,
                    });
                }
            }
        }
        // Growth and caching of the first frames happen here, outside the measurement.
        for (var i = 0; i < 10; i++) Frame();
    }

    [Benchmark(Description = "input + update + layout + draw list, 1,000 objects")]
    public int Frame()
    {
        frame++;
        world.Clock.Advance(1f / 60f);
        // The pointer moves diagonally, x over 200 to 799 and y over 300 to 699, and repeats its
        // path after 1,200 frames. It is held for 10 frames of every 30, so presses and releases
        // both occur.
        input.PointerPosition = new Vector2(200 + frame % 600, 300 + frame % 400);
        input.PointerHeld = frame % 30 < 10;
        ui.ProcessInput(input);
        world.Update();
        // Cleared only after input routing and the update have run, so both can see this frame's
        // events.
        input.ClearFrameEvents();
        return ui.BuildDrawList().Count;
    }
}
