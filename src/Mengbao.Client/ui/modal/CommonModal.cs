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
/// the buttons and the callback (the first callback is never called). Main thread only.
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

    protected Confirm? onConfirm;

    private float hintFontSize;

    protected RectTransform? rectTrans;

    private Tweener? appearing;

    public override void InitView()
    {
        base.InitView();
        rectTrans = RectTransform;
        hintFontSize = HintText?.FontSize ?? 0f;
    }

    public CommonModal Show(string message, ButtonStyle buttonStyle, CloseType closeType, PositionType positionType,
        Confirm? confirmCallback, InfoType type)
    {
        var rect = rectTrans ?? RectTransform;
        rect.AnchoredPosition = positionType == PositionType.TopRight ? RightPosition : Vector2.Zero;
        if (HintText != null)
        {
            HintText.Value = message ?? "";
            FitHint(HintText);
        }
        onConfirm = confirmCallback;
        if (InfoText != null) InfoText.Value = type.ToStr();
        if (OkButton != null && CancelButton != null)
        {
            OkButton.GameObject.SetActive(buttonStyle != ButtonStyle.None);
            CancelButton.GameObject.SetActive(buttonStyle == ButtonStyle.OkayCancel);
        }
        ExcuteAnimation(closeType);
        return this;
    }

    // A long message (a game's ending with what was learned) shrinks until it fits, never below the minimum.
    private void FitHint(Text hint)
    {
        if (hintFontSize <= 0f) return;
        hint.FontSize = hintFontSize;
        if (World is not { HasHost: true } world) return;
        var measurer = world.Host.Ui.TextMeasurer;
        var box = hint.RectTransform.Size;
        while (hint.FontSize > MinHintFontSize && hint.GetPreferredSize(measurer, box.X).Y > box.Y)
            hint.FontSize = MathF.Max(MinHintFontSize, hint.FontSize - 2f);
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
