/*
 * Reflects over a component type to learn which frame, focus and quit callbacks it overrides and
 * which execution order it declares, then keeps the answer in a static cache that For reads and
 * fills.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>Which life-cycle callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public bool HasStart { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFocus { get; }
    public bool HasQuit { get; }
    public int ExecutionOrder { get; }

    ComponentTypeInfo(Type type)
    {
        HasStart = Overrides(type, nameof(Component.Start));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFocus = Overrides(type, nameof(Component.OnApplicationFocus));
        HasQuit = Overrides(type, nameof(Component.OnApplicationQuit));
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public static ComponentTypeInfo For(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// The static cache holds strong references to its types, so entries for types about to go away
    /// have to be dropped or they would keep those types alive.
    /// </summary>
    internal static void Forget(Func<Type, bool> isGoingAway) => TypeKeyedCache.Forget(cache, static type => type, isGoingAway);

    static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that merely hides a callback with "new" is its own base definition and does
            // not count; a real override leads back to Component.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
