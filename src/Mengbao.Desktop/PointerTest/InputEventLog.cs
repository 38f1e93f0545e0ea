using System.Globalization;
using System.Text;
using Mengbao.Engine.Automation;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.PointerTest;

/// <summary>
/// The lines of the input event test: the newest events shown at the top of a text, and each one written to
/// an optional writer (standard output in the program) so a user can send them to whoever helps them.
/// Main thread only.
/// </summary>
public sealed class InputEventLog(Text view, TextWriter? echo, Func<double> clock)
{
    /// <summary>Lines kept on screen.</summary>
    public const int ShownLines = 17;

    private readonly LinkedList<string> lines = new();
    private readonly StringBuilder text = new();

    /// <summary>Every event recorded since the start.</summary>
    public int Count { get; private set; }

    /// <summary>The lines on screen, newest first.</summary>
    public IEnumerable<string> Lines => lines;

    /// <summary>
    /// Adds "<c>12.34 s  click  Path/Of/Object  (x, y)  detail</c>", the position in canvas units from the
    /// top-left corner, as the layout is written.
    /// </summary>
    public void Add(string kind, GameObject? target, System.Numerics.Vector2 position, string detail = "")
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{clock():F2} s  {kind,-10} {PathOf(target)}  {TopLeft(position)}{(detail.Length > 0 ? "  " + detail : "")}");
        Add(line);
    }

    /// <summary>Removes the shown lines; the count goes on.</summary>
    public void Clear()
    {
        lines.Clear();
        view.Value = "";
    }

    /// <summary>"(x, y)" of a canvas point (origin at the centre, y up) measured from the top-left corner, y down.</summary>
    public static string TopLeft(System.Numerics.Vector2 position) => string.Create(CultureInfo.InvariantCulture,
        $"({position.X + Canvas.DesignWidth / 2:F0}, {Canvas.DesignHeight / 2 - position.Y:F0})");

    /// <summary>Adds a line that has no pointer position (keys, typed text).</summary>
    public void Add(string kind, string detail) =>
        Add(string.Create(CultureInfo.InvariantCulture, $"{clock():F2} s  {kind,-10} {detail}"));

    /// <summary>The path of <paramref name="target"/> from below the UI entry point, as automation scripts name it.</summary>
    public static string PathOf(GameObject? target)
    {
        if (target == null)
        {
            return "(nothing)";
        }

        var names = new List<string>();
        for (var o = target; o != null && o.Name != ControlPath.EntryPointName; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    private void Add(string line)
    {
        Count++;
        lines.AddFirst(line);
        if (lines.Count > ShownLines)
        {
            lines.RemoveLast();
        }

        text.Clear();
        foreach (var shown in lines)
        {
            text.Append(shown).Append('\n');
        }

        view.Value = text.ToString();
        echo?.WriteLine("input: " + line);
    }
}
