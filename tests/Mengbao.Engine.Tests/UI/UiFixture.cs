using System.Numerics;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

/// <summary>A world with a UI system and a hand-driven pointer, stepped one frame at a time.</summary>
public sealed class UiFixture
{
    public UiFixture(int windowWidth = 1334, int windowHeight = 750)
    {
        World = new World();
        Ui = new UiSystem(World);
        Input = new FrameInput { WindowWidth = windowWidth, WindowHeight = windowHeight };
        Root = World.CreateRoot("Canvas");
        Root.Transform.Stretch();
    }

    public World World { get; }

    public UiSystem Ui { get; }

    public FrameInput Input { get; }

    public GameObject Root { get; }

    public EventSystem Events => Ui.Events;

    /// <summary>One frame: clock, UI input, world update, then the frame's events are cleared.</summary>
    public void Frame(float seconds = 1f / 60f)
    {
        World.Clock.Advance(seconds);
        Ui.ProcessInput(Input);
        World.Update();
        Input.ClearFrameEvents();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Moves the pointer to a canvas point (converted to window pixels as the backend would report it).</summary>
    public void PointerAt(Vector2 canvasPoint) =>
        Input.PointerPosition = new Canvas(Input.WindowWidth, Input.WindowHeight).CanvasToWindow(canvasPoint);

    public void Press(Vector2 canvasPoint)
    {
        PointerAt(canvasPoint);
        Input.PointerHeld = true;
        Frame();
    }

    public void MoveTo(Vector2 canvasPoint)
    {
        PointerAt(canvasPoint);
        Frame();
    }

    public void Release()
    {
        Input.PointerHeld = false;
        Frame();
    }

    public void Click(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release();
    }

    /// <summary>A child at <paramref name="center"/> (canvas units from the parent's centre) with the given size.</summary>
    public GameObject Node(string name, GameObject? parent, float x, float y, float width, float height)
    {
        var o = new GameObject(name, parent ?? Root);
        o.Transform.AnchoredPosition = new Vector2(x, y);
        o.Transform.SizeDelta = new Vector2(width, height);
        return o;
    }

    public static Image AddImage(GameObject o, Color? color = null)
    {
        var image = o.AddComponent<Image>();
        if (color is { } c) image.Color = c;
        return image;
    }

    public static Sprite Sprite(int width, int height, Vector4 border = default) =>
        new(HeadlessTextureFactory.CreateBlank(width, height, $"tex{width}x{height}"), border: border);
}
