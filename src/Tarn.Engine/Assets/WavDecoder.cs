/*
 * Decodes a WAVE file held in memory into float samples. Decode checks the header, then walks the
 * chunks, keeping the format fields until the data chunk arrives, and returns at that first data
 * chunk through ReadSamples. The format chunk must therefore come first. Bad input ends in the
 * InvalidDataException that Fail builds.
 */
using System.Buffers.Binary;

namespace Tarn.Engine;

/// <summary>Reads RIFF WAVE files: the "fmt " chunk and the "data" chunk, other chunks skipped.</summary>
internal static class WavDecoder
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Samples are interleaved in file order, so the array length is a multiple of Channels.
    /// </summary>
    public readonly record struct Result(int Channels, int Frequency, float[] Samples);

    public static Result Decode(ReadOnlySpan<byte> wav, string? name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw Fail(name, "not a RIFF WAVE file");
        int channels = 0, frequency = 0, bits = 0;
        ushort format = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            // Compared as unsigned, so a size above int.MaxValue is refused here and the casts to
            // int below cannot overflow.
            if (size > (uint)(wav.Length - body)) throw Fail(name, $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' declares {size} bytes but only {wav.Length - body} remain");
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw Fail(name, "format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format keeps its real format code in the first two bytes of the
                // sub-format field at offset 24.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw Fail(name, "data chunk before the format chunk");
                return new Result(channels, frequency, ReadSamples(chunk, format, bits, channels, name));
            }
            // Chunks are padded to even length: a 5-byte body advances the position by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Fail(name, channels == 0 ? "no format chunk" : "no data chunk");
    }

    static float[] ReadSamples(ReadOnlySpan<byte> data, ushort format, int bits, int channels, string? name)
    {
        if (channels <= 0 || channels > 32) throw Fail(name, $"unsupported channel count {channels}");
        var width = bits / 8;
        var valid = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!valid) throw Fail(name, $"unsupported sample format {format} with {bits} bits");
        // Drops a trailing partial frame: 11 bytes of 16-bit stereo give 5 samples, then 2 frames,
        // so 4 samples.
        var count = data.Length / width / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are divided by their negative limit, giving -1 up to just below 1.
            // Eight-bit data is unsigned, so 128 is silence. For 24 bits, shifting left then right
            // by 8 extends the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    static InvalidDataException Fail(string? name, string reason) => new($"Audio clip '{name}' could not be decoded: {reason}.");
}
