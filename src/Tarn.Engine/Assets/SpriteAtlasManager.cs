namespace Tarn.Engine;

/// <summary>
/// Late binding of sprite atlases: a sprite whose atlas is not loaded asks for it by tag through
/// <see cref="atlasRequested"/>, and whoever answers passes the atlas to the callback.
/// </summary>
public static class SpriteAtlasManager
{
    /// <summary>Raised on the main thread with the atlas tag and the callback that takes the atlas.</summary>
    public static event Action<string, Action<SpriteAtlas>>? atlasRequested;

    /// <summary>Raised when an atlas has been handed over to a request.</summary>
    public static event Action<SpriteAtlas>? atlasRegistered;

    /// <summary>Asks for an atlas by tag; false when nobody listens, so the request stays unanswered.</summary>
    public static bool RequestAtlas(string tag, Action<SpriteAtlas> callback)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(callback);
        var handlers = atlasRequested;
        if (handlers is null) return false;
        handlers(tag, atlas =>
        {
            callback(atlas);
            if (atlas is not null) atlasRegistered?.Invoke(atlas);
        });
        return true;
    }
}
