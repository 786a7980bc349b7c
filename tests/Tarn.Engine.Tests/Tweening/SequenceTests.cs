/*
 * Tests Tween.Sequence, which places tweens, intervals and callbacks on one timeline and plays
 * them together. Each test builds a timeline, steps a world through it and compares the animated
 * variables and the order of callbacks. The step sizes and end values are binary fractions or
 * whole numbers, which lets the tests compare floats exactly. Items have to be placed before the
 * sequence starts to run, and a placed tween belongs to that sequence from then on.
 */
using Tarn.Engine.Tweening;

namespace Tarn.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Items_play_in_timeline_order_and_later_tweens_continue_from_earlier_ones()
    {
        using var world = TweenTestWorld.Create();
        var log = new List<string>();
        float x = 0, y = 0, z = 0;
        // The timeline in seconds: x to 1 from 0 to 1, x to 3 from 1 to 2, y joined to that second
        // tween from 1 to 1.5, a gap until 2.5 and the callback there. Insert places z at 0.5 to 1
        // by absolute time and does not lengthen the whole.
        var sequence = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x done")))
            .Append(Tween.To(() => x, v => x = v, 3f, 1f).SetEase(Ease.Linear).OnStart(() => log.Add($"x2 from {x}")))
            .Join(Tween.To(() => y, v => y = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Insert(0.5f, Tween.To(() => z, v => z = v, 1f, 0.5f).SetEase(Ease.Linear));
        sequence.OnComplete(() => log.Add("sequence done"));
        Assert.Equal(2.5f, sequence.Duration);

        world.Step(0.5f);
        Assert.Equal((0.5f, 0f, 0f), (x, y, z));
        world.Step(0.5f);
        Assert.Equal((1f, 0f, 1f), (x, y, z));
        // The second x tween takes its start value when its turn comes, so it reads the 1 left by
        // the first one and not the 0 x had when the sequence was built.
        Assert.Equal(["x done", "x2 from 1"], log);
        world.Step(0.25f);
        // A quarter second into the second tween, x is 1 + 2 * 0.25 = 1.5. The joined y is halfway
        // through its half second, so it is 1.
        Assert.Equal((1.5f, 1f), (x, y));
        world.Step(0.75f);
        Assert.Equal((3f, 2f), (x, y));
        // At 2 seconds the interval has just begun, so the callback behind it must not have run.
        Assert.Equal(2, log.Count);
        world.Step(0.5f);
        Assert.Equal(["x done", "x2 from 1", "callback", "sequence done"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_runs_its_callbacks_every_pass()
    {
        using var world = TweenTestWorld.Create();
        var x = 0f;
        var callbacks = 0;
        var sequence = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(2);

        world.Step(0.75f);
        Assert.Equal((0.75f, 0), (x, callbacks));
        world.Step(0.25f); // the end of the first pass is the start of the next one
        Assert.Equal((0f, 1), (x, callbacks));
        world.Step(0.5f);
        Assert.Equal((0.5f, 1), (x, callbacks));
        // No pass follows the last one, so x stays at its end value here instead of rewinding to
        // 0.
        world.Step(0.5f);
        Assert.Equal((1f, 2), (x, callbacks));
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_finishes_every_item_and_ends_them()
    {
        using var world = TweenTestWorld.Create();
        float a = 0, b = 0;
        var called = false;
        var first = Tween.To(() => a, v => a = v, 1f, 1f);
        var second = Tween.To(() => b, v => b = v, 5f, 1f);
        var sequence = Tween.Sequence().Append(first).Append(second).AppendCallback(() => called = true);
        // Stops halfway through the first tween, before the second has started. Completion must
        // therefore finish one running item, run one that never began and call the callback.
        world.Step(0.5f);

        sequence.Kill(complete: true);

        Assert.Equal((1f, 5f, true), (a, b, called));
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Tweens_a_timeline_cannot_hold_are_refused()
    {
        using var world = TweenTestWorld.Create();
        var x = 0f;
        var started = Tween.To(() => x, v => x = v, 1f, 1f);
        var forever = Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-1);
        world.Step(0.1f);
        var sequence = Tween.Sequence();
        // Created after the step above, so it has not run yet and can still be placed.
        var placed = Tween.To(() => x, v => x = v, 1f, 1f);
        sequence.Append(placed);

        Assert.Throws<ArgumentException>(() => sequence.Append(started));
        Assert.Throws<ArgumentException>(() => sequence.Append(forever));
        // A tween can sit in one sequence only, and its loops are fixed once placed, since they
        // would change the length the timeline has already counted.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => placed.SetLoops(2));
        // Starts the sequence. From here on its timeline is closed and appending throws.
        world.Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }
}
