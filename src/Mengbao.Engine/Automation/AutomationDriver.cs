using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Automation;

/// <summary>
/// Runs a script against a host, frame by frame: call <see cref="Update"/> with the frame's input just
/// before each <see cref="EngineHost.Step"/>. Clicks go through the same input path as the mouse: the
/// pointer moves to the control's centre, presses and releases over three frames; typing clicks the
/// field, then delivers the text as typed characters; keys go down for one frame; a wheel step turns the
/// wheel over the control's centre for one frame; a drag presses at the centre, moves the held pointer
/// there in <see cref="DragFrames"/> even steps and releases at the end. Waits and sleeps
/// count unscaled game time. A repeat-until loop is left as soon as its path is shown: it is checked
/// before every step of its body and on every frame of a wait, so a wait in the body never outlasts the
/// game it plays; each round takes at least one frame. The first failing step ends the run with
/// <see cref="Failure"/> naming its line and why. Main thread only.
/// </summary>
public sealed class AutomationDriver
{
    private readonly EngineHost host;
    private readonly AutomationScript script;
    private readonly AutomationHooks hooks;
    private readonly ControlInspector inspector;
    private readonly ControlPath paths;
    private readonly Dictionary<string, int> eventsSeen = new(StringComparer.Ordinal);
    private readonly List<Loop> loops = [];
    private int index;
    private int phase;
    private System.Numerics.Vector2 dragStart;
    private double stepStart;
    private GameObject? target;

    public AutomationDriver(EngineHost host, AutomationScript script, AutomationHooks? hooks = null)
    {
        this.host = host;
        this.script = script;
        this.hooks = hooks ?? new AutomationHooks();
        inspector = new ControlInspector(host.Ui);
        paths = new ControlPath(inspector);
        // Events raised before the script began do not satisfy its waits.
        foreach (var s in script.Steps)
            if (s.Kind == StepKind.WaitEvent && this.hooks.EventCount?.Invoke(s.Argument) is { } n) eventsSeen[s.Argument] = n;
    }

    public bool IsFinished { get; private set; }

    /// <summary>True once every step passed (or a quit step was reached).</summary>
    public bool Succeeded => IsFinished && Failure == null;

    public AutomationException? Failure { get; private set; }

    /// <summary>True when the script ended with its quit step.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The step being run, or null once finished.</summary>
    public ScriptStep? CurrentStep => IsFinished ? null : script.Steps[index];

    /// <summary>Checks the step in progress against the last frame and sets up <paramref name="input"/> for the next.</summary>
    public void Update(FrameInput input)
    {
        while (!IsFinished)
        {
            if (index >= script.Steps.Count)
            {
                IsFinished = true;
                return;
            }
            var step = script.Steps[index];
            if (phase == 0)
            {
                stepStart = host.Clock.UnscaledTime;
                hooks.Log?.Invoke(step.ToString());
            }
            if (step.Kind == StepKind.End)
            {
                // Back to the loop's head, which checks its path on the next frame.
                index = step.Jump;
                phase = 0;
                return;
            }
            if (phase == 0 && step.Kind == StepKind.RepeatUntil && (loops.Count == 0 || loops[^1].Head != index))
                loops.Add(new Loop(index, host.Clock.UnscaledTime));
            if (loops.Count > 0 && (phase == 0 || IsWait(step.Kind)))
            {
                if (LeaveFinishedLoop()) continue;
                if (LoopTimedOut() is { } late)
                {
                    var head = script.Steps[late.Head];
                    Fail(head, $"timed out after {head.Seconds:0.##} s: repeat-until never saw '{head.Argument}'");
                    return;
                }
            }
            string? failure = null;
            var done = step.Kind switch
            {
                StepKind.WaitVisible => WaitVisible(step, ref failure),
                StepKind.Click => Click(step, input, ref failure),
                StepKind.ClickIf => ClickIf(step, input, ref failure),
                StepKind.Type => Type(step, input, ref failure),
                StepKind.Key => Key(step, input),
                StepKind.WaitEvent => WaitEvent(step, ref failure),
                StepKind.Screenshot => Screenshot(step, ref failure),
                StepKind.Sleep => Sleep(step),
                StepKind.DumpTree => DumpTree(step, ref failure),
                StepKind.WaitIdle => WaitIdle(step, ref failure),
                StepKind.WaitGone => WaitGone(step, ref failure),
                StepKind.Wheel => Wheel(step, input, ref failure),
                StepKind.Drag => Drag(step, input, ref failure),
                StepKind.RepeatUntil => true,
                StepKind.Quit => Quit(),
                _ => throw new InvalidOperationException(step.Kind.ToString()),
            };
            if (failure != null)
            {
                Fail(step, failure);
                return;
            }
            if (!done) return;
            index++;
            phase = 0;
            target = null;
        }
    }

