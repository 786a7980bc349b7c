using Tarn.Engine.Serialization;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Plays an audio clip. The engine keeps the play state and position in game time; an audio backend, when one is
/// installed (<see cref="IAudioOutput"/>), makes it heard. Without one, playback is silent but behaves the same.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Loudness from 0 (silent) to 1 (full).</summary>
    [SerializeField("volume")]
    float volumeValue = 1f;

    /// <summary>The clip it plays.</summary>
    public AudioClip? clip;

    /// <summary>Starts the clip again when it ends.</summary>
    public bool loop;

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Silences it without stopping playback.</summary>
    public bool mute;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Mathf.Clamp01(value);
            Output?.VolumeChanged(this);
        }
    }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    IAudioOutput? Output => gameObject.World.FindService<IAudioOutput>();

    public void Play()
    {
        if (clip is null || clip.IsDestroyed) return;
        time = 0;
        isPlaying = true;
        Output?.Play(this);
    }

    /// <summary>Plays a clip once over whatever this source plays; the source's own state does not change.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        Output?.PlayOneShot(this, oneShot, volumeScale);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        time = 0;
        Output?.Stop(this);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        Output?.Stop(this);
    }

    protected internal override void Start()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void Update()
    {
        if (!isPlaying || clip is null) return;
        time += gameObject.World.Time.DeltaTime;
        if (time < clip.length) return;
        if (loop && clip.length > 0) time %= clip.length;
        else { isPlaying = false; time = 0; }
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>What an audio backend implements; register it with <c>world.GetService&lt;IAudioOutput&gt;(...)</c>.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void Stop(AudioSource source);
    void VolumeChanged(AudioSource source);
}
