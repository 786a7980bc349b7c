using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>One live particle, in the simulation space of its effect.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float size;

    /// <summary>Seconds the particle has lived.</summary>
    public float age;

    public float lifetime;

    public Color startColor;

    /// <summary>Age over lifetime, 0 when born and 1 when it dies.</summary>
    public readonly float NormalizedAge => lifetime > 0 ? age / lifetime : 1f;
}
