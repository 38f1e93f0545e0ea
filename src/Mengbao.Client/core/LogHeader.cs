namespace Mengbao.Client.Core;

/// <summary>
/// The coloured prefix of a component's log lines. Components build their prefix once, when they are
/// created, with <see cref="Format"/> on the shared instance of their colour.
/// </summary>
public sealed class LogHeader
{
    public static readonly LogHeader Red = new("red");
    public static readonly LogHeader Green = new("green");
    public static readonly LogHeader Blue = new("blue");
    public static readonly LogHeader Cyan = new("cyan");
    public static readonly LogHeader Yellow = new("yellow");
    public static readonly LogHeader Magenta = new("magenta");
    public static readonly LogHeader Gray = new("gray");
    public static readonly LogHeader Grey = new("grey");
    public static readonly LogHeader White = new("white");
    public static readonly LogHeader Black = new("black");

    public LogHeader(string color, string header = "")
    {
        Color = color;
        Header = header;
    }

    /// <summary>The colour name written into the tag.</summary>
    public string Color { get; }

    /// <summary>The header text that <see cref="ToString"/> formats.</summary>
    public string Header { get; }

    /// <summary>"&lt;color=" + colour + "&gt;[" + header + "]&lt;/Color&gt;".</summary>
    public string Format(string header) => "<color=" + Color + ">[" + header + "]</Color>";

    public override string ToString() => Format(Header);
}
