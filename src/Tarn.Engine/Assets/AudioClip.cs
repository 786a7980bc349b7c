namespace Tarn.Engine;

/// <summary>
/// A sound: decoded sample frames (interleaved channels, floats from -1 to 1) and the encoded bytes it came from.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    AudioClip(string? name, int channels, int frequency, float[] interleaved, byte[]? encoded) : base(name)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), $"Audio clip '{name}' needs at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Audio clip '{name}' needs a positive frequency.");
        if (interleaved.Length % channels != 0) throw new ArgumentException($"Audio clip '{name}': {interleaved.Length} samples do not divide into {channels} channels.");
        this.channels = channels;
        this.frequency = frequency;
        data = interleaved;
        bytes = encoded;
    }

    /// <summary>Creates a clip from interleaved samples.</summary>
    public static AudioClip Create(string name, int channels, int frequency, float[] interleavedSamples) =>
        new(name, channels, frequency, interleavedSamples ?? throw new ArgumentNullException(nameof(interleavedSamples)), null);

    /// <summary>Decodes a RIFF WAVE file (PCM 8, 16, 24 or 32 bit, or 32-bit float).</summary>
    public static AudioClip FromWav(byte[] wav, string? name = null)
    {
        var decoded = WavDecoder.Decode(wav, name);
        return new AudioClip(name, decoded.Channels, decoded.Frequency, decoded.Samples, wav);
    }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The encoded file the clip was decoded from, or null for a clip built from samples.</summary>
    public byte[]? bytes { get; }

    /// <summary>Copies interleaved samples starting at a sample frame into the buffer; returns false when the offset is outside the clip.</summary>
    public bool GetData(Span<float> buffer, int offsetSamples)
    {
        var start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        var n = (int)Math.Min(buffer.Length, data.Length - start);
        data.AsSpan((int)start, n).CopyTo(buffer);
        return true;
    }
}
