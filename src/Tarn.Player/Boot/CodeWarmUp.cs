using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.Player.Boot;

/// <summary>
/// A start without a start-up profile (the first one, or the first after an update of the program) compiles every
/// method on its first call, and the first layout, draw list, panel and screen are each many milliseconds of
/// compiling. This compiles the engine's and the framework's plain methods on a background thread of low priority
/// from the start, so the frames find most of them ready. Generic code is left to its first use.
/// </summary>
internal static class CodeWarmUp
{
    public static void StartUnlessProfiled(string cacheFolder, params Assembly[] assemblies)
    {
        if (File.Exists(Path.Combine(cacheFolder, StartupProfile.FileName))) return;
        var thread = new Thread(() => Compile(WithLibraries(assemblies)))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    /// <summary>The assemblies and the libraries they use that the runtime does not bring compiled ahead (the font rasteriser, the window backend).</summary>
    static IEnumerable<Assembly> WithLibraries(Assembly[] assemblies)
    {
        var libraries = new List<Assembly>(assemblies);
        foreach (var assembly in assemblies)
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is not { } name || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || name is "netstandard" or "mscorlib" || libraries.Any(a => a.GetName().Name == name)) continue;
                try { libraries.Add(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        return libraries;
    }

    /// <summary>Compiles the plain methods and constructors of <paramref name="assemblies"/>; a method the compiler refuses is left to fail where it is called.</summary>
    public static void Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            // The first frames lay out, draw and show text: those namespaces first.
            foreach (var type in types.OrderBy(FirstFramesFirst))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidProgramException or TypeLoadException or MissingMethodException or FileNotFoundException) { }
                }
            }
        }
    }

    static int FirstFramesFirst(Type type) => type.Namespace is { } space && FirstFrameNamespaces.Any(space.Contains) ? 0 : 1;

    static readonly string[] FirstFrameNamespaces = [".UI", ".Rendering", ".Text", ".Windowing", "Ui"];
}
