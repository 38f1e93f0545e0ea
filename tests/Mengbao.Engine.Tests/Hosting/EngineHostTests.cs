/*
 * Steps a headless engine host frame by frame and checks the order of work within a frame, how
 * components find their host, texture sizes, timed runs and error handling. Tests queue timers,
 * posted callbacks, tweens and scene loads on the host, then call Step and compare a shared list
 * to which each kind of work adds its name.
 */
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;

namespace Mengbao.Engine.Tests.Hosting;

public class EngineHostTests
{
    [Fact]
    public void A_frame_runs_clock_timers_posted_work_update_tweens_then_scene_loads_in_that_order()
    {
        var data = new MemoryPackagedData().AddScene("Next", """{ "roots": [ { "name": "N" } ] }""");
        var host = new HeadlessHost(AppServices.CreateForTests(data));
        var order = new List<string>();
        var owner = host.World.CreateRoot("Owner");
        var probe = owner.AddComponent(new Probe(order));
        // This uses up frame 1, so the work queued below runs in frame 2, as "timer@2" shows.
        host.Step();
        order.Clear();

        host.Host.Timers.Schedule(owner, "t", 0f, () => order.Add($"timer@{host.Clock.FrameCount}"));
        host.Host.SyncContext.Post(_ => order.Add("posted"), null);
        host.Host.Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => order.Add("tween"));
        host.Host.Scenes.LoadSceneAsync("Next").Completed += _ => order.Add("scene");
        // Work is queued in a different order from the expected one, with the update enabled last,
        // so the result reflects the frame's phases and not the order of registration.
        probe.Active = true;
        host.Step();

        Assert.Equal(["timer@2", "posted", "update", "tween", "scene"], order);
    }

    [Fact]
    public void A_component_reaches_the_host_of_its_world_and_none_while_its_world_has_no_host()
    {
        var host = new HeadlessHost();
        var hosted = host.World.CreateRoot("Hosted").AddComponent<HookRecorder>();
        var unhosted = new World().CreateRoot("Unhosted").AddComponent<HookRecorder>();
        var detached = new GameObject("Detached").AddComponent<HookRecorder>();

        Assert.Same(host.Host, hosted.Host);
        Assert.Same(host.Services, hosted.Host?.Services);
        Assert.Null(unhosted.Host);
        Assert.Null(detached.Host);

        // Adding the root to a hosted world changes what the existing component sees, so Host must
        // follow the object's current world.
        host.World.AddRoot(unhosted.GameObject);
        Assert.Same(host.Host, unhosted.Host);
    }

    [Fact]
    public void Headless_textures_take_their_size_from_the_picture_header()
    {
        // Only the signature and the IHDR chunk's fields are present, with no pixel data. Width
        // and height are big-endian: 0x0536 is 1334 and 0x02EE is 750.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x05, 0x36, 0, 0, 0x02, 0xEE, 8, 6, 0, 0, 0];
        var texture = new HeadlessTextureFactory().Create(png, "bg");
        Assert.Equal((1334, 750), (texture.Width, texture.Height));
        Assert.Throws<InvalidDataException>(() => new HeadlessTextureFactory().Create("not a picture"u8, "x"));
    }

    [Fact]
    public void RunUntil_gives_up_after_the_given_game_time()
    {
        var host = new HeadlessHost();
        // An eighth of a second is exact in binary, so four steps land on 0.5 without rounding
        // drift. The second run needs just two more to reach 0.75.
        Assert.False(host.RunUntil(() => false, maxSeconds: 0.5f, deltaSeconds: 0.125f));
        Assert.Equal(0.5, host.Clock.Time, 6);
        Assert.True(host.RunUntil(() => host.Clock.Time >= 0.75, maxSeconds: 1f, deltaSeconds: 0.125f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_an_error_handler_one_failing_component_timer_or_posted_work_does_not_stop_the_frame(bool handled)
    {
        var host = new HeadlessHost();
        var failures = new List<string>();
        if (handled) host.Host.ErrorHandler = ex => failures.Add(ex.Message);
        var order = new List<string>();
        var root = host.World.CreateRoot("Root");
        // In each phase the failing item is added before the working one, so the working one runs
        // only if the failure is contained.
        root.AddComponent(new Throwing());
        root.AddComponent(new Probe(order) { Active = true });
        host.Host.Timers.Schedule(root, "bad", 0f, () => throw new InvalidOperationException("timer"));
        host.Host.Timers.Schedule(root, "good", 0f, () => order.Add("timer"));
        host.Host.SyncContext.Post(_ => throw new InvalidOperationException("posted"), null);
        host.Host.SyncContext.Post(_ => order.Add("posted"), null);
        host.Host.Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("tween"));
        host.Host.Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => order.Add("tween"));

        if (!handled)
        {
            // Timers come first in the frame, so with no handler theirs is the exception that
            // leaves Step.
            Assert.Equal("timer", Assert.Throws<InvalidOperationException>(() => host.Step()).Message);
            return;
        }
        host.Step();
        Assert.Equal(["timer", "posted", "update", "tween"], order);
        Assert.Equal(["timer", "posted", "update", "tween"], failures);
        host.Step();
        // The tween that threw has been dropped, and only the working one is left.
        Assert.Equal(1, host.Host.Tweens.ActiveCount);
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("update");
    }

    private sealed class Probe(List<string> order) : Component
    {
        public bool Active;

        protected internal override void Update()
        {
            if (Active) order.Add("update");
        }
    }
}
