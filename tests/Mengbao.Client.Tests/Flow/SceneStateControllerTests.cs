/*
 * Drives SceneStateController call by call over two tiny packaged scenes, A and B, and checks when
 * it enters, updates and leaves states. SetState only places a request; the next Update leaves the
 * old state and starts the load, the host's step completes it, and the Update after that enters
 * the new state. The states of one test write to one shared list, so the order of calls across
 * states can be compared as a whole.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Core.Scene;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;

namespace Mengbao.Client.Tests.Flow;

public class SceneStateControllerTests
{
    private const string EmptyScene = """{ "roots": [ { "name": "Content" } ] }""";

    /// <summary>
    /// The scene name defaults to the state name, so "A" loads scene A. Passing a scene gives a
    /// state its own name over an existing scene, as with "First" over A.
    /// </summary>
    private sealed class RecordingState(string name, List<string> log, string? scene = null) : ISceneState(name, scene ?? name)
    {
        public override void OnEnter()
        {
            base.OnEnter();
            log.Add(StateName + ".enter");
        }

        public override void OnExit()
        {
            base.OnExit();
            log.Add(StateName + ".exit");
        }

        public override void Update() => log.Add(StateName + ".update");
    }

    private sealed class Listener : ISceneStateListener
    {
        public SceneStateController? Seen;

        public void Notify(SceneStateController controller) => Seen = controller;
    }

    private static (HeadlessHost Host, SceneStateController Controller) Rig()
    {
        // Only A and B can be loaded; a state with another scene name makes its load fail.
        var packaged = new MemoryPackagedData().AddScene("A", EmptyScene).AddScene("B", EmptyScene);
        var host = new HeadlessHost(AppServices.CreateForTests(packaged));
        SceneSingletons.Use(host.World);
        EventManager.Instance.Init();
        return (host, new SceneStateController(host.Host.Scenes));
    }

    // One frame as the root runs it: the controller's step inside the frame, the scene load completing at its end.
    private static void Frame(HeadlessHost host, SceneStateController controller)
    {
        controller.Update();
        host.Step();
    }

    [Fact]
    public void A_state_is_entered_only_in_the_frame_after_its_scene_loaded_and_updates_from_then_on()
    {
        var (host, controller) = Rig();
        var log = new List<string>();
        controller.SetState(new RecordingState("A", log));

        // Update and Step are called separately here, not through Frame, to look at the moment
        // between them: the state is already current, but not entered and not running.
        controller.Update();
        Assert.Empty(log);
        Assert.False(controller.IsRunning);
        Assert.Equal("A", controller.GetCurState()!.StateName);
        host.Step();
        Assert.Equal("A", host.Host.Scenes.ActiveSceneName);

        // The first of these frames enters the state and updates it in the same call, the second
        // only updates it, which makes one enter and two updates.
        Frame(host, controller);
        Frame(host, controller);
        Assert.Equal(["A.enter", "A.update", "A.update"], log);
        Assert.True(controller.IsRunning);
    }

    [Fact]
    public void Two_requests_in_one_frame_enter_only_the_second_and_the_old_state_exits_before_the_new_scene_loads()
    {
        var (host, controller) = Rig();
        var log = new List<string>();
        controller.SetState(new RecordingState("A", log));
        // Two frames bring A fully up, the first to load its scene and the second to enter it; the
        // log is then cleared so that only the change of state is recorded.
        Frame(host, controller);
        Frame(host, controller);
        log.Clear();

        // "First" uses scene A, which exists, so its absence from the log comes from being
        // replaced and not from a failed load.
        controller.SetState(new RecordingState("First", log, "A"));
        controller.SetState(new RecordingState("B", log));
        controller.Update();
        // The old state leaves in the same Update that starts the load, while its own scene is
        // still active.
        Assert.Equal(["A.exit"], log);
        Assert.Equal("A", host.Host.Scenes.ActiveSceneName);
        host.Step();
        Frame(host, controller);

        Assert.Equal(["A.exit", "B.enter", "B.update"], log);
        Assert.Equal("B", host.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_logged_and_its_state_entered_at_once()
    {
        using var capture = new Tests.Core.LogCapture(keep: true);
        var (_, controller) = Rig();
        var log = new List<string>();
        controller.SetState(new RecordingState("Missing", log));

        // A single Update without a host step is enough: the failed load leaves loadState null, so
        // there is nothing to wait for and the state is entered and updated right away.
        controller.Update();

        Assert.Equal(["Missing.enter", "Missing.update"], log);
        Assert.Null(controller.GetCurState()!.loadState);
        Assert.Contains(capture.Lines, l => l.Contains("Failed to LoadSenceResAsync error.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listener_is_handed_the_controller_when_registered()
    {
        var (_, controller) = Rig();
        var listener = new Listener();

        controller.Register(listener);

        Assert.Same(controller, listener.Seen);
        // Registering hands over the controller but sets no state.
        Assert.Null(controller.GetCurState());
    }
}
