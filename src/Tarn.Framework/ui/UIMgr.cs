/// <summary>The UI manager (<c>Mgr.UI</c>): the canvas, the UI root and its nodes, panels.</summary>
public partial class UIMgr : BaseMgr<UIMgr>
{
    /// <summary>Binds the manager to the scene's canvas "UICanvas".</summary>
    public void Initialize() => throw NotBuilt.Member("UIMgr.Initialize");

    /// <summary>Builds the UI root from its template; the boot chain's UI step.</summary>
    public CTask InitializeUIRoot() => throw NotBuilt.Member("UIMgr.InitializeUIRoot");
}