    private double Elapsed => host.Clock.UnscaledTime - stepStart;

    private readonly record struct Loop(int Head, double Start);

    private static bool IsWait(StepKind kind) =>
        kind is StepKind.WaitVisible or StepKind.WaitGone or StepKind.WaitEvent or StepKind.WaitIdle or StepKind.Sleep;

    private Loop? LoopTimedOut()
    {
        foreach (var loop in loops)
            if (host.Clock.UnscaledTime - loop.Start >= script.Steps[loop.Head].Seconds) return loop;
        return null;
    }

    // The outermost loop whose path is shown ends, with every loop inside it; the run goes on after its end.
    private bool LeaveFinishedLoop()
    {
        for (var i = 0; i < loops.Count; i++)
        {
            var head = script.Steps[loops[i].Head];
            if (paths.Resolve(head.Argument, out _) == null) continue;
            loops.RemoveRange(i, loops.Count - i);
            index = head.Jump + 1;
            phase = 0;
            target = null;
            return true;
        }
        return false;
    }

    private bool TimedOut(ScriptStep step) => Elapsed >= step.Seconds;

    private bool WaitVisible(ScriptStep step, ref string? failure)
    {
        phase = 1;
        if (paths.Resolve(step.Argument, out var reason) != null) return true;
        if (TimedOut(step)) failure = $"timed out after {step.Seconds:0.##} s: {reason}";
        return false;
    }

    private bool WaitGone(ScriptStep step, ref string? failure)
    {
        phase = 1;
        if (paths.Resolve(step.Argument, out _) == null) return true;
        if (TimedOut(step)) failure = $"timed out after {step.Seconds:0.##} s: '{step.Argument}' is still shown";
        return false;
    }

    private bool Click(ScriptStep step, FrameInput input, ref string? failure)
    {
        switch (phase)
        {
            case 0:
                target = Clickable(step.Argument, ref failure);
                if (target == null) return false;
                PointAt(input, held: false);
                phase = 1;
                return false;
            case 1:
                // The pointer has been over the control for a frame; something may have moved in front since.
                if (!CheckHittable(step.Argument, target!, ref failure)) return false;
                PointAt(input, held: true);
                phase = 2;
                return false;
            case 2:
                PointAt(input, held: false);
                phase = 3;
                return false;
            default:
                return true;
        }
    }

    // A control that is not shown is no failure here: the step passes without a click.
    private bool ClickIf(ScriptStep step, FrameInput input, ref string? failure) =>
        (phase == 0 && paths.Resolve(step.Argument, out _) == null) || Click(step, input, ref failure);

    private bool Type(ScriptStep step, FrameInput input, ref string? failure)
    {
        if (phase == 0 && paths.ResolveAny(step.Argument) is { } field
            && field.GetComponentInParent<ITextInputHandler>() == null && field.GetComponentInChildren<ITextInputHandler>() == null)
        {
            failure = $"'{step.Argument}' is not a text field that takes typing";
            return false;
        }
        if (phase < 3)
        {
            Click(step, input, ref failure);
            return false;
        }
        if (phase == 3)
        {
            var selected = host.Ui.Events.CurrentSelected;
            if (selected == null || !(ControlInspector.IsSelfOrBelow(selected, target!) || ControlInspector.IsSelfOrBelow(target!, selected))
                || selected.GetComponent<ITextInputHandler>() is not { WantsTextInput: true })
            {
                failure = $"'{step.Argument}' is not a text field that takes typing";
                return false;
            }
            input.TypedText.Append(step.Text);
            phase = 4;
            return false;
        }
        return true;
    }

    /// <summary>Frames a drag step moves over, after its press and before its release.</summary>
    public const int DragFrames = 8;

    private bool Wheel(ScriptStep step, FrameInput input, ref string? failure)
    {
        switch (phase)
        {
            case 0:
                target = Pointable(step.Argument, ref failure);
                if (target == null) return false;
                PointAt(input, held: false);
                phase = 1;
                return false;
            case 1:
                PointAt(input, held: false);
                input.WheelDelta += step.Amount.X;
                phase = 2;
                return false;
            default:
                return true;
        }
    }

    private bool Drag(ScriptStep step, FrameInput input, ref string? failure)
    {
        if (phase == 0)
        {
            target = Pointable(step.Argument, ref failure);
            if (target == null) return false;
            dragStart = inspector.Centre(target);
            PointAt(input, held: false);
            phase = 1;
            return false;
        }
        if (phase > DragFrames + 2) return true;
        // Phase 1 presses at the start; phases 2.. move the held pointer; the last one releases at the end.
        var moved = Math.Clamp(phase - 1, 0, DragFrames) / (float)DragFrames;
        // Canvas y points up; the step's DY points down the screen, as a finger moves.
        var at = dragStart + new System.Numerics.Vector2(step.Amount.X, -step.Amount.Y) * moved;
        input.PointerPosition = host.Ui.Canvas.CanvasToWindow(at);
        input.PointerInside = true;
        input.PointerHeld = phase <= DragFrames + 1;
        phase++;
        return false;
    }

