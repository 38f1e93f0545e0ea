/*
 * Checks tweens, sequences, shakes and easing curves by running a headless host in fixed steps and
 * comparing values after a known amount of time. The constructor makes one object, and many tests
 * animate its transform, while others tween plain numbers through callbacks. Tweens move only when
 * the host is stepped, so an expected value follows from the number of steps, their length and the
 * ease.
 */
using System.Numerics;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.Tween;

public class TweenTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames land precisely on 0.25, 0.5 and
    /// 1, and the end of a tween is not missed through rounding.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly HeadlessHost host = new();
    private readonly GameObject obj;
    private readonly RectTransform rect;

    public TweenTests()
    {
        obj = host.World.CreateRoot("Panel");
        rect = obj.Transform;
    }

    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 3);

    [Fact]
    public void A_tween_starts_from_the_value_at_its_start_and_lands_exactly_on_the_end_value()
    {
        rect.AnchoredPosition = new Vector2(10, 0);
        rect.MoveTo(new Vector2(100, 50), 0.5f).SetEase(Ease.Linear);
        rect.AnchoredPosition = new Vector2(0, 0); // before the tween begins: this is its start

        host.Step(Frame);
        // One frame of four is a quarter of the way: 0 + 100 × 0.25 = 25. Had the start been taken
        // at creation, it would be 10 + 90 × 0.25 = 32.5.
        Near(25f, rect.AnchoredPosition.X);
        host.StepFrames(2, Frame);
        Near(75f, rect.AnchoredPosition.X);
        host.Step(Frame);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal(0, host.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_chain_of_scales_plays_in_turn_and_completes_once_at_the_end()
    {
        var completed = 0;
        // The callback belongs to the whole chain, which lasts 0.5 + 0.25 seconds or six frames,
        // so the end of the first part must not fire it.
        rect.ScaleTo(1.1f, 0.5f).Then(rect.ScaleTo(1f, 0.25f)).OnComplete(() => completed++);

        host.StepFrames(4, Frame);
        Near(1.1f, rect.LocalScale.X);
        host.Step(Frame);
        // No ease is set, so halfway through the second part only the range is checked.
        Assert.InRange(rect.LocalScale.X, 1.0f, 1.1f);
        Assert.Equal(0, completed);
        host.Step(Frame);
        Assert.Equal(Vector2.One, rect.LocalScale);
        Assert.Equal(1, completed);
        host.StepFrames(3, Frame);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Sequence_places_appends_joins_intervals_and_callbacks_on_one_timeline()
    {
        var other = host.World.CreateRoot("Other").Transform;
        var log = new List<string>();
        var tweens = host.Host.Tweens;
        // On the timeline the first callback and both moves start at 0, the move of rect ends at
        // 0.25 and the joined one at 0.5, the interval lasts until 0.75, and the last move ends at
        // 0.875.
        tweens.Sequence()
            .AppendCallback(() => log.Add($"start@{host.Clock.Time:0.###}"))
            .Append(rect.MoveXTo(100, 0.25f).SetEase(Ease.Linear))
            .Join(other.MoveXTo(-100, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"after-interval@{host.Clock.Time:0.###}"))
            .Append(rect.MoveXTo(0, 0.125f));

        host.Step(Frame);
        // A callback at time 0 waits for the first step instead of running while the sequence is
        // built, hence 0.125.
        Assert.Equal(["start@0.125"], log);
        host.Step(Frame);
        Near(100f, rect.AnchoredPosition.X);
        Near(-50f, other.AnchoredPosition.X);
        host.StepFrames(2, Frame);
        Near(-100f, other.AnchoredPosition.X);
        // Appending goes after the longer, joined tween: the interval runs from 0.5 to 0.75.
        host.Step(Frame);
        Assert.Single(log);
        host.Step(Frame);
        Assert.Equal(["start@0.125", "after-interval@0.75"], log);
        host.Step(Frame);
        Near(0f, rect.AnchoredPosition.X);
    }

    /// <summary>
    /// A loop lasts 0.5, so 0.625 is 0.125 into the second: a quarter of the way up again for
    /// Restart, 0.25, and a quarter of the way back for Yoyo, 0.75.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.125f, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.125f, 0.25f)]
    [InlineData(LoopType.Restart, 0.625f, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.625f, 0.75f)]
    public void Loops_restart_or_come_back(LoopType type, float seconds, float expected)
    {
        var value = 0f;
        var steps = 0;
        host.Host.Tweens.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        host.StepSeconds(seconds, Frame);
        Near(expected, value);
        host.StepSeconds(1f, Frame);
        Near(type == LoopType.Restart ? 1f : 0f, value);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void An_endless_yoyo_keeps_going_until_killed_and_kill_calls_only_on_kill()
    {
        var value = 0f;
        var completed = false;
        var killed = false;
        host.Host.Tweens.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .SetId("pulse").OnComplete(() => completed = true).OnKill(() => killed = true);

        // Twenty loops take 10 seconds, and the remaining 0.25 is half of the next, hence 0.5.
        host.StepSeconds(10.25f, Frame);
        Near(0.5f, value);
        Assert.True(host.Host.Tweens.IsTweening("pulse"));
        // IsIdle holds although the pulse still plays, so code that waits for idle is not held up
        // by this endless tween.
        Assert.True(host.Host.Tweens.IsIdle);

        Assert.Equal(1, host.Host.Tweens.Kill("pulse"));
        host.Step(Frame);
        // Killing leaves the value where it was, while Complete moves it to the end.
        Near(0.5f, value);
        Assert.True(killed);
        Assert.False(completed);
    }

    [Fact]
    public void Complete_by_id_jumps_to_the_end_and_runs_the_end_actions()
    {
        var shown = "";
        var done = 0;
        var owner = new object();
        host.Host.Tweens.Value(10f, 0f, 10f, v => shown = ((int)v).ToString()).SetEase(Ease.Linear).SetId(owner)
            .OnComplete(() => done++);
        host.StepSeconds(3f, 0.5f);
        Assert.Equal("7", shown);

        Assert.Equal(1, host.Host.Tweens.Complete(owner));
        Assert.Equal("0", shown);
        Assert.Equal(1, done);
        // The completed tween is gone, so its id matches nothing and the count is 0.
        Assert.Equal(0, host.Host.Tweens.Complete(owner));
    }

    [Fact]
    public void An_endless_loop_of_a_callback_and_a_counter_restarts_both_on_every_loop()
    {
        var counter = 0;
        var text = "";
        // The setter adds a dot only when the number changes, so the dots count changes and not
        // updates.
        host.Host.Tweens.Sequence()
            .AppendCallback(() => text = "wait")
            .Append(host.Host.Tweens.To(() => counter, v => { if (v != counter) { counter = v; text += "."; } }, 3, 1f).SetEase(Ease.Linear))
            .SetLoops(-1);
        host.StepSeconds(0.875f, Frame);
        // 0.875 × 3 = 2.625 is rounded to 3, and the changes to 1, 2 and 3 gave three dots.
        Assert.Equal(("wait...", 3), (text, counter));
        host.StepSeconds(0.5f, Frame);
        // 0.375 into the second loop gives 1.125, so 1. The one dot is the change from 0 to 1: the
        // counter must drop back from 3 before the callback resets the text, or that change would
        // add a dot too.
        Assert.Equal(("wait.", 1), (text, counter));
    }

    [Fact]
    public void Completing_a_sequence_runs_the_callbacks_still_ahead()
    {
        var log = new List<string>();
        var seq = host.Host.Tweens.Sequence().SetId("s")
            .Append(rect.ScaleTo(2f, 1f))
            .AppendCallback(() => log.Add("middle"))
            .Append(rect.ScaleTo(3f, 1f))
            .AppendCallback(() => log.Add("end"));
        host.Step(Frame);
        // Only 0.125 of 2 seconds has passed, so both callbacks are still ahead and must run in
        // timeline order.
        host.Host.Tweens.Complete("s");
        Assert.Equal(["middle", "end"], log);
        Assert.Equal(new Vector2(3f), rect.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_pause_and_play_by_object_reach_its_tweens_only()
    {
        var other = host.World.CreateRoot("Other").Transform;
        rect.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        other.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        var tweens = host.Host.Tweens;

        host.StepSeconds(0.25f, Frame);
        // The tween was made on the transform, yet its object finds it; Play and Kill below are
        // given a transform instead.
        Assert.Equal(1, tweens.Pause(obj));
        host.StepSeconds(0.25f, Frame);
        Near(1.25f, rect.LocalScale.X);
        Near(1.5f, other.LocalScale.X);
        tweens.Play(rect);
        host.Step(Frame);
        // The paused quarter second is not caught up: 0.25 + 0.125 seconds of motion give 1.375.
        Near(1.375f, rect.LocalScale.X);

        Assert.Equal(1, tweens.Kill(other));
        host.Step(Frame);
        Near(1.625f, other.LocalScale.X);
        Near(1.5f, rect.LocalScale.X);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_die_quietly()
    {
        var image = obj.AddComponent(new Tinted());
        var calls = 0;
        image.ColorTo(Color.Black, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        rect.ScaleTo(2f, 1f).Then(rect.ScaleTo(1f, 1f)).OnKill(() => calls++);
        host.Step(Frame);

        obj.Destroy();
        host.StepSeconds(3f, Frame);
        // Unlike Kill, destroying the object calls neither OnKill nor OnComplete, so no callback
        // runs for an object that is gone.
        Assert.Equal(0, calls);
        Assert.Equal(0, host.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Colour_and_fade_tweens_change_the_colour_of_anything_coloured()
    {
        var tint = obj.AddComponent(new Tinted { Color = Color.White });
        tint.ColorTo(new Color(1f, 0f, 0f), 0.25f);
        host.StepSeconds(0.25f, Frame);
        Assert.Equal(new Color(1f, 0f, 0f), tint.Color);

        tint.FadeTo(0f, 0.25f);
        host.StepSeconds(0.25f, Frame);
        // Fading changes alpha alone; the red left by the tween before it stays.
        Assert.Equal(new Color(1f, 0f, 0f, 0f), tint.Color);
    }

    [Fact]
    public void A_fading_shake_moves_the_value_and_ends_where_it_started()
    {
        rect.LocalScale = new Vector2(1.5f);
        rect.AnchoredPosition = new Vector2(20, 30);
        var ended = false;
        rect.ShakeScale(1f, 0.2f, 10, 90f, fadeOut: true).OnComplete(() => ended = true);
        rect.ShakePosition(1f, 15f);
        var maxScaleOffset = 0f;
        var maxPositionOffset = 0f;
        // The loop stops as soon as the scale shake ends. A sixtieth is not exact in binary, so
        // the extra step after it makes up for a total that falls just short of a second.
        for (var i = 0; i < 60 && !ended; i++)
        {
            host.Step(1f / 60f);
            maxScaleOffset = MathF.Max(maxScaleOffset, (rect.LocalScale - new Vector2(1.5f)).Length());
            maxPositionOffset = MathF.Max(maxPositionOffset, (rect.AnchoredPosition - new Vector2(20, 30)).Length());
        }
        host.Step(1f / 60f);

        Assert.True(ended);
        // Both axes may be off by the full strength at once, so the longest offset is strength ×
        // √2, about 0.283 for the scale and 21.2 for the position. The lower bounds show that
        // there was visible movement.
        Assert.InRange(maxScaleOffset, 0.05f, 0.2f * MathF.Sqrt(2f) + 1e-3f);
        Assert.InRange(maxPositionOffset, 3f, 15f * MathF.Sqrt(2f) + 1e-3f);
        Assert.Equal(new Vector2(1.5f), rect.LocalScale);
        Assert.Equal(new Vector2(20, 30), rect.AnchoredPosition);
    }

    [Fact]
    public void Shakes_with_the_same_seed_repeat_exactly()
    {
        // Each run builds its own host from the same seed, so equal samples mean that a shake
        // depends on nothing random outside that host.
        static List<Vector2> Run()
        {
            var h = new HeadlessHost(randomSeed: 999);
            var r = h.World.CreateRoot("R").Transform;
            r.ShakePosition(0.5f, 10f);
            var samples = new List<Vector2>();
            for (var i = 0; i < 10; i++) { h.Step(0.05f); samples.Add(r.AnchoredPosition); }
            return samples;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void An_endless_restart_loop_of_a_sequence_replays_from_the_first_start_value()
    {
        var tint = obj.AddComponent(new Tinted { Color = new Color(1f, 1f, 0f) });
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        var seq = host.Host.Tweens.Sequence()
            .Append(tint.ColorTo(red, 0.25f))
            .Append(tint.ColorTo(blue, 0.25f))
            .Append(tint.ColorTo(new Color(1f, 1f, 0f), 0.25f))
            .SetLoops(-1);
        host.StepSeconds(0.25f, Frame);
        Assert.Equal(red, tint.Color);
        host.StepSeconds(0.75f, Frame);
        // One loop is 0.75 long, so 1.0 is 0.25 into the second: red again, then blue at 1.25.
        Assert.Equal(red, tint.Color);
        host.StepSeconds(0.25f, Frame);
        Assert.Equal(blue, tint.Color);
        seq.Kill();
    }

    /// <summary>
    /// At 0.5, InQuad gives 0.5² = 0.25, OutQuad 1 - 0.5² = 0.75 and InCubic 0.5³ = 0.125.
    /// OutBounce first touches the end value at 1 / 2.75, before it bounces back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Eases_have_the_usual_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 3);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_back_overshoots()
    {
        // Walks the enum itself, so an ease added to it is checked too. The ends must be exact,
        // and 0.999 guards against a jump just before the end.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_delay_postpones_the_start_value_and_the_motion()
    {
        rect.ScaleTo(2f, 0.25f).SetDelay(0.375f).SetEase(Ease.Linear);
        host.StepSeconds(0.25f, Frame);
        rect.LocalScale = new Vector2(0.5f);
        host.StepSeconds(0.25f, Frame);
        // The motion began at 0.375 from a scale of 0.5, so at 0.5 seconds it is half done: 0.5 +
        // 1.5 × 0.5 = 1.25.
        Near(1.25f, rect.LocalScale.X);
    }

    [Fact]
    public void A_started_tween_cannot_join_a_sequence_and_endless_ones_never_can()
    {
        var started = rect.ScaleTo(2f, 1f);
        host.Step(Frame);
        Assert.Throws<InvalidOperationException>(() => host.Host.Tweens.Sequence().Append(started));
        // This tween has not started; its endless loop alone makes Append refuse it, since it has
        // no end at which a next part could begin.
        var endless = rect.MoveXTo(5f, 1f).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => host.Host.Tweens.Sequence().Append(endless));
    }

    /// <summary>
    /// The least a component needs to be a target for ColorTo and FadeTo: a colour that can be read
    /// and set.
    /// </summary>
    private sealed class Tinted : Component, IColored
    {
        public Color Color { get; set; } = Color.White;
    }
}
