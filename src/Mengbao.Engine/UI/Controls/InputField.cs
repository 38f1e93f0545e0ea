using System.Numerics;
using System.Text;
using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.UI;

/// <summary>
/// A one-line text field. A press focuses it (caret at the end, blinking); while focused it takes the
/// OS text input (typed characters, IME included) and Backspace, Delete, Left, Right (Shift extends
/// the selection), Home, End, Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V (paste from the clipboard); Enter,
/// Escape or losing the selection ends editing and runs <see cref="OnEndEdit"/>. Text shows in
/// <see cref="TextComponent"/> (rich text off), <see cref="Placeholder"/> only while empty.
/// <see cref="ContentType"/> and <see cref="CharacterLimit"/> filter every insertion. The input method's
/// composition (pinyin being typed) shows underlined at the caret with its own cursor until it is
/// committed; the text never wraps, and scrolls sideways to keep the caret in view, clipped to the field's
/// rectangle (the field carries a <see cref="Mask"/> for that). Key chords use the modifiers held when
/// their key went down. Main thread only.
/// </summary>
public sealed class InputField : Selectable, ITextInputHandler, IPointerClickHandler
{
    private readonly StringBuilder scratch = new();
    private int caret;
    private int anchor;
    private double blinkStart;
    private string text = "";
    private string composition = "";
    private int compositionCursor;
    private int seenCompositionVersion;
    private bool syncComposition;
    private string shown = "";
    private int shownCaret;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Most UTF-16 characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Runs with the new text after every change made through editing or <see cref="Text"/>.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when editing ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Caret position as an index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, Text.Length);
    }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public bool WantsTextInput => IsFocused && IsInteractable;

    /// <summary>The input method's text being composed at the caret; empty when none.</summary>
    public string Composition => composition;

    public Rect CaretCanvasRect
    {
        get
        {
            if (TextComponent == null) return RectTransform.CanvasBounds;
            var box = TextComponent.GetCaretBox(shownCaret);
            var m = TextComponent.RectTransform.LayoutMatrix;
            var a = Vector2.Transform(box.Min, m);
            var b = Vector2.Transform(box.Max, m);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field for editing (a press does this).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable || IsFocused) return;
        IsFocused = true;
        caret = anchor = Text.Length;
        // A composition left over from another field is not this one's.
        syncComposition = true;
        RestartBlink();
    }

    /// <summary>Ends editing and runs <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        anchor = caret;
        composition = "";
        OnEndEdit.Invoke(Text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        TextComponent ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        if (GameObject.GetComponent<Mask>() == null) GameObject.AddComponent<Mask>();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        Refresh();
    }

    /// <summary>Focuses the field and puts the caret at the pressed character.</summary>
    public override bool OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        ActivateInputField();
        if (IsFocused && TextComponent != null && composition.Length == 0 && TextComponent.Value == text)
            CaretPosition = TextComponent.GetCaretIndexAt(e.Position);
        return true;
    }

    public bool OnPointerClick(PointerEventData e) => true;

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    public void OnTextInput(TextInputEvent e)
    {
        var input = e.Input;
        if (syncComposition)
        {
            syncComposition = false;
            seenCompositionVersion = input.CompositionVersion;
        }
        if (input.CompositionVersion != seenCompositionVersion)
        {
            seenCompositionVersion = input.CompositionVersion;
            composition = input.Composition;
            compositionCursor = input.CompositionCursor;
            RestartBlink();
        }
        if (input.TypedText.Length > 0)
        {
            scratch.Clear().Append(input.TypedText);
            Insert(scratch);
        }
        for (var i = 0; i < input.KeysDown.Count && IsFocused; i++)
        {
            var modifiers = input.ModifiersOf(i);
            HandleKey(input.KeysDown[i], (modifiers & KeyModifiers.Ctrl) != 0, (modifiers & KeyModifiers.Shift) != 0, e);
        }
    }

    protected internal override void Update() => Refresh();

    private void HandleKey(Key key, bool ctrl, bool shift, TextInputEvent e)
    {
        switch (key)
        {
            case Key.Enter:
            case Key.Escape:
                DeactivateInputField();
                return;
            case Key.Backspace:
                if (!DeleteSelection() && caret > 0) Remove(caret - StepBack(caret), caret);
                break;
            case Key.Delete:
                if (!DeleteSelection() && caret < Text.Length) Remove(caret, caret + StepForward(caret));
                break;
            case Key.Left:
                MoveCaret(caret > 0 && (shift || caret == anchor) ? caret - StepBack(caret) : caret == anchor ? caret : SelectionStart, shift);
                break;
            case Key.Right:
                MoveCaret(caret < Text.Length && (shift || caret == anchor) ? caret + StepForward(caret) : caret == anchor ? caret : SelectionEnd, shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(Text.Length, shift);
                break;
            case Key.A when ctrl:
                anchor = 0;
                caret = Text.Length;
                break;
            case Key.C when ctrl:
                if (SelectionEnd > SelectionStart) e.Clipboard?.SetText(Text[SelectionStart..SelectionEnd]);
                break;
            case Key.X when ctrl:
                if (SelectionEnd > SelectionStart)
                {
                    e.Clipboard?.SetText(Text[SelectionStart..SelectionEnd]);
                    DeleteSelection();
                }
                break;
            case Key.V when ctrl:
                var pasted = e.Clipboard?.GetText();
                if (!string.IsNullOrEmpty(pasted))
                {
                    scratch.Clear().Append(pasted);
                    Insert(scratch);
                }
                break;
        }
        RestartBlink();
    }

    /// <summary>Inserts the allowed characters of <paramref name="typed"/> at the caret, replacing the selection.</summary>
    private void Insert(StringBuilder typed)
    {
        var current = text;
        var start = SelectionStart;
        var end = SelectionEnd;
        var room = CharacterLimit > 0 ? CharacterLimit - (current.Length - (end - start)) : int.MaxValue;
        var accepted = new StringBuilder();
        for (var i = 0; i < typed.Length && accepted.Length < room; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                if (ContentType == InputContentType.Standard && accepted.Length + 2 <= room) accepted.Append(c).Append(typed[i + 1]);
                i++;
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            if (ContentType == InputContentType.DigitsOnly && c is < '0' or > '9') continue;
            accepted.Append(c);
        }
        if (accepted.Length == 0) return;
        caret = anchor = start + accepted.Length;
        SetText(string.Concat(current.AsSpan(0, start), accepted.ToString(), current.AsSpan(end)), notify: true, keepCaret: true);
        RestartBlink();
    }

    private bool DeleteSelection()
    {
        if (caret == anchor) return false;
        Remove(SelectionStart, SelectionEnd);
        return true;
    }

    private void Remove(int start, int end)
    {
        caret = anchor = start;
        SetText(Text.Remove(start, end - start), notify: true, keepCaret: true);
    }

    private void MoveCaret(int position, bool extend)
    {
        caret = Math.Clamp(position, 0, Text.Length);
        if (!extend) anchor = caret;
    }

    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(Text[at - 1]) && char.IsHighSurrogate(Text[at - 2]) ? 2 : 1;

    private int StepForward(int at) => at + 1 < Text.Length && char.IsHighSurrogate(Text[at]) && char.IsLowSurrogate(Text[at + 1]) ? 2 : 1;

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        if (ContentType == InputContentType.DigitsOnly && value.Any(c => c is < '0' or > '9'))
            value = new string(value.Where(c => c is >= '0' and <= '9').ToArray());
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..(char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit)];
        if (!keepCaret)
        {
            caret = Math.Min(caret, value.Length);
            anchor = Math.Min(anchor, value.Length);
        }
        if (text == value) return;
        text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RestartBlink() => blinkStart = World?.Clock.UnscaledTime ?? 0;

    /// <summary>Pushes the text (with the composition), placeholder, caret, selection and scroll to the graphics.</summary>
    private void Refresh()
    {
        var composing = IsFocused && composition.Length > 0;
        if (Placeholder != null) Placeholder.Enabled = Text.Length == 0 && !composing;
        if (TextComponent == null) return;
        UpdateShown(composing);
        TextComponent.Value = shown;
        var showCaret = IsFocused && IsInteractable && CaretOn();
        TextComponent.CaretIndex = showCaret || IsFocused && caret != anchor ? shownCaret : -1;
        if (!showCaret && TextComponent.CaretIndex >= 0) TextComponent.CaretColor = Color.Clear;
        else TextComponent.CaretColor = CaretColor;
        TextComponent.SelectionStart = IsFocused && !composing ? anchor : 0;
        TextComponent.SelectionEnd = IsFocused && !composing ? caret : 0;
        TextComponent.UnderlineStart = composing ? caret : 0;
        TextComponent.UnderlineEnd = composing ? caret + composition.Length : 0;
        ScrollToCaret();
    }

    // The composition sits at the caret and replaces nothing until the input method commits it.
    private void UpdateShown(bool composing)
    {
        if (!composing)
        {
            shown = text;
            shownCaret = caret;
            return;
        }
        var wanted = text.Length + composition.Length;
        if (shown.Length != wanted || !shown.AsSpan(0, caret).SequenceEqual(text.AsSpan(0, caret))
            || !shown.AsSpan(caret, composition.Length).SequenceEqual(composition) || !shown.AsSpan(caret + composition.Length).SequenceEqual(text.AsSpan(caret)))
            shown = string.Concat(text.AsSpan(0, caret), composition, text.AsSpan(caret));
        shownCaret = caret + compositionCursor;
    }

    // Measured on the text's latest layout, so a change scrolls into place by the next frame.
    private void ScrollToCaret()
    {
        var label = TextComponent!;
        var width = label.RectTransform.Rect.Width - UI.Text.CaretWidth;
        if (width <= 0 || shown.Length == 0)
        {
            label.ScrollOffset = 0;
            return;
        }
        var offset = label.ScrollOffset;
        var start = label.GetCaretBox(0).X + offset;
        var caretX = label.GetCaretBox(Math.Min(shownCaret, shown.Length)).X + offset - start;
        var endX = label.GetCaretBox(shown.Length).X + offset - start;
        if (caretX - offset > width) offset = caretX - width;
        if (caretX - offset < 0) offset = caretX;
        label.ScrollOffset = Math.Clamp(offset, 0, Math.Max(0, endX - width));
    }

    private bool CaretOn()
    {
        if (CaretBlinkRate <= 0) return true;
        var now = World?.Clock.UnscaledTime ?? 0;
        var phase = (now - blinkStart) * CaretBlinkRate;
        return phase - Math.Floor(phase) < 0.5;
    }
}
