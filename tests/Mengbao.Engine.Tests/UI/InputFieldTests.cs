/*
 * Exercises text entry from pointer, keyboard, clipboard and input method through to the field's
 * text, its label and its events. Field builds a fresh field in its own UiFixture and returns it
 * with a log of change and end events. Tests then focus it with a click and feed input through
 * Type, one frame per call. Focus, caret, selection and modifier flags persist between those
 * calls. Some values follow the text's layout, so tests run additional frames before reading them.
 */
using System.Numerics;
using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Keeps only the order of the calls. The rectangle passed in is dropped, so its position is
    /// checked through the field's CaretCanvasRect instead.
    /// </summary>
    private sealed class RecordingTextInput : ITextInputControl
    {
        public List<string> Calls { get; } = [];
        public void StartTextInput() => Calls.Add("start");
        public void StopTextInput() => Calls.Add("stop");
        public void SetTextInputRect(Rect windowRect) => Calls.Add("rect");
    }

    /// <summary>
    /// Returns an unfocused, empty field, laid out once. The field is 300 wide with a label of 280
    /// inside it, so the text begins at x = -140. The label is not handed to the field here, yet
    /// tests read it back through TextComponent.
    /// </summary>
    private static (UiFixture Ui, InputField Field, List<string> Log) Field(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var ui = new UiFixture();
        var o = ui.Node("Input", null, 0, 0, 300, 60);
        UiFixture.AddImage(o);
        var label = ui.Node("Text", o, 0, 0, 280, 50);
        label.AddComponent<Text>();
        var placeholder = ui.Node("Placeholder", o, 0, 0, 280, 50).AddComponent<Text>();
        placeholder.Value = "请输入";
        // The settings are given before the component joins the node, so they already hold when it
        // is attached.
        var field = new InputField { ContentType = type, CharacterLimit = limit, Placeholder = placeholder };
        o.AddComponent(field);
        var log = new List<string>();
        field.OnValueChanged.AddListener(v => log.Add($"changed {v}"));
        field.OnEndEdit.AddListener(v => log.Add($"end {v}"));
        ui.Ui.Clipboard = new MemoryClipboard();
        ui.Frame();
        return (ui, field, log);
    }

    /// <summary>
    /// Queues text and keys for a single frame. The text is applied before the keys, and both are
    /// used up by that frame, so the next call starts clean.
    /// </summary>
    private static void Type(UiFixture ui, string typed, params Key[] keys)
    {
        ui.Input.TypedText.Append(typed);
        ui.Input.KeysDown.AddRange(keys);
        ui.Frame();
    }

    [Fact]
    public void Digits_only_field_drops_everything_else_typed_pasted_or_set()
    {
        var (ui, field, log) = Field(InputContentType.DigitsOnly);
        ui.Click(Vector2.Zero);
        Type(ui, "1a2-3");
        Assert.Equal("123", field.Text);
        // The paste is filtered character by character. The space, the x and the full-width digit
        // fall out and 456 is left, so only ASCII digits pass.
        ui.Ui.Clipboard!.SetText("4 5x６6");
        ui.Input.Ctrl = true;
        Type(ui, "", Key.V);
        Assert.Equal("123456", field.Text);
        field.Text = "7b8";
        Assert.Equal("78", field.Text);
        // One event is raised per edit, not per character, and it carries the filtered text.
        // Setting Text from code notifies as well. There is no end entry because the field keeps
        // its focus.
        Assert.Equal(["changed 123", "changed 123456", "changed 78"], log);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete_around_it()
    {
        var (ui, field, log) = Field();
        ui.Click(Vector2.Zero);
        Type(ui, "abcd");
        Type(ui, "", Key.Left, Key.Left, Key.Backspace); // a|cd
        Assert.Equal("acd", field.Text);
        Type(ui, "", Key.Home, Key.Delete);              // |cd
        Assert.Equal("cd", field.Text);
        Type(ui, "x", Key.End);                          // xcd| (typed text goes in before the keys)
        Assert.Equal("xcd", field.Text);
        Assert.Equal(3, field.CaretPosition);
        // Shift stays set on the input until it is cleared, so it must be off again before the
        // replacement is typed.
        ui.Input.Shift = true;
        Type(ui, "", Key.Left, Key.Left);                // x[cd]
        ui.Input.Shift = false;
        Type(ui, "好");                                  // replaces the selection
        Assert.Equal("x好", field.Text);
        Type(ui, "", Key.Enter);
        Assert.False(field.IsFocused);
        // Enter ends editing and drops the focus, so the typing that follows has nowhere to go.
        Assert.Equal("end x好", log[^1]);
        Type(ui, "ignored");
        Assert.Equal("x好", field.Text);
    }

    [Fact]
    public void Pressing_puts_the_caret_at_the_nearest_character_boundary()
    {
        var (ui, field, _) = Field();
        ui.Click(Vector2.Zero);
        Type(ui, "abcd");
        // Gives the text a layout pass, because the next click is matched against the laid-out
        // letters.
        ui.Frame();
        // Text starts at x = -140; each letter is 0.55 x 24 = 13.2 wide: 18 in is nearer the a|b boundary.
        ui.Click(new Vector2(-140 + 18, 0));
        // The boundaries near 18 are 13.2 and 26.4, at distances of 4.8 and 8.4, so the first one
        // wins.
        Assert.Equal(1, field.CaretPosition);
        Type(ui, "X");
        Assert.Equal("aXbcd", field.Text);
        ui.Frame();
        ui.Click(new Vector2(100, 0)); // past the end
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_pasting()
    {
        var (ui, field, _) = Field(limit: 4);
        ui.Click(Vector2.Zero);
        Type(ui, "abc");
        // One place is left of four, so the d goes in and the rest is cut. The text is not
        // rejected as a whole.
        Type(ui, "def");
        Assert.Equal("abcd", field.Text);
        field.SetTextWithoutNotify("123456");
        Assert.Equal("1234", field.Text);
    }

    [Fact]
    public void Placeholder_shows_only_while_empty_and_caret_blinks_while_focused()
    {
        var (ui, field, _) = Field();
        var label = field.TextComponent!;
        Assert.True(field.Placeholder!.Enabled);
        ui.Click(Vector2.Zero);
        Type(ui, "a");
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("a", label.Value);

        var caretShown = new List<bool>();
        // Caret visibility changes with time, so the loop has to run long enough to include both
        // phases. The caret is recognised in the draw list as an untextured rectangle in
        // CaretColor.
        for (var i = 0; i < 60; i++)
        {
            ui.Frame();
            var caret = ui.Ui.BuildDrawList().Commands.ToArray().Any(c => c.Kind == DrawCommandKind.Image && c.Texture == null && c.Color == field.CaretColor);
            caretShown.Add(caret);
        }
        Assert.Contains(true, caretShown);
        Assert.Contains(false, caretShown);
    }

    [Fact]
    public void Focus_starts_and_stops_the_os_text_input_and_places_it_at_the_caret()
    {
        var (ui, field, log) = Field();
        var ime = new RecordingTextInput();
        // Must be set before the click, since start is called when the field gains focus.
        ui.Events.TextInputControl = ime;
        UiFixture.AddImage(ui.Node("Elsewhere", null, 400, 0, 100, 100));

        ui.Click(Vector2.Zero);
        Assert.True(field.IsFocused);
        Assert.Equal(["start", "rect"], ime.Calls);
        var before = field.CaretCanvasRect;
        Type(ui, "abc");
        ui.Frame(); // the caret box follows the text's next layout pass
        Assert.Equal("rect", ime.Calls[^1]);
        Assert.True(field.CaretCanvasRect.X > before.X);

        // The click lands on the other image, well outside the field, which reaches only to x =
        // 150. Losing focus this way ends the edit just as Enter does.
        ui.Click(new Vector2(400, 0));
        Assert.False(field.IsFocused);
        Assert.Equal("stop", ime.Calls[^1]);
        Assert.Equal("end abc", log[^1]);
    }

    [Fact]
    public void Non_interactable_field_does_not_focus()
    {
        var (ui, field, _) = Field();
        field.Interactable = false;
        ui.Click(Vector2.Zero);
        Type(ui, "abc");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    private static Text Label(InputField field) => field.TextComponent!;

    /// <summary>
    /// Alternates frames with draw list builds so that values which trail the text by a pass, such
    /// as the caret box, have caught up before they are read.
    /// </summary>
    private static void Settle(UiFixture ui, int frames = 3)
    {
        for (var i = 0; i < frames; i++)
        {
            ui.Frame();
            ui.Ui.BuildDrawList();
        }
    }

    [Fact]
    public void A_composition_shows_underlined_at_the_caret_with_its_cursor_until_the_committed_text_replaces_it()
    {
        var (ui, field, log) = Field();
        ui.Click(Vector2.Zero);
        Type(ui, "ab", Key.Left);

        // The caret stands at a|b, so the six composed characters occupy 1..7 in the label. A
        // cursor of 2 within them gives a caret index of 1 + 2 = 3.
        ui.Input.SetComposition("ni hao", 2);
        ui.Frame();

        Assert.Equal("ab", field.Text);
        Assert.Equal("ani haob", Label(field).Value);
        Assert.Equal((1, 7), (Label(field).UnderlineStart, Label(field).UnderlineEnd));
        Assert.Equal(3, Label(field).CaretIndex);
        Assert.False(field.Placeholder!.Enabled);

        // The composition ends in the same frame that delivers the committed text, so the two are
        // never shown together.
        ui.Input.SetComposition("", 0);
        Type(ui, "你好");

        Assert.Equal("a你好b", field.Text);
        Assert.Equal("a你好b", Label(field).Value);
        Assert.Equal(Label(field).UnderlineStart, Label(field).UnderlineEnd);
        // Composing raised no event and left Text alone. Only the commit counts as a change.
        Assert.Equal(["changed ab", "changed a你好b"], log);
    }

    [Fact]
    public void A_composition_from_before_the_field_had_focus_is_not_shown_in_it()
    {
        var (ui, field, _) = Field();
        ui.Input.SetComposition("zhong", 5);
        ui.Frame();

        ui.Click(Vector2.Zero);
        // The field now has focus, but the composition that began earlier stays out of it. Only a
        // newly set one appears.
        ui.Frame();
        Assert.Equal("", Label(field).Value);

        ui.Input.SetComposition("wen", 3);
        ui.Frame();
        Assert.Equal("wen", Label(field).Value);

        field.DeactivateInputField();
        ui.Frame();
        Assert.Equal("", Label(field).Value);
    }

    /// <summary>
    /// The rows are opposites: Ctrl held with the key but released by the frame must paste, and
    /// Ctrl seen only at the frame must not.
    /// </summary>
    [Theory]
    [InlineData(KeyModifiers.Ctrl, false, "hello")]
    [InlineData(KeyModifiers.None, true, "")]
    public void A_chord_uses_the_modifiers_held_with_its_key_not_those_of_the_frame(KeyModifiers withKey, bool ctrlAtFrame, string expected)
    {
        var (ui, field, _) = Field();
        ui.Ui.Clipboard!.SetText("hello");
        ui.Click(Vector2.Zero);

        ui.Input.Ctrl = ctrlAtFrame;
        ui.Input.KeysDown.Add(Key.V);
        // Runs parallel to KeysDown, one entry per key. Type adds none, and its Ctrl+V then goes
        // by the frame's flag.
        ui.Input.KeyModifiers.Add(withKey);
        ui.Frame();

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_inside_the_field_and_back_at_home()
    {
        var (ui, field, _) = Field();
        ui.Click(Vector2.Zero);
        // At 13.2 a letter this is 1056 wide, far more than the label's 280.
        Type(ui, new string('m', 80));
        Settle(ui);

        var bounds = field.RectTransform.CanvasBounds;
        var caret = field.CaretCanvasRect;
        Assert.True(Label(field).ScrollOffset > 0);
        Assert.InRange(caret.X, bounds.X, bounds.X + bounds.Width);
        // The helper adds no mask, so the field supplies it to cut off the scrolled text. The text
        // must also stay on one line, or there would be nothing to scroll.
        Assert.NotNull(field.GameObject.GetComponent<Mask>());
        Assert.Equal(HorizontalWrapMode.Overflow, Label(field).HorizontalOverflow);

        Type(ui, "", Key.Home);
        Settle(ui);
        Assert.Equal(0, Label(field).ScrollOffset);
        Assert.InRange(field.CaretCanvasRect.X, bounds.X, bounds.X + bounds.Width);
    }
}
