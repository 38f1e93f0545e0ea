using Mengbao.Engine.Platform;

namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>The desktop's clipboard through SDL. Main thread only, while the window exists.</summary>
public sealed class SdlClipboard : IClipboard
{
    public string GetText() => Sdl.GetClipboardText();

    // SDL refuses embedded NULs; the text is cut there rather than lost.
    public void SetText(string text) => Sdl.SetClipboardText(text.Split('\0')[0]);
}
