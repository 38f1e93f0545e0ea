using Mengbao.Engine.Platform;

namespace Mengbao.Engine.Input;

/// <summary>What a focused text field receives each frame: the frame's input and the clipboard for pasting.</summary>
public readonly struct TextInputEvent(FrameInput input, IClipboard? clipboard)
{
    public FrameInput Input { get; } = input;

    /// <summary>The clipboard to paste from; null when the host has none.</summary>
    public IClipboard? Clipboard { get; } = clipboard;
}
