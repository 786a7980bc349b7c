using Tarn.Engine.Platform;
using Tarn.Engine.Security;

/// <summary>
/// The one check for every name that becomes a path below the player's folders: list rows, the staged files and the
/// live files they replace. A name is a plain relative path of non-empty segments joined by "/".
/// </summary>
public static class BundlePath
{
    /// <summary>Why <paramref name="name"/> cannot name a bundle file, or null when it can.</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return "is empty";
        if (name[0] == '/') return "is absolute";
        if (name[^1] == '/') return "ends with a separator";
        if (name.Contains('\\')) return "contains a backslash";
        if (name.Contains(':')) return "contains a drive or stream colon";
        foreach (var c in name)
            if (char.IsControl(c)) return "contains a control character";
        var start = 0;
        while (start <= name.Length)
        {
            var end = name.IndexOf('/', start);
            if (end < 0) end = name.Length;
            var segment = name.AsSpan(start, end - start);
            if (segment.Length == 0) return "has an empty segment";
            if (segment is ".") return "has a \".\" segment";
            if (segment is "..") return "climbs out with \"..\"";
            if (segment.EndsWith(AtomicFile.TempSuffix, StringComparison.OrdinalIgnoreCase)) return $"ends a segment with the update's own \"{AtomicFile.TempSuffix}\"";
            start = end + 1;
        }
        if (IsUpdateFile(name)) return "is one of the update's own files";
        return null;
    }

    /// <summary>The update's own files beside the rows: the list and its signature.</summary>
    static bool IsUpdateFile(string name) =>
        name.Equals(AppSetting.ABFiles, StringComparison.OrdinalIgnoreCase)
        || name.Equals(AppSetting.ABFiles + ContentSignature.FileSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The names of a whole list must be able to lie side by side on any disk: no two differ only by case, and no
    /// name is a folder of another ("audio" beside "audio/click.wav"). Gives the first clash, or null.
    /// </summary>
    public static string? Clash(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var folders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in names)
        {
            if (files.TryGetValue(name, out var same)) return $"\"{name}\" and \"{same}\" differ only by case";
            if (folders.TryGetValue(name, out var inside)) return $"\"{name}\" is a file, but \"{inside}\" needs it as a folder";
            files.Add(name, name);
            for (var slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
            {
                var folder = name[..slash];
                if (files.TryGetValue(folder, out var file)) return $"\"{file}\" is a file, but \"{name}\" needs it as a folder";
                folders.TryAdd(folder, name);
            }
        }
        return null;
    }
}
