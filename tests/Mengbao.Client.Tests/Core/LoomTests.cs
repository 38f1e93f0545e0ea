/*
 * Exercises Loom, the component that runs queued actions on the main thread during a frame. Tests
 * queue work with or without a delay, a name or an argument, then step the headless host and
 * compare what ran. Immediate actions run in queue order, delayed ones once the game clock reaches
 * their due time, and both kinds have a limit per frame. Stepping the host is what drains the
 * queues, so nothing is expected to run before a step.
 */
using Mengbao.Client.Core;
using Mengbao.Engine.Hosting;

namespace Mengbao.Client.Tests.Core;

public class LoomTests
{
    private readonly HeadlessHost host = new();
    private readonly Loom loom;
    private readonly List<string> ran = [];

    public LoomTests()
    {
        // The constructor runs before each test, so the host, the dispatcher and the list of names
        // are new each time.
        loom = host.World.CreateRoot("Loom").AddComponent<Loom>();
        SceneSingletons.Use(host.World);
    }

    private Action Record(string name) => () => ran.Add(name);

    [Fact]
    public void The_placed_dispatcher_is_the_instance()
    {
        Assert.Same(loom, Loom.Instance);
    }

    [Fact]
    public void Actions_with_an_argument_keep_their_place_among_plain_ones_and_one_queued_while_running_waits_a_frame()
    {
        Action<object> withArgument = state => ran.Add("state:" + state);
        loom.QueueOnMainThread(Record("plain"));
        loom.QueueOnMainThread(withArgument, "a");
        loom.QueueOnMainThread(() =>
        {
            // Queued while the frame's batch is already running, so it joins the next batch.
            // "state:b" was queued before the step and still runs in this one.
            ran.Add("requeue");
            loom.QueueOnMainThread(withArgument, "next frame");
        });
        loom.QueueOnMainThread(withArgument, "b");

        host.Step();
        Assert.Equal(["plain", "state:a", "requeue", "state:b"], ran);

        host.Step();
        Assert.Equal("state:next frame", ran[^1]);
        Assert.Equal(5, ran.Count);
    }

