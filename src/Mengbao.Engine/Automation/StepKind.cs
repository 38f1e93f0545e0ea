namespace Mengbao.Engine.Automation;

/// <summary>The steps an automation script can take, one a line.</summary>
public enum StepKind
{
    WaitVisible,
    Click,
    ClickIf,
    Type,
    Key,
    WaitEvent,
    Screenshot,
    Sleep,
    DumpTree,
    WaitIdle,
    WaitGone,
    Wheel,
    Drag,
    RepeatUntil,
    End,
    Quit,
}
