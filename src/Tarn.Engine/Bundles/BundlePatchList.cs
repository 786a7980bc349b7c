using System.Globalization;
using System.Text;

namespace Tarn.Engine.Bundles;

/// <summary>One patch a publish offers: from the file with one digest to the same file with another.</summary>
public readonly record struct BundlePatchEntry(string File, string FromMD5, string ToMD5, long Size)
{
    /// <summary>Where the patch is, below the content address.</summary>
    public string Address => BundleAddress.Patch(File, FromMD5, ToMD5)!;
}

/// <summary>The patches of a patch list by the file and digest they lead to, for a client to choose from.</summary>
public sealed class BundlePatchIndex(IEnumerable<BundlePatchEntry> entries)
{
    readonly ILookup<(string File, string ToMD5), BundlePatchEntry> byTarget = entries.ToLookup(e => (e.File, e.ToMD5.ToLowerInvariant()));

    /// <summary>
    /// The patch from exactly the bytes the client holds (<paramref name="heldMD5"/>) to the list row's, when one is
    /// offered and is smaller than the file itself; none otherwise (the file then comes whole).
    /// </summary>
    public BundlePatchEntry? For(string file, string heldMD5, string toMD5, ulong fileSize)
    {
        foreach (var entry in byTarget[(file, toMD5.ToLowerInvariant())])
            if (string.Equals(entry.FromMD5, heldMD5, StringComparison.OrdinalIgnoreCase) && (ulong)entry.Size < fileSize) return entry;
        return null;
    }
}

/// <summary>
/// The patches beside a published list ("ABFiles.txt.patches", signed like the list): a header "1|patches", then one
/// row "file|from md5|to md5|patch size" per patch. Readers of the list alone never look at it.
/// </summary>
public static class BundlePatchList
{
    public const string FileName = "ABFiles.txt.patches";

    public static string Write(IEnumerable<BundlePatchEntry> entries)
    {
        var text = new StringBuilder("1|patches\n");
        foreach (var entry in entries)
            text.Append(entry.File).Append('|').Append(entry.FromMD5).Append('|').Append(entry.ToMD5).Append('|')
                .Append(entry.Size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <exception cref="FormatException">A header or row that does not read; the line is named.</exception>
    public static IReadOnlyList<BundlePatchEntry> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != "1|patches") throw new FormatException("Line 1 of the patch list is not the header '1|patches'.");
        var entries = new List<BundlePatchEntry>(lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length != 4 || BundleAddress.Patch(fields[0], fields[1], fields[2]) is null
                || !long.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
                throw new FormatException($"Line {i + 1} of the patch list is not a 'file|from md5|to md5|size' row.");
            entries.Add(new BundlePatchEntry(fields[0], fields[1], fields[2], size));
        }
        return entries;
    }
}
