using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>Audio clip queries for the hot-fix code.</summary>
public class AudioClipTools
{
    static AudioClipTools? _instance;

    public static AudioClipTools Instance => _instance ??= new AudioClipTools();

    /// <summary>The clip assigned to the source.</summary>
    public AudioClip? getClip(AudioSource source) => source.clip;

    /// <summary>True when both are the same clip; two missing clips count as the same.</summary>
    public bool IsSampleAudioClip(AudioClip? clip, AudioClip? other) => Utils.IsSampleAudioClip(clip, other);

    /// <summary>The clip's length in seconds.</summary>
    public float getAudioClipLength(AudioClip clip) => clip.length;
}
