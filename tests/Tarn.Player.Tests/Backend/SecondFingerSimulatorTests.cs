/*
 * Feeds SecondFingerSimulator one call per frame with the Ctrl state, the button state, the
 * pointer and the screen size, and checks the touches it returns. The simulator remembers the
 * previous call, so the order of the Update calls in a test is the gesture itself. A gesture
 * starts with Ctrl and button both down, and ends once, as Ended or Canceled, before the result
 * goes empty.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Desktop.Input;

namespace Tarn.Player.Tests.Backend;

public sealed class SecondFingerSimulatorTests
{
    static readonly Vector2 Screen = new(1000, 2000);

    [Fact]
    public void CtrlDrag_GivesTwoMirroredFingersThroughTheirPhases()
    {
        var sim = new SecondFingerSimulator();

        var began = sim.Update(true, true, new Vector2(400, 800), Screen).ToArray();
        Assert.Equal(2, began.Length);
        Assert.All(began, t => Assert.Equal(TouchPhase.Began, t.phase));
        Assert.Equal([0, 1], began.Select(t => t.fingerId));
        Assert.Equal(new Vector2(400, 800), began[0].position);
        // The second finger is the pointer mirrored through the screen's centre: (1000 - 400, 2000
        // - 800) = (600, 1200).
        Assert.Equal(new Vector2(600, 1200), began[1].position);

        var moved = sim.Update(true, true, new Vector2(350, 700), Screen).ToArray();
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.phase));
        Assert.Equal(new Vector2(-50, -100), moved[0].deltaPosition);
        // Mirroring also turns the movement round, so the two deltas are opposite.
        Assert.Equal(new Vector2(50, 100), moved[1].deltaPosition);
        Assert.Equal(new Vector2(650, 1300), moved[1].position);

        var still = sim.Update(true, true, new Vector2(350, 700), Screen).ToArray();
        Assert.All(still, t => Assert.Equal(TouchPhase.Stationary, t.phase));

        var ended = sim.Update(true, false, new Vector2(350, 700), Screen).ToArray();
        Assert.All(ended, t => Assert.Equal(TouchPhase.Ended, t.phase));
        // The end is reported for one frame only; the same input again gives no touches.
        Assert.Equal(0, sim.Update(true, false, new Vector2(350, 700), Screen).Length);
    }

    [Fact]
    public void ReleasingCtrlMidDrag_CancelsBothFingersOnce()
    {
        var sim = new SecondFingerSimulator();
        sim.Update(true, true, new Vector2(10, 10), Screen);
        // The button is still held, so losing Ctrl cancels the touches instead of ending them.
        var cancelled = sim.Update(false, true, new Vector2(10, 10), Screen).ToArray();
        Assert.Equal(2, cancelled.Length);
        Assert.All(cancelled, t => Assert.Equal(TouchPhase.Canceled, t.phase));
        Assert.Equal(0, sim.Update(false, true, new Vector2(20, 20), Screen).Length);
    }

    [Fact]
    public void PlainMouseDrag_IsNoTouch()
    {
        var sim = new SecondFingerSimulator();
        Assert.Equal(0, sim.Update(false, true, new Vector2(10, 10), Screen).Length);
        Assert.Equal(0, sim.Update(false, true, new Vector2(30, 10), Screen).Length);
        // Ctrl without the button starts nothing either.
        Assert.Equal(0, sim.Update(true, false, new Vector2(30, 10), Screen).Length);
    }

    [Fact]
    public void PressingAgainRightAfterEnding_BeginsNewTouches()
    {
        var sim = new SecondFingerSimulator();
        sim.Update(true, true, new Vector2(10, 10), Screen);
        sim.Update(true, false, new Vector2(10, 10), Screen);
        var again = sim.Update(true, true, new Vector2(40, 40), Screen).ToArray();
        Assert.All(again, t => Assert.Equal(TouchPhase.Began, t.phase));
    }
}
