/// <summary>The version check (<c>Mgr.VersionCheck</c>): brings the content up to date at start-up.</summary>
public class VersionCheckMgr : BaseMgr<VersionCheckMgr>
{
    /// <summary>The boot chain's first step: completes when the bundle set is current and the configuration database is open.</summary>
    public CTask Check() => throw NotBuilt.Member("VersionCheckMgr.Check");
}
