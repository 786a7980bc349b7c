using System.Security.Cryptography;

namespace Tarn.Tool.Trials;

/// <summary>What a trial leaves in the player's data folder before it starts the player again.</summary>
public enum DiskObstacle
{
    None,

    /// <summary>A folder (with a file in it) where a listed file belongs.</summary>
    FolderWhereAFileBelongs,

    /// <summary>A file where a listed file's folder belongs.</summary>
    FileWhereAFolderBelongs,

    /// <summary>A listed file's folder replaced by a link to a folder outside the data folder, holding files of the same names.</summary>
    LinkedFolder,

    /// <summary>The staging folder replaced by a link outside (a listed file's folder instead, while a staged update is under way).</summary>
    LinkedStaging,
}

/// <summary>
/// Places a <see cref="DiskObstacle"/> in a player's data folder. The links point into a folder outside it, filled
/// with files named like the listed ones (so a write through a link would land on them); <see cref="OutsideChanged"/>
/// tells whether anything there was written, moved or deleted since.
/// </summary>
public sealed class DiskObstacles
{
    readonly string data;
    readonly string outside;
    readonly TrialContent content;
    Dictionary<string, string> snapshot = [];

    public DiskObstacles(string dataDirectory, string outsideDirectory, TrialContent content)
    {
        data = dataDirectory;
        outside = outsideDirectory;
        this.content = content;
    }

    string Live => Path.Combine(data, TrialContent.Platform);

    /// <summary>Fills the outside folder afresh: for every listed file, a file of the same path below it and below its "Staging" folder.</summary>
    public void PrepareOutside()
    {
        if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
        foreach (var row in content.Rows.Files.Values)
        {
            foreach (var path in new[] { Path.Combine(outside, row.File), Path.Combine(outside, "Staging", TrialContent.Platform, row.File) })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "outside the data folder: " + row.File);
            }
            if (row.File.IndexOf('/', StringComparison.Ordinal) is > 0 and var slash)
            {
                var below = Path.Combine(outside, "linked", row.File[(slash + 1)..]);
                Directory.CreateDirectory(Path.GetDirectoryName(below)!);
                File.WriteAllText(below, "outside the data folder, reached through a link: " + row.File);
            }
        }
        snapshot = Snapshot();
    }

    /// <summary>Places the obstacle; gives the one placed (a linked folder instead of a linked staging folder that already exists).</summary>
    public DiskObstacle Place(DiskObstacle obstacle, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var nested = content.Rows.Files.Values.Where(r => !r.Packaged && r.File.Contains('/', StringComparison.Ordinal)).OrderBy(r => r.File, StringComparer.Ordinal).ToArray();
        var row = nested[random.Next(nested.Length)];
        var folder = Path.Combine(Live, row.File[..row.File.IndexOf('/', StringComparison.Ordinal)]);
        var staging = Path.Combine(data, "Staging");
        Directory.CreateDirectory(data);
        if (obstacle == DiskObstacle.LinkedStaging && Directory.Exists(staging)) obstacle = DiskObstacle.LinkedFolder;
        switch (obstacle)
        {
            case DiskObstacle.None:
                break;
            case DiskObstacle.FolderWhereAFileBelongs:
                var file = Path.Combine(Live, row.File);
                RemoveEntry(file);
                Directory.CreateDirectory(Path.Combine(file, "inner"));
                File.WriteAllText(Path.Combine(file, "inner", "left.txt"), "in the way");
                break;
            case DiskObstacle.FileWhereAFolderBelongs:
                RemoveEntry(folder);
                Directory.CreateDirectory(Live);
                File.WriteAllText(folder, "in the way");
                break;
            case DiskObstacle.LinkedFolder:
                RemoveEntry(folder);
                Directory.CreateDirectory(Live);
                Directory.CreateSymbolicLink(folder, Path.Combine(outside, "linked"));
                break;
            default:
                Directory.CreateSymbolicLink(staging, Path.Combine(outside, "Staging"));
                break;
        }
        return obstacle;
    }

    /// <summary>What changed outside the data folder since it was prepared, or null when nothing did.</summary>
    public string? OutsideChanged()
    {
        var now = Snapshot();
        foreach (var (path, digest) in snapshot)
        {
            if (!now.TryGetValue(path, out var current)) return $"{path} outside the data folder was deleted";
            if (current != digest) return $"{path} outside the data folder was written";
        }
        var added = now.Keys.FirstOrDefault(p => !snapshot.ContainsKey(p));
        return added is null ? null : $"{added} was written outside the data folder";
    }

    /// <summary>The first link left anywhere in the data folder, or null.</summary>
    public string? LinkLeft() => Directory.Exists(data)
        ? Directory.EnumerateFileSystemEntries(data, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .FirstOrDefault(e => new FileInfo(e).LinkTarget is not null)
        : null;

    Dictionary<string, string> Snapshot() => Directory.Exists(outside)
        ? Directory.EnumerateFiles(outside, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .ToDictionary(p => p, p => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(p))), StringComparer.Ordinal)
        : [];

    static void RemoveEntry(string path)
    {
        if (new FileInfo(path).LinkTarget is not null || File.Exists(path)) File.Delete(path);
        else if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
