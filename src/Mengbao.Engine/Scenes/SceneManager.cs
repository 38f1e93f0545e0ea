using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Scenes;

/// <summary>
/// Loads scenes by name from the packaged data folder (Scenes/&lt;name&gt;.json). A load requested during a
/// frame completes at the end of that frame's step: the roots not kept across scenes are destroyed and
/// the new scene's roots placed (Awake and OnEnable run then), so their Start runs in the next frame. A scene
/// that cannot be read or built fails its load and leaves the current scene in place. Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly IPackagedData data;
    private readonly TemplateInstantiator instantiator;
    private readonly PackagedAssetResolver? packaged;
    private SceneLoad? pending;

    /// <param name="packaged">When given, its pictures that the new scene does not use are released at each scene change.</param>
    public SceneManager(World world, IPackagedData data, TemplateInstantiator instantiator, PackagedAssetResolver? packaged = null)
    {
        this.world = world;
        this.data = data;
        this.instantiator = instantiator;
        this.packaged = packaged;
    }

    /// <summary>The name of the scene last loaded, or null before the first.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>
    /// Raised when a load has replaced a scene (not at the first load), right after the old scene's objects
    /// were destroyed.
    /// </summary>
    public event Action? Replaced;

    /// <summary>True while a load waits to complete.</summary>
    public bool IsLoading => pending != null;

    /// <summary>
    /// Starts replacing the loaded scene with <paramref name="name"/>. Throws
    /// <see cref="FileNotFoundException"/> when there is no such scene and <see cref="ArgumentException"/>
    /// for a name that is not a plain file name (nothing starts then). A newer
    /// request replaces one that has not completed; the older one ends with an error.
    /// </summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var path = PackagedPath.Scene(name);
        if (!data.Exists(path)) throw new FileNotFoundException($"No scene '{name}' ({path})", path);
        pending?.Finish($"replaced by the load of '{name}'");
        pending = new SceneLoad(name);
        return pending;
    }

    /// <summary>Completes a pending load. Called by the host at the end of each frame.</summary>
    public void Update()
    {
        if (pending == null) return;
        var load = pending;
        pending = null;
        IReadOnlyList<GameObject> roots;
        packaged?.BeginScene();
        try
        {
            // Built detached first, so a broken scene leaves the current one in place.
            var scene = SceneDefinition.Parse(data.ReadText(PackagedPath.Scene(load.SceneName)), load.SceneName + ".json");
            roots = instantiator.InstantiateScene(scene);
        }
        catch (Exception ex) when (ex is TemplateException or IOException)
        {
            load.Finish(ex.Message);
            return;
        }
        world.DestroySceneRoots();
        world.FlushDestroyed();
        // What the new scene resolved is kept; pictures only the old one drew go with it.
        packaged?.ReleaseUnused(DrawnTextures());
        foreach (var root in roots) world.AddRoot(root);
        var replaced = ActiveSceneName != null;
        ActiveSceneName = load.SceneName;
        load.Finish(null);
        if (replaced) Replaced?.Invoke();
    }

    private HashSet<Texture> DrawnTextures()
    {
        var drawn = new HashSet<Texture>();
        foreach (var image in world.FindObjectsOfType<Image>(includeInactive: true))
            if (image.Sprite is { } sprite) drawn.Add(sprite.Texture);
        return drawn;
    }
}
