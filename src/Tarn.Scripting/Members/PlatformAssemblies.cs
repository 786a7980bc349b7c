namespace Tarn.Scripting;

/// <summary>The base class library: assemblies whose members hot-fix code may always call.</summary>
internal static class PlatformAssemblies
{
    public static bool Contains(string assemblyName) =>
        assemblyName is "mscorlib" or "netstandard" or "System" or "Microsoft.CSharp"
        || assemblyName.StartsWith("System.", StringComparison.Ordinal)
        || assemblyName.StartsWith("Microsoft.Win32.", StringComparison.Ordinal)
        || assemblyName.StartsWith("Microsoft.VisualBasic", StringComparison.Ordinal);
}
