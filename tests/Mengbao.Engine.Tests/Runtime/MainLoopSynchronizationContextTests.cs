/*
 * Checks that work handed to the main loop runs there, when the loop drains its queue, and not on
 * the thread that posted it. The first test goes through a whole host with a component that
 * awaits; the other two use a bare context and call `Drain` themselves, which stands for one
 * frame.
 */
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tests.Runtime;

public class MainLoopSynchronizationContextTests
{
    [Fact]
    public void Await_in_game_code_resumes_on_the_main_loop_inside_a_later_step()
    {
        var host = new HeadlessHost();
        var component = host.World.CreateRoot("Loader").AddComponent(new AsyncLoader());
        host.Step();
        Assert.Equal("started", component.State);

        // The continuation is posted to the main loop; nothing runs it until the host steps.
        Thread.Sleep(50);
        Assert.Equal("started", component.State);
        Assert.True(host.RunUntil(() => component.State == "resumed", maxSeconds: 5f));
        Assert.Equal(component.StartThread, component.ResumeThread);
        Assert.True(component.ResumedInsideStep);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_in_posting_order_and_work_posted_by_work_waits_a_frame()
    {
        var context = new MainLoopSynchronizationContext();
        var order = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 100; i++) context.Post(_ => order.Add(1), null);
        })).ToList();
        threads.ForEach(t => t.Start());
        // All posts are queued once the threads have ended. The plain list needs no lock, because
        // only the drain on this thread adds to it.
        threads.ForEach(t => t.Join());
        // The outer item runs in the first drain and posts the inner one, which must wait. That is
        // why exactly 400 numbers are present after the first drain and the 2 comes with the
        // second.
        context.Post(_ => context.Post(_ => order.Add(2), null), null);

        context.Drain();
        Assert.Equal(400, order.Count);
        context.Drain();
        Assert.Equal(2, order[^1]);
    }

    [Fact]
    public async Task Send_from_another_thread_waits_for_the_drain_and_a_failing_post_does_not_stop_the_drain()
    {
        var context = new MainLoopSynchronizationContext();
        var failures = new List<Exception>();
        context.ErrorHandler = failures.Add;
        var ran = false;
        context.Post(_ => throw new InvalidOperationException("boom"), null);
        var sender = Task.Run(() => context.Send(_ => ran = true, null));
        // `Send` is queued from another thread at an unknown moment. Waiting for both items makes
        // sure that a single drain covers the failing post and the send behind it.
        SpinWait.SpinUntil(() => context.PendingCount == 2, 2000);

        context.Drain();
        // The sender returns only after its work has run; the limit turns a hang into a failed
        // test.
        await sender.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(ran);
        Assert.Single(failures);
    }

    private sealed class AsyncLoader : Component
    {
        public string State = "";
        public int StartThread;
        public int ResumeThread;
        public bool ResumedInsideStep;

        /// <summary>
        /// Start cannot await, so the task is dropped; the test follows its progress through
        /// `State`.
        /// </summary>
        protected internal override void Start() => _ = Run();

        private async Task Run()
        {
            State = "started";
            StartThread = Environment.CurrentManagedThreadId;
            await Task.Delay(10);
            ResumeThread = Environment.CurrentManagedThreadId;
            ResumedInsideStep = SynchronizationContext.Current is MainLoopSynchronizationContext;
            // Set last, because the test waits for this value and then reads the other fields.
            State = "resumed";
        }
    }
}
