using Tarn.Engine;

namespace Tarn.Player.Sdk;

/// <summary>
/// Runs the simulator's delayed answers in real (unscaled) time on the main thread, the way a device's SDK answers
/// arrive a little later as messages; it also ticks the advert panel.
/// </summary>
internal sealed class SimulatorClock : Component
{
    readonly List<(float DueAt, Action Action)> pending = [];
    float now;

    internal AdvertPanel? Panel { get; set; }

    public void After(float seconds, Action action) => pending.Add((now + Math.Max(0, seconds), action));

    protected override void Update()
    {
        var delta = GameTime.unscaledDeltaTime;
        now += delta;
        Panel?.Tick(delta);
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].DueAt > now) continue;
            var action = pending[i].Action;
            pending.RemoveAt(i--);
            action();
        }
    }
}
