using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI;

/// <summary>
/// Opens, finds and closes views by class. Each view class has one instance for the whole run: made
/// from the template "prefab/pre_ui/mainui/&lt;class&gt;" at its first opening, shown under the object
/// tagged "UIEntryPoint" at its <see cref="BaseUI.ZOrder"/>, hidden under this object when closed, never
/// destroyed. Placed in the first scene. Main thread only.
/// </summary>
public class UIManager : SceneSingleton<UIManager>
{
    public const string EntryPointTag = "UIEntryPoint";

    public const string ViewBundle = "prefab/pre_ui/mainui/";

    private const string CloneSuffix = "(Clone)";

    private readonly Dictionary<string, BaseUI> uiDict = new(StringComparer.Ordinal);
    private readonly string logHead = LogHeader.Red.Format("UIManager");
    private GameObject? root2D;

    public void Init() => uiDict.Clear();

    /// <summary>
    /// Opens the view of class <typeparamref name="T"/>, creating it on first use, and passes
    /// <paramref name="args"/> to its <see cref="BaseUI.OnShowView"/>; a view that is shown already is
    /// returned as it is. Null when the class is not registered, there is no UI entry point, the
    /// template is missing or opening failed (each logged).
    /// </summary>
    public T? OpenUI<T>(params object?[] args) where T : BaseUI, new()
    {
        var name = typeof(T).Name;
        try
        {
            Log.Info(logHead + " OpenUI:trying to open UI name:" + name);
            if (!UIAutoBind.Contains(typeof(T)))
            {
                Log.Error("{0} OpenUI: Cannot find UI name with type {1}", logHead, typeof(T));
                return null;
            }
            SoundManager.Instance?.PlayBgm(typeof(T));
            root2D = World?.FindWithTag(EntryPointTag);
            if (root2D == null)
            {
                Log.Error("Cannot find game object with tag UIEntryPoint.");
                return null;
            }

            T view;
            // A view that went down with its scene's entry point is made again.
            if (uiDict.TryGetValue(name, out var gone) && gone.GameObject.IsDestroyed) uiDict.Remove(name);
            if (uiDict.TryGetValue(name, out var existing))
            {
                view = (T)existing;
                if (view.IsShown)
                {
                    Log.Info(logHead + " OpenUI: UI " + name + " is open already ");
                    return view;
                }
                view.GameObject.SetActive(true);
                view.GameObject.SetParent(root2D);
                PlaceAt(view);
            }
            else
            {
                var created = Create<T>(name);
                if (created == null) return null;
                view = created;
            }
            view.OnShowView(args ?? []);
            return view;
        }
        catch (Exception e)
        {
            Log.Error("open ui error:{0}", e);
            return null;
        }
    }

    /// <summary>
    /// Closes every shown view and opens <typeparamref name="T"/> in their place. The view is made
    /// before anything closes, so a view that cannot be made (not registered, no entry point, no
    /// template, a failing set-up) leaves the shown views as they are, the reason logged, tells the
    /// player it is not ready yet, and gives null.
    /// </summary>
    public T? SwitchTo<T>(params object?[] args) where T : BaseUI, new()
    {
        if (!Prepare<T>())
        {
            OpenUI<SingleTextModal>()?.Show(ModalDefs.NotReady);
            return null;
        }
        CloseAll();
        return OpenUI<T>(args);
    }

    /// <summary>Whether the view of class <typeparamref name="T"/> exists or can be made now (made hidden if so; the reason logged if not).</summary>
    public bool CanOpen<T>() where T : BaseUI, new() => Prepare<T>();

    // Makes the view of T (hidden, under this object) unless it exists; false when it cannot be made.
    private bool Prepare<T>() where T : BaseUI, new()
    {
        var name = typeof(T).Name;
        try
        {
            if (uiDict.TryGetValue(name, out var known) && !known.GameObject.IsDestroyed) return true;
            uiDict.Remove(name);
            if (!UIAutoBind.Contains(typeof(T)))
            {
                Log.Error("{0} SwitchTo: {1} is not a view; the current view stays", logHead, name);
                return false;
            }
            root2D = World?.FindWithTag(EntryPointTag);
            if (root2D == null)
            {
                Log.Error("{0} SwitchTo: no UIEntryPoint for {1}; the current view stays", logHead, name);
                return false;
            }
            var view = Create<T>(name);
            if (view == null)
            {
                Log.Error("{0} SwitchTo: {1} cannot be made; the current view stays", logHead, name);
                return false;
            }
            view.GameObject.SetActive(false);
            view.GameObject.SetParent(GameObject);
            return true;
        }
        catch (Exception e)
        {
            uiDict.Remove(name);
            Log.Error("{0} SwitchTo: {1} failed to open, the current view stays: {2}", logHead, name, e);
            return false;
        }
    }

