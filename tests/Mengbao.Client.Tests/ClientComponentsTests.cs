/*
 * Runs the component registrars against registries and checks what those can then resolve. The
 * first two tests give a registrar an empty registry and ask it, by short type name, which
 * component classes of the client and engine assemblies it now knows; one compares that with the
 * folder's namespaces, the other compares the folders' sum with the composition root. The last
 * test walks the scene and prefab JSON, collects the component names used there and looks each up
 * in a headless host, so a name without a registration fails here.
 */
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Core.Scene;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.UI;
using Mengbao.Client.UI;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Tests;

/// <summary>The composition root: each folder registers the components it holds, and together they cover every scene and template.</summary>
public sealed class ClientComponentsTests
{
    // Each folder's registrar with the namespaces of the folder and its subfolders.
    private static readonly Dictionary<string, (Action<ComponentRegistry> Register, string[] Namespaces)> Folders = new()
    {
        ["core"] = (r => CoreComponents.Register(r), ["Mengbao.Client.Core"]),
        ["core/scene"] = (r => SceneComponents.Register(r), ["Mengbao.Client.Core.Scene"]),
        ["net"] = (r => NetComponents.Register(r), ["Mengbao.Client.Net"]),
        ["session"] = (r => SessionComponents.Register(r), ["Mengbao.Client.Session"]),
        ["resources"] = (r => ResourceComponents.Register(r, new RecordingAudioDevice()), ["Mengbao.Client.Resources", "Mengbao.Client.Resources.Pools"]),
        ["platform"] = (r => PlatformComponents.Register(r, new NoVoiceAudio("test")), ["Mengbao.Client.Platform", "Mengbao.Client.Platform.Voice"]),
        ["ui"] = (r => UiComponents.Register(r), ["Mengbao.Client.UI", "Mengbao.Client.UI.Modals", "Mengbao.Client.UI.Widgets"]),
        ["lobby"] = (r => LobbyComponents.Register(r), ["Mengbao.Client.Lobby"]),
        ["gameplay"] = (r => GameplayComponents.Register(r), ["Mengbao.Client.Gameplay"]),
    };

    // The components of the client and of the engine's toolkit, which every host registers itself.
    private static readonly Type[] Components = [.. new[] { typeof(ClientComponents).Assembly, typeof(Component).Assembly }
        .SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)];

    /// <summary>
    /// The theory's rows are the keys of the table, so an entry added to Folders is tested without
    /// another change.
    /// </summary>
    public static TheoryData<string> FolderNames => [.. Folders.Keys];

    /// <summary>
    /// Finds what a registrar adds by running it on a registry of its own and looking up each known
    /// component by short name. The comparison with t matters when two classes share a short name:
    /// the registry returns one type for it, and only that class is counted.
    /// </summary>
    private static Type[] RegisteredBy(Action<ComponentRegistry> register)
    {
        var registry = new ComponentRegistry();
        register(registry);
        return [.. Components.Where(t => registry.TryGetType(t.Name, out var registered) && registered == t)];
    }

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void A_folder_registers_only_the_components_it_holds(string folder)
    {
        // Namespaces are matched whole, not by prefix, so a subfolder needs its own entry, as
        // Resources.Pools has beside Resources.
        var (register, namespaces) = Folders[folder];
        var registered = RegisteredBy(register);

        // Assert.All passes on an empty array, so a registrar that adds nothing has to be caught
        // here.
        Assert.NotEmpty(registered);
        // The UI framework registers every class of its view table, wherever the view lives.
        Assert.All(registered, t => Assert.True(namespaces.Contains(t.Namespace) || folder == "ui" && UIAutoBind.Contains(t), $"{folder} registers {t.FullName}"));
    }

    [Fact]
    public void The_root_registers_what_the_folders_register_each_component_once()
    {
        // Kept as a list, with a separate registry per folder, so a component registered by two
        // folders appears twice and the grouping below reports it.
        var byFolders = Folders.Values.SelectMany(f => RegisteredBy(f.Register)).ToList();
        var byRoot = RegisteredBy(r => ClientComponents.Register(r, new RecordingAudioDevice()));

        Assert.Empty(byFolders.GroupBy(t => t).Where(g => g.Count() > 1).Select(g => g.Key.FullName));
        // Both sides are sorted because one follows the folder table and the other the assemblies'
        // type order.
        Assert.Equal(byFolders.Select(t => t.FullName).Order(), byRoot.Select(t => t.FullName).Order());
    }

    [Fact]
    public void Every_component_the_scenes_and_templates_name_is_registered()
    {
        var host = new HeadlessHost();
        // The host's own registry is used because it already holds the engine's components, which
        // the files may name too.
        ClientComponents.Register(host.Host.Components, new RecordingAudioDevice());
        var files = Directory.GetFiles(Path.Combine(UiRig.RepoRoot, "assets", "bundles", "prefab"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(UiRig.RepoRoot, "assets", "scenes"), "*.json")).ToList();
        var named = new SortedSet<string>(StringComparer.Ordinal);
        // JsonDocument rejects comments and trailing commas by default, and one such file would
        // end the test with a parse exception.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in files)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file), options);
            CollectComponentNames(json.RootElement, named);
        }

        var unknown = named.Where(name => !host.Host.Components.TryGetType(name, out _)).ToList();
        // With no names collected, the check for unknown ones would pass without testing anything;
        // at least 41 distinct names must be found.
        Assert.True(named.Count > 40, $"only {named.Count} component names found in {files.Count} files");
        Assert.Empty(unknown);
    }

    // Each entry of a "components" array is an object with one key, the registered type name.
    private static void CollectComponentNames(JsonElement element, SortedSet<string> names)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray()) CollectComponentNames(item, names);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var property in element.EnumerateObject())
        {
            // For "components": [{ "A": {} }, { "B": {} }] this adds A and B; entries that are not
            // objects are skipped.
            if (property.Name == "components" && property.Value.ValueKind == JsonValueKind.Array)
                foreach (var entry in property.Value.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object))
                    foreach (var component in entry.EnumerateObject()) names.Add(component.Name);
            // Descends into every value, the "components" array included, so nodes nested at any
            // depth are reached; scalars end the recursion.
            CollectComponentNames(property.Value, names);
        }
    }
}
