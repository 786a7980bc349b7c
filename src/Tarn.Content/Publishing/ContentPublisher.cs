using System.Globalization;
using Tarn.Content.Output;
using Tarn.Content.Verification;
using Tarn.Engine.Bundles;

namespace Tarn.Content.Publishing;

/// <summary>What one publish did.</summary>
public sealed record PublishResult(int Sent, int AlreadyThere, long BytesSent, int Pruned = 0);

/// <summary>How a publish treats what earlier publishes left.</summary>
public sealed record PublishOptions
{
    /// <summary>
    /// Keep the digest copies that the newest this many published lists name (this one included) and remove the
    /// rest; null keeps every copy ever published.
    /// </summary>
    public int? Keep { get; init; }
}

/// <summary>
/// Publishes a built set so that a player never sees a list whose files are not there yet: every listed file is
/// checked against the built list and sent first (unchanged ones are skipped), under its digest
/// (<see cref="BundleAddress.ByDigest"/>, never overwritten, so no cache can serve old bytes for it) and under its
/// name; then a copy of the list under "lists/" (what pruning reads), "ABFiles.txt.sig", and "ABFiles.txt" last.
/// </summary>
public static class ContentPublisher
{
    /// <summary>The folder of the copies of published lists, by resource version.</summary>
    public const string ListsFolder = "lists";

    public static Task<PublishResult> PublishAsync(string setFolder, IPublishTarget target, IProgress<string>? progress = null, CancellationToken cancellationToken = default)
        => PublishAsync(setFolder, target, new PublishOptions(), progress, cancellationToken);

    public static async Task<PublishResult> PublishAsync(string setFolder, IPublishTarget target, PublishOptions options, IProgress<string>? progress = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Keep is < 1) throw new ArgumentException($"Keep at least the list being published, not {options.Keep}.", nameof(options));
        string root = Path.GetFullPath(setFolder);
        string listPath = Path.Combine(root, ContentLayout.FileListName);
        if (!File.Exists(listPath)) throw new FileNotFoundException($"{root} holds no {ContentLayout.FileListName}: give a built set.", listPath);
        string signaturePath = Path.Combine(root, ContentLayout.FileListSignatureName);
        if (!File.Exists(signaturePath)) throw new FileNotFoundException($"{root} holds no {ContentLayout.FileListSignatureName}: build the set with a signing key.", signaturePath);

        BundleFileList list = BundleFileListReader.Read(await File.ReadAllBytesAsync(listPath, cancellationToken));

        // The built set must be whole before anything leaves: a wrong file here would be a wrong file for every player.
        if (BuiltSetVerifier.RowProblems(root, list).FirstOrDefault() is { } problem)
        {
            throw new InvalidDataException($"The set in {root} is not whole: {problem}.");
        }

        int sent = 0, skipped = 0;
        long bytes = 0;
        async Task Send(string name, BundleFileListRow row)
        {
            if (await target.HoldsAsync(name, row.Size, row.MD5, cancellationToken))
            {
                skipped++;
                return;
            }
            progress?.Report(name);
            await target.PutAsync(name, Path.Combine(root, row.File), cancellationToken);
            sent++;
            bytes += row.Size;
        }

        // Digest copies first: once any list names them they are there, and they are never written again.
        foreach (BundleFileListRow row in list.Rows)
        {
            if (BundleAddress.ByDigest(row.File, row.MD5) is { } digestName) await Send(digestName, row);
        }
        foreach (BundleFileListRow row in list.Rows) await Send(row.File, row);

        string listCopy = ListCopyName(list.Version);
        progress?.Report(listCopy);
        await target.PutAsync(listCopy, listPath, cancellationToken);
        progress?.Report(ContentLayout.FileListSignatureName);
        await target.PutAsync(ContentLayout.FileListSignatureName, signaturePath, cancellationToken);
        progress?.Report(ContentLayout.FileListName);
        await target.PutAsync(ContentLayout.FileListName, listPath, cancellationToken);
        long listBytes = new FileInfo(listPath).Length;

        int pruned = options.Keep is { } keep ? await PruneAsync(target, keep, progress, cancellationToken) : 0;
        return new PublishResult(sent + 3, skipped, bytes + new FileInfo(signaturePath).Length + 2 * listBytes, pruned);
    }

    /// <summary>"lists/ABFiles.{version}.txt".</summary>
    public static string ListCopyName(int version) => string.Create(CultureInfo.InvariantCulture, $"{ListsFolder}/ABFiles.{version}.txt");

    /// <summary>
    /// Removes the digest copies that none of the newest <paramref name="keep"/> published lists names, and the older
    /// lists' copies. A list copy that cannot be read stops the pruning with nothing removed: what it names is unknown.
    /// </summary>
    static async Task<int> PruneAsync(IPublishTarget target, int keep, IProgress<string>? progress, CancellationToken cancellationToken)
    {
        var lists = new List<(int Version, string Name)>();
        foreach (string name in await target.ListAsync(ListsFolder, cancellationToken))
        {
            string file = name[(ListsFolder.Length + 1)..];
            if (file.StartsWith("ABFiles.", StringComparison.Ordinal) && file.EndsWith(".txt", StringComparison.Ordinal)
                && int.TryParse(file["ABFiles.".Length..^".txt".Length], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            {
                lists.Add((version, name));
            }
        }
        lists.Sort((a, b) => b.Version.CompareTo(a.Version));

        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, name) in lists.Take(keep))
        {
            BundleFileList kept;
            try
            {
                kept = BundleFileListReader.Read(await target.ReadAsync(name, cancellationToken));
            }
            catch (FormatException e)
            {
                throw new InvalidDataException($"The published list copy {name} on {target.Description} cannot be read, so nothing was pruned: {e.Message}", e);
            }
            foreach (BundleFileListRow row in kept.Rows)
            {
                if (BundleAddress.ByDigest(row.File, row.MD5) is { } digestName) named.Add(digestName);
            }
        }

        int removed = 0;
        foreach (string name in await target.ListAsync(BundleAddress.DigestFolder, cancellationToken))
        {
            if (named.Contains(name)) continue;
            progress?.Report("removing " + name);
            await target.DeleteAsync(name, cancellationToken);
            removed++;
        }
        foreach (var (_, name) in lists.Skip(keep))
        {
            progress?.Report("removing " + name);
            await target.DeleteAsync(name, cancellationToken);
            removed++;
        }
        return removed;
    }
}
