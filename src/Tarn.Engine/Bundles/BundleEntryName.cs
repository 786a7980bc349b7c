namespace Tarn.Engine.Bundles;

/// <summary>Checks archive entry names: relative, forward slashes only, no empty, "." or ".." segments.</summary>
public static class BundleEntryName
{
    /// <summary>Null when the name is safe, else why it is not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the entry name is empty";
        if (name.Contains('\\')) return $"entry '{name}' contains a backslash";
        if (name.Contains('\0')) return $"entry '{name}' contains a NUL character";
        if (name[0] == '/' || (name.Length >= 2 && name[1] == ':')) return $"entry '{name}' is an absolute path";
        foreach (var range in name.AsSpan().Split('/'))
        {
            var segment = name.AsSpan()[range];
            if (segment.Length == 0) return $"entry '{name}' has an empty path segment";
            if (segment is "." or "..") return $"entry '{name}' points outside the archive";
        }
        return null;
    }
}
