namespace Tarn.Engine.Physics;

/// <summary>Ray casts against the active colliders of the current world.</summary>
public static class Physics
{
    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity)
    {
        hitInfo = default;
        var found = false;
        foreach (var collider in PhysicsWorld.Of(World.RequireCurrent()).Colliders)
        {
            if (!collider.isActiveAndEnabled || !collider.Raycast(ray, out var hit, maxDistance)) continue;
            if (found && hit.distance >= hitInfo.distance) continue;
            hitInfo = hit;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity) => Raycast(ray, out _, maxDistance);

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(ray, hits, maxDistance);
        return [.. hits];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first, without allocating.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var collider in PhysicsWorld.Of(World.RequireCurrent()).Colliders)
            if (collider.isActiveAndEnabled && collider.Raycast(ray, out var hit, maxDistance)) results.Add(hit);
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return results.Count;
    }
}
