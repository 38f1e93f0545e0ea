/*
 * Turns script text into a flat list of steps and refuses a bad script before any step runs. Parse
 * goes through the lines in order, and ParseLine splits off the command, cuts the rest into words
 * and hands them to small checkers for paths, numbers, keys and files. A checker returns the
 * usable value or throws with the line number. Loops stay in the flat list, where a repeat-until
 * and its end hold each other's index. Parsing looks at syntax only, so whether a control exists
 * is first known when the step runs.
 */
using System.Globalization;
using Mengbao.Engine.Input;

namespace Mengbao.Engine.Automation;

/// <summary>
/// A parsed automation script: one step a line, blank lines and lines starting with '#' ignored.
/// <code>
/// wait-visible PATH [SECONDS]   click PATH        type PATH TEXT      key NAME
/// wait-event NAME [SECONDS]     screenshot FILE   sleep SECONDS       dump-tree FILE
/// wait-idle [SECONDS]           wait-gone PATH [SECONDS]          click-if PATH       quit
/// repeat-until PATH SECONDS     ... steps ...                     end
/// </code>
/// TEXT is the rest of the line. Waits default to <see cref="DefaultTimeout"/> seconds. A
/// repeat-until runs the steps up to its end again and again until PATH is shown, and fails when
/// SECONDS pass first; loops nest.
/// </summary>
public sealed class AutomationScript
{
    /// <summary>
    /// Must stay a const, because HeadlessAutomation uses it as a default parameter value.
    /// </summary>
    public const float DefaultTimeout = 10f;

    /// <summary>
    /// Private, so a script comes only from Parse, which has already paired its loops.
    /// </summary>
    private AutomationScript(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    /// <summary>
    /// Jump values are indexes into this list, not line numbers, since blank and comment lines add
    /// no step.
    /// </summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Parses <paramref name="text"/>; throws <see cref="AutomationException"/> naming the first bad line.</summary>
    public static AutomationScript Parse(string text)
    {
        var steps = new List<ScriptStep>();
        // Indexes in steps of the loops still open, innermost on top, which is what makes nesting
        // work.
        var open = new Stack<int>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // The length test must come first, as line[0] throws on an empty line. A '#' further
            // along belongs to the argument.
            if (line.Length == 0 || line[0] == '#') continue;
            var step = ParseLine(i + 1, line);
            if (step.Kind == StepKind.RepeatUntil) open.Push(steps.Count);
            else if (step.Kind == StepKind.End)
            {
                if (open.Count == 0) throw Bad(step.Line, "end without a repeat-until");
                var head = open.Pop();
                // The end is not added yet, so steps.Count is the index it is about to get. With
                // click, repeat-until, click, end, the head at 1 gets Jump 3 and the end gets Jump
                // 1.
                steps[head] = steps[head] with { Jump = steps.Count };
                step = step with { Jump = head };
            }
            steps.Add(step);
        }
        // Names the innermost loop left open.
        if (open.Count > 0) throw Bad(steps[open.Peek()].Line, "repeat-until without an end");
        return new AutomationScript(steps);
    }

