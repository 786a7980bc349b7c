/// <summary>The hot-fix host (<c>Mgr.ILR</c>): loads the hot-fix assembly and calls its entry points.</summary>
public class ILRMgr : BaseMgr<ILRMgr>
{
#pragma warning disable CA2211, CA1051 // names and shape fixed by the bindings
    /// <summary>
    /// Namespace-qualified type names kept as text: the hot-fix assembly is loaded at run time, so
    /// its types are addressed by name, as with the typeName parameter of Invoke. Both fields are
    /// writable per instance.
    /// </summary>
    public string HotFixClass = "HotFix_Tarn.ILRMainCall";
    public string HotFixMainClass = "HotFix_Tarn.Main";
#pragma warning restore CA2211, CA1051

    public CTask Initialize() => throw NotBuilt.Member("ILRMgr.Initialize");

    public void StartMain() => throw NotBuilt.Member("ILRMgr.StartMain");

    public void CallHotFixMainUpdate(float deltaTime) => throw NotBuilt.Member("ILRMgr.CallHotFixMainUpdate");

    public object? Invoke(string typeName, string method, object?[]? args) => throw NotBuilt.Member("ILRMgr.Invoke");
}