    /// <summary>The view of class <typeparamref name="T"/> if it was ever created (shown or hidden), else null.</summary>
    public T? FindUI<T>() where T : BaseUI => uiDict.GetValueOrDefault(typeof(T).Name) as T;

    public bool IsShow<T>() where T : BaseUI => FindUI<T>() is { IsShown: true };

    public void CloseUI<T>() where T : BaseUI => CloseUI(typeof(T));

    public void CloseUI(Type type)
    {
        Log.Info(logHead + " CloseUI: " + type.Name);
        CloseUI(uiDict.GetValueOrDefault(type.Name), type);
    }

    /// <summary>Hides <paramref name="dialog"/> under the view manager and calls its <see cref="BaseUI.OnCloseView"/>, if it is shown.</summary>
    public void CloseUI(BaseUI? dialog, Type type)
    {
        _ = type;
        if (dialog == null || dialog.GameObject.IsDestroyed || !dialog.IsShown) return;
        dialog.GameObject.SetActive(false);
        dialog.GameObject.SetParent(GameObject);
        dialog.OnCloseView();
    }

    /// <summary>Closes every shown view; hidden views are left alone.</summary>
    public void CloseAll()
    {
        foreach (var dialog in uiDict.Values.ToArray())
        {
            var objectName = dialog.GameObject.Name;
            var typeName = objectName.EndsWith(CloneSuffix, StringComparison.Ordinal) ? objectName[..^CloneSuffix.Length] : objectName;
            var type = UIAutoBind.Find(typeName);
            if (type == null)
            {
                Log.Error(logHead + " CloseAll:null type:" + objectName);
                continue;
            }
            CloseUI(dialog, type);
        }
    }

    /// <summary>
    /// Keys of the frame: Escape cancels the top-most shown modal (its Cancel button, else its close
    /// button), Enter confirms it (its OK button), exactly as a click on that button would. Modals
    /// without such a button (toasts, notices) let the key through to the view under them. On a full
    /// screen Escape presses its back button (<see cref="BaseUI.BackButton"/>) where it has one shown.
    /// </summary>
    protected override void Update()
    {
        if (Host is not { } host || root2D == null || root2D.IsDestroyed) return;
        var keys = host.Input.KeysDown;
        if (!keys.Contains(Key.Escape) && !keys.Contains(Key.Enter)) return;
        var shown = root2D.Children;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            if (!shown[i].ActiveSelf || shown[i].GetComponent<BaseUI>() is not { } view || !uiDict.ContainsValue(view)) continue;
            if (view is not CommonModal modal)
            {
                if (keys.Contains(Key.Escape) && Pressable(view.BackButton) is { } back) back.OnClick.Invoke();
                return;
            }
            var button = keys.Contains(Key.Escape)
                ? Pressable(modal.CancelButton) ?? Pressable(modal.ExitButton?.GetComponent<Button>())
                : Pressable(modal.OkButton);
            if (button == null) continue;
            button.OnClick.Invoke();
            return;
        }
    }

    private static Button? Pressable(Button? button) => button is { IsInteractable: true } ? button : null;

    private T? Create<T>(string name) where T : BaseUI, new()
    {
        var template = ResourceManager.Instance?.LoadAsset<Template>(ViewBundle + name);
        if (template == null)
        {
            Log.Error("{0} OpenUI: no template {1}{2}", logHead, ViewBundle, name);
            return null;
        }
        var obj = Host!.Templates.Instantiate(template, root2D);
        var view = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        try
        {
            view.InitView();
        }
        catch
        {
            // A half-made view must not stay on screen.
            obj.Destroy();
            throw;
        }
        PlaceAt(view);
        uiDict[name] = view;
        Log.Info("Add {0} to dict.", obj);
        return view;
    }

    // A negative ZOrder puts the view over everything, at its first opening and at every later one.
    private static void PlaceAt(BaseUI view)
    {
        if (view.ZOrder < 0) view.GameObject.SetAsLastSibling();
        else view.GameObject.SetSiblingIndex(view.ZOrder);
    }
}
