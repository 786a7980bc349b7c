/*
 * Keeps two independent sets of pools: template instances under a name the caller picks, and plain
 * objects under their type's short name. A pool must be created before Get or Release can use it,
 * since neither makes one. Named pools are filled up front and keep their free instances switched
 * off under one shared root, while typed pools start empty and hold only what callers release.
 */
using Tarn.Engine;
using Tarn.Engine.Logging;

/// <summary>
/// Named pools of ready-made scene objects and typed pools of plain objects, for the hot-fix code. Created on
/// demand (<c>BaseMgr&lt;PoolMgr&gt;.Create()</c>); not part of the registry.
/// </summary>
public class PoolMgr : BaseMgr<PoolMgr>
{
    Transform? m_PoolRootObject;
    readonly Dictionary<string, object> m_ObjectPools = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObjectPool> m_GameObjectPools = new(StringComparer.Ordinal);

    /// <summary>
    /// Tests Exists rather than only null, so a root the engine has destroyed is made anew on the
    /// next use.
    /// </summary>
    Transform PoolRoot
    {
        get
        {
            if (!m_PoolRootObject.Exists())
            {
                var root = new GameObject("__PoolRoot__");
                root.transform.SetParent(transform, false);
                root.transform.localScale = System.Numerics.Vector3.One;
                root.transform.localPosition = System.Numerics.Vector3.Zero;
                m_PoolRootObject = root.transform;
            }
            return m_PoolRootObject!;
        }
    }

    public GameObjectPool CreatePool(string poolName, int initSize, int maxSize, ObjectTemplate prefab)
    {
        var pool = new GameObjectPool(poolName, prefab, initSize, maxSize, PoolRoot);
        // A repeated name replaces the earlier pool in the lookup.
        m_GameObjectPools[poolName] = pool;
        return pool;
    }

    public GameObjectPool? GetPool(string poolName) => m_GameObjectPools.GetValueOrDefault(poolName);

    /// <summary>
    /// The instance comes back active and still parented under the pool root; null for an unknown
    /// name or an empty pool.
    /// </summary>
    public GameObject? Get(string poolName)
    {
        if (!m_GameObjectPools.TryGetValue(poolName, out var pool))
        {
            EngineLog.Error("Invalid pool name specified: " + poolName);
            return null;
        }
        var result = pool.NextAvailableObject();
        if (result is null) EngineLog.Warning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
        return result;
    }

    public void Release(string poolName, GameObject go)
    {
        if (m_GameObjectPools.TryGetValue(poolName, out var pool)) pool.ReturnObjectToPool(poolName, go);
        else EngineLog.Warning("No pool available with name: " + poolName);
    }

    public ObjectPool<T> CreatePool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease) where T : class
    {
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        m_ObjectPools[typeof(T).Name] = pool;
        return pool;
    }

    public ObjectPool<T>? GetPool<T>() where T : class => m_ObjectPools.GetValueOrDefault(typeof(T).Name) as ObjectPool<T>;

    /// <summary>
    /// Null when T has no pool, but a pool that is empty throws from its own Get.
    /// </summary>
    public T? Get<T>() where T : class => GetPool<T>()?.Get();

    public void Release<T>(T obj) where T : class => GetPool<T>()?.Release(obj);
}
