using System.Globalization;
using Tarn.Content.Output;
using Tarn.Content.Verification;
using Tarn.Engine.Bundles;
using Tarn.Engine.Security;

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

    /// <summary>
    /// Make a patch for each changed file from its versions in the newest this many earlier published lists (0: none),
    /// named in the signed "ABFiles.txt.patches"; a patch that would save less than half the file is left out.
    /// </summary>
    public int Patches { get; init; }

    /// <summary>The key (PEM) that signs the patch list; without it the list goes unsigned and players that check signatures ignore it.</summary>
    public string? SigningKeyPem { get; init; }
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
        async Task Send(string name, string localPath, long size, string md5)
        {
            if (await target.HoldsAsync(name, size, md5, cancellationToken))
            {
                skipped++;
                return;
            }
            progress?.Report("sending " + name);
            await target.PutAsync(name, localPath, cancellationToken);
            sent++;
            bytes += size;
        }

        // Digest copies first: once any list names them they are there, and they are never written again.
        foreach (BundleFileListRow row in list.Rows)
        {
            if (BundleAddress.ByDigest(row.File, row.MD5) is { } digestName) await Send(digestName, Path.Combine(root, row.File), row.Size, row.MD5);
        }
        if (options.Patches > 0)
        {
            string scratch = Path.Combine(Path.GetTempPath(), "tarn-patches-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratch);
            try
            {
                var patches = await MakePatchesAsync(root, list, target, options.Patches, scratch, progress, cancellationToken);
                foreach (var (entry, path, md5) in patches) await Send(entry.Address, path, entry.Size, md5);
                string patchList = Path.Combine(scratch, BundlePatchList.FileName);
                byte[] patchListBytes = new System.Text.UTF8Encoding(false).GetBytes(BundlePatchList.Write(patches.Select(p => p.Entry)));
                await File.WriteAllBytesAsync(patchList, patchListBytes, cancellationToken);
                if (options.SigningKeyPem is { } key)
                {
                    await File.WriteAllTextAsync(patchList + ContentSignature.FileSuffix, ContentSignature.Sign(patchListBytes, key), cancellationToken);
                    await Send(BundlePatchList.FileName + ContentSignature.FileSuffix, patchList + ContentSignature.FileSuffix, new FileInfo(patchList + ContentSignature.FileSuffix).Length, "");
                }
                await Send(BundlePatchList.FileName, patchList, patchListBytes.Length, "");
            }
            finally
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
        foreach (BundleFileListRow row in list.Rows) await Send(row.File, Path.Combine(root, row.File), row.Size, row.MD5);

        string listCopy = ListCopyName(list.Version);
        progress?.Report("sending " + listCopy);
        await target.PutAsync(listCopy, listPath, cancellationToken);
        progress?.Report("sending " + ContentLayout.FileListSignatureName);
        await target.PutAsync(ContentLayout.FileListSignatureName, signaturePath, cancellationToken);
        progress?.Report("sending " + ContentLayout.FileListName);
        await target.PutAsync(ContentLayout.FileListName, listPath, cancellationToken);
        long listBytes = new FileInfo(listPath).Length;

        int pruned = options.Keep is { } keep ? await PruneAsync(target, keep, progress, cancellationToken) : 0;
        return new PublishResult(sent + 3, skipped, bytes + new FileInfo(signaturePath).Length + 2 * listBytes, pruned);
    }

    /// <summary>
    /// A patch, written into <paramref name="scratch"/>, for every file of <paramref name="list"/> that differs from its
    /// row in one of the newest <paramref name="depth"/> earlier published lists whose digest copy the target still holds.
    /// </summary>
    static async Task<List<(BundlePatchEntry Entry, string Path, string MD5)>> MakePatchesAsync(string root, BundleFileList list, IPublishTarget target, int depth,
        string scratch, IProgress<string>? progress, CancellationToken cancellationToken)
    {
        var made = new List<(BundlePatchEntry, string, string)>();
        var earlier = new List<BundleFileList>();
        foreach (var (version, name) in await PublishedListsAsync(target, cancellationToken))
        {
            if (version >= list.Version) continue;
            earlier.Add(BundleFileListReader.Read(await target.ReadAsync(name, cancellationToken)));
            if (earlier.Count == depth) break;
        }
        foreach (BundleFileListRow row in list.Rows)
        {
            byte[]? to = null;
            var from = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (BundleFileList old in earlier)
            {
                if (old.Rows.FirstOrDefault(r => r.File == row.File) is not { File: not null } oldRow
                    || string.Equals(oldRow.MD5, row.MD5, StringComparison.OrdinalIgnoreCase) || !from.Add(oldRow.MD5)) continue;
                if (BundleAddress.ByDigest(oldRow.File, oldRow.MD5) is not { } oldCopy || !await target.HoldsAsync(oldCopy, oldRow.Size, oldRow.MD5, cancellationToken)) continue;
                progress?.Report($"patching {row.File} from {oldRow.MD5}");
                to ??= await File.ReadAllBytesAsync(Path.Combine(root, row.File), cancellationToken);
                byte[] patch = BundlePatch.Make(await target.ReadAsync(oldCopy, cancellationToken), to);
                // A second request for little gain: the whole file is fetched instead.
                if (patch.LongLength * 2 > row.Size) continue;
                var entry = new BundlePatchEntry(row.File, oldRow.MD5.ToLowerInvariant(), row.MD5.ToLowerInvariant(), patch.LongLength);
                string path = Path.Combine(scratch, made.Count.ToString(CultureInfo.InvariantCulture) + ".zst");
                await File.WriteAllBytesAsync(path, patch, cancellationToken);
                made.Add((entry, path, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(patch))));
            }
        }
        return made;
    }

    /// <summary>The published lists' copies on the target, newest version first.</summary>
    static async Task<List<(int Version, string Name)>> PublishedListsAsync(IPublishTarget target, CancellationToken cancellationToken)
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
        return lists;
    }

    /// <summary>"lists/ABFiles.{version}.txt".</summary>
    public static string ListCopyName(int version) => string.Create(CultureInfo.InvariantCulture, $"{ListsFolder}/ABFiles.{version}.txt");

    /// <summary>
    /// Removes the digest copies that none of the newest <paramref name="keep"/> published lists names, and the older
    /// lists' copies. A list copy that cannot be read stops the pruning with nothing removed: what it names is unknown.
    /// </summary>
    static async Task<int> PruneAsync(IPublishTarget target, int keep, IProgress<string>? progress, CancellationToken cancellationToken)
    {
        var lists = await PublishedListsAsync(target, cancellationToken);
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
        // A patch goes with the copy it leads to.
        foreach (string name in await target.ListAsync(BundleAddress.PatchFolder, cancellationToken))
        {
            if (BundleAddress.TargetOfPatch(name) is { } leadsTo && named.Contains(leadsTo)) continue;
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
