namespace AssetBundles;

/// <summary>
/// The downloaded bundles as the loading core sees them when one fails to open. The update road, above, installed
/// them, so it checks a copy against its list, drops a damaged one and can fetch it again.
/// </summary>
internal interface IDownloadedBundles
{
    /// <summary>
    /// Deletes the copy behind <paramref name="location"/> when it is a downloaded file that no longer matches its
    /// list row; true when it was deleted. With <paramref name="fetchAgain"/>, a deleted file is also fetched again:
    /// <paramref name="refetch"/> is that transfer, or null when none could be started.
    /// </summary>
    bool DropIfDamaged(string location, bool fetchAgain, out IBundleRefetch? refetch);
}

/// <summary>A damaged downloaded bundle being fetched again; poll <see cref="isDone"/>, then call <see cref="Finish"/>.</summary>
internal interface IBundleRefetch : IDisposable
{
    bool isDone { get; }

    /// <summary>Why the file could not be put back, or null once it was; set by <see cref="Finish"/>.</summary>
    string? error { get; }

    void Finish();
}
