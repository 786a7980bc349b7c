namespace Tarn.Engine.Physics;

/// <summary>The enabled colliders of a world, which <see cref="Physics"/> casts rays against.</summary>
internal sealed class PhysicsWorld
{
    public readonly List<Collider> Colliders = [];

    public static PhysicsWorld Of(World world) => world.GetService(static _ => new PhysicsWorld());

    public void Add(Collider c) { if (!Colliders.Contains(c)) Colliders.Add(c); }

    public void Remove(Collider c) => Colliders.Remove(c);
}
