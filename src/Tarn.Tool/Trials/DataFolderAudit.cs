using System.Globalization;

namespace Tarn.Tool.Trials;

/// <summary>What a player's data folder holds, against the published set: one whole set, a staged update, or a mixture.</summary>
public sealed class DataFolderAudit(string dataDirectory, TrialContent content)
{
    string Live => Path.Combine(dataDirectory, TrialContent.Platform);

    string Staging => Path.Combine(dataDirectory, "Staging", TrialContent.Platform);

    /// <summary>Where a kill landed, from what it left.</summary>
    public KillLanding Landing(bool firstFrame)
    {
        if (firstFrame) return KillLanding.AfterFirstFrame;
        if (File.Exists(Path.Combine(Staging, BundleRows.ListName))) return KillLanding.DuringSwitchOver;
        if (BundleRows.Read(Path.Combine(Live, BundleRows.ListName)) is { } stored && stored.Version == content.Rows.Version) return KillLanding.AfterSwitchOver;
        return Directory.Exists(Staging) && Directory.EnumerateFiles(Staging, "*", SearchOption.AllDirectories).Any()
            ? KillLanding.DuringDownload
            : KillLanding.BeforeDownload;
    }

    /// <summary>
    /// One whole set: the stored list's downloaded rows all match their files; or a committed switch-over whose
    /// staged list's rows all match the staged copy or, already moved, the live one.
    /// </summary>
    public bool ConsistentAfterKill(out string? problem)
    {
        problem = null;
        var stagedList = Path.Combine(Staging, BundleRows.ListName);
        var committed = File.Exists(stagedList);
        var listPath = committed ? stagedList : Path.Combine(Live, BundleRows.ListName);
        if (!File.Exists(listPath)) return true;
        var list = BundleRows.Read(listPath);
        if (list is null)
        {
            problem = $"the list {listPath} cannot be read after the kill";
            return false;
        }
        foreach (var row in list.Files.Values.Where(r => !r.Packaged))
        {
            var whole = BundleRows.Matches(Path.Combine(Live, row.File), row)
                || (committed && BundleRows.Matches(Path.Combine(Staging, row.File), row));
            if (whole) continue;
            problem = $"after the kill, {row.File} does not match the {(committed ? "staged" : "stored")} list";
            return false;
        }
        return true;
    }

    /// <summary>The published files the data folder holds verified copies of, staged or live.</summary>
    public List<string> VerifiedFiles() => [.. content.Rows.Files.Values
        .Where(r => BundleRows.Matches(Path.Combine(Staging, r.File), r) || BundleRows.Matches(Path.Combine(Live, r.File), r))
        .Select(r => r.File)];

    /// <summary>The published set, complete and current, and no staging folder left.</summary>
    public bool CompleteSet(out string? problem)
    {
        problem = null;
        var stored = BundleRows.Read(Path.Combine(Live, BundleRows.ListName));
        if (stored is null || stored.Version != content.Rows.Version)
        {
            problem = $"the stored list is {(stored is null ? "missing" : "at version " + stored.Version.ToString(CultureInfo.InvariantCulture))}";
            return false;
        }
        foreach (var row in content.Rows.Files.Values)
        {
            if (!stored.Files.TryGetValue(row.File, out var mine) || !string.Equals(mine.MD5, row.MD5, StringComparison.OrdinalIgnoreCase))
            {
                problem = $"the stored list's row of {row.File} is not the published one";
                return false;
            }
            if (!mine.Packaged && !BundleRows.Matches(Path.Combine(Live, row.File), row))
            {
                problem = $"{row.File} does not match its row";
                return false;
            }
        }
        if (Directory.Exists(Staging)) problem = "the staging folder was left behind";
        return problem is null;
    }
}
