using System.ComponentModel;
using System.Numerics;
using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// The message box: a message, a kind word, up to two buttons, and either a wait for a button or an
/// automatic close shortly after appearing. A second <see cref="Show"/> while shown replaces the message,
/// the buttons and the callback (the first callback is never called). The kind word is the title until a
/// caller gives one that fits its use (<see cref="Titled"/>): a notice or a question is no "成功"; without a
/// title the message takes the title's room. A long message shrinks to fit its box and, still too tall at
/// the smallest size, scrolls when the template puts it in a scroll area, or makes the modal taller when
/// the template asks for that (<see cref="GrowToFitHint"/>: toasts, which cannot be scrolled). Main thread only.
/// </summary>
[Bind]
public class CommonModal : BaseUI
{
    public enum InfoType
    {
        [Description("错误")] Error = 0,
        [Description("警告")] Warning = 1,
        [Description("成功")] Success = 2,
    }

    public enum ButtonStyle
    {
        Okay = 0,
        OkayCancel = 1,
        None = 2,
    }

    public enum CloseType
    {
        Auto = 0,
        Manually = 1,
    }

    public enum ButtonType
    {
        Okay = 0,
        Cancel = 1,
    }

    public enum PositionType
    {
        Center = 0,
        TopRight = 1,
    }

    /// <summary>Called after a button closed the modal, with that button and the closed modal.</summary>
    public delegate void Confirm(ButtonType buttonType, CommonModal modal);

    private const string AutoCloseTimer = "AutoClose";

    /// <summary>Anchored position for <see cref="PositionType.TopRight"/>.</summary>
    public Vector2 RightPosition = new(526, 256);

    /// <summary>Seconds an <see cref="CloseType.Auto"/> modal stays after its appearing animation.</summary>
    public float Duration = 1.2f;

    public Text? InfoText;

    public Text? HintText;

    public Button? OkButton;

    public Button? CancelButton;

    /// <summary>Smallest font size a long message shrinks to so that it fits the hint area.</summary>
    public float MinHintFontSize = 26f;

    /// <summary>Template value: a message too tall at the smallest size makes the modal taller instead of being cut.</summary>
    public bool GrowToFitHint;

    protected Confirm? onConfirm;

    private float hintFontSize;

    // The hint's box as the template placed it (its scroll area, or the text itself), the modal's own size,
    // and the room above the box that a hidden title leaves to it.
    private RectTransform? hintArea;
    private Vector2 hintAreaSize;
    private Vector2 hintAreaPosition;
    private Vector2 modalSize;
    private float titleRoom;

    protected RectTransform? rectTrans;

    private Tweener? appearing;

    public override void InitView()
    {
        base.InitView();
        rectTrans = RectTransform;
        modalSize = RectTransform.SizeDelta;
        hintFontSize = HintText?.FontSize ?? 0f;
        if (HintText == null) return;
        hintArea = HintText.GameObject.GetComponentInParent<ScrollRect>()?.RectTransform ?? HintText.RectTransform;
        hintAreaSize = hintArea.SizeDelta;
        hintAreaPosition = hintArea.AnchoredPosition;
        if (InfoText != null && hintArea.Parent == InfoText.RectTransform.Parent)
        {
            // Up to the title's top, but not under the close button that overhangs the corner.
            var limit = Top(InfoText.RectTransform);
            if (ExitButton != null && ExitButton.Transform.Parent == hintArea.Parent) limit = MathF.Min(limit, Bottom(ExitButton.Transform));
            titleRoom = MathF.Max(0f, limit - Top(hintArea));
        }
    }

    private static float Top(RectTransform rect) => rect.LocalPosition.Y + (1f - rect.Pivot.Y) * rect.Size.Y;

    private static float Bottom(RectTransform rect) => rect.LocalPosition.Y - rect.Pivot.Y * rect.Size.Y;

    public CommonModal Show(string message, ButtonStyle buttonStyle, CloseType closeType, PositionType positionType,
        Confirm? confirmCallback, InfoType type)
    {
        var rect = rectTrans ?? RectTransform;
        rect.AnchoredPosition = positionType == PositionType.TopRight ? RightPosition : Vector2.Zero;
        if (HintText != null) HintText.Value = message ?? "";
        onConfirm = confirmCallback;
        SetTitle(TitleOf(type));
        if (OkButton != null && CancelButton != null)
        {
            OkButton.GameObject.SetActive(buttonStyle != ButtonStyle.None);
            CancelButton.GameObject.SetActive(buttonStyle == ButtonStyle.OkayCancel);
        }
        ExcuteAnimation(closeType);
        return this;
    }

