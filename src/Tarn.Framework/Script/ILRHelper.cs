using System.Reflection;
using Tarn.Scripting;

/// <summary>
/// Prepares a script domain for the hot-fix assembly: callback signatures, delegate converters, the logging and
/// configuration redirections, the generated direct bindings and the cross-binding adaptors. Also the instance factory
/// the configuration database creates records with, and the error line of a failed hot-fix call.
/// </summary>
public static partial class ILRHelper
{
    /// <summary>The domain records of hot-fix types are created in; the last one set up.</summary>
    static ScriptDomain? scriptDomain;

    /// <summary>Registers everything the hot-fix code needs on <paramref name="domain"/>; run once, before the assembly loads.</summary>
    public static void InitScriptDomain(ScriptDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);

        RegisterCallbackSignatures(domain.CallbackSignatures);
        RegisterConverters(domain.DelegateConverters);

        // The logging facade's redirections come before the generated bindings: the first redirection of a method wins.
        CLog.RegisterScriptRedirections(domain);
        ConfigUtils.RegisterScriptRedirections(domain);

        CLRBindings.Initialize(domain);

        foreach (var type in typeof(ILRMgr).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<ILAdapterAttribute>() is null) continue;
            if (Activator.CreateInstance(type) is CrossBindingAdaptor adaptor) domain.Adaptors.Register(adaptor);
        }

        MakeCurrent(domain);

        // The JSON reader (System.Text.Json) reads and writes hot-fix types as the real types they are: no redirections needed.
    }

    /// <summary>
    /// Makes <paramref name="domain"/> the one that configuration records of hot-fix types are created in. A reload
    /// sets up the new domain while the old code still runs, so it points back at the old one until the swap.
    /// </summary>
    internal static void MakeCurrent(ScriptDomain domain)
    {
        scriptDomain = domain;
        CLog.UseScriptDomain(domain);
        ConfigUtils.MakeCurrent(domain);
        // Records of hot-fix types are read from the configuration database through the domain.
        SQLiteConnection.InstanceFactory = CreateScriptInstance;
    }

    /// <summary>Forgets <paramref name="domain"/> as the current one (it is being unloaded).</summary>
    internal static void Forget(ScriptDomain domain)
    {
        if (ReferenceEquals(scriptDomain, domain))
        {
            scriptDomain = null;
            CLog.UseScriptDomain(null);
        }
        ConfigUtils.Forget(domain);
    }

    /// <summary>
    /// Forgets the current domain everywhere it was made current: records, "Lang" values and script log stacks are
    /// made without one again (a framework runtime starting or going away).
    /// </summary>
    internal static void ForgetCurrent()
    {
        scriptDomain = null;
        CLog.UseScriptDomain(null);
        ConfigUtils.ForgetCurrentDomain();
        SQLiteConnection.InstanceFactory = SQLiteConnection.CreateDirectly;
    }

    /// <summary>
    /// A new instance of <paramref name="type"/> with its parameterless constructor run: through the script domain for a
    /// hot-fix type, directly for a framework type.
    /// </summary>
    public static object CreateScriptInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (scriptDomain is { IsUnloaded: false } domain && domain.IsScriptType(type))
            return domain.GetType(type.FullName ?? type.Name).CreateInstance();
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)
                ?? throw new MissingMethodException($"Type '{type.FullName}' gave no instance.");
        }
        catch (MissingMethodException e)
        {
            throw new MissingMethodException($"Type '{type.FullName}' has no parameterless constructor to create a record with: {e.Message}");
        }
    }

    /// <summary>
    /// Where in the hot-fix code <paramref name="exception"/> was thrown, as a line to append to its log text:
    /// "\n  at Type.Method(...) in File:line N" (the file part only with symbols); empty when it never passed hot-fix code.
    /// </summary>
    public static string HotFixLocation(Exception exception, ScriptDomain? domain)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (domain is not { IsUnloaded: false }) return "";
        var frame = domain.GetStackTrace(exception).Innermost;
        return frame is null ? "" : "\n  " + frame;
    }

    /// <summary>
    /// Logs a hot-fix failure with its hot-fix stack, "[ILR Error]:" + message + "\t\t" + stack + "\n", when the debug
    /// service runs; failures of the script domain itself (lookups, bindings, loading) are left to the caller.
    /// </summary>
    public static void MethodException(Exception exception, ScriptDomain? domain)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is ScriptMemberNotFoundException or ScriptBindingException or ScriptLoadException) return;
        if (domain is not { IsUnloaded: false, DebugService: not null }) return;
        CLog.Error("[ILR Error]:" + exception.Message + "\t\t" + domain.GetStackTrace(exception) + "\n");
    }
}
