using AssetBundles;

/// <summary>
/// The update road's side of a downloaded bundle that fails to open in the loading core: its copy is checked against
/// the stored list, dropped when damaged, and fetched again from this run's content server.
/// </summary>
internal sealed class DownloadedBundleRepair : IDownloadedBundles
{
    public bool DropIfDamaged(string location, bool fetchAgain, out IBundleRefetch? refetch)
    {
        refetch = null;
        if (StoredFileCheck.RowOf(location) is not { } relative || !StoredFileCheck.DropIfDamaged(relative, out var row)) return false;
        if (fetchAgain) refetch = StoredFileRepair.Start(row!, Mgr.VersionCheck?.remoteVersion.ResURL);
        return true;
    }
}
