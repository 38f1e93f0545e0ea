using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;

namespace Mengbao.Desktop.PointerTest;

/// <summary>Records the keys, the input method's composition and the typed text of each frame, as the engine's input delivers them.</summary>
public sealed class KeyProbe : Component
{
    private int seenComposition;

    public InputEventLog? Log { get; set; }

    protected override void Update()
    {
        if (Log == null || Host is not { } host)
        {
            return;
        }

        var input = host.Input;
        for (var i = 0; i < input.KeysDown.Count; i++)
        {
            Log.Add("key", Modifiers(input.ModifiersOf(i)) + input.KeysDown[i]);
        }

        if (input.CompositionVersion != seenComposition)
        {
            seenComposition = input.CompositionVersion;
            Log.Add("compose", input.Composition.Length == 0 ? "(ended)" : "\"" + input.Composition + "\" cursor " + input.CompositionCursor);
        }

        if (input.TypedText.Length > 0)
        {
            Log.Add("text", "\"" + input.TypedText + "\"");
        }
    }

    // The modifiers held with the key itself, which a chord between two frames keeps.
    private static string Modifiers(KeyModifiers held) =>
        ((held & KeyModifiers.Ctrl) != 0 ? "Ctrl+" : "") + ((held & KeyModifiers.Alt) != 0 ? "Alt+" : "") + ((held & KeyModifiers.Shift) != 0 ? "Shift+" : "");
}
