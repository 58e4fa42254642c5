/*
 * Tests tweens by playing them on a headless loop and checking values, positions and callbacks at
 * chosen times. Each test that needs the loop builds its own TweenFixture, whose frames last 1/16
 * s, so 16 frames are exactly one second and an end can be checked on the frame where it falls.
 * Run covers a span of time and RunFrame a single step. The easing tests call Easing.Evaluate
 * directly, without a loop. The counter tests that change the current culture put it back in a
 * finally block.
 */
using System.Globalization;
using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.Tweening;

public class TweenTests
{
    [Theory]
    [InlineData(5f, 1, 0f)]
    [InlineData(3f, 2, 0f)]
    [InlineData(10f, 1, 4f)]
    public void A_jump_rises_by_its_power_above_the_line_and_lands_exactly_on_the_end(float power, int jumps, float endHeight)
    {
        var f = new TweenFixture();
        var obj = f.Object();
        var start = new Vector3(1f, 0f, -2f);
        var end = new Vector3(5.3f, endHeight, 2.7f);
        obj.Transform.Position = start;
        int completions = 0;
        Tweens.Jump(obj.Transform, end, power, jumps, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        float highestAboveLine = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            f.Host.RunFrame();
            // The jump lasts one second and its ease is linear, so the time is also the progress.
            float t = Math.Min(1f, f.Time);
            // The height is measured against the straight line from start to end. With an end
            // height of 4 the line is at 2 halfway, so a power of 10 puts the object at 12.
            float line = start.Y + ((endHeight - start.Y) * t);
            highestAboveLine = Math.Max(highestAboveLine, obj.Transform.Position.Y - line);
            if (i < 15)
            {
                Assert.Equal(0, completions);
            }
        }

        // One hop peaks at 0.5 s, which is the eighth frame, and two hops peak at the fourth and
        // twelfth, so the top is sampled and not missed between frames.
        Assert.Equal(power, highestAboveLine, 3);
        Assert.Equal(end, obj.Transform.Position);
        Assert.Equal(1, completions);
        // A further second shows that the finished jump neither moves the object nor calls back
        // again.
        f.Run(1f);
        Assert.Equal(end, obj.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_jump_in_place_with_out_bounce_hops_and_lands_where_it_began()
    {
        var f = new TweenFixture();
        var obj = f.Object();
        var at = new Vector3(2f, 0.5f, 3f);
        obj.Transform.Position = at;
        bool armed = false;
        Tweens.Jump(obj.Transform, at, 10f, 1, 1.5f).SetEase(Ease.OutBounce).OnComplete(() => armed = true);
        float peak = 0f;
        for (int i = 0; i < 24; i++)
        {
            f.Host.RunFrame();
            peak = Math.Max(peak, obj.Transform.Position.Y - at.Y);
        }

        // The eased progress need not be exactly halfway on a frame, so the highest sample may
        // fall a little short of the power of 10.
        Assert.True(peak > 9f, $"peak {peak}");
        Assert.True(armed);
        Assert.Equal(at, obj.Transform.Position);
    }

    [Fact]
    public void A_ui_element_hops_up_the_screen_and_lands_on_its_end_point()
    {
        var f = new TweenFixture();
        f.Engine.Ui.ScreenSize = new Vector2(1280f, 720f);
        var canvas = f.Object("Canvas");
        canvas.AddComponent<Canvas>();
        var coin = f.Engine.CreateObject("Coin", canvas.Transform).AddComponent<RectTransform>();
        coin.ScreenPosition = new Vector2(100f, 100f);
        Tweens.Jump(coin, new Vector2(900f, 500f), 80f, 1, 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        // Halfway from (100, 100) to (900, 500) is (500, 300); the hop adds its full 80 to Y at
        // that point, as up the screen means a larger Y here.
        Assert.Equal(500f, coin.ScreenPosition.X, 2);
        Assert.Equal(300f + 80f, coin.ScreenPosition.Y, 2);
        f.Run(0.5f);
        Assert.Equal(900f, coin.ScreenPosition.X, 2);
        Assert.Equal(500f, coin.ScreenPosition.Y, 2);
    }

    [Fact]
    public void Snapping_keeps_a_jump_on_whole_units()
    {
        var f = new TweenFixture();
        var obj = f.Object();
        // The power of 2.4 is not a whole number, so unrounded heights would show up in the loop
        // below. The end is whole on each axis and can be reached exactly.
        Tweens.Jump(obj.Transform, new Vector3(7f, 0f, 3f), 2.4f, 1, 1f, snapping: true);
        for (int i = 0; i < 16; i++)
        {
            f.Host.RunFrame();
            var p = obj.Transform.Position;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.Equal(MathF.Round(p.Z), p.Z);
        }

        Assert.Equal(new Vector3(7f, 0f, 3f), obj.Transform.Position);
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 180f)]
    [InlineData(3, 270f)]
    [InlineData(4, 0f)]
    [InlineData(5, 90f)]
    [InlineData(11, 270f)]
    public void Incremental_rotation_loops_keep_adding_ninety_degrees_per_loop(int loops, float expectedYaw)
    {
        // The expected yaw is 90 times the loops, taken round the circle: 11 loops are 990
        // degrees, which is two full turns and 270.
        var f = new TweenFixture();
        var node = f.Object("Spinner");
        var tween = Tweens.LocalRotate(node.Transform, new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, incremental: true);
        f.Run(loops);
        // DeltaAngle measures round the circle, so a yaw just under 360 counts as close to 0.
        Assert.True(Math.Abs(Mathx.DeltaAngle(Mathx.YawOf(node.Transform.LocalRotation), expectedYaw)) < 0.05f, $"yaw {Mathx.YawOf(node.Transform.LocalRotation)}");
        f.Run(0.5f);
        Assert.True(Math.Abs(Mathx.DeltaAngle(Mathx.YawOf(node.Transform.LocalRotation), expectedYaw + 45f)) < 0.05f);
        Assert.True(tween.IsActive);
        // Half a loop has passed since the last full one, and it must not be counted.
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Fact]
    public void A_rotation_takes_the_shorter_way_round()
    {
        var f = new TweenFixture();
        var node = f.Object();
        node.Transform.Rotation = Mathx.Yaw(350f);
        Tweens.Rotate(node.Transform, new Vector3(0f, 20f, 0f), 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        // From 350 to 20 is 30 degrees through zero, so halfway is 5. The long way round would be
        // at 185.
        Assert.True(Math.Abs(Mathx.DeltaAngle(Mathx.YawOf(node.Transform.Rotation), 5f)) < 0.05f);
        f.Run(0.5f);
        Assert.True(Math.Abs(Mathx.DeltaAngle(Mathx.YawOf(node.Transform.Rotation), 20f)) < 0.01f);
    }

    [Fact]
    public void KillAll_stops_every_tween_where_it_is_and_calls_no_completion()
    {
        var f = new TweenFixture();
        var a = f.Object("A");
        var b = f.Object("B");
        float value = 0f;
        int completions = 0;
        Tweens.Jump(a.Transform, new Vector3(4f, 0f, 0f), 1f, 1, 1f).OnComplete(() => completions++);
        Tweens.LocalRotate(b.Transform, new Vector3(0f, 90f, 0f), 1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => completions++);
        var v = Tweens.To(f.Engine, () => value, x => value = x, 10f, 1f).OnComplete(() => completions++);
        // Still inside its delay when KillAll comes, so it shows that waiting tweens are killed
        // and counted as well.
        Tweens.To(f.Engine, () => 0f, _ => { }, 1f, 0.5f).SetDelay(2f).OnComplete(() => completions++);
        f.Run(0.5f);
        var aAt = a.Transform.Position;
        var bAt = b.Transform.LocalRotation;
        float valueAt = value;

        Assert.Equal(4, Tweens.KillAll(f.Engine));
        // Three more seconds would have been enough for the delayed tween to finish, had it
        // survived.
        f.Run(3f);

        Assert.Equal(0, completions);
        Assert.Equal(aAt, a.Transform.Position);
        Assert.Equal(bAt, b.Transform.LocalRotation);
        Assert.Equal(valueAt, value);
        Assert.False(v.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void KillAll_from_a_completion_kills_the_tweens_not_yet_run_this_frame_but_not_the_new_ones()
    {
        var f = new TweenFixture();
        int later = 0;
        Tween? created = null;
        // Both tweens end in the same frame. This completion runs before the second tween has had
        // its turn, so the second is killed without calling back, while the tween made after
        // KillAll is left alone.
        Tweens.To(f.Engine, () => 0f, _ => { }, 1f, 0.5f).OnComplete(() =>
        {
            Tweens.KillAll(f.Engine);
            created = Tweens.To(f.Engine, () => 0f, _ => { }, 1f, 0.5f);
        });
        Tweens.To(f.Engine, () => 0f, _ => { }, 1f, 0.5f).OnComplete(() => later++);
        f.Run(0.5f);
        Assert.Equal(0, later);
        Assert.NotNull(created);
        Assert.True(created!.IsActive);
        // The new tween counts its 0.5 s from the frame that made it and so ends here.
        f.Run(0.5f);
        Assert.True(created.IsComplete);
    }

    [Fact]
    public void A_finished_counter_counts_again_between_the_new_ends_on_its_label()
    {
        var f = new TweenFixture();
        var label = f.Object("Count").AddComponent<Label>();
        var counter = Tweens.Counter(label, 0, 10, 0.5f);
        f.Run(0.5f);
        Assert.Equal("10", label.Text);

        // Restart returns the same object, already active again, and for that reason the next call
        // is refused.
        Assert.Same(counter, counter.Restart(1000, 1200));
        Assert.Throws<InvalidOperationException>(() => counter.Restart(0, 1));
        f.Run(0.25f);
        // Half of the original 0.5 s has passed, so the count is under way between the new ends
        // and has not reached 1200.
        Assert.InRange(counter.Current, 1000, 1199);
        // The grouping comma of the original format is still used after the restart.
        Assert.StartsWith("1,", label.DrawnText.ToString(), StringComparison.Ordinal);
        f.Run(0.25f);
        Assert.Equal("1,200", label.Text);
    }

    [Fact]
    public void A_finished_jump_hops_again_from_where_it_landed_to_the_new_end_and_refuses_while_running()
    {
        var f = new TweenFixture();
        var obj = f.Object();
        var first = new Vector3(4f, 0f, 0f);
        var second = new Vector3(4f, 0f, 6f);
        var jump = Tweens.Jump(obj.Transform, first, 2f, 1, 0.5f);
        jump.SetEase(Ease.Linear);
        f.Run(0.5f);
        Assert.Equal(first, obj.Transform.Position);

        int landings = 0;
        Assert.Same(jump, jump.Restart(second));
        // Attached after Restart, because a restart does not carry over completions set for the
        // earlier run.
        jump.OnComplete(() => landings++);
        Assert.Throws<InvalidOperationException>(() => jump.Restart(first));
        f.Run(0.25f);
        // The start is where the object stood after the first landing, not where the first jump
        // began.
        Assert.Equal(first, jump.StartPosition);
        // The full height of 2 at half the time shows that the linear ease set before the first
        // run still applies; the default ease would be past the top by then.
        Assert.Equal(2f, obj.Transform.Position.Y, 3);
        f.Run(0.25f);
        Assert.Equal(second, obj.Transform.Position);
        Assert.Equal(1, landings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_or_killed_float_tween_restarts_from_a_fresh_start_after_its_delay(bool killFirst)
    {
        var f = new TweenFixture();
        float value = 0f;
        int completions = 0;
        var t = Tweens.To(f.Engine, () => value, x => value = x, 10f, 0.5f);
        t.SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The delay of 0.25 comes first. After 0.5 s the tween is halfway, at 5, and is killed
        // there; after 1 s it has finished at 10.
        f.Run(killFirst ? 0.5f : 1f);
        if (killFirst)
        {
            t.Kill();
        }

        float stoppedAt = value;
        Assert.Equal(killFirst ? 0 : 1, completions);
        Assert.Equal(0, f.Tweens.ActiveCount);

        t.Restart(-10f);
        Assert.True(t.IsActive);
        Assert.False(t.HasStarted);
        // A tween that is still waiting out its delay counts as active, so it refuses a restart
        // too.
        Assert.Throws<InvalidOperationException>(() => t.Restart(0f));
        f.Run(0.25f);
        // The restarted tween waits out its 0.25 s delay again and writes nothing meanwhile.
        Assert.Equal(stoppedAt, value);
        f.Run(0.25f);
        // The start value is read anew through the getter: 5 in the killed row and 10 in the
        // finished one.
        Assert.Equal(stoppedAt, t.StartValue);
        // Halfway to -10 this gives -2.5 from a start of 5 and 0 from a start of 10.
        Assert.Equal((stoppedAt - 10f) / 2f, value, 3);
        f.Run(0.5f);

        Assert.Equal(-10f, value);
        Assert.True(t.IsComplete);
        // The first run's completion does not come back with the restart.
        Assert.Equal(killFirst ? 0 : 1, completions);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_by_target_or_id_leaves_the_others_running()
    {
        var f = new TweenFixture();
        var a = f.Object("A");
        var b = f.Object("B");
        // The three tweens differ in target and id, so each kill can match just one of them and
        // must return 1.
        var ta = Tweens.Jump(a.Transform, Vector3.One, 1f, 1, 1f);
        var tb = Tweens.Jump(b.Transform, Vector3.One, 1f, 1, 1f).SetId("hop");
        var tc = Tweens.To(f.Engine, () => 0f, _ => { }, 1f, 1f);
        Assert.Equal(1, Tweens.Kill(a.Transform));
        Assert.Equal(1, f.Tweens.KillById("hop"));
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        Assert.True(tc.IsActive);
    }

    [Fact]
    public void A_counter_from_1000_to_1050_shows_1_050_at_the_end_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German groups digits with a point, so "1.050" would appear if the counter followed
            // the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var f = new TweenFixture();
            var owner = f.Object("Panel").AddComponent<Recorder>();
            string text = "1000";
            var written = new List<string>();
            Tweens.Counter(owner, 1000, 1050, 2f, s =>
            {
                text = s;
                written.Add(s);
            }).SetDelay(0.75f);

            // Eleven frames, one short of the 0.75 s delay, so nothing has been written yet and
            // the text is still the test's own "1000".
            f.Run(0.6875f);
            Assert.Equal("1000", text);
            f.Run(2f);
            // The time is 2.6875, one frame before the end at 2.75, and the end value must not be
            // shown early.
            Assert.NotEqual("1,050", text);
            f.Run(0.0625f);
            Assert.Equal("1,050", text);
            Assert.All(written, s => Assert.Matches(@"^1,0[0-5]\d$", s));
            // No text comes twice, so the callback is made when the shown number changes and not
            // on each frame.
            Assert.Equal(written.Count, written.Distinct().Count());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0, 1234, "#,0", "1,234")]
    [InlineData(0, -1234567, "#,0", "-1,234,567")]
    [InlineData(5, 0, "#,0", "0")]
    [InlineData(0, 999, "#,0", "999")]
    [InlineData(0, 1500, "0", "1500")]
    [InlineData(0, 1500, "0' coins picked up on the way so far'", "1500 coins picked up on the way so far")]
    public void A_counter_writes_its_end_value_in_the_invariant_format(int from, int to, string format, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            var f = new TweenFixture();
            string text = string.Empty;
            var owner = f.Object().AddComponent<Recorder>();
            // The same count runs twice, here through a callback and below on a label, to compare
            // the two ways of writing. Text in quotes inside a format is copied literally, as the
            // long row shows.
            Tweens.Counter(owner, from, to, 0.5f, s => text = s, format);

            // On a label the count goes into the label's buffer; the text reads the same.
            var label = f.Object("Count").AddComponent<Label>();
            Tweens.Counter(label, from, to, 0.5f, format);
            f.Run(0.5f);
            Assert.Equal(expected, text);
            Assert.Equal(expected, label.DrawnText.ToString());
            Assert.Equal(expected, label.Text);
            // A text set by hand must replace what the counter left in the drawn text.
            label.Text = "done";
            Assert.Equal("done", label.DrawnText.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Out_bounce_lands_on_one_after_three_diminishing_bounces()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBounce, 0f));
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f));
        var dips = new List<float>();
        int touches = 0;
        const int n = 4000;
        float prev2 = 0f;
        float prev = Easing.Evaluate(Ease.OutBounce, 1f / n);
        for (int i = 2; i <= n; i++)
        {
            float v = Easing.Evaluate(Ease.OutBounce, (float)i / n);
            // The upper bound leaves a little room for float rounding close to 1.
            Assert.InRange(v, 0f, 1.0000001f);
            // Looks at three neighbouring samples: prev is a low point if it lies below the one
            // before it and not above the one after.
            if (prev < prev2 && prev <= v)
            {
                dips.Add(prev);
            }

            // The same test turned over finds high points, and those above 0.999 count as touching
            // the end value. The landing at the very end has no later sample and is not counted.
            if (prev > prev2 && prev >= v && prev > 0.999f)
            {
                touches++;
            }

            prev2 = prev;
            prev = v;
        }

        Assert.Equal(3, dips.Count);
        // Each dip is a quarter as deep as the one before: 1 - 1/4, 1 - 1/16 and 1 - 1/64.
        Assert.Equal(0.75f, dips[0], 3);
        Assert.Equal(0.9375f, dips[1], 3);
        Assert.Equal(0.984375f, dips[2], 3);
        Assert.Equal(3, touches);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped, so overshooting time cannot carry a value past its
        // end.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Takes the values from the enum itself, so an ease added later is tested without a change
        // here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void Tweens_without_an_ease_use_the_default_out_quad(Ease defaultEase, float halfway)
    {
        var f = new TweenFixture();
        // The OutQuad row leaves the setting alone, to test the default that the system starts
        // with.
        if (defaultEase != Ease.OutQuad)
        {
            f.Tweens.DefaultEase = defaultEase;
        }

        float value = 0f;
        Tweens.To(f.Engine, () => value, x => value = x, 1f, 1f);
        f.Run(0.5f);
        // Halfway in time, OutQuad gives 1 - 0.5 * 0.5 = 0.75, while Linear and InOutQuad both
        // give 0.5.
        Assert.Equal(halfway, value, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_a_time_scale_of_zero_freezes_the_tween()
    {
        var f = new TweenFixture();
        float value = 3f;
        bool done = false;
        var tween = Tweens.To(f.Engine, () => value, x => value = x, 13f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done = true);
        f.Run(0.4375f);
        Assert.Equal(3f, value);
        Assert.False(tween.HasStarted);
        f.Run(0.5625f);
        // One second has passed, 0.5 s of it delay, so the tween is halfway from 3 to 13.
        Assert.Equal(8f, value, 4);

        f.Engine.Time.TimeScale = 0f;
        f.Run(2f);
        Assert.Equal(8f, value, 4);
        Assert.False(done);

        f.Engine.Time.TimeScale = 0.5f;
        f.Run(0.5f);
        // Half a second at scale 0.5 is 0.25 s of game time, a quarter of the tween: 8 + 2.5.
        Assert.Equal(10.5f, value, 4);
        f.Engine.Time.TimeScale = 1f;
        f.Run(0.5f);
        Assert.Equal(13f, value);
        Assert.True(done);
    }

    [Fact]
    public void A_delay_scheduled_during_a_frame_counts_from_that_moment()
    {
        // The trailing health-bar slider: 0.5 s delay, 0.5 s tween, started from an Update.
        var f = new TweenFixture();
        float value = 1f;
        double startedAt = -1;
        f.Run(0.25f);
        f.Object().AddComponent(new OnFirstUpdate(() =>
        {
            startedAt = f.Engine.Time.TimeAsDouble;
            Tweens.To(f.Engine, () => value, x => value = x, 0.4f, 0.5f).SetDelay(0.5f);
        }));
        f.Host.RunFrame();
        // Four frames have run and this is the fifth, so the time is 5/16.
        Assert.Equal(0.3125, startedAt);
        f.Run(0.5f);
        // The delay ends at 0.3125 + 0.5 = 0.8125, the current time, and the value has not moved
        // yet.
        Assert.Equal(1f, value);
        f.Run(0.4375f);
        // At 1.25 the tween is one frame from its end, so the next frame must land exactly on 0.4.
        Assert.True(value > 0.4f);
        f.Host.RunFrame();
        Assert.Equal(0.4f, value);
        Assert.Equal(startedAt + 1.0, f.Engine.Time.TimeAsDouble, 6);
    }

    [Fact]
    public void Loops_restart_and_complete_after_the_last_pass()
    {
        var f = new TweenFixture();
        float value = 0f;
        int completions = 0;
        Tweens.To(f.Engine, () => value, x => value = x, 2f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);
        f.Run(0.75f);
        // At 0.75 s the second pass is halfway, and it began from 0 again, not from 2.
        Assert.Equal(1f, value, 4);
        f.Run(0.625f);
        Assert.Equal(0f, completions);
        // Three passes of 0.5 s end at 1.5 s. The value stays at the end of the last pass instead
        // of going back to the start.
        f.Run(0.125f);
        Assert.Equal(2f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_without_completing()
    {
        var f = new TweenFixture();
        var coin = f.Object("Coin");
        int completions = 0;
        var tween = Tweens.Jump(coin.Transform, new Vector3(0f, 0f, 10f), 3f, 1, 1f).OnComplete(() => completions++);
        f.Run(0.5f);
        f.Engine.Destroy(coin);
        f.Run(1f);
        // The second after the destruction goes beyond the jump's planned end, so a completion
        // would have shown up by now.
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_a_tween_by_killing_it_with_complete_lands_on_the_end_and_calls_back()
    {
        var f = new TweenFixture();
        var obj = f.Object();
        int completions = 0;
        var tween = Tweens.Jump(obj.Transform, new Vector3(3f, 0f, 0f), 1f, 1, 1f).OnComplete(() => completions++);
        f.Run(0.25f);
        tween.Kill(complete: true);
        // The end position and the callback come inside Kill, before another frame runs, and the
        // frames below must not call back again.
        Assert.Equal(new Vector3(3f, 0f, 0f), obj.Transform.Position);
        Assert.Equal(1, completions);
        f.Run(1f);
        Assert.Equal(1, completions);
    }
}

/// <summary>
/// Adds no behaviour of its own; the counter tests need a component to own a counter that writes
/// through a callback instead of on a label.
/// </summary>
internal sealed class Recorder : OrbitArena.Engine.Scenes.Component
{
}
