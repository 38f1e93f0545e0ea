using System.Globalization;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Automation;

/// <summary>
/// Finds controls by path from the UI entry point (the object named <see cref="EntryPointName"/>):
/// names joined by "/", "*" for any one level; a path starting with "//" starts at the first object of
/// its first name anywhere below the entry point ("//VisitorButton", "//MainViewUI/ShopButton").
/// A segment may carry a text, "Name{TEXT}" or "*{TEXT}": only an object that shows TEXT exactly, itself
/// or in an active object below it, so a named control is found by its label ("//QuestionOption{小猫}",
/// "//Question{1/2 + 1/4 = ?}/Options/*[0]"); TEXT may hold "/" and blanks.
/// A segment may end with an index, "Name[n]", "*[n]" or "Name{TEXT}[n]": the n-th shown match (from 0)
/// among the children of one parent, so "//OptionGroup/*[2]" is the third option shown. Where several
/// objects match, the first shown one in tree order wins. Main thread only.
/// </summary>
public sealed class ControlPath
{
    public const string EntryPointName = "UIEntryPoint";

    private readonly ControlInspector inspector;
    private readonly List<GameObject> matches = [];

    public ControlPath(ControlInspector inspector) => this.inspector = inspector;

    private readonly record struct Segment(string Name, string? Text, int Index)
    {
        public const int Any = -1;

        public bool Matches(GameObject o) => (Name == "*" || o.Name == Name) && (Text == null || Shows(o, Text));

        private static bool Shows(GameObject o, string text)
        {
            if (ControlInspector.TextOf(o) == text) return true;
            foreach (var child in o.Children)
                if (child.ActiveSelf && Shows(child, text)) return true;
            return false;
        }
    }

    /// <summary>Null when <paramref name="path"/> is well formed, otherwise why not.</summary>
    public static string? CheckSyntax(string path) => TryParse(path, out _, out var error) ? null : error;

    private static bool TryParse(string path, out Segment[] segments, out string error)
    {
        var parts = Split(path);
        segments = new Segment[parts?.Count ?? 0];
        error = "";
        if (parts == null)
        {
            error = $"unclosed text in '{path}' (write Name{{TEXT}})";
            return false;
        }
        if (parts.Count == 0)
        {
            error = $"empty path '{path}'";
            return false;
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            string? text = null;
            var brace = part.IndexOf('{', StringComparison.Ordinal);
            var name = part;
            var rest = "";
            if (brace >= 0)
            {
                var close = part.LastIndexOf('}');
                name = part[..brace];
                text = part[(brace + 1)..close];
                rest = part[(close + 1)..];
            }
            else
            {
                var open = part.IndexOf('[', StringComparison.Ordinal);
                if (open >= 0)
                {
                    name = part[..open];
                    rest = part[open..];
                }
            }
            var index = Segment.Any;
            if (rest.Length > 0 && (rest[0] != '[' || rest[^1] != ']'
                || !int.TryParse(rest.AsSpan(1, rest.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index)))
            {
                error = $"bad index in '{part}' of '{path}' (write Name[n] with n from 0)";
                return false;
            }
            if (name.Length == 0)
            {
                error = $"no name in '{part}' of '{path}' (write * for any)";
                return false;
            }
            segments[i] = new Segment(name, text, index);
        }
        return true;
    }

    // Splits at "/" outside {TEXT}; null when a text is left open.
    private static List<string>? Split(string path)
    {
        var parts = new List<string>();
        var start = 0;
        var inText = false;
        for (var i = 0; i <= path.Length; i++)
        {
            if (i < path.Length)
            {
                var c = path[i];
                if (c == '{' && !inText) inText = true;
                else if (c == '}' && inText) inText = false;
                if (inText || c != '/') continue;
            }
            if (i > start) parts.Add(path[start..i]);
            start = i + 1;
        }
        return inText ? null : parts;
    }

    /// <summary>The object <paramref name="path"/> names, or null with the reason in <paramref name="reason"/>.</summary>
    public GameObject? Resolve(string path, out string reason)
    {
        matches.Clear();
        var entry = inspector.World.Find(EntryPointName);
        if (entry == null)
        {
            reason = $"no UI entry point '{EntryPointName}'";
            return null;
        }
        if (!TryParse(path, out var segments, out reason)) return null;
        // Indexes count shown objects, so bounds must be current before matching.
        inspector.Refresh();
        if (path.StartsWith("//", StringComparison.Ordinal)) FindAnywhere(entry, segments);
        else Match(entry, segments, 0);

        if (matches.Count == 0)
        {
            reason = $"no such object '{path}'";
            return null;
        }
        foreach (var m in matches)
        {
            if (inspector.IsShown(m))
            {
                reason = "";
                return m;
            }
        }
        reason = $"'{path}' is not shown";
        return null;
    }

    /// <summary>The object <paramref name="path"/> names, shown or not (the first match), or null.</summary>
    public GameObject? ResolveAny(string path)
    {
        Resolve(path, out _);
        return matches.Count > 0 ? matches[0] : null;
    }

    private void FindAnywhere(GameObject node, Segment[] segments)
    {
        var shown = 0;
        foreach (var child in node.Children)
        {
            if (Picks(segments[0], child, ref shown))
            {
                if (segments.Length == 1) matches.Add(child);
                else Match(child, segments, 1);
            }
            FindAnywhere(child, segments);
        }
    }

    private void Match(GameObject node, Segment[] segments, int index)
    {
        var segment = segments[index];
        var shown = 0;
        foreach (var child in node.Children)
        {
            if (!Picks(segment, child, ref shown)) continue;
            if (index == segments.Length - 1) matches.Add(child);
            else Match(child, segments, index + 1);
        }
    }

    // An indexed segment picks only its n-th shown match among one parent's children.
    private bool Picks(Segment segment, GameObject child, ref int shown)
    {
        if (!segment.Matches(child)) return false;
        if (segment.Index == Segment.Any) return true;
        if (!inspector.IsShown(child)) return false;
        return shown++ == segment.Index;
    }
}
