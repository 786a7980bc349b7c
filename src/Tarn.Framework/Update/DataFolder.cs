using Tarn.Engine.Logging;

/// <summary>
/// Keeps every write, move and delete of the update inside one folder whatever the disk holds. Links below the
/// folder are removed, never followed; a file where a folder belongs, or a folder where a file belongs, is removed
/// to make way. The folder itself is taken as given (the player's own choice of data folder).
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folder's full path, with a trailing separator.</summary>
    public string Root { get; }

    public DataFolder(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = WithSeparator(Path.GetFullPath(root));
    }

    /// <summary>The folder both paths lie in: the update's live and staging folders share the data folder.</summary>
    public static DataFolder Around(string a, string b)
    {
        var first = WithSeparator(Path.GetFullPath(a));
        var second = WithSeparator(Path.GetFullPath(b));
        var common = 0;
        for (var i = 0; i < Math.Min(first.Length, second.Length) && first[i] == second[i]; i++)
            if (first[i] == Path.DirectorySeparatorChar) common = i + 1;
        return new DataFolder(first[..common]);
    }

    /// <summary>The full path of <paramref name="relative"/> below <paramref name="folder"/>, itself below the root.</summary>
    /// <exception cref="ArgumentException">The name is not a plain relative path, or the result lies outside the root.</exception>
    public string PathOf(string folder, string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        if (BundlePath.Problem(relative) is { } problem) throw new ArgumentException($"Bundle file name \"{relative}\" {problem}.", nameof(relative));
        var path = Path.GetFullPath(Path.Combine(folder, relative));
        if (!path.StartsWith(Root, StringComparison.Ordinal))
            throw new ArgumentException($"Bundle file \"{relative}\" would lie outside the folder {Root}.", nameof(relative));
        return path;
    }

    /// <summary>What stands in the way of a plain file at <paramref name="path"/>, or null (a plain file or nothing is there).</summary>
    public string? Obstacle(string path)
    {
        var segments = Segments(path);
        var current = Root.TrimEnd(Path.DirectorySeparatorChar);
        for (var i = 0; i < segments.Length; i++)
        {
            current += Path.DirectorySeparatorChar + segments[i];
            var kind = KindOf(current);
            var last = i == segments.Length - 1;
            if (kind == Kind.None) return null;
            if (kind == Kind.Link) return $"{Shown(current)} is a link";
            if (last && kind == Kind.Folder) return $"{Shown(current)} is a folder where a file belongs";
            if (!last && kind == Kind.File) return $"{Shown(current)} is a file where a folder belongs";
        }
        return null;
    }

    /// <summary>True when a plain file is at <paramref name="path"/>, reached through plain folders only.</summary>
    public bool HasPlainFile(string path) => Obstacle(path) is null && KindOf(path) == Kind.File;

    /// <summary>True when <paramref name="path"/> is a plain folder reached through plain folders only.</summary>
    public bool HasPlainFolder(string path)
    {
        var segments = Segments(path);
        var current = Root.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var segment in segments)
        {
            current += Path.DirectorySeparatorChar + segment;
            if (KindOf(current) != Kind.Folder) return false;
        }
        return true;
    }

    /// <summary>
    /// Makes way for a file at <paramref name="path"/>: every folder on the way is a plain folder (links and files there
    /// are removed and the folder made), and no folder or link stands at the path itself. Gives what was removed.
    /// </summary>
    public IReadOnlyList<string> ClearWay(string path)
    {
        var segments = Segments(path);
        var removed = new List<string>();
        var current = Root.TrimEnd(Path.DirectorySeparatorChar);
        for (var i = 0; i < segments.Length; i++)
        {
            current += Path.DirectorySeparatorChar + segments[i];
            var kind = KindOf(current);
            var last = i == segments.Length - 1;
            if (kind == Kind.Link || (last && kind == Kind.Folder) || (!last && kind == Kind.File))
            {
                removed.Add(Obstacle(current) ?? Shown(current));
                Remove(current, kind);
                kind = Kind.None;
            }
            if (!last && kind == Kind.None) Directory.CreateDirectory(current);
        }
        foreach (var what in removed) EngineLog.Warning($"Removed from the data folder to make way for {Shown(path)}: {what}.");
        return removed;
    }

    /// <summary>
    /// Removes every link in <paramref name="folder"/> and below it, the folder itself or one on the way to it
    /// included, without following any; files and plain folders stay. Gives what was removed.
    /// </summary>
    public IReadOnlyList<string> RemoveLinksBelow(string folder)
    {
        var removed = new List<string>();
        var current = Root.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var segment in Segments(folder))
        {
            current += Path.DirectorySeparatorChar + segment;
            var kind = KindOf(current);
            if (kind == Kind.Folder) continue;
            if (kind == Kind.Link)
            {
                Remove(current, kind);
                removed.Add(Shown(current));
            }
            return removed;
        }
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(current));
        while (pending.TryPop(out var directory))
        {
            foreach (var entry in directory.EnumerateFileSystemInfos())
            {
                if ((entry.Attributes & FileAttributes.ReparsePoint) != 0)
                {
                    Remove(entry.FullName, Kind.Link);
                    removed.Add(Shown(entry.FullName));
                }
                else if (entry is DirectoryInfo below)
                {
                    pending.Push(below);
                }
            }
        }
        return removed;
    }

    /// <summary>
    /// Deletes the file or folder at <paramref name="path"/>. A link or file met on the way is removed instead (the
    /// path then names nothing of the folder's own); nothing a link points to is ever touched.
    /// </summary>
    public void Delete(string path)
    {
        var segments = Segments(path);
        var current = Root.TrimEnd(Path.DirectorySeparatorChar);
        for (var i = 0; i < segments.Length; i++)
        {
            current += Path.DirectorySeparatorChar + segments[i];
            var kind = KindOf(current);
            if (kind == Kind.None) return;
            if (kind == Kind.Link || i == segments.Length - 1 || kind == Kind.File)
            {
                Remove(current, kind);
                return;
            }
        }
    }

    enum Kind { None, File, Folder, Link }

    static Kind KindOf(string path)
    {
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Kind.None;
        }
        if ((attributes & FileAttributes.ReparsePoint) != 0) return Kind.Link;
        return (attributes & FileAttributes.Directory) != 0 ? Kind.Folder : Kind.File;
    }

    static void Remove(string path, Kind kind)
    {
        try
        {
            // A link is removed as itself (unlink), whatever it points to; a plain folder's own links go the same way.
            if (kind == Kind.Folder) Directory.Delete(path, recursive: true);
            else File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // Another worker made way first.
        }
    }

    string[] Segments(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(Root, StringComparison.Ordinal) || full.Length == Root.Length)
            throw new ArgumentException($"The path {path} does not lie inside the folder {Root}.", nameof(path));
        return Path.TrimEndingDirectorySeparator(full[Root.Length..]).Split(Path.DirectorySeparatorChar);
    }

    string Shown(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    static string WithSeparator(string full) => full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
}
