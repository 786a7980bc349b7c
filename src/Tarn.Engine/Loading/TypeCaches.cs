using Tarn.Engine.Serialization;

namespace Tarn.Engine;

/// <summary>
/// The engine's per-type caches (life-cycle callbacks, message targets, serialised fields and values, asset kinds,
/// component names). Code that unloads a collectible load context tells them to forget its types first, or they
/// would keep the context alive.
/// </summary>
public static class TypeCaches
{
    /// <summary>Drops every cached entry about a type for which <paramref name="isGoingAway"/> is true.</summary>
    public static void Forget(Func<Type, bool> isGoingAway)
    {
        ArgumentNullException.ThrowIfNull(isGoingAway);
        ComponentTypeInfo.Forget(isGoingAway);
        GameObject.ForgetMessageTargets(isGoingAway);
        SerializedTypeInfo.Forget(isGoingAway);
        ValueShape.Forget(isGoingAway);
        AssetKinds.Forget(isGoingAway);
        ComponentTypeRegistry.Default.Forget(isGoingAway);
    }
}
