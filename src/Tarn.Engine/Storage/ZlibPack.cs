using System.IO.Compression;

namespace Tarn.Engine.Storage;

/// <summary>
/// Byte arrays packed in the zlib format (deflate with the zlib header and the Adler-32 trailer): the one packer of
/// the configuration database, shared by the content builder that writes it and the client that reads it, so both
/// give the same bytes for the same input.
/// </summary>
public static class ZlibPack
{
    // The deflater is fed in pieces of this size; the packed bytes depend on it, so it never changes.
    const int ChunkSize = 1024;

    /// <summary>A zlib stream of the content at the best compression level.</summary>
    public static byte[] Pack(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var output = new MemoryStream(content.Length);
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var offset = 0; offset < content.Length; offset += ChunkSize)
                zlib.Write(content, offset, Math.Min(ChunkSize, content.Length - offset));
        }
        return output.ToArray();
    }

    /// <summary>Unpacks the zlib stream found at <paramref name="offset"/>, <paramref name="count"/> bytes long.</summary>
    /// <exception cref="InvalidDataException">The stream is damaged or ends before it is complete.</exception>
    public static byte[] Unpack(byte[] content, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (offset + count > content.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"{count} bytes from offset {offset} run past the end of {content.Length} bytes.");

        using var input = new MemoryStream(content, offset, count, writable: false);
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        var output = new MemoryStream(Math.Max(count * 2, ChunkSize));
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);

        // The inflater reports a stream cut short as a plain end of data; the Adler-32 trailer tells the two apart.
        var unpacked = output.ToArray();
        if (count < 6 || Adler32(unpacked) != ReadBigEndian(content, offset + count - 4))
            throw new InvalidDataException($"The zlib stream of {count} bytes is incomplete or damaged (its checksum does not match).");
        return unpacked;
    }

    static uint ReadBigEndian(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);

    static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint Mod = 65521;
        const int MaxRun = 5552; // the longest run before the sums can overflow 32 bits
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            var run = Math.Min(MaxRun, data.Length);
            foreach (var x in data[..run])
            {
                a += x;
                b += a;
            }
            a %= Mod;
            b %= Mod;
            data = data[run..];
        }
        return b << 16 | a;
    }
}
