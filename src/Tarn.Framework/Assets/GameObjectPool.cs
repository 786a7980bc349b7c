using Tarn.Engine;
using Tarn.Engine.Logging;

/// <summary>A fixed set of instances of one template, switched on when handed out and off when returned.</summary>
public class GameObjectPool
{
#pragma warning disable CA1051
    public int maxSize;
    public int poolSize;
    public string poolName;
    public Transform poolRoot;
    public ObjectTemplate poolObjectPrefab;
    public Stack<GameObject> availableObjStack = new();
#pragma warning restore CA1051

    public GameObjectPool(string poolName, ObjectTemplate poolObjectPrefab, int initCount, int maxSize, Transform pool)
    {
        this.poolName = poolName;
        poolSize = initCount;
        this.maxSize = maxSize;
        poolRoot = pool;
        this.poolObjectPrefab = poolObjectPrefab;
        for (var i = 0; i < initCount; i++) AddObjectToPool(poolObjectPrefab.Instantiate());
    }

    void AddObjectToPool(GameObject go)
    {
        go.SetActive(false);
        availableObjStack.Push(go);
        go.transform.SetParent(poolRoot, false);
    }

    /// <summary>The most recently returned free instance, activated; none (with a warning) when the pool is empty.</summary>
    public GameObject? NextAvailableObject()
    {
        if (availableObjStack.Count > 0)
        {
            var go = availableObjStack.Pop();
            go.SetActive(true);
            return go;
        }
        EngineLog.Warning("No object available & cannot grow pool: " + poolName);
        return null;
    }

    public void ReturnObjectToPool(string pool, GameObject po)
    {
        if (string.Equals(poolName, pool, StringComparison.Ordinal)) AddObjectToPool(po);
        else EngineLog.Error(string.Format("Trying to add object to incorrect pool {0} ", poolName));
    }
}