    // A wheel or drag target need not be a control itself (a scroll area); what is at its centre must be it or inside it.
    private GameObject? Pointable(string path, ref string? failure)
    {
        var obj = paths.Resolve(path, out var reason);
        if (obj == null)
        {
            failure = reason;
            return null;
        }
        return CheckHittable(path, obj, ref failure) ? obj : null;
    }

    private bool Sleep(ScriptStep step)
    {
        phase = 1;
        return Elapsed >= step.Seconds;
    }

    private bool Key(ScriptStep step, FrameInput input)
    {
        if (phase == 1) return true;
        input.KeysDown.Add(Enum.Parse<Key>(step.Argument));
        phase = 1;
        return false;
    }

    private bool WaitEvent(ScriptStep step, ref string? failure)
    {
        phase = 1;
        if (hooks.EventCount == null)
        {
            failure = "events cannot be watched in this host";
            return false;
        }
        var count = hooks.EventCount(step.Argument);
        if (count == null)
        {
            failure = $"unknown event '{step.Argument}'";
            return false;
        }
        var seen = eventsSeen.GetValueOrDefault(step.Argument);
        if (count > seen)
        {
            eventsSeen[step.Argument] = seen + 1;
            return true;
        }
        if (TimedOut(step)) failure = $"timed out after {step.Seconds:0.##} s waiting for event '{step.Argument}'";
        return false;
    }

    private bool Screenshot(ScriptStep step, ref string? failure)
    {
        if (hooks.Screenshot == null)
        {
            failure = "screenshots are not available in this host";
            return false;
        }
        failure = hooks.Screenshot(FilePath(step.Argument));
        return failure == null;
    }

    private bool DumpTree(ScriptStep step, ref string? failure)
    {
        var entry = host.World.Find(ControlPath.EntryPointName);
        if (entry == null)
        {
            failure = $"no UI entry point '{ControlPath.EntryPointName}'";
            return false;
        }
        try
        {
            var path = FilePath(step.Argument);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = File.Create(path);
            TreeDump.Write(inspector, entry, file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = $"cannot write '{step.Argument}': {ex.Message}";
            return false;
        }
    }

    private bool WaitIdle(ScriptStep step, ref string? failure)
    {
        phase = 1;
        var tweensIdle = host.Tweens.IsIdle;
        var networkIdle = hooks.IsNetworkIdle?.Invoke() ?? true;
        if (tweensIdle && networkIdle) return true;
        if (TimedOut(step))
            failure = $"timed out after {step.Seconds:0.##} s waiting for {(tweensIdle ? "requests" : "tweens")} to finish";
        return false;
    }

    private bool Quit()
    {
        QuitRequested = true;
        IsFinished = true;
        hooks.Quit?.Invoke();
        return false;
    }

    private GameObject? Clickable(string path, ref string? failure)
    {
        var obj = paths.Resolve(path, out var reason);
        if (obj == null)
        {
            failure = reason;
            return null;
        }
        if (!inspector.IsInteractable(obj))
        {
            failure = $"'{path}' is not interactable";
            return null;
        }
        return CheckHittable(path, obj, ref failure) ? obj : null;
    }

    private bool CheckHittable(string path, GameObject obj, ref string? failure)
    {
        inspector.Refresh();
        if (!inspector.IsShown(obj))
        {
            failure = $"'{path}' is not shown";
            return false;
        }
        var hit = inspector.HitAtCentre(obj);
        if (hit != null && ControlInspector.IsSelfOrBelow(hit, obj)) return true;
        failure = hit == null
            ? $"'{path}' cannot be hit: nothing takes the pointer at its centre"
            : $"'{path}' is covered by another object '{ControlInspector.Describe(hit)}'";
        return false;
    }

    private void PointAt(FrameInput input, bool held)
    {
        input.PointerPosition = host.Ui.Canvas.CanvasToWindow(inspector.Centre(target!));
        input.PointerInside = true;
        input.PointerHeld = held;
    }

    private string FilePath(string file) => Path.GetFullPath(Path.Combine(hooks.BaseDirectory, file));

    private void Fail(ScriptStep step, string reason)
    {
        Failure = new AutomationException(step.Line, reason);
        IsFinished = true;
        hooks.Log?.Invoke(Failure.Message);
    }
}
