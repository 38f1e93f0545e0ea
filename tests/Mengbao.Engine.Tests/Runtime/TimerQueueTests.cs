/*
 * Checks when timers fire and what stops them, using the queue of a headless host. Callbacks add
 * their name to `fired`, and `Step` with a number of seconds moves the time on, so no test waits
 * for real time. Timers can belong to an object or a component, which is what cancelling by name
 * or owner works with.
 */
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tests.Runtime;

public class TimerQueueTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> fired = [];

    private TimerQueue Timers => host.Host.Timers;

    [Fact]
    public void A_timer_fires_once_in_the_first_frame_at_or_after_its_due_time()
    {
        var owner = host.World.CreateRoot("Owner");
        var handle = Timers.Schedule(owner, "ping", 0.5f, () => fired.Add("ping"));

        // Four steps reach 0.4 s, short of the 0.5 s due time; the fifth gets there.
        host.StepFrames(4, 0.1f);
        Assert.Empty(fired);
        Assert.True(handle.IsPending);
        host.Step(0.1f);
        Assert.Equal(["ping"], fired);
        Assert.False(handle.IsPending);
        host.StepFrames(5, 0.1f);
        Assert.Single(fired);
    }

    [Fact]
    public void Timers_due_in_the_same_frame_fire_by_due_time_then_by_scheduling_order()
    {
        var owner = host.World.CreateRoot("Owner");
        Timers.Schedule(0.3f, () => fired.Add("late"));
        Timers.Schedule(owner, "early", 0.1f, () => fired.Add("early"));
        Timers.Schedule(owner, "early-too", 0.1f, () => fired.Add("early-too"));

        // One long step passes both due times. "late" was scheduled first but is due at 0.3 s, so
        // it comes last; the two at 0.1 s keep their scheduling order.
        host.Step(0.5f);
        Assert.Equal(["early", "early-too", "late"], fired);
    }

    /// <summary>
    /// An object and a component on it are separate owners. Cancelling "named" on the object does
    /// not reach the component's timer of that name, and cancelling all of the component's timers
    /// leaves "other" on the object.
    /// </summary>
    [Fact]
    public void Cancelling_by_handle_by_name_and_by_owner_stops_only_those_timers()
    {
        var a = host.World.CreateRoot("A");
        var comp = a.AddComponent(new HookRecorder());
        var byHandle = Timers.Schedule(a, "x", 0.1f, () => fired.Add("handle"));
        Timers.Schedule(a, "named", 0.1f, () => fired.Add("named"));
        Timers.Schedule(a, "other", 0.1f, () => fired.Add("other"));
        Timers.Schedule(comp, "named", 0.1f, () => fired.Add("component named"));
        Timers.Schedule(comp, "rest", 0.1f, () => fired.Add("component rest"));

        byHandle.Cancel();
        Timers.Cancel(a, "named");
        Timers.CancelAll(comp);
        Assert.False(Timers.IsScheduled(a, "named"));
        Assert.True(Timers.IsScheduled(a, "other"));

        host.Step(0.2f);
        Assert.Equal(["other"], fired);
    }

    [Fact]
    public void A_timer_never_fires_once_its_owner_is_destroyed()
    {
        var owner = host.World.CreateRoot("Owner");
        Timers.Schedule(owner, "t", 0.1f, () => fired.Add("t"));
        owner.Destroy();
        host.Step(0.2f);
        Assert.Empty(fired);
        // The timer is removed from the queue, not just passed over.
        Assert.Equal(0, Timers.Count);
    }

    [Fact]
    public void A_timer_cancelled_by_an_earlier_timer_of_the_same_frame_does_not_fire()
    {
        var owner = host.World.CreateRoot("Owner");
        // Declared before the first timer so that its callback can capture it; the real handle is
        // assigned before the step runs.
        TimerHandle second = default;
        Timers.Schedule(owner, "first", 0.1f, () => { fired.Add("first"); second.Cancel(); });
        second = Timers.Schedule(owner, "second", 0.2f, () => fired.Add("second"));
        // Both timers are due in this step, so the queue must notice the cancellation between the
        // two callbacks.
        host.Step(0.3f);
        Assert.Equal(["first"], fired);
    }

    /// <summary>
    /// Even with zero delay the new timer waits for the next step, so a callback that keeps
    /// rescheduling itself cannot hold up a frame forever.
    /// </summary>
    [Fact]
    public void A_timer_scheduled_from_a_timer_without_delay_fires_in_the_next_frame()
    {
        var owner = host.World.CreateRoot("Owner");
        Timers.Schedule(owner, "a", 0f, () =>
        {
            fired.Add("a");
            Timers.Schedule(owner, "b", 0f, () => fired.Add("b"));
        });
        host.Step();
        Assert.Equal(["a"], fired);
        host.Step();
        Assert.Equal(["a", "b"], fired);
    }
}
