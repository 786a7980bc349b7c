using Tarn.Content.Output;
using Tarn.Content.Verification;
using Tarn.Engine.Security;

namespace Tarn.Content.Publishing;

/// <summary>What one publish did.</summary>
public sealed record PublishResult(int Sent, int AlreadyThere, long BytesSent);

/// <summary>
/// Publishes a built set so that a player never sees a list whose files are not there yet: every listed file is
/// checked against the built list and sent first (unchanged ones are skipped), then "ABFiles.txt.sig", then
/// "ABFiles.txt" last.
/// </summary>
public static class ContentPublisher
{
    public static async Task<PublishResult> PublishAsync(string setFolder, IPublishTarget target, IProgress<string>? progress = null, CancellationToken cancellationToken = default)
    {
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
        foreach (BundleFileListRow row in list.Rows)
        {
            if (await target.HoldsAsync(row.File, row.Size, row.MD5, cancellationToken))
            {
                skipped++;
                continue;
            }
            progress?.Report(row.File);
            await target.PutAsync(row.File, Path.Combine(root, row.File), cancellationToken);
            sent++;
            bytes += row.Size;
        }

        progress?.Report(ContentLayout.FileListSignatureName);
        await target.PutAsync(ContentLayout.FileListSignatureName, signaturePath, cancellationToken);
        progress?.Report(ContentLayout.FileListName);
        await target.PutAsync(ContentLayout.FileListName, listPath, cancellationToken);
        return new PublishResult(sent + 2, skipped, bytes + new FileInfo(signaturePath).Length + new FileInfo(listPath).Length);
    }
}
