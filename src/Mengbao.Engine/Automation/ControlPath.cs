using System.Globalization;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Automation;

/// <summary>
/// Finds controls by path from the UI entry point (the object named <see cref="EntryPointName"/>):
/// names joined by "/", "*" for any one level; a path starting with "//" starts at the first object of
/// its first name anywhere below the entry point ("//VisitorButton", "//MainViewUI/ShopButton").
/// A segment may carry an index, "Name[n]" or "*[n]": the n-th shown match (from 0) among the
/// children of one parent, so "//OptionGroup/*[2]" is the third option shown. Where several objects
/// match, the first shown one in tree order wins. Main thread only.
/// </summary>
public sealed class ControlPath
{
    public const string EntryPointName = "UIEntryPoint";

    private readonly ControlInspector inspector;
    private readonly List<GameObject> matches = [];

    public ControlPath(ControlInspector inspector) => this.inspector = inspector;

    private readonly record struct Segment(string Name, int Index)
    {
        public const int Any = -1;

        public bool Matches(GameObject o) => Name == "*" || o.Name == Name;
    }

    /// <summary>Null when <paramref name="path"/> is well formed, otherwise why not.</summary>
    public static string? CheckSyntax(string path) => TryParse(path, out _, out var error) ? null : error;

    private static bool TryParse(string path, out Segment[] segments, out string error)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        segments = new Segment[parts.Length];
        error = "";
        if (parts.Length == 0)
        {
            error = $"empty path '{path}'";
            return false;
        }
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var open = part.IndexOf('[', StringComparison.Ordinal);
            if (open < 0)
            {
                segments[i] = new Segment(part, Segment.Any);
                continue;
            }
            if (open == 0 || part[^1] != ']'
                || !int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                error = $"bad index in '{part}' of '{path}' (write Name[n] with n from 0)";
                return false;
            }
            segments[i] = new Segment(part[..open], n);
        }
        return true;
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
