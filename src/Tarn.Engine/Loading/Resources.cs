using Tarn.Engine.Logging;
using Tarn.Engine.Serialization;

namespace Tarn.Engine;

/// <summary>
/// Packaged resources shipped beside the program (outside bundles), loaded by a path relative to the resource
/// folder the player sets, without extension: <c>Resources.Load&lt;ObjectTemplate&gt;("VersionCheck/VersionCheckUI")</c>
/// reads "VersionCheck/VersionCheckUI.prefab". Loaded assets are cached per path and type.
/// </summary>
public static class Resources
{
    static readonly Lock gate = new();
    static readonly Dictionary<(string Path, Type Type), EngineObject> cache = [];
    static readonly Dictionary<Texture2D, Sprite> wholeTextureSprites = new(ReferenceEqualityComparer.Instance);
    static string? root;

    /// <summary>The resource folder; set by the player before the first load. Setting it clears the cache.</summary>
    public static string? RootDirectory
    {
        get => root;
        set
        {
            lock (gate)
            {
                root = value is null ? null : Path.GetFullPath(value);
                cache.Clear();
                wholeTextureSprites.Clear();
            }
        }
    }

    /// <summary>The component types packaged templates may use; the default registry unless set.</summary>
    public static ComponentTypeRegistry? Components { get; set; }

    /// <summary>Resolves asset references of packaged templates against the resource folder (the "asset" text is a resource path).</summary>
    public static IAssetResolver Resolver { get; } = new ResourceResolver();

    /// <summary>The asset at the path, or null (with an error logged) when it is missing or cannot be read.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    public static EngineObject? Load(string path, Type type)
    {
        var asset = TryLoad(path, type, out var error);
        if (asset is null && type.IsAssignableFrom(typeof(Sprite)) && root is not null && IsSafeRelative(path))
            asset = SpriteFallback(path, path[(path.LastIndexOfAny(['/', '\\']) + 1)..]);
        if (asset is null) EngineLog.Error($"Resources.Load<{type.Name}>(\"{path}\"): {error}");
        return asset;
    }

    /// <summary>Forgets the cached assets; later loads read the files again.</summary>
    public static void UnloadAll()
    {
        lock (gate)
        {
            cache.Clear();
            wholeTextureSprites.Clear();
        }
    }

    static EngineObject? TryLoad(string path, Type type, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var folder = root;
        if (folder is null) { error = "no resource folder is set"; return null; }
        if (!IsSafeRelative(path)) { error = "the path must be relative to the resource folder, without '..'"; return null; }
        var key = (path.Replace('\\', '/'), type);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var cached) && cached.Exists()) { error = ""; return cached; }
        }

        foreach (var kind in AssetKinds.All.Where(k => type.IsAssignableFrom(k.AssetType)))
        {
            var file = FindFile(folder, key.Item1, kind);
            if (file is null) continue;
            EngineObject asset;
            try
            {
                var name = Path.GetFileName(key.Item1);
                var dot = kind.HasExtension(name) ? name.LastIndexOf('.') : -1;
                asset = kind.Load(new AssetSource(dot > 0 ? name[..dot] : name, File.ReadAllBytes(file), Resolver, Components));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or TemplateException or NotSupportedException)
            {
                error = $"'{file}' could not be read: {e.Message}";
                return null;
            }
            lock (gate) cache[key] = asset;
            error = "";
            return asset;
        }
        error = $"no {type.Name} file at '{path}' in '{folder}'";
        return null;
    }

    static string? FindFile(string folder, string path, AssetKind kind)
    {
        var direct = Path.Combine(folder, path);
        if (kind.HasExtension(path) && File.Exists(direct)) return direct;
        foreach (var ext in kind.Extensions)
        {
            var candidate = direct + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static bool IsSafeRelative(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains(':')) return false;
        foreach (var segment in path.Split('/', '\\'))
            if (segment == "..") return false;
        return true;
    }

    /// <summary>A sprite may live in a packaged atlas (by sprite name), or be a whole image.</summary>
    static Sprite? SpriteFallback(string path, string name)
    {
        if (TryLoad(path, typeof(SpriteAtlas), out _) is SpriteAtlas atlas) return atlas.GetSprite(name);
        if (TryLoad(path, typeof(Texture2D), out _) is not Texture2D texture) return null;
        lock (gate)
        {
            if (!wholeTextureSprites.TryGetValue(texture, out var sprite))
                wholeTextureSprites[texture] = sprite = Sprite.Create(texture, name);
            return sprite;
        }
    }

    sealed class ResourceResolver : IAssetResolver
    {
        public EngineObject? Resolve(string bundle, string name, Type expectedType)
        {
            var direct = TryLoad(bundle, expectedType, out _);
            if (direct is not null || !expectedType.IsAssignableFrom(typeof(Sprite))) return direct;
            return SpriteFallback(bundle, name);
        }
    }
}