    private static ScriptStep ParseLine(int n, string line)
    {
        var (command, rest) = SplitFirst(line);
        var args = Words(rest);
        // Commands are case-sensitive. The type step cuts its text from rest rather than joining
        // args, so blanks inside the text survive; rest is already trimmed and therefore begins
        // with args[0].
        return command switch
        {
            "wait-visible" => new ScriptStep(n, StepKind.WaitVisible, PathOf(n, One(n, command, args, "PATH", optionalSeconds: true)), Seconds: Timeout(n, args)),
            "wait-gone" => new ScriptStep(n, StepKind.WaitGone, PathOf(n, One(n, command, args, "PATH", optionalSeconds: true)), Seconds: Timeout(n, args)),
            "repeat-until" => args.Length == 2
                ? new ScriptStep(n, StepKind.RepeatUntil, PathOf(n, args[0]), Seconds: Number(n, args[1]))
                : throw Bad(n, "repeat-until needs PATH and SECONDS"),
            "end" => args.Length == 0 ? new ScriptStep(n, StepKind.End) : throw Bad(n, "end takes no arguments"),
            "click" => new ScriptStep(n, StepKind.Click, PathOf(n, One(n, command, args, "PATH"))),
            "click-if" => new ScriptStep(n, StepKind.ClickIf, PathOf(n, One(n, command, args, "PATH"))),
            "type" => args.Length >= 2
                ? new ScriptStep(n, StepKind.Type, PathOf(n, args[0]), rest[args[0].Length..].Trim())
                : throw Bad(n, "type needs a PATH and the TEXT to type"),
            "wheel" => args.Length == 2
                ? new ScriptStep(n, StepKind.Wheel, PathOf(n, args[0]), Amount: new System.Numerics.Vector2(Signed(n, args[1]), 0))
                : throw Bad(n, "wheel needs PATH and NOTCHES"),
            "drag" => args.Length == 3
                ? new ScriptStep(n, StepKind.Drag, PathOf(n, args[0]), Amount: new System.Numerics.Vector2(Signed(n, args[1]), Signed(n, args[2])))
                : throw Bad(n, "drag needs PATH, DX and DY"),
            "key" => new ScriptStep(n, StepKind.Key, KeyName(n, One(n, command, args, "NAME"))),
            "wait-event" => new ScriptStep(n, StepKind.WaitEvent, One(n, command, args, "NAME", optionalSeconds: true), Seconds: Timeout(n, args)),
            "screenshot" => new ScriptStep(n, StepKind.Screenshot, FileArgument(n, command, rest)),
            "sleep" => args.Length == 1 ? new ScriptStep(n, StepKind.Sleep, Seconds: Number(n, args[0])) : throw Bad(n, "sleep needs SECONDS"),
            "dump-tree" => new ScriptStep(n, StepKind.DumpTree, FileArgument(n, command, rest)),
            "wait-idle" => args.Length <= 1
                ? new ScriptStep(n, StepKind.WaitIdle, Seconds: args.Length == 1 ? Number(n, args[0]) : DefaultTimeout)
                : throw Bad(n, "wait-idle takes at most SECONDS"),
            "quit" => args.Length == 0 ? new ScriptStep(n, StepKind.Quit) : throw Bad(n, "quit takes no arguments"),
            _ => throw Bad(n, $"unknown step '{command}'"),
        };
    }

    private static readonly char[] Blanks = [' ', '\t'];

    // Blank-separated words; a path's {TEXT} may hold blanks.
    private static string[] Words(string rest)
    {
        var words = new List<string>();
        var start = -1;
        var inText = false;
        // Runs one past the last character so that the final word is added too. "//Q{a b}/X 5"
        // gives "//Q{a b}/X" and "5"; an unclosed brace takes in everything after it, and PathOf
        // then rejects the path.
        for (var i = 0; i <= rest.Length; i++)
        {
            var end = i == rest.Length || (!inText && Array.IndexOf(Blanks, rest[i]) >= 0);
            if (end)
            {
                if (start >= 0) words.Add(rest[start..i]);
                start = -1;
                continue;
            }
            if (start < 0) start = i;
            if (rest[i] == '{') inText = true;
            else if (rest[i] == '}') inText = false;
        }
        return [.. words];
    }

    private static (string Head, string Tail) SplitFirst(string s)
    {
        var i = s.IndexOfAny(Blanks);
        return i < 0 ? (s, "") : (s[..i], s[(i + 1)..].Trim());
    }

    /// <summary>
    /// Checks the word count before Timeout reads the second word, so extra words are an error
    /// rather than ignored.
    /// </summary>
    private static string One(int n, string command, string[] args, string what, bool optionalSeconds = false)
    {
        if (args.Length == 1 || (optionalSeconds && args.Length == 2)) return args[0];
        throw Bad(n, $"{command} needs {what}{(optionalSeconds ? " [SECONDS]" : "")}");
    }

    private static string PathOf(int n, string path) => ControlPath.CheckSyntax(path) is { } error ? throw Bad(n, error) : path;

    private static float Timeout(int n, string[] args) => args.Length == 2 ? Number(n, args[1]) : DefaultTimeout;

    /// <summary>
    /// Takes the whole rest of the line, so a file name may hold blanks.
    /// </summary>
    private static string FileArgument(int n, string command, string rest) =>
        rest.Length > 0 ? rest : throw Bad(n, $"{command} needs FILE");

    /// <summary>
    /// Accepts any letter case and returns the enum's own spelling.
    /// </summary>
    private static string KeyName(int n, string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None
            ? key.ToString()
            : throw Bad(n, $"unknown key '{name}' (known: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");

    /// <summary>
    /// Zero is allowed; negative values, NaN and infinity are not. The invariant culture makes
    /// "0.5" read the same on every machine.
    /// </summary>
    private static float Number(int n, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
            ? v
            : throw Bad(n, $"'{s}' is not a number of seconds");

    // Wheel notches and drag distances, either sign, bounded so a typo cannot fling the pointer off any screen.
    private static float Signed(int n, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && MathF.Abs(v) <= 10000f
            ? v
            : throw Bad(n, $"'{s}' is not a number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional or switch arm.
    /// </summary>
    private static AutomationException Bad(int n, string reason) => new(n, reason);
}
