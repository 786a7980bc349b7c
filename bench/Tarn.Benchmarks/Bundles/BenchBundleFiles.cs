/*
 * Builds benchmark inputs in memory: a ZIP whose first entry is the JSON asset table and whose
 * second is the asset's data, a repetitive text, and a PNG assembled chunk by chunk. Each result
 * is a whole byte array, so one can feed another, as when the PNG becomes a bundle's entry. No
 * state is kept between calls, and the text and noise depend only on their arguments.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Tarn.Engine.Bundles;

namespace Tarn.Benchmarks.Bundles;

/// <summary>Writes bundle files for the benchmarks straight in the bundle format (a ZIP with "bundle.json").</summary>
internal static class BenchBundleFiles
{
    /// <summary>A bundle of one asset; the table is stored, as the content builder writes it.</summary>
    public static byte[] Bundle(string name, string assetName, string type, string entry, byte[] data, CompressionLevel level)
    {
        var table = new BundleTable { Name = name, Assets = [new BundleTableAsset { Name = assetName, Kind = type, Entry = entry }] };
        using var memory = new MemoryStream();
        // The ZIP's central directory is written when the archive is disposed, so this block has
        // to end before ToArray. Create mode allows one open entry at a time, hence a using for
        // each.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var s = zip.CreateEntry(BundleFormat.TableEntryName, CompressionLevel.NoCompression).Open()) s.Write(table.ToJson());
            using (var s = zip.CreateEntry(entry, level).Open()) s.Write(data);
        }
        return memory.ToArray();
    }

    public static byte[] SmallText(int index) =>
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat($"line {index} of a small text asset, ", 30)));

    /// <summary>A PNG of seeded noise (it does not compress, so the file is about width × height × 4 bytes).</summary>
    public static byte[] NoisePng(int width, int height, int seed)
    {
        var random = new Random(seed);
        // One filter byte, then four bytes a pixel: a width of 3600 gives 14,401 bytes.
        var row = new byte[1 + width * 4];
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.NoCompression, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                random.NextBytes(row.AsSpan(1));
                // Filter type 0 means the row's samples are stored as they are.
                row[0] = 0;
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data: IEND writes length 0
    /// and a CRC over its four letters.
    /// </summary>
    static void Chunk(Stream png, string kind, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(kind, typeAndData);
        data.CopyTo(typeAndData, 4);
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typeAndData));
        png.Write(number);
    }
}
