using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI;

/// <summary>
/// Base of every screen, popup and modal. The life cycle is fixed: <see cref="InitView"/> once when the
/// view is created, <see cref="OnShowView"/> at every opening, <see cref="OnCloseView"/> at every
/// closing. Every button and toggle that is active at set-up is wired to <see cref="OnClickMainMenu"/>
/// and <see cref="OnToggleClick"/>, each followed by the effect sound of the control's tag.
/// Main thread only.
/// </summary>
public class BaseUI : Component
{
    /// <summary>Template value: add the close button "prefab/pre_ui/component/XButton" at set-up.</summary>
    public bool NeedXButton;

    /// <summary>
    /// Template value: how far the added close button moves from its place over the view's top-right corner;
    /// full screens move it inside the canvas, into their top bar.
    /// </summary>
    public System.Numerics.Vector2 ExitButtonOffset;

    /// <summary>Template value: the child index under the UI entry point; negative puts the view over everything.</summary>
    public int ZOrder;

    public Button[] ButtonList = [];

    public Toggle[] ToggleList = [];

    /// <summary>The added close button, when <see cref="NeedXButton"/> is set.</summary>
    public GameObject? ExitButton;

    /// <summary>
    /// The button Escape presses on this view when it is the top full screen: the added close button by
    /// default; views whose way back is another button name it.
    /// </summary>
    public virtual Button? BackButton => ExitButton?.GetComponent<Button>();

    /// <summary>Bus registration ids dropped when the view closes.</summary>
    public List<long> EventListenList = [];

    protected readonly string logHead = LogHeader.Red.Format("UIManager");

    /// <summary>True while the view is shown; a closed view is inactive under the view manager.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Logs the clicked control; views compare <paramref name="target"/> with their own control fields.</summary>
    public virtual void OnClickMainMenu(GameObject target) =>
        Log.Info("{0} OnClickMainMenu target:{1}", logHead, target);

    public virtual void OnToggleClick(Toggle toggle, bool value) =>
        Log.Info("{0} OnToggleClick toggle:{1}, value:{2}", logHead, toggle.GameObject, value);

    /// <summary>Wires every button and toggle that is active now; a control activated later stays unwired.</summary>
    protected virtual void RegisterEvent()
    {
        ButtonList = [.. GameObject.GetComponentsInChildren<Button>()];
        foreach (var button in ButtonList)
        {
            var b = button;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() =>
            {
                OnClickMainMenu(b.GameObject);
                PlayTagSound(b.GameObject.Tag);
            });
        }
        ToggleList = [.. GameObject.GetComponentsInChildren<Toggle>()];
        foreach (var toggle in ToggleList)
        {
            var t = toggle;
            t.OnValueChanged.AddListener(value =>
            {
                OnToggleClick(t, value);
                PlayTagSound(t.GameObject.Tag);
            });
        }
    }

    /// <summary>One-time set-up: the close button when asked for, then the control wiring.</summary>
    public virtual void InitView()
    {
        if (NeedXButton) AddExitButton();
        RegisterEvent();
        EventListenList.Clear();
    }

    /// <summary>Called at every opening with the caller's positional arguments.</summary>
    public virtual void OnShowView(object?[] args) => Log.Info("{0} OnShowView {1}", logHead, GetType().Name);

    /// <summary>Called at every closing: drops the view's bus registrations (its ids, and its group).</summary>
    public virtual void OnCloseView()
    {
        Log.Info("{0} OnCloseView {1}", logHead, GetType().Name);
        var bus = EventManager.Instance;
        foreach (var id in EventListenList) bus.Remove(id);
        EventListenList.Clear();
        bus.Remove(GameObject.Name);
    }

    /// <summary>Registers a bus handler under this view's group, so closing the view drops it.</summary>
    protected long Listen(EventDef eventName, EventDelegate callback) =>
        EventManager.Instance.Register(eventName, callback, GameObject.Name);

    /// <summary>Logs a clicked control that the view does not handle.</summary>
    protected void LogUnhandled(GameObject target) => Log.Error("Unhandling button name:" + target.Name);

    private void AddExitButton()
    {
        var template = ResourceManager.Instance?.LoadAsset<Engine.Templates.Template>(BundleDefs.ASSET_PREFAB_PRE_UI_COMPONENT_XBUTTON);
        if (template == null || Host is not { } host)
        {
            Log.Error("{0} {1}: no close button template", logHead, GetType().Name);
            return;
        }
        ExitButton = host.Templates.Instantiate(template, GameObject);
        ExitButton.Transform.AnchoredPosition += ExitButtonOffset;
        ExitButton.SetAsLastSibling();
    }

    private static void PlayTagSound(string tag)
    {
        if (string.IsNullOrEmpty(tag) || tag == GameObject.Untagged) return;
        SoundManager.Instance?.PlayFxSound(tag);
    }
}
