/*
 * Checks the decoding of WAV bytes into float samples by AudioClip.FromWav. Wav assembles a file
 * in memory from a format and raw sample data, with Int16s packing 16-bit values for it, and the
 * tests compare the decoded samples, or the exception's message, with values worked out by hand.
 */
using System.Buffers.Binary;

namespace Tarn.Engine.Tests.Assets;

public class WavDecodingTests
{
    /// <summary>Builds a RIFF WAVE file with an unrelated chunk before the data, as tools often write.</summary>
    static byte[] Wav(int channels, int frequency, int bits, byte[] data, ushort format = 1, bool truncate = false)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF size is written as 0 and filled in at the end, once the length is known; it
        // leaves out the first 8 bytes.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((ushort)channels); w.Write(frequency);
        w.Write(frequency * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        // The size says 3 but 4 bytes follow, so a reader that skips only 3 would look for "data"
        // one byte too early.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        // A truncated file claims 100 bytes more than it holds.
        w.Write("data"u8); w.Write(truncate ? data.Length + 100 : data.Length); w.Write(data);
        var bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    static byte[] Int16s(params short[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), values[i]);
        return bytes;
    }

    [Fact]
    public void FromWav_Stereo16Bit_DecodesFramesAndKeepsBytes()
    {
        // Eight values over two channels make four frames; each value is divided by 32768, so
        // 16384 gives 0.5.
        var wav = Wav(2, 8000, 16, Int16s(0, 16384, -32768, 32767, 8192, -8192, 0, 0));
        var clip = AudioClip.FromWav(wav, "beep");

        Assert.Equal((2, 8000, 4), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(4f / 8000, clip.length, 6);
        Assert.Same(wav, clip.bytes);
        var data = new float[8];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, 0.25f, -0.25f, 0f, 0f], data);
        var tail = new float[4];
        // The offset counts frames, not single values: 3 is the last frame, and the frame past the
        // end stays silent instead of wrapping round to frame 0, which holds 0.5.
        Assert.True(clip.GetData(tail, 3));
        Assert.Equal([0f, 0f, 0f, 0f], tail);
        Assert.False(clip.GetData(tail, 5));
    }

    [Fact]
    public void FromWav_Mono8BitAndFloat_Decode()
    {
        // 8-bit samples are unsigned around 128, so 255 gives (255 - 128) / 128 and 0 gives -1.
        var eight = AudioClip.FromWav(Wav(1, 22050, 8, [128, 255, 0]));
        var data = new float[3];
        eight.GetData(data, 0);
        Assert.Equal([0f, 127 / 128f, -1f], data);

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.75f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.5f);
        var f = AudioClip.FromWav(Wav(1, 44100, 32, floats, format: 3));
        f.GetData(data.AsSpan(0, 2), 0);
        Assert.Equal([0.75f, -0.5f], data[..2]);
    }

    [Theory]
    [InlineData("not a RIFF WAVE file")]
    [InlineData("declares")]
    [InlineData("unsupported sample format")]
    public void FromWav_BadFile_FailsWithTheReason(string reason)
    {
        // The expected reason also selects the file that provokes it; the last one has 12 bits per
        // sample.
        var bytes = reason switch
        {
            "not a RIFF WAVE file" => "RIFX\0\0\0\0WAVE"u8.ToArray(),
            "declares" => Wav(1, 8000, 16, Int16s(1, 2), truncate: true),
            _ => Wav(1, 8000, 12, [0, 0, 0]),
        };
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "bad"));
        Assert.Contains("'bad'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
