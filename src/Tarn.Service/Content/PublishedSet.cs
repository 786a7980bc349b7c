namespace Tarn.Service.Content;

/// <summary>
/// The folder of a published set, and the only way a request name becomes a file path: names are
/// relative, "/"-separated, and can never leave the folder.
/// </summary>
internal sealed class PublishedSet
{
    private readonly string rootWithSeparator;

    public PublishedSet(string directory)
    {
        Root = Path.GetFullPath(directory);
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"The published set folder '{Root}' does not exist.");
        }

        rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    /// <summary>
    /// Maps a decoded relative name to a path inside the folder. False, with the reason, for names that
    /// are empty, absolute, use backslashes, colons or control characters, have empty, "." or ".."
    /// segments, or would otherwise resolve outside the folder (also through a symbolic link).
    /// </summary>
    public bool TryResolve(string name, out string fullPath, out string reason)
    {
        fullPath = "";
        reason = CheckName(name);
        if (reason.Length > 0)
        {
            return false;
        }

        string candidate = Path.GetFullPath(Path.Combine(Root, name));
        if (!candidate.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            reason = "resolves outside the published set";
            return false;
        }

        if (LeavesThroughLink(name))
        {
            reason = "a symbolic link leads outside the published set";
            return false;
        }

        fullPath = candidate;
        return true;
    }

    // A link below the root is fine as long as it stays inside; one that points out would serve what the name check kept out.
    private bool LeavesThroughLink(string name)
    {
        string current = Root;
        foreach (string segment in name.Split('/'))
        {
            current = Path.Combine(current, segment);
            var entry = new FileInfo(current);
            if (!entry.Exists && !Directory.Exists(current))
            {
                return false;
            }

            if (entry.LinkTarget is not null)
            {
                FileSystemInfo? target = entry.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !Path.GetFullPath(target.FullName).StartsWith(rootWithSeparator, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string CheckName(string name)
    {
        if (name.Length == 0)
        {
            return "empty name";
        }

        if (name[0] == '/')
        {
            return "absolute path";
        }

        foreach (char c in name)
        {
            if (c == '\\')
            {
                return "backslash in name";
            }

            if (c == ':')
            {
                return "colon in name";
            }

            if (char.IsControl(c))
            {
                return "control character in name";
            }
        }

        foreach (string segment in name.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return $"segment '{segment}' in name";
            }
        }

        return "";
    }
}
