using Mengbao.Engine.Hosting;

namespace Mengbao.Engine.Automation;

/// <summary>
/// The automation steps for headless tests: each call runs the step through the same driver the
/// desktop program uses, stepping the host's clock by <see cref="FrameSeconds"/> a frame, and throws
/// <see cref="AutomationException"/> when it fails. Main thread only.
/// </summary>
public sealed class HeadlessAutomation
{
    private readonly HeadlessHost host;
    private readonly AutomationHooks hooks;

    public HeadlessAutomation(HeadlessHost host, AutomationHooks? hooks = null)
    {
        this.host = host;
        this.hooks = hooks ?? new AutomationHooks();
    }

    public float FrameSeconds { get; set; } = HeadlessHost.DefaultFrame;

    /// <summary>Runs a whole script; returns whether it ended with quit.</summary>
    public bool Run(string script)
    {
        var driver = new AutomationDriver(host.Host, AutomationScript.Parse(script), hooks);
        while (true)
        {
            driver.Update(host.Input);
            if (driver.IsFinished) break;
            host.Step(FrameSeconds);
        }
        if (driver.Failure != null) throw driver.Failure;
        return driver.QuitRequested;
    }

    public void WaitVisible(string path, float seconds = AutomationScript.DefaultTimeout) =>
        Run(FormattableString.Invariant($"wait-visible {path} {seconds}"));

    public void WaitGone(string path, float seconds = AutomationScript.DefaultTimeout) =>
        Run(FormattableString.Invariant($"wait-gone {path} {seconds}"));

    public void Click(string path) => Run($"click {path}");

    public void Type(string path, string text) => Run($"type {path} {text}");

    public void Key(string name) => Run($"key {name}");

    public void Wheel(string path, float notches) => Run(FormattableString.Invariant($"wheel {path} {notches}"));

    /// <summary>Drags from the centre of <paramref name="path"/> by (dx, dy) canvas units, dy down the screen.</summary>
    public void Drag(string path, float dx, float dy) => Run(FormattableString.Invariant($"drag {path} {dx} {dy}"));

    public void WaitEvent(string name, float seconds = AutomationScript.DefaultTimeout) =>
        Run(FormattableString.Invariant($"wait-event {name} {seconds}"));

    public void Sleep(float seconds) => Run(FormattableString.Invariant($"sleep {seconds}"));

    public void WaitIdle(float seconds = AutomationScript.DefaultTimeout) => Run(FormattableString.Invariant($"wait-idle {seconds}"));

    public void DumpTree(string file) => Run($"dump-tree {file}");
}
