using System.IO.Compression;
using Tarn.Engine.Bundles;

namespace Tarn.Content.Output;

/// <summary>
/// Writes bundle archives that depend only on their contents: the table first, the entries sorted by name, one fixed
/// time stamp, fixed compression per entry. The same table and entries always give the same bytes.
/// </summary>
public static class BundleWriter
{
    /// <summary>The time stamp of every entry (the archive format cannot store times before 1980).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>One archive entry; already-compressed data (PNG) is better stored than deflated again.</summary>
    public readonly record struct Entry(string Name, byte[] Data, bool Compress = true);

    public static byte[] Write(BundleTable table, IEnumerable<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(table);
        var sorted = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        var names = new HashSet<string>(StringComparer.Ordinal) { BundleFormat.TableEntryName };
        foreach (var entry in sorted)
        {
            if (BundleEntryName.Problem(entry.Name) is { } problem) throw new ArgumentException($"Bundle '{table.Name}': {problem}.");
            if (!names.Add(entry.Name)) throw new ArgumentException($"Bundle '{table.Name}' would hold entry '{entry.Name}' twice.");
        }
        foreach (var asset in table.Assets)
            if (!names.Contains(asset.Entry)) throw new ArgumentException($"Bundle '{table.Name}': asset '{asset.Name}' names entry '{asset.Entry}', which is not written.");

        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Every open reads the table, the entries only when their assets load: a stored table opens without inflating.
            Add(archive, new Entry(BundleFormat.TableEntryName, table.ToJson(), Compress: false));
            foreach (var entry in sorted) Add(archive, entry);
        }
        return memory.ToArray();
    }

    static void Add(ZipArchive archive, Entry entry)
    {
        var zipEntry = archive.CreateEntry(entry.Name, entry.Compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        zipEntry.LastWriteTime = EntryTime;
        using var stream = zipEntry.Open();
        stream.Write(entry.Data);
    }
}
