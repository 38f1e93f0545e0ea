using Mengbao.Client.Core;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Resources;

/// <summary>
/// The asset bundle manager, placed in the first scene: knows the bundle folder, reads the manifest,
/// loads every bundle with its dependencies while the loading screen shows, keeps them loaded, and
/// hands out named assets synchronously. It is also the engine's asset resolver, so keys written in
/// templates ("image/border/Board") become the assets of the loaded bundles. Main thread only.
/// </summary>
/// <remarks>
/// The load routines are async and continue on the main loop: each download runs off the main thread
/// and the routine resumes on the engine's main-loop context in a later frame. Callbacks run on the
/// main loop; a callback that throws faults the routine's task. Destroying the manager abandons the
/// routines in flight: they end without calling back.
/// </remarks>
public class ResourceManager : SceneSingleton<ResourceManager>, IAssetResolver
{
    /// <summary>Name of the bundle folder under the platform folder, and of the manifest bundle in it.</summary>
    public const string BundleBase = "AssetBundles";

    /// <summary>Name of the manifest asset inside the manifest bundle.</summary>
    public const string BundleManifestName = "AssetBundleManifest";

    /// <summary>Largest bundle file accepted from any location.</summary>
    public const int MaxBundleBytes = 256 * 1024 * 1024;

    private readonly string logHead = LogHeader.Cyan.Format("ResourceManager");
    private readonly Dictionary<string, BundleCounter> assetBundleMap = new(StringComparer.Ordinal);
    private readonly HashSet<string> bundlesInFlight = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource abandon = new();
    private string assetBundleUrl = "";
    private AssetBundleManifest? manifest;
    private Task<bool>? everything;

    /// <summary>True while a bundle download is in flight.</summary>
    public bool IsLoading => bundlesInFlight.Count > 0;

    /// <summary>
    /// The absolute location of the bundle folder. Setting a base location stores base + "/" +
    /// <see cref="CurrentPlatform"/> + "/AssetBundles" in absolute URI form (a plain file path becomes
    /// a file URI; a trailing "/" of the base is dropped so the join has one).
    /// </summary>
    /// <exception cref="UriFormatException">The base is neither a URI nor a file path.</exception>
    public string AssetBundleUrl
    {
        get => assetBundleUrl;
        set
        {
            var combined = value.TrimEnd('/') + "/" + CurrentPlatform + "/" + BundleBase;
            var uri = Uri.TryCreate(combined, UriKind.Absolute, out var parsed) ? parsed : new Uri(Path.GetFullPath(combined));
            assetBundleUrl = uri.AbsoluteUri;
        }
    }

    /// <summary>"IOS" on an iPhone or iPad, "Android" everywhere else (the desktop included).</summary>
    public string CurrentPlatform
    {
        get => (Host?.Services.Device.IsIOS ?? OperatingSystem.IsIOS()) ? "IOS" : "Android";
    }

    /// <summary>The manifest once <see cref="LoadManifest"/> succeeded, else null.</summary>
    public AssetBundleManifest? Manifest => manifest;

    /// <summary>A loaded bundle and its reference count (decremented only by <see cref="UnloadAsset"/>).</summary>
    public sealed class BundleCounter
    {
        public int counter;

        public AssetBundle? assetBundle;
    }

    /// <summary><see cref="AssetBundleUrl"/> and <paramref name="relativePath"/> joined by one "/".</summary>
    public string GetBundleUri(string relativePath) => assetBundleUrl.TrimEnd('/') + "/" + relativePath.TrimStart('/');

    /// <summary>Fetches the manifest bundle and reads its manifest; reports once, unless a manifest is already held.</summary>
    public async Task LoadManifest(Action<bool> callback)
    {
        if (manifest != null) return;
        AssetBundle? fetched = null;
        var reported = false;
        await LoadAsset(GetBundleUri(BundleBase), (bundle, _) =>
        {
            fetched = bundle;
            reported = true;
        });
        if (!reported) return;

        var found = fetched == null ? null : TryLoad(fetched, BundleBase, BundleManifestName, typeof(AssetBundleManifest)) as AssetBundleManifest;
        if (fetched == null || found == null)
        {
            Log.Error(logHead + " Init fails to fetch manifest in " + BundleManifestName);
            fetched?.Unload(true);
            callback(false);
            return;
        }
        manifest = found;
        Add(BundleBase, fetched);
        callback(true);
    }

