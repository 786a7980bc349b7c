namespace Tarn.Engine;

/// <summary>Sound data: encoded bytes as delivered, and the length the player needs to know when a clip ends.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length, byte[]? data = null, int frequency = 44100, int channels = 2) : base(name)
    {
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length cannot be negative.");
        this.length = length;
        Data = data ?? [];
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public int frequency { get; }

    public int channels { get; }

    /// <summary>The encoded sound (for example Ogg Vorbis or WAV) that an audio backend decodes.</summary>
    public byte[] Data { get; }
}
