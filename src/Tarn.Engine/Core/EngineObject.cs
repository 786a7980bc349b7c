namespace Tarn.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// A destroyed object stays a valid reference but no longer exists; test with <see cref="EngineObjectExtensions.Exists"/>.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    protected EngineObject(string? name = null)
    {
        this.name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public string name { get; set; }

    /// <summary>Unique per object within the process, never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame of its destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame (assets: at once).</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.DestroyDeferred();
    }

    /// <summary>Destroys the object now, running its destruction callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.DestroyNow();
    }

    /// <summary>Keeps a scene object (or the object of a component) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject
            ?? throw new ArgumentException("Only scene objects and components can be kept across scene loads.", nameof(target));
        go.World.Scenes.MoveToPersistent(go);
    }

    private protected virtual void DestroyDeferred() => DestroyNow();

    private protected virtual void DestroyNow()
    {
        IsDestroyed = true;
        // An asset (sprite, texture, font) may be on screen; what showed it draws differently now.
        World.Current?.InvalidateDrawing();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The existence test: false for null and for destroyed objects.</summary>
    public static bool Exists(this EngineObject? target) => target is not null && !target.IsDestroyed;
}
