using System.Collections.Concurrent;

namespace Tarn.Engine;

/// <summary>Dropping entries of per-type caches whose types are going away (an unloading collectible context).</summary>
internal static class TypeKeyedCache
{
    public static void Forget<TKey, TValue>(ConcurrentDictionary<TKey, TValue> cache, Func<TKey, Type> typeOf, Func<Type, bool> isGoingAway)
        where TKey : notnull
    {
        foreach (var key in cache.Keys)
        {
            if (isGoingAway(typeOf(key))) cache.TryRemove(key, out _);
        }
    }
}
