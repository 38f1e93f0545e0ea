using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Automation;

/// <summary>
/// Finds controls by path from the UI entry point (the object named <see cref="EntryPointName"/>):
/// names joined by "/", "*" for any one level; a path starting with "//" starts at the first object of
/// its first name anywhere below the entry point ("//VisitorButton", "//MainViewUI/ShopButton").
/// Where several objects match, the first shown one in tree order wins. Main thread only.
/// </summary>
public sealed class ControlPath
{
    public const string EntryPointName = "UIEntryPoint";

    private readonly ControlInspector inspector;
    private readonly List<GameObject> matches = [];

    public ControlPath(ControlInspector inspector) => this.inspector = inspector;

    /// <summary>The object <paramref name="path"/> names, or null with the reason in <paramref name="reason"/>.</summary>
    public GameObject? Resolve(string path, out string reason)
    {
        var entry = inspector.World.Find(EntryPointName);
        if (entry == null)
        {
            reason = $"no UI entry point '{EntryPointName}'";
            return null;
        }
        matches.Clear();
        var anywhere = path.StartsWith("//", StringComparison.Ordinal);
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
        {
            reason = $"empty path '{path}'";
            return null;
        }
        if (anywhere) FindAnywhere(entry, segments);
        else Match(entry, segments, 0);

        if (matches.Count == 0)
        {
            reason = $"no such object '{path}'";
            return null;
        }
        inspector.Refresh();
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

    private void FindAnywhere(GameObject node, string[] segments)
    {
        foreach (var child in node.Children)
        {
            if (segments[0] == "*" || child.Name == segments[0])
            {
                if (segments.Length == 1) matches.Add(child);
                else Match(child, segments, 1);
            }
            FindAnywhere(child, segments);
        }
    }

    private void Match(GameObject node, string[] segments, int index)
    {
        var name = segments[index];
        foreach (var child in node.Children)
        {
            if (name != "*" && child.Name != name) continue;
            if (index == segments.Length - 1) matches.Add(child);
            else Match(child, segments, index + 1);
        }
    }
}
