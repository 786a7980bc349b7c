namespace Tarn.Engine;

/// <summary>The points of a frame where engine systems (input dispatch, tweens, layout and drawing) hook in.</summary>
public enum FramePhase
{
    /// <summary>Step 2: after background work has been delivered and input snapshotted (the UI event system runs here).</summary>
    Delivery,

    /// <summary>Step 5: after the engine-stepped enumerators (tweens run here).</summary>
    Sequences,

    /// <summary>Step 7: after the after-updates callbacks (layout, UI rebuild and the draw list).</summary>
    Render,
}

/// <summary>An engine system called once per frame at its phase.</summary>
public interface IFrameHook
{
    void OnFrame(World world);
}