    [Fact]
    public void Actions_from_several_threads_run_in_queue_order_in_the_next_frame()
    {
        var gate = new object();
        var queued = 0;
        var order = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                // Taking a number and queuing its action happen under one lock, so the numbers
                // match the queue order. Without it, two threads could queue in the opposite order
                // to their numbers and the comparison would fail at random.
                lock (gate)
                {
                    var n = queued++;
                    loom.QueueOnMainThread(() => order.Add(n));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        host.Step();

        // Four threads with 500 actions each give 0 to 1999, all run by a single step.
        Assert.Equal(Enumerable.Range(0, 2000), order);
    }

    [Fact]
    public void An_action_queued_by_a_running_action_waits_for_the_next_frame()
    {
        loom.QueueOnMainThread(() =>
        {
            ran.Add("first");
            loom.QueueOnMainThread(Record("second"));
        });

        host.Step();
        Assert.Equal(["first"], ran);
        host.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void At_most_4000_immediate_actions_run_a_frame_and_the_rest_keep_their_order()
    {
        var order = new List<int>();
        for (var i = 0; i < 4005; i++)
        {
            // Copies the loop variable, since a for loop shares one variable between its lambdas
            // and all of them would otherwise add the final value.
            var n = i;
            loom.QueueOnMainThread(() => order.Add(n));
        }

        // The first frame runs 0 to 3999 and the second the remaining five, added behind them in
        // the same list.
        host.Step();
        Assert.Equal(4000, order.Count);
        host.Step();
        Assert.Equal(Enumerable.Range(0, 4005), order);
    }

    [Fact]
    public void At_most_3999_due_delayed_actions_run_a_frame_the_latest_queued_first()
    {
        var order = new List<int>();
        for (var i = 0; i < 4001; i++)
        {
            var n = i;
            loom.QueueOnMainThread(() => order.Add(n), 0.05f);
        }

        host.Step(0.1f);
        Assert.Equal(3999, order.Count);
        // All 4001 are due, and the walk starts at the newest: 4000 down to 2 makes 3999 actions.
        // The two oldest, 1 and 0, wait for the next frame.
        Assert.Equal(Enumerable.Range(2, 3999).Reverse(), order);
        host.Step(0.1f);
        Assert.Equal([1, 0], order.Skip(3999));
    }

    [Fact]
    public void A_delayed_action_waits_for_the_game_clock()
    {
        // Moves the clock off zero first, so the due time of 1.5 seconds shows that the delay
        // counts from the moment of queuing.
        host.Step(0.5f);
        loom.QueueOnMainThread(Record("late"), 1f);

        host.StepSeconds(0.9f, 0.1f);
        Assert.Empty(ran);
        host.StepSeconds(0.2f, 0.1f);
        Assert.Equal(["late"], ran);
    }

    [Fact]
    public void Queuing_a_pending_name_again_postpones_it_and_drops_the_new_action()
    {
        var ranAt = new List<(string, double)>();
        loom.QueueOnMainThread(() => ranAt.Add(("A", host.Clock.Time)), 2f, "hint");
        host.StepSeconds(1f, 0.1f);
        // At about 1 s the pending "hint" is moved to 1 + 2 = 3 s and keeps its first action, so
        // "A" runs once near 3 s and "B" does not run. The range allows for the 0.1 s frames.
        loom.QueueOnMainThread(() => ranAt.Add(("B", host.Clock.Time)), 2f, "hint");

        host.StepSeconds(4f, 0.1f);

        var (name, time) = Assert.Single(ranAt);
        Assert.Equal("A", name);
        Assert.InRange(time, 2.99, 3.11);
    }

    [Fact]
    public void A_named_action_without_delay_runs_on_the_next_drain()
    {
        loom.QueueOnMainThread(Record("named"), "now");
        host.Step();
        Assert.Equal(["named"], ran);
    }

    [Fact]
    public void RemoveDelay_before_the_action_is_due_cancels_it()
    {
        loom.QueueOnMainThread(Record("cancelled"), 1f, "tip");
        loom.QueueOnMainThread(Record("kept"), 1f, "other");
        host.Step(0.5f);
        loom.RemoveDelay("tip");
        // Removing a name that is not pending has no effect and does not throw.
        loom.RemoveDelay("unknown");

        host.StepSeconds(2f, 0.1f);

        Assert.Equal(["kept"], ran);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_next_one_runs_in_the_same_frame()
    {
        using var log = new LogCapture();
        loom.QueueOnMainThread(() => throw new InvalidOperationException("immediate failure"));
        loom.QueueOnMainThread(Record("after immediate"));
        loom.QueueOnMainThread(Record("after delayed"), 0.01f);
        // Due delayed actions run newest first, so the failing one is queued last in order to run
        // before "after delayed". The immediate pair runs in queue order and is therefore arranged
        // the other way round.
        loom.QueueOnMainThread(() => throw new InvalidOperationException("delayed failure"), 0.01f);

        host.Step(0.1f);

        Assert.Equal(["after immediate", "after delayed"], ran);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("immediate failure", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("delayed failure", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_the_application_is_quitting_queued_work_is_dropped()
    {
        loom.QueueOnMainThread(Record("immediate"));
        loom.QueueOnMainThread(Record("delayed"), 0.01f);
        // Comes after the queuing but before a frame has run, so work that was already waiting is
        // dropped as well.
        host.Services.Application.NotifyQuitting();

        host.StepSeconds(1f, 0.1f);

        Assert.Empty(ran);
    }

    [Fact]
    public void RunAsync_runs_on_another_thread_and_survives_a_failing_action()
    {
        using var done = new ManualResetEventSlim();
        var thread = -1;
        // An exception that escaped on a background thread would end the test process, so reaching
        // the second action shows that it was caught.
        loom.RunAsync(() => throw new InvalidOperationException("background failure"));
        loom.RunAsync(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        });

        // The wait has a limit so that a lost action fails the test instead of hanging it. The
        // thread id is written before the event is set, so it is complete when read below.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
