using System.Collections;
using System.Text.Json;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Templates;

/// <summary>
/// Makes live copies of templates and scenes. The whole tree is built detached, every field is set
/// (references to objects and components of the same tree included), and only then is the copy placed
/// under its parent, so Awake and OnEnable see finished objects. Main thread only.
/// </summary>
public sealed class TemplateInstantiator
{
    private readonly ComponentRegistry registry;
    private readonly Dictionary<Type, ComponentFields> fieldCache = [];

    public TemplateInstantiator(ComponentRegistry registry) => this.registry = registry;

    /// <summary>Resolves asset keys (sprites, sounds, text assets) written in templates; set by the client's resource layer.</summary>
    public IAssetResolver? Assets { get; set; }

    /// <summary>
    /// Resolves the "packaged/" keys (<see cref="PackagedAssetResolver.Serves"/>) before and instead of
    /// <see cref="Assets"/>: pictures the first scenes show before bundles load.
    /// </summary>
    public IAssetResolver? Packaged { get; set; }

    /// <summary>
    /// Creates a copy of <paramref name="template"/> as the last child of <paramref name="parent"/>, or
    /// detached when it is null. Throws <see cref="TemplateException"/> for an unknown type, field or
    /// reference; nothing is placed then.
    /// </summary>
    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        var build = new Build(template.Source);
        var root = Create(template.Root, build, "");
        build.Roots.Add(root);
        SetFields(build);
        if (parent != null) root.SetParent(parent);
        return root;
    }

    /// <summary>Creates every root of <paramref name="scene"/>, detached, for the caller to place in a world.</summary>
    public IReadOnlyList<GameObject> InstantiateScene(SceneDefinition scene)
    {
        var build = new Build(scene.Source) { IsScene = true };
        foreach (var node in scene.Roots) build.Roots.Add(Create(node, build, ""));
        SetFields(build);
        return build.Roots;
    }

    private GameObject Create(TemplateNode node, Build build, string parentPath)
    {
        var path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        var obj = new GameObject(node.Name) { Tag = node.Tag };
        ApplyRect(obj.Transform, node.Rect);
        if (!node.Active) obj.SetActive(false);
        foreach (var data in node.Components)
        {
            if (!registry.TryGetType(data.TypeName, out _))
                throw new TemplateException($"{build.Source}: {path}: unknown component type '{data.TypeName}' (is it registered?)");
            var component = obj.AddComponent(registry.Create(data.TypeName));
            build.Pending.Add((component, data, path));
        }
        foreach (var child in node.Children) Create(child, build, path).SetParent(obj);
        return obj;
    }

    private static void ApplyRect(RectTransform t, RectData r)
    {
        if (r.Stretch is { } s) t.Stretch(s.X, s.Y, s.Z, s.W);
        if (r.AnchorMin is { } amin) t.AnchorMin = amin;
        if (r.AnchorMax is { } amax) t.AnchorMax = amax;
        if (r.Pivot is { } pivot) t.Pivot = pivot;
        if (r.Position is { } pos) t.AnchoredPosition = pos;
        if (r.Size is { } size) t.SizeDelta = size;
        if (r.Scale is { } scale) t.LocalScale = scale;
        if (r.Rotation is { } rot) t.LocalRotation = rot;
    }

    private void SetFields(Build build)
    {
        foreach (var (component, data, path) in build.Pending)
        {
            var type = component.GetType();
            if (!fieldCache.TryGetValue(type, out var fields)) fieldCache[type] = fields = new ComponentFields(type);
            foreach (var (name, value) in data.Fields)
            {
                var where = $"{build.Source}: {path}: {data.TypeName}.{name}";
                var member = fields.Find(name) ?? throw new TemplateException($"{where}: no such field");
                object? converted;
                try
                {
                    converted = Convert(value, member.Type, build, where);
                }
                catch (JsonException ex)
                {
                    throw new TemplateException($"{where}: {ex.Message}", ex);
                }
                member.Set(component, converted);
            }
        }
    }

    private object? Convert(JsonElement v, Type type, Build build, string where)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw new TemplateException($"{where}: null is not a {type.Name}");
            return null;
        }
        if (type == typeof(GameObject)) return ResolveObject(v, build, where);
        if (type == typeof(RectTransform)) return ResolveObject(v, build, where).Transform;
        if (IsComponentReference(type)) return ResolveComponent(v, type, build, where);
        if (ElementType(type) is { } element && NeedsOwnConversion(element))
        {
            if (v.ValueKind != JsonValueKind.Array) throw new TemplateException($"{where}: expected an array");
            var items = new List<object?>();
            foreach (var x in v.EnumerateArray()) items.Add(Convert(x, element, build, where));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type.IsInterface ? typeof(List<>).MakeGenericType(element) : type)!;
            foreach (var x in items) list.Add(x);
            return list;
        }
        if (v.ValueKind == JsonValueKind.String && type.IsClass && type != typeof(string) && type != typeof(object))
        {
            var key = v.GetString()!;
            var assets = (PackagedAssetResolver.Serves(key) ? Packaged : Assets) ?? throw new TemplateException($"{where}: asset '{key}' cannot be resolved (no asset resolver)");
            return assets.Resolve(key, type) ?? throw new TemplateException($"{where}: no {type.Name} asset '{key}'");
        }
        return v.Deserialize(type, TemplateJson.Options);
    }

    private static bool IsComponentReference(Type t) =>
        typeof(Component).IsAssignableFrom(t) || (t.IsInterface && ElementType(t) == null && !typeof(IEnumerable).IsAssignableFrom(t));

    private static bool NeedsOwnConversion(Type element) =>
        element == typeof(GameObject) || element == typeof(RectTransform) || IsComponentReference(element)
        || (element.IsClass && element != typeof(string) && !element.IsArray && ElementType(element) == null);

    private static readonly Type[] ListShapes =
        [typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>)];

    /// <summary>The element type of an array or list-shaped field (a list is made for the interfaces), else null.</summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && Array.IndexOf(ListShapes, t.GetGenericTypeDefinition()) >= 0) return t.GetGenericArguments()[0];
        return null;
    }

    private static GameObject ResolveObject(JsonElement v, Build build, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw new TemplateException($"{where}: a reference must be a path string");
        var path = v.GetString()!;
        return build.Find(path) ?? throw new TemplateException($"{where}: no object '{path}' in {(build.IsScene ? "the scene" : "the template")}");
    }

    private static Component ResolveComponent(JsonElement v, Type type, Build build, string where)
    {
        var obj = ResolveObject(v, build, where);
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c)) return c;
        throw new TemplateException($"{where}: object '{v.GetString()}' has no {type.Name}");
    }

    private sealed class Build(string source)
    {
        public string Source { get; } = source;

        public bool IsScene { get; init; }

        public List<GameObject> Roots { get; } = [];

        public List<(Component Component, ComponentData Data, string Path)> Pending { get; } = [];

        /// <summary>Template paths start below the root ("" or "." is the root); scene paths start with a root's name.</summary>
        public GameObject? Find(string path)
        {
            if (!IsScene) return path is "" or "." ? Roots[0] : Roots[0].Find(path);
            var slash = path.IndexOf('/');
            var first = slash < 0 ? path : path[..slash];
            foreach (var r in Roots)
                if (r.Name == first) return slash < 0 ? r : r.Find(path[(slash + 1)..]);
            return null;
        }
    }
}
