using System.Security.Cryptography;
using Tarn.Content.Output;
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
    public const string ListName = "ABFiles.txt";

    public static async Task<PublishResult> PublishAsync(string setFolder, IPublishTarget target, IProgress<string>? progress = null, CancellationToken cancellationToken = default)
    {
        string root = Path.GetFullPath(setFolder);
        string listPath = Path.Combine(root, ListName);
        if (!File.Exists(listPath)) throw new FileNotFoundException($"{root} holds no {ListName}: give a built set.", listPath);
        string signaturePath = listPath + ContentSignature.FileSuffix;
        if (!File.Exists(signaturePath)) throw new FileNotFoundException($"{root} holds no {ListName}{ContentSignature.FileSuffix}: build the set with a signing key.", signaturePath);

        BundleFileList list = BundleFileListReader.Read(await File.ReadAllBytesAsync(listPath, cancellationToken));

        // The built set must be whole before anything leaves: a wrong file here would be a wrong file for every player.
        foreach (BundleFileListRow row in list.Rows)
        {
            string path = Path.Combine(root, row.File);
            if (!File.Exists(path)) throw new InvalidDataException($"{row.File} is listed but missing from {root}.");
            if (new FileInfo(path).Length != row.Size || !string.Equals(await Md5Async(path, cancellationToken), row.MD5, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException($"{row.File} in {root} does not match its row in {ListName} (size or digest).");
            }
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

        progress?.Report(ListName + ContentSignature.FileSuffix);
        await target.PutAsync(ListName + ContentSignature.FileSuffix, signaturePath, cancellationToken);
        progress?.Report(ListName);
        await target.PutAsync(ListName, listPath, cancellationToken);
        return new PublishResult(sent + 2, skipped, bytes + new FileInfo(signaturePath).Length + new FileInfo(listPath).Length);
    }

    private static async Task<string> Md5Async(string path, CancellationToken cancellationToken)
    {
        await using FileStream stream = File.OpenRead(path);
        return Convert.ToHexString(await MD5.HashDataAsync(stream, cancellationToken));
    }
}
