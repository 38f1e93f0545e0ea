/*
 * Exercises the game's modals on a headless UI rig: toasts, button dialogs, the grade chooser, and
 * the input, picture and video modals. Tests open a modal through the rig's views, call Show or
 * pass opening arguments, then move time on with StepSeconds or send clicks and keys. Opening the
 * same modal type again returns the same object, so many tests show it twice to prove that text,
 * size, timers, callbacks and listeners do not carry over. Callbacks report the button pressed,
 * and IsShown tells whether the modal is still up.
 */
using System.Numerics;
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Client.Tests.UI;

public sealed class ModalTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_toast_lets_taps_through_to_the_control_under_it()
    {
        var rig = new UiRig();
        var under = new GameObject("Under", rig.EntryPoint);
        under.AddComponent<Image>();
        var clicks = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var toast = rig.Views.OpenUI<SingleTextModal>()!.Show("购买成功！");
        // The layout has to run before the toast's position is read on the next line.
        rig.Host.Host.Ui.UpdateLayout();
        under.Transform.AnchoredPosition = toast.RectTransform.AnchoredPosition;
        under.Transform.SizeDelta = new Vector2(120, 60);
        // First among its siblings means drawn beneath, so the toast lies over the button when the
        // click lands.
        under.SetAsFirstSibling();

        rig.Click(under);

        // The tap reaches the button without closing the toast.
        Assert.True(toast.IsShown);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_is_gone_about_1_8_s_later()
    {
        var rig = new UiRig();
        var toast = rig.Views.OpenUI<SingleTextModal>()!.Show("第一条");
        // One second of the first toast's time has passed, which is less than it needs to close.
        rig.Host.StepSeconds(1f);
        Assert.Same(toast, rig.Views.OpenUI<SingleTextModal>());
        toast.Show("第二条");
        Assert.Equal("第二条", toast.HintText!.Value);
        // A replacing toast stands at its final place at once and does not slide in again.
        Assert.Equal(toast.RightPosition, toast.RectTransform.AnchoredPosition);

        rig.Host.StepSeconds(1.7f);
        // At 1.7 s after the second Show the toast is still up. The first toast's timer, left
        // running, would have closed it after about 0.8 s. At 1.9 s it is gone.
        Assert.True(toast.IsShown);
        rig.Host.StepSeconds(0.2f);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void A_manual_modal_waits_for_a_button_and_calls_back_after_it_is_hidden()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        var calls = new List<(ButtonType, bool)>();
        var replaced = 0;
        // This message is replaced before it is answered; its callback must never run, which the
        // counter checks at the end.
        modal.Show("先", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, (_, _) => replaced++, InfoType.Warning);
        // The callback notes IsShown at the moment it is called, so the false recorded below
        // proves that the modal is hidden before the callback runs. A callback can therefore show
        // the next message on it.
        modal.Show("确定要退出吗？", ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center,
            (b, m) => calls.Add((b, m.IsShown)), InfoType.Error);
        Assert.Equal("错误", modal.InfoText!.Value);
        Assert.True(modal.OkButton!.GameObject.ActiveSelf && modal.CancelButton!.GameObject.ActiveSelf);

        // Long enough for an automatic modal to close itself; a manual one must stay.
        rig.Host.StepSeconds(5f);
        Assert.True(modal.IsShown);
        rig.Click(modal.CancelButton.GameObject);

        Assert.Equal([(ButtonType.Cancel, false)], calls);
        Assert.Equal(0, replaced);
        Assert.False(modal.IsShown);
    }

    [Fact]
    public void A_long_message_shrinks_to_fit_the_hint_area_and_the_next_short_one_is_full_size_again()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        var hint = modal.HintText!;
        var full = hint.FontSize;
        var measurer = rig.Host.Host.Ui.TextMeasurer;
        // The hint area is measured before any long message, so the fit is judged against its
        // normal size.
        var box = hint.RectTransform.Size;

        // Ten characters five times over: 50 characters, too many for the full font size but not
        // for the smallest one.
        modal.Show(string.Concat(Enumerable.Repeat("哎呀，小海狮跑掉了。", 5)), ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        // At least one unit smaller than full size and no smaller than the lower limit.
        Assert.InRange(hint.FontSize, modal.MinHintFontSize, full - 1);
        Assert.True(hint.GetPreferredSize(measurer, box.X).Y <= box.Y);

        modal.Show("好", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        // The size is worked out afresh on each Show; without that, short messages would stay
        // small after one long one.
        Assert.Equal(full, hint.FontSize);
    }

    [Fact]
    public void A_title_that_fits_replaces_the_kind_word_and_without_one_the_message_takes_its_room()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        var area = modal.HintText!.GameObject.GetComponentInParent<ScrollRect>()!.RectTransform;
        // The scroll area's height with a title above it, the reference for the taller area below.
        var full = area.Size.Y;

        modal.Show("确定要退出登录吗？", ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, null, InfoType.Success)
            .Titled(ModalDefs.QuestionTitle);
        Assert.Equal((ModalDefs.QuestionTitle, true), (modal.InfoText!.Value, modal.InfoText.GameObject.ActiveSelf));
        Assert.Equal(full, area.Size.Y);

        // Null removes the title from a modal that is already shown; no new Show is needed.
        modal.Titled(null);
        Assert.False(modal.InfoText.GameObject.ActiveSelf);
        Assert.True(area.Size.Y > full);
        var exit = modal.ExitButton!.Transform;
        // Top edge of the message against bottom edge of the close button, each taken as centre
        // plus or minus half the height. The 0.01 allows for rounding.
        Assert.True(area.LocalPosition.Y + area.Size.Y / 2 <= exit.LocalPosition.Y - exit.Size.Y / 2 + 0.01f, "the message reaches under the close button");

        // Kinds that always mean one thing keep their own titles, and the next Show gives the kind word back.
        Assert.Equal(ModalDefs.HintTitle, rig.Views.OpenUI<HintTextModal>()!.Show("提示", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success).InfoText!.Value);
        // The input modal goes without a title, so its title text is hidden.
        Assert.False(rig.Views.OpenUI<InputModal>()!.Show(ModalDefs.BuyMessage, "1", ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, null, InfoType.Success).InfoText!.GameObject.ActiveSelf);
        modal.Show("好", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Error);
        // Show undoes the effect of Titled: the kind word is back and the message area has its
        // first height again.
        Assert.Equal(("错误", full), (modal.InfoText.Value, area.Size.Y));
    }

    [Fact]
    public void A_message_too_tall_at_the_smallest_size_scrolls_in_a_dialog_and_grows_a_toast()
    {
        var rig = new UiRig();
        // Six lines that also wrap, more than the area holds even in the smallest font.
        var longest = string.Concat(Enumerable.Repeat("记一记：“How are you?”最合适的回答是哪一句？答案是 I'm fine, thank you.\n", 6));
        var modal = rig.Views.OpenUI<CommonModal>()!.Show(longest, ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        var hint = modal.HintText!;
        var scroll = hint.GameObject.GetComponentInParent<ScrollRect>()!;
        Assert.True(modal.HintScrolls);
        Assert.Equal(modal.MinHintFontSize, hint.FontSize);
        // The text object grows to the full height of its message, which gives the scroll area
        // something to scroll; half a unit of difference is allowed.
        Assert.Equal(hint.GetPreferredSize(rig.Host.Host.Ui.TextMeasurer, hint.RectTransform.Size.X).Y, hint.RectTransform.Size.Y, 0.5f);
        // The arrow is updated during a frame, so each check of it follows a Step.
        rig.Host.Step();
        var arrow = scroll.GameObject.GetComponent<ScrollHint>()!.Arrow!;
        Assert.True(arrow.ActiveSelf);
        // Zero is the bottom end. With nothing left below, the arrow has to go.
        scroll.VerticalNormalizedPosition = 0f;
        rig.Host.Step();
        Assert.False(arrow.ActiveSelf);

        modal.Show("好", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        rig.Host.Step();
        // Both the scrolling and the arrow are taken back for a message that fits.
        Assert.False(modal.HintScrolls || arrow.ActiveSelf);

        var toast = rig.Views.OpenUI<SingleTextModal>()!;
        // Read before the long text is set, because the toast grows as a whole instead of
        // scrolling.
        var height = toast.RectTransform.Size.Y;
        toast.Show(longest);
        Assert.True(toast.RectTransform.Size.Y > height);
        Assert.True(toast.HintText!.GetPreferredSize(rig.Host.Host.Ui.TextMeasurer, toast.HintText.RectTransform.Size.X).Y <= toast.HintText.RectTransform.Size.Y + 0.5f);
        toast.Show("好");
        Assert.Equal(height, toast.RectTransform.Size.Y);
    }

    [Fact]
    public void The_added_close_button_acts_as_cancel()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        ButtonType? answer = null;
        // Only an okay button is asked for, so the Cancel answer below can come from the close
        // button alone.
        modal.Show("关闭？", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, (b, _) => answer = b, InfoType.Success);
        rig.Host.StepSeconds(0.7f);

        Assert.NotNull(modal.ExitButton);
        // As the last child it is drawn over the rest of the modal and gets the click.
        Assert.Same(modal.GameObject.Children[^1], modal.ExitButton);
        rig.Click(modal.ExitButton!);

        Assert.Equal(ButtonType.Cancel, answer);
        Assert.False(modal.IsShown);
        Assert.Contains("sound/small/Cancel", rig.Audio.Played);
    }

    [Theory]
    [InlineData(Key.Escape, ButtonType.Cancel)]
    [InlineData(Key.Enter, ButtonType.Okay)]
    public void Keys_answer_the_top_modal_under_a_toast(Key key, ButtonType expected)
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        var answers = new List<ButtonType>();
        modal.Show("要保存吗？", ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, (b, _) => answers.Add(b), InfoType.Warning);
        // The toast is opened last and lies on top, yet it must not swallow the key meant for the
        // dialog.
        rig.Views.OpenUI<SingleTextModal>()!.Show("已复制");

        rig.Host.Input.KeysDown.Add(key);
        rig.Host.Step();
        // The same key once more, now that the dialog is hidden. The single answer below shows
        // that a hidden modal no longer reacts.
        rig.Host.Input.KeysDown.Add(key);
        rig.Host.Step();

        Assert.Equal([expected], answers);
        Assert.False(modal.IsShown);
    }

    [Fact]
    public void An_automatic_modal_closes_itself_without_calling_back()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        var calls = 0;
        modal.Show("已保存", ButtonStyle.None, CloseType.Auto, PositionType.Center, (_, _) => calls++, InfoType.Success);
        Assert.False(modal.OkButton!.GameObject.ActiveSelf || modal.CancelButton!.GameObject.ActiveSelf);
        rig.Host.StepSeconds(0.3f);
        // The closing time has not come yet: at 0.3 s the modal is in the part of its animation
        // where it is larger than normal.
        Assert.True(modal.RectTransform.LocalScale.X > 1f);

        rig.Host.StepSeconds(2f);

        Assert.False(modal.IsShown);
        // Nobody pressed a button, so there is no answer to report; code that needs one has to use
        // a manual modal.
        Assert.Equal(0, calls);
        // The scale is back at one, so the next showing does not start from a half-finished
        // animation.
        Assert.Equal(Vector2.One, modal.RectTransform.LocalScale);
    }

    [Fact]
    public void A_modal_closed_by_its_caller_does_not_close_itself_when_shown_again()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<SingleTextModal>()!.Show("一");
        // Leaves the toast's own closing still pending when the caller closes it.
        rig.Host.StepSeconds(0.7f);
        rig.Views.CloseUI<SingleTextModal>();
        // Opened without Show, so no new closing time is set; a timer that survived from before
        // would be the only thing to close it.
        rig.Views.OpenUI<SingleTextModal>();
        Assert.False(modal.IsAutoClosePending);
        // Longer than the toast's usual time of about 1.8 s.
        rig.Host.StepSeconds(3f);
        Assert.True(modal.IsShown);
    }

    [Fact]
    public void The_grade_chooser_shows_the_current_grade_and_takes_the_chosen_one()
    {
        var rig = new UiRig();
        // The opening argument is the grade, counted from 1, while the toggles count from 0: grade
        // 3 is toggles[2].
        var modal = rig.Views.OpenUI<ChooseGradeModal>(3)!;
        var toggles = modal.ToggleContainer!.GameObject.GetComponentsInChildren<Toggle>();
        Assert.Equal(9, toggles.Count);
        Assert.Equal(["一年级", "二年级", "三年级", "四年级", "五年级", "六年级", "七年级", "八年级", "九年级"],
            toggles.Select(t => t.GameObject.GetComponent<GradeLabelController>()!.GradeText!.Value));
        Assert.True(toggles[2].IsOn);
        Assert.Equal(3, modal.Grade);

        rig.Click(toggles[4].GameObject);
        Assert.Equal(5, modal.Grade);
        // The toggles exclude each other, so choosing grade 5 switches grade 3 off.
        Assert.False(toggles[2].IsOn);

        rig.Views.CloseUI<ChooseGradeModal>();
        // The same object opens again and takes the new argument, not the grade 5 chosen before.
        rig.Views.OpenUI<ChooseGradeModal>(2);
        Assert.Equal(2, modal.Grade);
        Assert.True(toggles[1].IsOn);
        // The view's own wiring and the chooser's listener, not one more per showing.
        Assert.Equal(2, toggles[1].OnValueChanged.ListenerCount);
    }

    /// <summary>
    /// 0 stands for no grade at all, 7 for one other than both the first grade and the clicked one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_reopened_grade_chooser_shows_only_the_grade_it_is_opened_with(int reopenedWith)
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<ChooseGradeModal>(1)!;
        var toggles = modal.ToggleContainer!.GameObject.GetComponentsInChildren<Toggle>();
        // Chooses grade 4, so that a different grade from the opening one is left behind when the
        // modal closes.
        rig.Click(toggles[3].GameObject);
        rig.Views.CloseUI<ChooseGradeModal>();

        rig.Views.OpenUI<ChooseGradeModal>(reopenedWith);

        // FindIndex gives -1 when no toggle is on, so adding one yields 0 for no grade and
        // otherwise the grade itself.
        var shown = toggles.FindIndex(t => t.IsOn) + 1;
        Assert.Equal(reopenedWith, shown);
        Assert.Equal(reopenedWith, modal.Grade);
    }

    [Fact]
    public void A_hint_picture_is_shown_at_1_85_times_its_size()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<HintImageModal>()!;
        modal.Show("看图", "http://127.0.0.1:9/none.png", ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success);

        // The picture is handed over directly, so the check does not depend on the address above
        // being loaded.
        modal.SetPicture(new Sprite(HeadlessTextureFactory.CreateBlank(100, 40, "hint")));

        // 100 * 1.85 = 185 and 40 * 1.85 = 74.
        Assert.Equal(new Vector2(185, 74), modal.Hint!.RectTransform.Size);
        Assert.True(modal.IsShown);
    }

    [Fact]
    public void The_input_modal_fills_its_field_and_reads_a_whole_number()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<InputModal>()!;
        modal.Show("请输入购买数量:", "12", ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        Assert.Equal(12, modal.Input);
        Assert.Equal(InputContentType.DigitsOnly, modal.InputText!.ContentType);
        // Empties the field without raising its change event, so the 0 below comes from reading
        // the text and not from a handler.
        modal.InputText.SetTextWithoutNotify("");
        Assert.Equal(0, modal.Input);
    }

    [Fact]
    public void The_video_modal_plays_where_it_can_and_offers_the_browser_otherwise()
    {
        var rig = new UiRig();
        // Opened first without an address, so the real player of this machine never starts.
        var modal = rig.Views.OpenUI<VideoModal>()!;
        var fake = new FakePlayer { IsAvailable = true };
        // Closed before the player is swapped, so that the next opening starts the fake and the
        // counts begin at zero.
        rig.Views.CloseUI<VideoModal>();
        modal.Player = fake;

        rig.Views.OpenUI<VideoModal>("https://example.org/rules.mp4");
        // The fake starts with both click options on; false here shows that the modal switches
        // them off before or while it plays. One opening starts one play.
        Assert.Equal(("https://example.org/rules.mp4", false, false, 1), (fake.Url, fake.PlayOnClick, fake.FullScreenOnDoubleClick, fake.Plays));
        Assert.True(modal.PlayingPanel!.ActiveSelf);
        rig.Views.CloseUI<VideoModal>();
        // Closing the modal has to stop the video, or its sound would go on behind the next
        // screen.
        Assert.Equal(1, fake.Stops);

        // Availability is asked again at each opening, so the same modal can change from playing
        // to offering the browser.
        fake.IsAvailable = false;
        rig.Views.OpenUI<VideoModal>("https://example.org/other.mp4");
        Assert.True(modal.AddressPanel!.ActiveSelf);
        Assert.False(modal.PlayingPanel.ActiveSelf);
        // A child sees a card and a button, never the address.
        Assert.DoesNotContain(modal.GameObject.GetComponentsInChildren<Text>(), t => t.Value.Contains("example.org", StringComparison.Ordinal));
        rig.Click(modal.OpenButton!.GameObject);
        // The launcher gets the address of the second opening, not the one played before.
        Assert.Equal(["https://example.org/other.mp4"], ((RecordingUrlLauncher)rig.Host.Services.Urls).Opened);
    }

    /// <summary>
    /// Only addresses that begin with http or https pass. The fifth case contains a web address but
    /// starts with something else, and the empty text is refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a.mp4", true)]
    [InlineData("http://example.org/a.mp4", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("-vf=x https://a", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_a_video_player(string url, bool playable) =>
        Assert.Equal(playable, DesktopVideoPlayer.IsPlayable(url));

    /// <summary>
    /// Each part is a field the modal takes from its template, so a template that lacks the object
    /// shows up here as null.
    /// </summary>
    [Fact]
    public void Every_modal_template_opens_with_its_parts()
    {
        var rig = new UiRig();
        Assert.NotNull(rig.Views.OpenUI<CommonModal>());
        Assert.NotNull(rig.Views.OpenUI<SingleTextModal>()?.HintText);
        Assert.NotNull(rig.Views.OpenUI<SingleTextCenterModal>()?.HintText);
        Assert.NotNull(rig.Views.OpenUI<InputModal>()?.InputText);
        Assert.NotNull(rig.Views.OpenUI<HintTextModal>()?.OkButton);
        Assert.NotNull(rig.Views.OpenUI<HintImageModal>()?.Hint);
        Assert.NotNull(rig.Views.OpenUI<CopyModal>()?.CancelButton);
        Assert.NotNull(rig.Views.OpenUI<GameRuleModal>()?.HintText);
        Assert.NotNull(rig.Views.OpenUI<VideoModal>()?.Player);
        // A plain object takes the place of the room, so the modal must open with its title even
        // when the argument holds no room data.
        var invite = rig.Views.OpenUI<InviteConfirmModal>(new object(), "好友邀请你对战")!;
        Assert.Equal("好友邀请你对战", invite.Title!.Value);
        Assert.NotNull(rig.Views.OpenUI<ChooseGradeModal>(1)?.ToggleContainer);
        // A problem that is only logged while a template is built would pass the null checks, so
        // the captured log is searched too.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts calls in place of a real video player. Both click options start as true, the opposite
    /// of what the modal should set, so a modal that leaves them alone fails the test.
    /// </summary>
    private sealed class FakePlayer : IVideoPlayer
    {
        public bool IsAvailable { get; set; }
        public bool PlayOnClick { get; set; } = true;
        public bool FullScreenOnDoubleClick { get; set; } = true;
        public string Url { get; set; } = "";
        public bool IsPlaying { get; private set; }
        public int Plays { get; private set; }
        public int Stops { get; private set; }

        public bool Play()
        {
            Plays++;
            // The result and the playing state are the same value: without a usable player the
            // call is counted but reports false.
            return IsPlaying = IsAvailable;
        }

        public void Stop()
        {
            Stops++;
            IsPlaying = false;
        }
    }
}
