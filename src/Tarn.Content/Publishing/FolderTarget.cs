/*
 * Stores, checks, lists and removes published files below one root directory on behalf of
 * ContentPublisher. Callers pass names relative to that root, and each operation resolves them
 * through PathOf before touching the disk. The only state is the root path, so what is published
 * is read from the disk on each call.
 */
using System.Security.Cryptography;

namespace Tarn.Content.Publishing;

/// <summary>A folder served by a web server (the origin): each file is written beside its place and moved in.</summary>
public sealed class FolderTarget(string root) : IPublishTarget
{
    private readonly string root = Path.GetFullPath(root);

    public string Description => root;

    public async Task<bool> HoldsAsync(string relativeName, long size, string md5Hex, CancellationToken cancellationToken)
    {
        // The length test comes first, so a file of another size is turned down without being
        // hashed.
        var file = new FileInfo(PathOf(relativeName));
        if (!file.Exists || file.Length != size) return false;
        await using FileStream stream = file.OpenRead();
        byte[] digest = await MD5.HashDataAsync(stream, cancellationToken);
        return string.Equals(Convert.ToHexString(digest), md5Hex, StringComparison.OrdinalIgnoreCase);
    }

    public async Task PutAsync(string relativeName, string localPath, CancellationToken cancellationToken)
    {
        string destination = PathOf(relativeName);
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        // Staying in the destination's folder keeps the move a rename within one volume. A copy
        // that fails leaves this file behind; the next put of that name overwrites it, and
        // ListAsync skips it.
        string temporary = destination + ".publishing";
        await using (FileStream source = File.OpenRead(localPath))
        await using (FileStream target = new(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 81920, FileOptions.Asynchronous))
        {
            await source.CopyToAsync(target, cancellationToken);
            target.Flush(flushToDisk: true);
        }
        // Runs after both streams are closed and the data is flushed, so the final name never
        // points at a half-written file.
        File.Move(temporary, destination, overwrite: true);
    }

    public Task<IReadOnlyList<string>> ListAsync(string folder, CancellationToken cancellationToken)
    {
        string directory = PathOf(folder);
        // A missing folder yields an empty list, as on a first publish. Names come back
        // root-relative with forward slashes because ContentPublisher cuts off the "lists/" prefix
        // and compares them ordinally with digest names.
        IReadOnlyList<string> names = Directory.Exists(directory)
            ? [.. Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
                .Where(path => !path.EndsWith(".publishing", StringComparison.Ordinal))
                .Select(path => Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal)]
            : [];
        return Task.FromResult(names);
    }

    public Task<byte[]> ReadAsync(string relativeName, CancellationToken cancellationToken) => File.ReadAllBytesAsync(PathOf(relativeName), cancellationToken);

    public Task DeleteAsync(string relativeName, CancellationToken cancellationToken)
    {
        string path = PathOf(relativeName);
        File.Delete(path);
        // Folders the removal leaves empty go too, up to the target's root.
        for (string? folder = Path.GetDirectoryName(path); folder is not null && folder.Length > root.Length && !Directory.EnumerateFileSystemEntries(folder).Any(); folder = Path.GetDirectoryName(folder))
        {
            Directory.Delete(folder);
        }
        return Task.CompletedTask;
    }

    private string PathOf(string relativeName)
    {
        // Resolving first collapses "..": with root "/srv/www", "../www2/a" becomes "/srv/www2/a",
        // which only the separator in the prefix test tells apart.
        string full = Path.GetFullPath(Path.Combine(root, relativeName));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? full
            : throw new ArgumentException($"'{relativeName}' would be written outside the target folder {root}.");
    }
}
