/*
 * Tests how tweens are tied to something outside themselves: a target object, an id, a waiting
 * engine sequence or the world that runs them. Each test starts tweens, steps the world, then ends
 * one side of the tie and checks what happened to the other. A tween stopped because its owner
 * went away must not report completion, whereas an explicit kill can ask for it. The nested Waiter
 * component supplies the enumerator for the waiting test.
 */
using System.Collections;
using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.Tweening;

namespace Tarn.Engine.Tests.Tweening;

public class TweenTargetTests
{
    [Fact]
    public void Tweens_of_a_destroyed_object_stop_quietly()
    {
        using var world = TweenTestWorld.Create();
        var log = new MemoryLogSink();
        // Sinks are registered through static calls and not on the world, so the finally block
        // must take this one out again or it would go on collecting entries from later tests.
        EngineLog.AddSink(log);
        try
        {
            var go = new GameObject("box");
            var completed = false;
            var move = go.transform.TweenMove(new Vector3(5, 0, 0), 2f).OnComplete(() => completed = true);
            var path = go.transform.TweenLocalPath([Vector3.Zero, Vector3.UnitY], 2f);
            // The scale tween inside belongs to the sequence, and SetTarget ties the sequence
            // itself to the object so that it ends with it.
            var sequence = Tween.Sequence().Append(go.transform.TweenScale(2f, 2f)).SetTarget(go);
            world.Step(0.5f);

            EngineObject.Destroy(go); // at the end of the next frame
            // Together with the first step this makes 2 seconds, the full length of the move. A
            // tween that outlived its object would complete here and set the flag.
            world.Run(3, 0.5f);

            Assert.False(move.IsActive);
            Assert.False(path.IsActive);
            Assert.False(sequence.IsActive);
            Assert.False(completed);
            Assert.DoesNotContain(log.Entries, e => e.Severity >= LogSeverity.Error);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void Tweens_are_killed_by_target_or_by_id()
    {
        using var world = TweenTestWorld.Create();
        var t = new GameObject("t").transform;
        var other = new GameObject("other").transform;
        var moved = t.TweenLocalMove(Vector3.One, 1f);
        var scaled = t.TweenScale(3f, 1f);
        var untouched = other.TweenLocalMove(Vector3.One, 1f);
        var x = 0f;
        var byId = Tween.To(() => x, v => x = v, 1f, 1f).SetId("fill");
        world.Step(0.5f);

        Assert.True(t.IsTweening());
        // The return value counts the tweens killed: the move and the scale of t. The tween on the
        // other transform does not count and keeps running.
        Assert.Equal(2, t.KillTweens(complete: true));
        Assert.Equal(1, Tween.KillTweensOf("fill"));

        Assert.Equal(Vector3.One, t.localPosition);
        Assert.Equal(new Vector3(3f), t.localScale);
        Assert.False(moved.IsActive || scaled.IsActive || byId.IsActive);
        // Killing by id was done without completion, so this tween ends without counting as
        // complete, unlike the two killed by target.
        Assert.False(byId.IsComplete);
        Assert.True(untouched.IsActive);
        Assert.False(t.IsTweening());
    }

    [Fact]
    public void Rotation_turns_about_z_by_the_degrees_given()
    {
        using var world = TweenTestWorld.Create();
        var t = new GameObject("spinner").transform;
        t.TweenLocalRotateZ(90f, 1f).SetEase(Ease.Linear);
        world.Step(0.5f);
        Assert.Equal(45f, t.localEulerAngles.Z, 3);
        world.Step(0.5f);
        Assert.Equal(90f, t.localEulerAngles.Z, 3);
    }

    [Fact]
    public void An_engine_sequence_can_wait_for_a_tween()
    {
        using var world = TweenTestWorld.Create();
        var host = new GameObject("host").AddComponent<Waiter>();
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f);
        host.StartSequence(host.WaitFor(tween));
        world.Step(0.5f);
        Assert.False(host.Done);
        world.Step(0.5f);
        // The tween ends in the frame before. This short extra frame gives the waiting sequence a
        // chance to resume after its yield and set Done.
        world.Step(0.01f);
        Assert.True(host.Done);
    }

    [Fact]
    public void Disposing_the_world_stops_its_tweens_without_callbacks()
    {
        // Held without using because the test disposes the world itself, midway through the tween.
        var world = TweenTestWorld.Create();
        var killed = false;
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).OnKill(() => killed = true);
        world.Step(0.5f);
        world.Dispose();
        Assert.False(tween.IsActive);
        Assert.False(killed);
    }

    sealed class Waiter : Component
    {
        public bool Done;

        /// <summary>
        /// Hands the tween to the engine as the yielded value. The line after the yield runs once
        /// the engine resumes the enumerator, which it must not do while the tween is active.
        /// </summary>
        public IEnumerator WaitFor(Tween tween)
        {
            yield return tween;
            Done = true;
        }
    }
}
