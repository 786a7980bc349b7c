namespace Tarn.Scripting.Tests.Framework;

/// <summary>A framework base class that hot-fix classes derive from.</summary>
public abstract class ScriptBehaviour
{
    public float Total { get; protected set; }

    public abstract void OnTick(float delta);
}
