using System.IO.Compression;

namespace Tarn.Content.Config;

/// <summary>
/// Packs the database file into the listed file "Config": a zlib stream at the best compression level, fed in the
/// same 1 KiB pieces as the client's own packer, so both give the same bytes.
/// </summary>
public static class ConfigDatabasePacker
{
    const int ChunkSize = 1024;

    public static byte[] Pack(byte[] database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var output = new MemoryStream(database.Length);
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var offset = 0; offset < database.Length; offset += ChunkSize)
                zlib.Write(database, offset, Math.Min(ChunkSize, database.Length - offset));
        }
        return output.ToArray();
    }
}
