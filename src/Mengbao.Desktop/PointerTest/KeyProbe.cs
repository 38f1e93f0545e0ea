using Mengbao.Engine.Runtime;

namespace Mengbao.Desktop.PointerTest;

/// <summary>Records the keys and the typed text of each frame, as the engine's input delivers them.</summary>
public sealed class KeyProbe : Component
{
    public InputEventLog? Log { get; set; }

    protected override void Update()
    {
        if (Log == null || World is not { HasHost: true } world)
        {
            return;
        }

        var input = world.Host.Input;
        foreach (var key in input.KeysDown)
        {
            Log.Add("key", Modifiers(input) + key);
        }

        if (input.TypedText.Length > 0)
        {
            Log.Add("text", "\"" + input.TypedText + "\"");
        }
    }

    private static string Modifiers(Engine.Input.FrameInput input) =>
        (input.Ctrl ? "Ctrl+" : "") + (input.Alt ? "Alt+" : "") + (input.Shift ? "Shift+" : "");
}
