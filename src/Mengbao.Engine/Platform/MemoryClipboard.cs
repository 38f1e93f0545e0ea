namespace Mengbao.Engine.Platform;

/// <summary>A clipboard that lives in the process: for tests and hosts without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}
