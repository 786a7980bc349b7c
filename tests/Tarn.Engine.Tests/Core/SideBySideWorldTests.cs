/*
 * Runs two worlds on two threads to show that the ambient World.Current belongs to the thread that
 * created the world. Each thread fills its world with FrameCounter components, steps it and writes
 * its findings to its own slot of a results array. The test thread joins both before it reads the
 * slots and asserts, since a failed assertion on a plain thread would be unhandled and end the
 * process.
 */
namespace Tarn.Engine.Tests.Core;

/// <summary>Two worlds driven by two threads at once, as two programs or two tests side by side.</summary>
public sealed class SideBySideWorldTests
{
    const int Objects = 50;
    const int Frames = 200;

    sealed class FrameCounter : Component
    {
        public int Updates;
        /// <summary>
        /// Combined with &amp;=, so one wrong frame leaves it false for good.
        /// </summary>
        public bool SawOnlyItsWorld = true;

        protected internal override void Update()
        {
            Updates++;
            // The static facades and object constructors find the world through World.Current.
            SawOnlyItsWorld &= ReferenceEquals(World.Current, gameObject.World) && GameTime.frameCount == gameObject.World.Time.FrameCount;
        }
    }

    [Fact]
    public void EachThread_SeesTheWorldItCreated_AndStepsOnlyItsObjects()
    {
        using var start = new Barrier(2);
        var results = new (World? World, int Updates, bool OwnWorld, int FoundObjects)[2];
        var threads = Enumerable.Range(0, 2).Select(index => new Thread(() =>
        {
            using var world = World.Create();
            // Neither thread goes on until both worlds exist; otherwise one could finish before
            // the other began and prove nothing.
            start.SignalAndWait();
            // Made through the ambient world, as game code does.
            var counters = Enumerable.Range(0, Objects).Select(i => new GameObject($"counter {index}.{i}").AddComponent<FrameCounter>()).ToArray();
            for (var frame = 0; frame < Frames; frame++) world.Step(1f / 60f);
            // Looks for the other thread's names: index 0 searches for "counter 1.0" to "counter
            // 1.49", and any hit means the worlds share objects.
            var found = Enumerable.Range(0, Objects).Count(i => GameObject.Find($"counter {1 - index}.{i}") is not null);
            results[index] = (World.Current, counters.Sum(c => c.Updates), counters.All(c => c.SawOnlyItsWorld && c.gameObject.World == world), found);
        })).ToArray();

        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a world's thread did not finish");

        Assert.NotSame(results[0].World, results[1].World);
        foreach (var (current, updates, ownWorld, foundOfTheOther) in results)
        {
            Assert.NotNull(current);
            // 50 objects over 200 frames make 10000 updates; a higher sum would mean that a world
            // was also stepped by the other thread.
            Assert.Equal(Objects * Frames, updates);
            Assert.True(ownWorld, "an object saw another thread's world");
            Assert.Equal(0, foundOfTheOther);
        }
    }
}