    /// <summary>
    /// The manifest and then every bundle, loaded once: the first call starts the load (the splash does,
    /// so it runs while the splash shows) and every later call joins it. True when all of them loaded.
    /// </summary>
    public Task<bool> LoadEverything() => everything ??= LoadEverythingOnce();

    /// <summary>
    /// Templates and sounds ("bundle/asset") the first screen after the load uses: the templates' pictures and
    /// the sounds are decoded on worker threads as soon as the bundles are open (<see cref="AssetWarmUp"/>).
    /// Set before the load starts.
    /// </summary>
    public IReadOnlyList<string> WarmAssets { get; set; } = [];

    /// <summary>Drops the pictures and sounds decoded ahead that the first screen did not ask for.</summary>
    public void ForgetWarmAssets()
    {
        foreach (var record in assetBundleMap.Values) record.assetBundle?.ForgetWarmAssets();
    }

    /// <summary>
    /// Loads every bundle of the manifest and reports once whether all of them loaded. The files are read
    /// and opened off the main thread in one go, in manifest order, and the routine resumes on the main loop once, entering
    /// them in manifest order with each bundle's dependencies before it. Bundles that were loaded before
    /// (or are being loaded by another routine) take no part in the result. Without a manifest it
    /// reports false.
    /// </summary>
    public async Task LoadAllBundles(Action<bool> callback)
    {
        if (manifest == null)
        {
            Log.Error(logHead + " LoadAllBundles without a manifest");
            callback(false);
            return;
        }
        var ok = true;
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in manifest.AllBundles) Order(name, order, seen);

        var mainLoop = Host?.SyncContext ?? SynchronizationContext.Current;
        var textures = Textures;
        var fetches = new List<(string Name, string Uri)>(order.Count);
        foreach (var name in order)
        {
            var uri = GetBundleUri(name);
            if (!IsBundlePath(name))
            {
                // Names come from the manifest, which may come from the web: keep them inside the bundle folder.
                Log.Error("Error loading asset bundle " + name + " from uri " + uri + " (not a bundle path)");
                ok = false;
                continue;
            }
            Log.Info(logHead + " LoadBundle from " + uri);
            bundlesInFlight.Add(name);
            fetches.Add((name, uri));
        }
        (AssetBundle? Bundle, string Error)[] opened;
        try
        {
            try
            {
                var warmAssets = WarmAssets;
                opened = await Task.Run(() => FetchAndOpenAll(fetches, textures, warmAssets)).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await new MainLoopResume(mainLoop);
        }
        finally
        {
            foreach (var f in fetches) bundlesInFlight.Remove(f.Name);
        }
        if (Abandoned)
        {
            foreach (var (bundle, _) in opened) bundle?.Unload(false);
            return;
        }

        for (var i = 0; i < fetches.Count; i++)
        {
            var (bundle, error) = opened[i];
            if (bundle == null)
            {
                Log.Error(logHead + " " + error);
                Log.Error("Error loading asset bundle " + fetches[i].Name + " from uri " + fetches[i].Uri);
                ok = false;
                continue;
            }
            Add(fetches[i].Name, bundle);
        }
        callback(ok);
    }

    // Depth first, dependencies before the bundle, each bundle once and none that is loaded or in flight.
    private void Order(string name, List<string> order, HashSet<string> seen)
    {
        Log.Info(logHead + " LoadBundle " + name);
        if (assetBundleMap.ContainsKey(name) || bundlesInFlight.Contains(name) || !seen.Add(name)) return;
        foreach (var dependency in manifest?.GetDependencies(name) ?? [])
            if (!assetBundleMap.ContainsKey(dependency)) Order(dependency, order, seen);
        order.Add(name);
    }

