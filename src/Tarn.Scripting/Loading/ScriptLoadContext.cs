using System.Reflection;
using System.Runtime.Loader;

namespace Tarn.Scripting;

/// <summary>
/// The collectible load context of one script domain. Script assemblies resolve each other here;
/// every other reference (framework, engine, base library) falls through to the default context,
/// so hot-fix code sees the very same framework types as the host.
/// </summary>
internal sealed class ScriptLoadContext : AssemblyLoadContext
{
    private readonly Func<string, Assembly?> _findScriptAssembly;

    public ScriptLoadContext(string name, Func<string, Assembly?> findScriptAssembly)
        : base(name, isCollectible: true)
    {
        _findScriptAssembly = findScriptAssembly;
    }

    protected override Assembly? Load(AssemblyName assemblyName) =>
        assemblyName.Name is { } name ? _findScriptAssembly(name) : null;
}
