/*
 * Turns a named scene asset in a bundle into a loaded scene and reports the outcome through an
 * async operation. Start looks up the entry and returns the request; Decode reads the asset, on a
 * pool thread or inside a posted callback, and the nested Decoded hands it to the scene manager.
 * Outcomes handled here end in Complete, with either the scene or the error set beforehand.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.Bundles;

/// <summary>
/// A scene load out of a bundle: the scene asset is decoded (off the main thread where its type allows), then the
/// world's scene manager loads it, single or additive, on the main thread.
/// </summary>
public sealed class SceneLoadRequest : AsyncOperation
{
    SceneLoadRequest(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    /// <summary>The loaded scene once done, or null when it failed.</summary>
    public Scene? scene { get; private set; }

    /// <summary>Why the scene did not load, or null.</summary>
    public string? error { get; private set; }

    internal static SceneLoadRequest Start(AssetBundle bundle, string sceneName, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var request = new SceneLoadRequest(sceneName);
        var world = World.RequireCurrent();
        var entry = bundle.FindAsset(sceneName, typeof(ISceneSource), out var kind);
        if (entry is null || bundle.isUnloaded)
        {
            var reason = entry is null ? $"Bundle '{bundle.name}' holds no scene '{sceneName}'."
                : $"Bundle '{bundle.name}' was unloaded; scene '{sceneName}' cannot be loaded from it.";
            world.Post(() => request.Fail(reason));
            return request;
        }

        // Reached only through world.Post, even after a background decode, because it changes the
        // world's scenes and the request.
        void Decoded(EngineObject? asset, string? decodeError)
        {
            // Decode pairs a null asset caught as bad data with its message, which the
            // null-forgiving operator relies on.
            if (asset is null) { request.Fail(decodeError!); return; }
            if (asset is not ISceneSource source) { request.Fail($"Asset '{sceneName}' of bundle '{bundle.name}' is not a scene."); return; }
            try
            {
                request.scene = world.Scenes.Load(source, mode);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException)
            {
                request.Fail($"Scene '{sceneName}' of bundle '{bundle.name}' could not be set up: {e.Message}");
                // Fail has already completed the request, so falling through would call Complete a
                // second time.
                return;
            }
            request.Complete();
        }

        request.progress = 0.1f;
        // The entry check above has passed, and a found entry is taken to come with its kind.
        var chosen = kind!;
        var target = entry;
        if (BundleAssetTypes.DecodesOffMainThread(chosen))
        {
            Task.Run(() =>
            {
                var (asset, decodeError) = Decode(bundle, target, chosen);
                world.Post(() => Decoded(asset, decodeError));
            });
        }
        else
        {
            world.Post(() =>
            {
                var (asset, decodeError) = Decode(bundle, target, chosen);
                Decoded(asset, decodeError);
            });
        }
        return request;
    }

    static (EngineObject?, string?) Decode(AssetBundle bundle, BundleTableAsset entry, AssetKind kind)
    {
        try
        {
            return (bundle.LoadEntry(entry, kind), null);
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
        }
    }

    void Fail(string reason)
    {
        // Set before Complete, so code that reacts to completion can already read the reason.
        error = reason;
        EngineLog.Error(reason);
        Complete();
    }
}