    private async Task<bool> LoadEverythingOnce()
    {
        var loaded = manifest != null;
        if (!loaded) await LoadManifest(ok => loaded = ok);
        if (!loaded) return false;
        var all = false;
        await LoadAllBundles(ok => all = ok);
        return all;
    }

    // Off the main thread: reads the bundle files one after another and opens them, then starts decoding
    // the first screen's pictures and music; no texture is made until an asset is asked for.
    private async Task<(AssetBundle?, string)[]> FetchAndOpenAll(List<(string Name, string Uri)> fetches, ITextureFactory? textures,
        IReadOnlyList<string> warmAssets)
    {
        var opened = new (AssetBundle?, string)[fetches.Count];
        for (var i = 0; i < fetches.Count; i++)
        {
            var uri = fetches[i].Uri;
            var (file, error) = await BundleDownloader.OpenAsync(uri, MaxBundleBytes, abandon.Token).ConfigureAwait(false);
            opened[i] = file == null ? (null, error.Length == 0 ? "no bundle at " + uri : error) : (AssetBundle.FromFile(file, textures), "");
        }
        if (warmAssets.Count > 0)
        {
            var byName = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
            for (var i = 0; i < fetches.Count; i++)
                if (opened[i].Item1 is { } bundle) byName[fetches[i].Name] = bundle;
            AssetWarmUp.Start(byName, warmAssets, textures);
        }
        return opened;
    }

    /// <summary>
    /// Loads one bundle after those of its dependencies that are not loaded yet, passing the same
    /// callback down. Calls back once per bundle it downloads; a bundle already loaded (or already
    /// being loaded, as in a dependency cycle) ends at once without a call.
    /// </summary>
    public async Task LoadAsset(string bundleName, Action<bool> callback)
    {
        Log.Info(logHead + " LoadBundle " + bundleName);
        if (assetBundleMap.ContainsKey(bundleName) || !bundlesInFlight.Add(bundleName)) return;
        try
        {
            foreach (var dependency in manifest?.GetDependencies(bundleName) ?? [])
            {
                if (assetBundleMap.ContainsKey(dependency)) continue;
                await LoadAsset(dependency, callback);
                if (Abandoned) return;
            }

            var uri = GetBundleUri(bundleName);
            if (!IsBundlePath(bundleName))
            {
                // Names come from the manifest, which may come from the web: keep them inside the bundle folder.
                Log.Error("Error loading asset bundle " + bundleName + " from uri " + uri + " (not a bundle path)");
                callback(false);
                return;
            }

            AssetBundle? fetched = null;
            string? error = null;
            await LoadAsset(uri, (bundle, e) =>
            {
                fetched = bundle;
                error = e;
            });
            if (error == null) return;

            if (error.Length == 0 && fetched != null)
            {
                Add(bundleName, fetched);
                callback(true);
            }
            else
            {
                Log.Error("Error loading asset bundle " + bundleName + " from uri " + uri);
                callback(false);
            }
        }
        finally
        {
            bundlesInFlight.Remove(bundleName);
        }
    }

