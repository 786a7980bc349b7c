using System.Collections;
using Tarn.Engine.Bundles;

namespace AssetBundles;

/// <summary>
/// A load the bundle loading core steps every frame (<see cref="Update"/>) until it has started its request; callers
/// poll <see cref="IsDone"/>. As an enumerator it keeps going while not done, so the engine can step it as a sequence.
/// </summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    /// <summary>One step; true while the operation wants to be stepped again.</summary>
    public abstract bool Update();

    public abstract bool IsDone();

    public abstract float Progress();
}

/// <summary>A load whose result is an asset.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadRequestOperation<AssetBundleRequest>
{
    protected AssetBundleLoadAssetOperation(string bundleName) : base(bundleName)
    {
    }

    public abstract T? GetAsset<T>() where T : class;
}

/// <summary>A load whose result is the open bundle itself.</summary>
public abstract class AssetBundleLoadBundleOperation : AssetBundleLoadOperation
{
    public abstract LoadedAssetBundle? GetAssetBundle();
}
