/*
 * Tests tweens that animate a value through a getter and a setter, along with their settings,
 * callbacks and delayed calls. Each test creates its own world first, because the static Tween
 * calls name no world, and then moves time with Step or Run. Local variables stand in for animated
 * properties, so a test can also change them from outside and see whether the tween reads or
 * overwrites them. Most tests set a linear ease to make the expected value a simple share of the
 * elapsed time. TweenStarter creates a tween from within a component's Update.
 */
using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.Tweening;

namespace Tarn.Engine.Tests.Tweening;

public class ValueTweenTests
{
    [Fact]
    public void A_float_tween_follows_its_ease_and_reaches_its_end_exactly_at_its_duration()
    {
        using var world = TweenTestWorld.Create();
        var value = 10f;
        var completions = 0;
        var tween = Tween.To(() => value, v => value = v, 0.7f, 1f).OnComplete(() => completions++);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        world.Run(5, 0.1f);
        // The default OutQuad gives 1 - 0.5 * 0.5 = 0.75 at half time, so the value is 10 - 9.3 *
        // 0.75 = 3.025.
        Assert.Equal(10f + (0.7f - 10f) * 0.75f, value, 4);
        world.Run(4, 0.1f);
        Assert.NotEqual(0.7f, value);
        Assert.True(tween.IsActive);

        // Ten steps of 0.1 need not add up to exactly 1 in floating point, yet the tenth must end
        // the tween and write the end value itself, not one close to it.
        world.Step(0.1f);
        Assert.Equal(0.7f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // An ended tween must let go of its variable: this value has to survive further frames,
        // and the world's runner must hold no tween any more.
        value = 3f;
        world.Run(5, 0.1f);
        Assert.Equal(3f, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenRunner.For(world).ActiveCount);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        using var world = TweenTestWorld.Create();
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var color = Color.Black;
        var i = 0;
        Tween.To(() => v2, v => v2 = v, new Vector2(2, -4), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(3, 5, 1), 1f).SetEase(Ease.Linear);
        Tween.To(() => color, c => color = c, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        Tween.To(() => i, x => i = x, 9, 1f).SetEase(Ease.Linear);

        world.Step(0.5f);
        Assert.Equal(new Vector2(1, -2), v2);
        Assert.Equal(new Vector3(2, 3, 1), v3);
        // Black starts with alpha 1 and the target has alpha 0, so alpha is at 0.5 halfway, like
        // the other components on their way.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), color);
        Assert.Equal(5, i); // 4.5 rounds away from zero

        world.Step(0.5f);
        Assert.Equal(new Color(1, 0.5f, 0, 0), color);
        Assert.Equal(9, i);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete)
    {
        using var world = TweenTestWorld.Create();
        var value = 0f;
        var completions = 0;
        var kills = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completions++).OnKill(() => kills++);
        world.Step(0.5f);

        tween.Kill(complete);
        // The second call must change nothing: OnKill and OnComplete may not run again on a tween
        // that has ended.
        tween.Kill(complete);

        Assert.Equal(complete ? 1f : 0.5f, value);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
        // Complete tells how the tween ended, not just that it ended: a plain kill leaves it
        // false.
        Assert.Equal(complete, tween.IsComplete);
        // Another half second would carry a surviving tween from 0.5 to 1, so this shows that the
        // killed one has left the runner.
        world.Step(0.5f);
        Assert.Equal(complete ? 1f : 0.5f, value);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_goes_on_from_there()
    {
        using var world = TweenTestWorld.Create();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        world.Step(0.25f);
        tween.Pause();

        // These 2.5 seconds are longer than the whole tween. Paused time must not count, or the
        // value would jump to the end on Play.
        world.Run(10, 0.25f);
        Assert.Equal(0.25f, value);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        world.Step(0.5f);
        Assert.Equal(0.75f, value);
        world.Step(0.25f);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_except_those_in_unscaled_time()
    {
        using var world = TweenTestWorld.Create();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        world.Step(0.25f);

        world.Time.TimeScale = 0f;
        // Half a second of frames with scaled time standing still: the first tween stays at 0.25
        // while the unscaled one goes on to 0.75.
        world.Run(2, 0.25f);
        Assert.Equal(0.25f, scaled);
        Assert.Equal(0.75f, unscaled);

        world.Time.TimeScale = 2f;
        // At double speed this quarter second counts as half a second, taking the scaled tween
        // from 0.25 to 0.75.
        world.Step(0.25f);
        Assert.Equal(0.75f, scaled);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_is_over()
    {
        using var world = TweenTestWorld.Create();
        var value = 0f;
        var started = 0;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        world.Step(0.25f);
        value = 4f; // changed by someone else during the delay
        // Reaches the end of the 0.5 second delay. The start value is read now, so it is the 4 set
        // above and not the 0 from creation.
        world.Step(0.25f);
        Assert.Equal(1, started);
        Assert.Equal(4f, tween.StartValue);

        world.Step(0.5f);
        // Half of the way from 4 to 10. Had the tween started from 0, this would be 5.
        Assert.Equal(7f, value);
        world.Step(0.5f);
        Assert.Equal(10f, value);
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay()
    {
        using var world = TweenTestWorld.Create();
        var calls = 0;
        var call = Tween.DelayedCall(1f, () => calls++);
        world.Run(9, 0.1f);
        Assert.Equal(0, calls);
        world.Step(0.1f);
        Assert.Equal(1, calls);
        world.Run(10, 0.1f);
        Assert.Equal(1, calls);
        Assert.False(call.IsActive);

        var cancelled = 0;
        // Killed before its delay is over, so the call must not happen at all.
        Tween.DelayedCall(0.5f, () => cancelled++).Kill();
        world.Run(10, 0.1f);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void A_tween_made_in_an_update_moves_in_that_frame_but_one_made_by_a_tween_callback_waits_a_frame()
    {
        using var world = TweenTestWorld.Create();
        float value = 0f, chained = 0f;
        new GameObject("starter").AddComponent<TweenStarter>().Begin = () =>
            Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
                .OnComplete(() => Tween.To(() => chained, v => chained = v, 1f, 1f).SetEase(Ease.Linear));
        // The tween is created in this frame's Update and already covers the frame's 0.5 seconds,
        // which shows that tweens advance after Update.
        world.Step(0.5f);
        Assert.Equal(0.5f, value);
        world.Step(0.5f);
        Assert.Equal(1f, value);
        // The first tween ended in this frame and its callback made the second. That one waits for
        // the next frame, or it would stand at 0.5 already.
        Assert.Equal(0f, chained);
        world.Step(0.5f);
        Assert.Equal(0.5f, chained);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth_and_report_each_pass()
    {
        using var world = TweenTestWorld.Create();
        float restart = 0f, yoyo = 0f;
        int restartPasses = 0, yoyoPasses = 0, yoyoCompletions = 0;
        Tween.To(() => restart, v => restart = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => restartPasses++);
        var back = Tween.To(() => yoyo, v => yoyo = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => yoyoPasses++).OnComplete(() => yoyoCompletions++);

        // Goes past the end of the first pass by 0.25 seconds. The surplus carries into the second
        // pass: the restarting value is at 0.25, the returning one at 1 - 0.25 = 0.75.
        world.Step(1.25f);
        Assert.Equal(0.25f, restart, 5);
        Assert.Equal(0.75f, yoyo, 5);
        Assert.Equal(1, restartPasses);

        // At 2 seconds the back-and-forth tween has used both passes and ends at its starting
        // value. OnStepComplete has run for each pass, OnComplete once.
        world.Step(0.75f);
        Assert.Equal(0f, yoyo);
        Assert.Equal(2, yoyoPasses);
        Assert.Equal(1, yoyoCompletions);
        Assert.False(back.IsActive);

        // Brings the endless tween to 4 seconds, exactly the end of its fourth pass. It shows the
        // start of the next pass there, 0 and not 1.
        world.Run(4, 0.5f);
        Assert.Equal(4, restartPasses);
        Assert.Equal(0f, restart, 5);
    }

    [Fact]
    public void From_and_relative_set_where_the_tween_starts_and_ends()
    {
        using var world = TweenTestWorld.Create();
        var alpha = 0.8f;
        // The end value is passed as the current 0.8 before From writes the 0. From sets the
        // variable at once, without waiting for a frame, so the old value is never shown.
        Tween.To(() => alpha, a => alpha = a, alpha, 0.5f).From(0f);
        Assert.Equal(0f, alpha);
        world.Step(0.5f);
        Assert.Equal(0.8f, alpha);

        var x = 2f;
        // SetRelative makes the 3 a distance from the start value, so the end is 2 + 3 = 5.
        // EndValue gives that resolved end.
        var relative = Tween.To(() => x, v => x = v, 3f, 1f).SetRelative();
        world.Step(1f);
        Assert.Equal(5f, x);
        Assert.Equal(5f, relative.EndValue);
    }

    [Fact]
    public void Alpha_tween_changes_only_the_alpha_of_a_colour()
    {
        using var world = TweenTestWorld.Create();
        var color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.ToAlpha(() => color, c => color = c, 0f, 1f).SetEase(Ease.Linear);
        world.Step(0.5f);
        // A change from outside while the tween runs. The tween has to read the current colour and
        // replace its alpha alone, otherwise the next step would put red back to 0.2.
        color.r = 0.9f;
        world.Step(0.5f);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), color);
    }

    [Fact]
    public void A_speed_based_tween_takes_its_duration_from_the_distance()
    {
        using var world = TweenTestWorld.Create();
        var x = 0f;
        // With SetSpeedBased the 2 is a speed: 6 units at 2 units per second take 3 seconds.
        var tween = Tween.To(() => x, v => x = v, 6f, 2f).SetSpeedBased().SetEase(Ease.Linear);
        world.Step(1f);
        Assert.Equal(3f, tween.Duration);
        Assert.Equal(2f, x, 5);
        world.Step(2f);
        Assert.Equal(6f, x);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_stops_only_its_own_tween()
    {
        using var world = TweenTestWorld.Create();
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            var good = 0f;
            // The id ends up in the logged message, which lets the test tell that the entry names
            // this tween.
            var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f).SetId("broken");
            Tween.To(() => good, v => good = v, 1f, 1f).SetEase(Ease.Linear);
            world.Step(0.5f);
            world.Step(0.5f);

            Assert.False(bad.IsActive);
            Assert.Equal(1f, good);
            // Two frames were stepped but one exception is logged, so the tween was removed at its
            // first failure and not tried again.
            var entry = Assert.Single(log.Entries, e => e.Severity == LogSeverity.Exception);
            Assert.Contains("broken", entry.Message, StringComparison.Ordinal);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void Settings_that_make_no_sense_are_refused()
    {
        using var world = TweenTestWorld.Create();
        var x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => x, v => x = v, 1f, -1f));
        // -1 stands for endless loops and is valid, which makes -2 the first refused value below
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.DelayedCall(1f, () => { }).SetDelay(float.NaN));
        var running = Tween.To(() => x, v => x = v, 1f, 1f);
        // One frame is enough to start the tween. Its delay can no longer be changed after that.
        world.Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => running.SetDelay(1f));
    }

    /// <summary>
    /// Runs Begin once, in the first Update after it is set, and then clears it so that later
    /// frames do not create another tween.
    /// </summary>
    sealed class TweenStarter : Component
    {
        public Action? Begin;

        protected internal override void Update()
        {
            Begin?.Invoke();
            Begin = null;
        }
    }
}
