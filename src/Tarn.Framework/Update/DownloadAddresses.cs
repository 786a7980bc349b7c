using System.Diagnostics;
using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;

/// <summary>
/// The addresses one download run asks for: each row's digest copy (<see cref="BundleAddress.ByDigest"/>) while the
/// settings ask for them and the server has them, else the row's name; below the first content address (the version
/// answer's, then its mirrors, then the settings' mirrors) that is not set aside. Read from the transfers' threads.
/// </summary>
internal sealed class DownloadAddresses
{
    /// <summary>How long a content address that failed a file is passed over.</summary>
    public static readonly TimeSpan SetAsideFor = TimeSpan.FromSeconds(30);

    readonly string[] roots;
    readonly long[] setAsideUntil;
    readonly Lock gate = new();
    volatile bool byName;

    public DownloadAddresses(string root, ContentAddresses kind, IEnumerable<string>? mirrors = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        roots = [.. new[] { root }.Concat(mirrors ?? []).Select(r => r.TrimEnd('/') + "/").Distinct(StringComparer.Ordinal)];
        setAsideUntil = new long[roots.Length];
        byName = kind == ContentAddresses.Name;
    }

    /// <summary>The content addresses in the order they are tried.</summary>
    public IReadOnlyList<string> Roots => roots;

    public string Of(ABResFile row)
    {
        var root = CurrentRoot();
        return !byName && BundleAddress.ByDigest(row.File, row.MD5) is { } digestAddress ? root + digestAddress : root + row.File;
    }

    /// <summary>Where a patch is, below the current content address.</summary>
    public string Of(BundlePatchEntry patch) => CurrentRoot() + patch.Address;

    /// <summary>
    /// True when the failed request asked for a digest copy the server does not have (404): the run asks by name
    /// from then on, and the row is fetched again at once, not counted as a failure.
    /// </summary>
    public bool DigestCopyMissing(WebRequest failed)
    {
        if (failed.responseCode != 404 || RootOf(failed.url) is not { } root) return false;
        if (!failed.url.AsSpan(root.Length).StartsWith(BundleAddress.DigestFolder + "/", StringComparison.Ordinal)) return false;
        if (!byName)
        {
            byName = true;
            EngineLog.Warning($"The content server has no copy of {failed.url} under its digest: files are fetched by name.");
        }
        return true;
    }

    /// <summary>
    /// Sets aside the content address a file failed from (<paramref name="why"/>) and says whether another one is
    /// there to try at once; when none is, the failure counts as the road's own retries and alerts have it.
    /// </summary>
    public bool SetAsideAndTryAnother(string failedUrl, string why)
    {
        if (roots.Length == 1) return false;
        lock (gate)
        {
            var now = Stopwatch.GetTimestamp();
            var failed = Array.FindIndex(roots, r => failedUrl.StartsWith(r, StringComparison.Ordinal));
            if (failed < 0) return false;
            setAsideUntil[failed] = now + (long)(SetAsideFor.TotalSeconds * Stopwatch.Frequency);
            var next = Array.FindIndex(setAsideUntil, until => until <= now);
            if (next < 0) return false;
            EngineLog.Warning($"Content address {roots[failed]} set aside for {SetAsideFor.TotalSeconds:0} s ({why}); trying {roots[next]}.");
            return true;
        }
    }

    string CurrentRoot()
    {
        if (roots.Length == 1) return roots[0];
        lock (gate)
        {
            var now = Stopwatch.GetTimestamp();
            var usable = Array.FindIndex(setAsideUntil, until => until <= now);
            // All set aside: the first address again, under the road's own retries.
            return roots[usable < 0 ? 0 : usable];
        }
    }

    string? RootOf(string url) => Array.Find(roots, r => url.StartsWith(r, StringComparison.Ordinal));
}