    /// <summary>
    /// Downloads and opens one bundle file (file and web locations alike) and calls back with the
    /// bundle and an empty error text, or with no bundle and the error text.
    /// </summary>
    public async Task LoadAsset(string uri, Action<AssetBundle?, string> callback)
    {
        Log.Info(logHead + " LoadBundle from " + uri);
        var mainLoop = Host?.SyncContext ?? SynchronizationContext.Current;
        BundleFile? file;
        string error;
        try
        {
            (file, error) = await BundleDownloader.OpenAsync(uri, MaxBundleBytes, abandon.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await new MainLoopResume(mainLoop);
        if (Abandoned)
        {
            file?.Dispose();
            return;
        }

        var bundle = file == null ? null : AssetBundle.FromFile(file, Textures);
        if (bundle == null)
        {
            if (error.Length == 0) error = "no bundle at " + uri;
            Log.Error(logHead + " " + error);
            callback(null, error);
            return;
        }
        callback(bundle, "");
    }

    /// <summary>The asset of key <paramref name="pair"/> (bundle name + "/" + asset name), or null.</summary>
    public T? LoadAsset<T>(string pair) where T : class => LoadAsset(pair, typeof(T)) as T;

    /// <summary>The asset <paramref name="assetName"/> of a loaded bundle as a <typeparamref name="T"/>, or null.</summary>
    public T? LoadAsset<T>(string bundleName, string assetName) where T : class =>
        LoadAsset(bundleName, assetName, typeof(T)) as T;

    /// <summary>
    /// The asset <paramref name="assetName"/> of a loaded bundle as <paramref name="type"/>: null when the
    /// bundle is not loaded, holds no such asset, or the asset's data is broken (logged).
    /// </summary>
    public object? LoadAsset(string bundleName, string assetName, Type type)
    {
        Log.Info(logHead + " LoadAsset with bundle:" + bundleName + " assetName:" + assetName);
        var bundle = assetBundleMap.GetValueOrDefault(bundleName)?.assetBundle;
        return bundle == null ? null : TryLoad(bundle, bundleName, assetName, type);
    }

    /// <inheritdoc />
    public object? Resolve(string key, Type type) => LoadAsset(key, type);

    /// <summary>Enters a loaded bundle in the map with a new counter, replacing (and closing) one of the same name.</summary>
    public void Add(string bundleName, AssetBundle bundle)
    {
        if (assetBundleMap.TryGetValue(bundleName, out var old) && old.assetBundle != bundle)
        {
            Log.Warning(logHead + " Add replaces the loaded bundle " + bundleName);
            old.assetBundle?.Unload(false);
        }
        assetBundleMap[bundleName] = new BundleCounter { assetBundle = bundle };
    }

    /// <summary>The record of a loaded bundle, or null.</summary>
    public BundleCounter? GetBundleCounter(string bundleName) => assetBundleMap.GetValueOrDefault(bundleName);

    /// <summary>
    /// Releases a loaded bundle. With <paramref name="considerCounerFlag"/> the counter is decremented
    /// first and the bundle stays while it is still above 0. <paramref name="unloadAllLoadedObjects"/>
    /// also releases the textures already taken from it.
    /// </summary>
    public void UnloadAsset(string bundleName, bool unloadAllLoadedObjects, bool considerCounerFlag)
    {
        if (!assetBundleMap.TryGetValue(bundleName, out var record) || record.assetBundle == null) return;
        if (considerCounerFlag)
        {
            record.counter--;
            if (record.counter > 0) return;
        }
        record.assetBundle.Unload(unloadAllLoadedObjects);
        assetBundleMap.Remove(bundleName);
    }

    protected override void Awake()
    {
        if (Host is { } host) host.Templates.Assets = this;
    }

    protected override void OnDestroy()
    {
        abandon.Cancel();
        if (Host is { } host && host.Templates.Assets == this) host.Templates.Assets = null;
    }

    /// <summary>True once the manager's object is destroyed: routines in flight end without calling back.</summary>
    private bool Abandoned => abandon.IsCancellationRequested || GameObject is { IsDestroyed: true };

    private ITextureFactory? Textures => Host?.Textures;

    private object? LoadAsset(string pair, Type type)
    {
        var slash = pair.LastIndexOf('/');
        if (slash < 0)
        {
            Log.Error(logHead + " LoadAsset: the key '" + pair + "' has no bundle name");
            return null;
        }
        return LoadAsset(pair[..slash], pair[(slash + 1)..], type);
    }

    private object? TryLoad(AssetBundle bundle, string bundleName, string assetName, Type type)
    {
        try
        {
            return bundle.LoadAsset(assetName, type);
        }
        catch (Exception e) when (e is InvalidDataException or TemplateException or IOException)
        {
            Log.Error(logHead + " LoadAsset " + bundleName + "/" + assetName + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Relative "/"-separated names without empty, "." or ".." parts or characters that change a URI.</summary>
    private static bool IsBundlePath(string name) =>
        name.Length > 0
        && name.IndexOfAny(['\\', ':', '?', '#', '%']) < 0
        && name.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
}