    /// <summary>
    /// Replaces the title <see cref="Show"/> gave with <paramref name="title"/>; null or empty shows none.
    /// Call it after <see cref="Show"/>.
    /// </summary>
    public CommonModal Titled(string? title)
    {
        SetTitle(title);
        return this;
    }

    private void SetTitle(string? title)
    {
        var titled = false;
        if (InfoText != null)
        {
            InfoText.Value = title ?? "";
            titled = InfoText.Value.Length > 0;
            InfoText.GameObject.SetActive(titled);
        }
        if (hintArea != null)
        {
            var room = titled ? 0f : titleRoom;
            hintArea.SizeDelta = hintAreaSize + new Vector2(0f, room);
            hintArea.AnchoredPosition = hintAreaPosition + new Vector2(0f, room * 0.5f);
        }
        if (HintText != null) FitHint(HintText);
    }

    /// <summary>The title a <see cref="Show"/> of <paramref name="type"/> gives: the kind word, unless the modal always means one thing.</summary>
    protected virtual string TitleOf(InfoType type) => type.ToStr();

    /// <summary>True when the message is taller than its scroll area even at <see cref="MinHintFontSize"/>, so it scrolls.</summary>
    public bool HintScrolls { get; private set; }

    // A long message (a game's ending with what was learned) shrinks until it fits, never below the minimum.
    // Still too tall: in a scroll area (whose viewport is the box) the text's own box takes the text's height
    // and starts at the top, so it scrolls; a modal that grows gets taller by what is missing.
    private void FitHint(Text hint)
    {
        HintScrolls = false;
        if (hintFontSize <= 0f) return;
        hint.FontSize = hintFontSize;
        if (GrowToFitHint) RectTransform.SizeDelta = modalSize;
        if (Host is not { } host) return;
        var measurer = host.Ui.TextMeasurer;
        var scroll = hint.GameObject.GetComponentInParent<ScrollRect>();
        var viewport = scroll == null ? null : scroll.Viewport ?? scroll.RectTransform;
        var box = viewport?.Size ?? hint.RectTransform.Size;
        var width = hint.RectTransform.Size.X;
        while (hint.FontSize > MinHintFontSize && hint.GetPreferredSize(measurer, width).Y > box.Y)
            hint.FontSize = MathF.Max(MinHintFontSize, hint.FontSize - 2f);
        var missing = hint.GetPreferredSize(measurer, width).Y - box.Y;
        if (scroll != null && viewport != null)
        {
            HintScrolls = missing > 0.5f;
            hint.RectTransform.Size = new Vector2(hint.RectTransform.Size.X, box.Y + MathF.Max(0f, MathF.Ceiling(missing)));
            hint.RectTransform.AnchoredPosition = new Vector2(hint.RectTransform.AnchoredPosition.X, 0f);
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1f;
        }
        else if (GrowToFitHint && missing > 0.5f)
        {
            RectTransform.SizeDelta = modalSize + new Vector2(0f, MathF.Ceiling(missing));
        }
    }

    /// <summary>Closes this modal through the view manager.</summary>
    public void Close() => UIManager.Instance?.CloseUI(GetType());

    /// <summary>True while an automatic close is pending.</summary>
    public bool IsAutoClosePending => World?.Timers.IsScheduled(this, AutoCloseTimer) == true;

    /// <summary>The appearing pop (to 1.1 over 0.4 s, back to 1 over 0.2 s); an automatic modal then closes after <see cref="Duration"/>.</summary>
    protected void ExcuteAnimation(CloseType closeType)
    {
        var world = World;
        if (world == null) return;
        CancelAutoClose();
        appearing?.Kill();
        var rect = rectTrans ?? RectTransform;
        var sequence = rect.ScaleTo(1.1f, 0.4f).Then(rect.ScaleTo(1f, 0.2f));
        if (closeType == CloseType.Auto)
            sequence.OnComplete(() => world.Timers.Schedule(this, AutoCloseTimer, Duration, Close));
        appearing = sequence;
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (OkButton != null && target == OkButton.GameObject) Answer(ButtonType.Okay);
        else if ((CancelButton != null && target == CancelButton.GameObject) || (ExitButton != null && target == ExitButton))
            Answer(ButtonType.Cancel);
    }

    public override void OnCloseView()
    {
        base.OnCloseView();
        // A modal closed by its caller must not close itself later when it is shown again.
        CancelAutoClose();
        appearing?.Kill();
        appearing = null;
        RectTransform.LocalScale = Vector2.One;
    }

    private void Answer(ButtonType button)
    {
        CancelAutoClose();
        Close();
        // Taken before the call: a stale callback must not run again if the modal is reopened without Show.
        var callback = onConfirm;
        onConfirm = null;
        callback?.Invoke(button, this);
    }

    private void CancelAutoClose() => World?.Timers.Cancel(this, AutoCloseTimer);
}
