/*
 * Checks how scene loading behaves frame by frame, with an in-memory package of small JSON scenes
 * and a headless host. A test asks for a load, calls Step to run one frame, then looks at the
 * world and at the hook log. That log is one list shared by the recorders the host creates, so its
 * order shows how old and new scenes interleave.
 */
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Scenes;

namespace Mengbao.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private readonly MemoryPackagedData data = new();
    private readonly HeadlessHost host;
    private readonly List<string> log = [];

    public SceneManagerTests()
    {
        data.AddScene("LoginScene", """
            { "roots": [
                { "name": "Canvas", "children": [ { "name": "Login", "components": [ { "HookRecorder": {} } ] } ] },
                { "name": "Audio", "components": [ { "Pointer": { "To": "Canvas/Login" } } ] }
            ] }
            """);
        data.AddScene("MainScene", """{ "roots": [ { "name": "Main", "components": [ { "HookRecorder": {} } ] } ] }""");
        data.AddScene("Broken", """{ "roots": [ { "name": "Main", "components": [ { "Unknown": {} } ] } ] }""");
        host = new HeadlessHost(AppServices.CreateForTests(data));
        // The factory hands the test's own list to each recorder, so hooks of different scenes
        // land in one sequence.
        host.Host.Components.Register("HookRecorder", typeof(HookRecorder), () => new HookRecorder { Log = log });
        host.Host.Components.Register<Pointer>();
    }

    private SceneManager Scenes => host.Host.Scenes;

    [Fact]
    public void A_load_completes_at_the_end_of_the_frame_and_the_new_scene_starts_in_the_next()
    {
        var load = Scenes.LoadSceneAsync("LoginScene");
        Assert.False(load.IsDone);
        host.Step();
        Assert.True(load.Succeeded);
        Assert.Equal("LoginScene", Scenes.ActiveSceneName);
        Assert.Equal(["Login.Awake", "Login.OnEnable"], log);
        // The pointer sits under one root and its target under another, so the path starts with a
        // root's name.
        Assert.Same(host.World.Find("Login"), host.World.Find("Audio")!.GetComponent<Pointer>()!.To);

        host.Step();
        Assert.Equal(["Login.Awake", "Login.OnEnable", "Login.Start", "Login.Update"], log);
    }

    [Fact]
    public void Changing_scenes_destroys_the_old_roots_but_keeps_those_marked_to_survive()
    {
        var root = host.World.CreateRoot("GameLoop");
        host.World.KeepAcrossScenes(root);
        Scenes.LoadSceneAsync("LoginScene");
        host.Step();
        log.Clear();

        Scenes.LoadSceneAsync("MainScene");
        host.Step();
        Assert.Equal(["GameLoop", "Main"], host.World.Roots.Select(r => r.Name));
        // The old scene still gets its Start and Update in this frame, then is torn down before
        // the new one wakes.
        Assert.Equal(["Login.Start", "Login.Update", "Login.OnDisable", "Login.OnDestroy", "Main.Awake", "Main.OnEnable"], log);
    }

    [Fact]
    public void A_missing_scene_does_not_start_and_a_broken_one_fails_leaving_the_old_scene()
    {
        Assert.Throws<FileNotFoundException>(() => Scenes.LoadSceneAsync("Nowhere"));
        Assert.Throws<ArgumentException>(() => Scenes.LoadSceneAsync("../Resources/Config"));
        Scenes.LoadSceneAsync("MainScene");
        host.Step();

        // The scene exists, so the call itself succeeds; the unknown component only shows during
        // the step, and comes back through Error rather than as an exception.
        var load = Scenes.LoadSceneAsync("Broken");
        host.Step();
        Assert.True(load.IsDone);
        Assert.Contains("unknown component type 'Unknown'", load.Error);
        Assert.Equal("MainScene", Scenes.ActiveSceneName);
        Assert.NotNull(host.World.Find("Main"));
    }

    [Fact]
    public void Replaced_is_raised_once_a_scene_took_the_place_of_another_whose_objects_are_gone()
    {
        var seen = new List<string>();
        // The handler reads the world while the event is raised, so the entry proves that the new
        // name is set and the old canvas gone by then.
        Scenes.Replaced += () => seen.Add($"{Scenes.ActiveSceneName} canvas:{host.World.Find("Canvas") != null}");

        Scenes.LoadSceneAsync("LoginScene");
        host.Step();
        Assert.Empty(seen);

        Scenes.LoadSceneAsync("Broken");
        host.Step();
        Assert.Empty(seen);

        Scenes.LoadSceneAsync("MainScene");
        host.Step();
        Assert.Equal(["MainScene canvas:False"], seen);
    }

    [Fact]
    public void A_newer_request_replaces_one_that_has_not_completed()
    {
        var first = Scenes.LoadSceneAsync("LoginScene");
        var second = Scenes.LoadSceneAsync("MainScene");
        // The replaced request ends at once with an error, before another frame runs, so code
        // waiting on it is not left hanging.
        Assert.True(first.IsDone);
        Assert.NotNull(first.Error);
        host.Step();
        Assert.True(second.Succeeded);
        Assert.Null(host.World.Find("Login"));
    }

    public sealed class Pointer : Component
    {
        public GameObject? To;
    }
}
