using System.Buffers;
using Tarn.Engine.Bundles;

/// <summary>
/// Makes a row's new file from its installed copy and a downloaded patch, on the transfer's thread: the installed copy
/// must be the patch's base exactly (digest checked), and the result is checked against the list's digest and staged
/// like a downloaded file. Any doubt is a <see cref="Refused"/>, after which the whole file is fetched.
/// </summary>
internal static class PatchedFile
{
    /// <summary>Why a patch was not used.</summary>
    internal sealed record Refused(string Problem);

    public static object ApplyAndStage(ReadOnlySpan<byte> patch, BundlePatchEntry entry, ABResFile row, StagedUpdate staging)
    {
        byte[] installed;
        try
        {
            installed = File.ReadAllBytes(row.PatchBase ?? staging.LiveFile(row.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Refused("the installed copy cannot be read: " + e.Message);
        }
        var installedDigest = MD5Utils.MD5ByteFile(installed);
        if (!MD5Utils.SameDigest(installedDigest, entry.FromMD5)) return new Refused($"the installed copy has the digest {installedDigest}, not the patch's base {entry.FromMD5}");
        var size = checked((int)row.Size);
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            if (!BundlePatch.TryApply(installed, patch, buffer.AsSpan(0, size), out var problem)) return new Refused(problem!);
            var outcome = DownloadedFileCheck.CheckAndWrite(buffer.AsSpan(0, size), row.MD5, staging, row.File);
            return outcome.DigestMatches ? outcome : new Refused($"the patched file has the digest {outcome.Digest}, not {row.MD5}");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
