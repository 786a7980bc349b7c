using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>
/// Short sounds played once by their asset path ("Game/Audio/Coin.wav", the asset named like the file), on an audio
/// source of the framework's own: callers need no object to hold one. A clip is loaded on its first use (or ahead
/// with <see cref="Preload"/>) and kept; sounds overlap rather than cut each other short.
/// </summary>
public static class OneShotSound
{
    internal const string HolderName = "__OneShotSound__";

    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    static readonly HashSet<string> loading = new(StringComparer.Ordinal);
    static AudioSource? source;
    static World? world;

    /// <summary>The asset path of the sound played last, or null before the first.</summary>
    public static string? LastPlayed { get; private set; }

    /// <summary>
    /// Plays the sound once. The first call for a path loads its clip and plays it when it has come; calls for that
    /// path while it loads are dropped. A sound missing from the content is logged, naming its path.
    /// </summary>
    public static void Play(string assetPath, float volumeScale = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ForCurrentWorld();
        if (clips.TryGetValue(assetPath, out var clip) && clip.Exists())
        {
            PlayNow(assetPath, clip, volumeScale);
            return;
        }
        if (!loading.Add(assetPath)) return;
        Mgr.Task.Manager.Run(LoadAndPlay(assetPath, volumeScale), failure =>
        {
            loading.Remove(assetPath);
            if (failure is not null) CLog.Error("OneShotSound: the sound '" + assetPath + "' could not be played: " + failure.Message);
        });
    }

    /// <summary>Loads the sounds' clips now, so that their first plays are not late; missing ones are logged.</summary>
    public static async CTask Preload(params string[] assetPaths)
    {
        ArgumentNullException.ThrowIfNull(assetPaths);
        ForCurrentWorld();
        foreach (var path in assetPaths) await Load(path);
    }

    static async CTask LoadAndPlay(string assetPath, float volumeScale)
    {
        var clip = await Load(assetPath);
        loading.Remove(assetPath);
        if (clip is not null) PlayNow(assetPath, clip, volumeScale);
    }

    static async CTask<AudioClip?> Load(string assetPath)
    {
        if (clips.TryGetValue(assetPath, out var known) && known.Exists()) return known;
        var clip = await Mgr.Assetbundle.LoadAsset<AudioClip>(assetPath, Path.GetFileNameWithoutExtension(assetPath));
        if (clip is null)
        {
            CLog.Error("OneShotSound: the sound '" + assetPath + "' is not in the content (asset '" + Path.GetFileNameWithoutExtension(assetPath) + "').");
            return null;
        }
        clips[assetPath] = clip;
        return clip;
    }

    // Clips and the source belong to one world: a new world (a restart of the game's code) starts afresh.
    static void ForCurrentWorld()
    {
        var current = World.Current;
        if (ReferenceEquals(current, world)) return;
        world = current;
        clips.Clear();
        loading.Clear();
        source = null;
        LastPlayed = null;
    }

    static void PlayNow(string assetPath, AudioClip clip, float volumeScale)
    {
        if (!source.Exists())
        {
            var holder = new GameObject(HolderName);
            EngineObject.DontDestroyOnLoad(holder);
            source = holder.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
        source!.PlayOneShot(clip, volumeScale);
        LastPlayed = assetPath;
    }
}
