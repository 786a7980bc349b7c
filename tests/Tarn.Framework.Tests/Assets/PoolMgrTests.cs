/*
 * Covers the two kinds of pool that PoolMgr keeps. Named pools make game objects from a template
 * up front and park them inactive under __Manager__/__PoolRoot__; Get activates one and Release
 * parks it again. Typed pools start empty and hold only what was released to them. Misuse is
 * mostly logged and answered with null, but an empty typed pool throws when asked directly.
 */
using Tarn.Engine;

namespace Tarn.Framework.Tests.Assets;

public class PoolMgrTests : FrameworkTest
{
    static readonly ObjectTemplate Marker = ObjectTemplate.Parse("""{"name":"Marker","children":[{"name":"Dot"}]}""", "Marker");

    [Fact]
    public void GameObjectPool_HandsOutItsInstancesThenNone_AndAReturnedOneAgain()
    {
        var pools = BaseMgr<PoolMgr>.Create();
        // Three instances are made at once, and the 10 does not let the pool grow: the fourth Get
        // below returns null and logs twice.
        var pool = pools.CreatePool("markers", 3, 10, Marker);
        var root = GameObject.Find("__Manager__/__PoolRoot__")!;
        Assert.Equal(3, root.transform.Children.Count);
        Assert.All(root.transform.Children, c => Assert.False(c.gameObject.activeSelf));

        var taken = Enumerable.Range(0, 3).Select(_ => pools.Get("markers")).ToList();
        Assert.All(taken, go => Assert.True(go!.activeSelf));
        Assert.Null(pools.Get("markers"));
        Assert.True(Log.Contains("No object available & cannot grow pool: markers"));
        Assert.True(Log.Contains("No object available in pool. Consider setting fixedSize to false.: markers"));

        pools.Release("markers", taken[1]!);
        Assert.False(taken[1]!.activeSelf);
        Assert.Same(root.transform, taken[1]!.transform.parent);
        // The other two are still out, so the returned instance is the only one the pool can hand
        // over.
        Assert.Same(taken[1], pools.Get("markers"));
        Assert.Same(pool, pools.GetPool("markers"));
    }

    [Fact]
    public void Pools_WrongOrUnknownNames_AreLoggedAndLeaveTheObjectAlone()
    {
        var pools = BaseMgr<PoolMgr>.Create();
        var pool = pools.CreatePool("a", 1, 1, Marker);
        var outsider = new GameObject("Outsider");
        // The name is checked before the object is touched: the outsider is neither deactivated
        // nor moved under the pool root.
        pool.ReturnObjectToPool("b", outsider);
        Assert.True(Log.Contains("Trying to add object to incorrect pool a "));
        Assert.True(outsider.activeSelf);
        Assert.Null(outsider.transform.parent);

        Assert.Null(pools.Get("missing"));
        Assert.True(Log.Contains("Invalid pool name specified: missing"));
        pools.Release("missing", outsider);
        Assert.True(Log.Contains("No pool available with name: missing"));
        // A size of zero or below gives an empty pool, not an exception.
        Assert.Empty(pools.CreatePool("empty", 0, 5, Marker).availableObjStack);
        Assert.Empty(pools.CreatePool("negative", -2, 5, Marker).availableObjStack);
    }

    [Fact]
    public void PoolRoot_Destroyed_IsMadeAgainOnNextNeed()
    {
        var pools = BaseMgr<PoolMgr>.Create();
        pools.CreatePool("a", 1, 1, Marker);
        EngineObject.DestroyImmediate(GameObject.Find("__Manager__/__PoolRoot__"));
        pools.CreatePool("b", 1, 1, Marker);
        // The instance of pool "a" died with the old root, so the single child here belongs to
        // "b".
        Assert.Single(GameObject.Find("__Manager__/__PoolRoot__")!.transform.Children);
    }

    [Fact]
    public void TypedPool_GivesBackWhatWasReleased_WithCallbacks()
    {
        var pools = BaseMgr<PoolMgr>.Create();
        var calls = new List<string>();
        var pool = pools.CreatePool<List<int>>(l => calls.Add("get"), l => calls.Add("release"));
        Assert.Null(pools.GetPool<string>());
        var element = new List<int>();
        pools.Release(element);
        Assert.Equal(1, pool.countInactive());
        Assert.Same(element, pools.Get<List<int>>());
        Assert.Equal(["release", "get"], calls);
        // The one released element was taken out above, so the pool is empty and its own Get
        // throws. Asking the manager for a type that has no pool gives null instead.
        Assert.Throws<InvalidOperationException>(() => pool.Get());
        Assert.Null(pools.Get<string>()); // no pool: none
    }

    [Fact]
    public void TypedPool_SameElementReleasedTwice_LogsAndStacksItTwice()
    {
        var pool = new ObjectPool<object>(null, null);
        var element = new object();
        pool.Release(element);
        // The second release is logged but not refused: the element is stacked again and the count
        // becomes 2. Callers must therefore release an element only once.
        pool.Release(element);
        Assert.True(Log.Contains("Internal error. Trying to destroy object that is already released to pool."));
        Assert.Equal(2, pool.countInactive());
    }

    /// <summary>
    /// Pools are filed under the type's short name, here "Item" for both. The second CreatePool
    /// takes over the slot, and asking for the first type finds a pool of another type there and
    /// returns null.
    /// </summary>
    [Fact]
    public void TypedPools_ShareASlotPerShortTypeName()
    {
        var pools = BaseMgr<PoolMgr>.Create();
        pools.CreatePool<PoolFirst.Item>(null, null);
        pools.CreatePool<PoolSecond.Item>(null, null);
        Assert.Null(pools.GetPool<PoolFirst.Item>());
        Assert.NotNull(pools.GetPool<PoolSecond.Item>());
    }
}

/// <summary>Two element types that share the short name "Item".</summary>
internal static class PoolFirst
{
    public sealed class Item;
}

internal static class PoolSecond
{
    public sealed class Item;
}
