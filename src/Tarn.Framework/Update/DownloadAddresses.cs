using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;

/// <summary>
/// The addresses one download run asks for: each row's digest copy (<see cref="BundleAddress.ByDigest"/>) while the
/// settings ask for them and the server has them, else the row's name. Read from the transfers' threads.
/// </summary>
internal sealed class DownloadAddresses(string root, ContentAddresses kind)
{
    readonly string digestRoot = root + BundleAddress.DigestFolder + "/";
    volatile bool byName = kind == ContentAddresses.Name;

    public string Of(ABResFile row)
        => !byName && BundleAddress.ByDigest(row.File, row.MD5) is { } digestAddress ? root + digestAddress : root + row.File;

    /// <summary>
    /// True when the failed request asked for a digest copy the server does not have (404): the run asks by name
    /// from then on, and the row is fetched again at once, not counted as a failure.
    /// </summary>
    public bool DigestCopyMissing(WebRequest failed)
    {
        if (failed.responseCode != 404 || !failed.url.StartsWith(digestRoot, StringComparison.Ordinal)) return false;
        if (!byName)
        {
            byName = true;
            EngineLog.Warning($"The content server has no copy of {failed.url} under its digest: files are fetched by name.");
        }
        return true;
    }
}
