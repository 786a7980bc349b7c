using System.Reflection;
using System.Text;
using Tarn.Scripting;

namespace Tarn.Framework.Tests.Script;

/// <summary>
/// Makes the generated initialiser of the direct bindings (src/Tarn.Framework/Script/Generated/CLRBindings.g.cs) from
/// the framework's binding table below and from the engine and package members the sample hot-fix assembly uses.
/// Table members that do not exist yet are left out and listed in the file; re-run once they are built:
/// <c>TARN_REGENERATE_BINDINGS=1 dotnet test tests/Tarn.Framework.Tests --filter BindingTable</c>.
/// </summary>
internal static class BindingTableGenerator
{
    public const string RegenerateVariable = "TARN_REGENERATE_BINDINGS";

    /// <summary>
    /// The framework classes (by full name: namespace, then nested types after '+') and the members of each that
    /// hot-fix code reaches by direct binding.
    /// </summary>
    public static readonly (string Type, string[] Members)[] FrameworkTable =
    [
        ("Mgr", ["Assetbundle", "UI", "VersionCheck", "Task", "Sqlite"]),
        ("AppSetting", ["HTTPLoginURL", "IsCDN", "IsOnekeyLogin", "HTTPServerURL", "PlatformName", "PlatformType"]),
        ("CLog", ["LogStackTrace", "ErrorStackTrace"]),
        // The routine builders, with every member the compiler's asynchronous methods call on them.
        ("CTask", ["Create", "Start", "Task", "AwaitOnCompleted", "AwaitUnsafeOnCompleted", "SetStateMachine", "GetAwaiter", "GetResult", "SetResult", "SetException"]),
        ("CTask`1", ["Create", "Start", "Task", "AwaitOnCompleted", "AwaitUnsafeOnCompleted", "SetStateMachine", "GetAwaiter", "GetResult", "SetResult", "SetException"]),
        ("RoutineBase", ["WaitForNextFrame", "WaitForSeconds", "WaitUntil", "IsCompleted"]),
        ("RoutineManager", ["Run"]),
        ("CTaskMgr", ["Manager"]),
        ("CTaskHandle", ["Stop", "IsDead"]),
        ("WaitForUpdate", [".ctor"]),
        ("VersionCheckMgr", ["ResVersion", "CheckRemoteUpdate", "Close"]),
        ("VersionWatch", ["Start", "Stop", "IsWatching", "PeriodSeconds"]),
        ("VersionInfo", ["ResVersion"]),
        ("MD5Utils", ["MD5"]),
        ("AssetBundles.AssetBundleManager", ["UnloadCheckInterval", "UnloadFaultTime", "UnloadFaultSub", "UnloadUIAtlas"]),
        ("AssetbundleMgr", ["LoadSpriteAtlas", "LoadAsset", "UnloadDelay", "LoadScene", "LoadMaterial", "LoadPrefab"]),
        ("AudioClipTools", ["Instance", "getClip", "IsSampleAudioClip", "getAudioClipLength"]),
        ("OneShotSound", ["Play", "Preload", "LastPlayed"]),
        ("SqliteMgr", ["Connection"]),
        ("SQLiteConnection", ["CreateCommand", "GetMapping"]),
        ("SQLiteCommand", ["ExecuteScalar", "ExecuteQueryOne", "ExecuteQuery", "ExecuteRecords"]),
        ("TableMapping", ["TableName", "PK"]),
        ("Column", ["Name"]),
        ("UIMgr", ["canvas", "canvasAdaptive", "UICamera", "UIRoot", "SetNodePadding", "SetUIBgPadding", "RefreshLang"]),
        ("CanvasAdaptive", ["Adaptive", "CutoutsHeight", "CutoutsBottonHeight", "HightScale"]),
        ("UILangText", ["Key"]),
        ("EventListener", ["Get", "onClick", "onDown", "onUp", "onEnter", "onExit"]),
        ("DragEventListener", ["Get", "onBeginDrag", "onDrag", "onEndDrag", "onClick"]),
        ("LongPressOrClickEventTrigger", ["durationThreshold", "onLongPress"]),
        ("ExtensionMethods", ["SetVisible", "IsVisible"]),
        ("ChildPath", ["FindChild"]),
        ("UIParticleEffect", ["Create"]),
        ("LayerManager", ["SetLayer"]),
        ("UIOutlet", ["OutletInfos"]),
        ("UIOutlet+OutletInfo", ["Name", "Object"]),
        ("CustomScroll", ["BGMoveAction", "DragAction", "UpdateAction", "ZoomAction", "IsLock", "imgCloseBG", "imgFarBG", "screenSize", "EnableDrag", "EnableZoom"]),
        ("SDKManager", ["ShowRewardedVideo", "GoogleLogin", "GoogelSignout", "GoogleRevokeAccess", "GetUniqueIdentificationCode", "GetTestChannel", "RequestGoogleChanel", "CopyStr"]),
        ("QuickEventHandle", ["Instance", "onLogin", "onEnterGame", "OpenAd"]),
    ];

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static string GeneratedFilePath => Path.Combine(HotFixSample.RepositoryRoot(), "src", "Tarn.Framework", "Script", "Generated", "CLRBindings.g.cs");

    /// <summary>The text of the generated initialiser for the framework as built and the given hot-fix assembly.</summary>
    public static string Generate(byte[] hotFixAssembly)
    {
        var framework = typeof(Mgr).Assembly;
        var bound = new List<(Type Type, string[] Members)>();
        var missing = new List<string>();
        foreach (var (typeName, members) in FrameworkTable)
        {
            var type = framework.GetType(typeName);
            if (type is null)
            {
                var bySimpleName = framework.GetTypes().FirstOrDefault(t => t.Namespace is not null && t.FullName == t.Namespace + "." + typeName);
                if (bySimpleName is not null)
                    throw new InvalidOperationException($"The binding table names {typeName} without its namespace; write {bySimpleName.FullName}.");
                missing.Add($"{Display(typeName)}: {string.Join(", ", members)}");
                continue;
            }
            var present = members.Where(m => type.GetMember(m, Declared).Length > 0).ToArray();
            var absent = members.Except(present).ToArray();
            if (absent.Length > 0) missing.Add($"{Display(typeName)}: {string.Join(", ", absent)}");
            if (present.Length > 0) bound.Add((type, present));
        }

        var used = EngineAndPackageMembers(hotFixAssembly, bound);

        var text = new StringBuilder();
        text.Append("""
            // <auto-generated>
            // Made by tests/Tarn.Framework.Tests/Script/BindingTableGenerator.cs from the framework's binding table and the
            // engine and package members the hot-fix assembly uses. Do not edit; regenerate with
            //   TARN_REGENERATE_BINDINGS=1 dotnet test tests/Tarn.Framework.Tests --filter BindingTable
            // </auto-generated>
            using Tarn.Scripting;

            /// <summary>The generated direct bindings of framework, engine and package members for hot-fix code.</summary>
            internal static class CLRBindings
            {

            """);
        if (missing.Count > 0)
        {
            text.Append("    // Members of the table not bound because their classes or members are not built yet:\n");
            foreach (var line in missing) text.Append("    //   ").Append(line).Append('\n');
            text.Append('\n');
        }
        text.Append("    public static void Initialize(ScriptDomain domain)\n    {\n");
        text.Append("        var bindings = domain.DirectBindings;\n\n        // Framework members.\n");
        foreach (var (type, members) in bound) AppendRegistration(text, type, members);
        text.Append("\n        // Engine and package members the hot-fix assembly uses.\n");
        foreach (var group in used.GroupBy(u => u.Type).OrderBy(g => CSharpName(g.Key), StringComparer.Ordinal))
            AppendRegistration(text, group.Key, group.Select(u => u.Member).Distinct().Order(StringComparer.Ordinal).ToArray());
        text.Append("    }\n}\n");
        return text.ToString();
    }

    /// <summary>The members of non-framework assemblies (engine, packages) that the hot-fix assembly calls.</summary>
    static List<(Type Type, string Member)> EngineAndPackageMembers(byte[] hotFixAssembly, List<(Type Type, string[] Members)> bound)
    {
        using var domain = new ScriptDomain("BindingTable") { AllowUnboundCalls = false };
        CLog.RegisterScriptRedirections(domain);
        foreach (var (type, members) in bound) domain.DirectBindings.Register(type, members);
        foreach (var (method, replacement) in ConfigUtils.ScriptRedirections) domain.Redirections.Register(method, replacement);
        IReadOnlyList<string> refused;
        try
        {
            domain.LoadAssembly(hotFixAssembly);
            return [];
        }
        catch (UnboundMemberException e)
        {
            refused = e.RefusedMembers;
        }

        var result = new List<(Type, string)>();
        foreach (var entry in refused)
        {
            // "Declaring.Type::Member(parameters) : Result  [Assembly]"
            var assemblyName = entry[(entry.LastIndexOf('[') + 1)..^1];
            if (assemblyName == typeof(Mgr).Assembly.GetName().Name) continue;
            var separator = entry.IndexOf("::", StringComparison.Ordinal);
            var typeName = entry[..separator];
            var member = new string(entry[(separator + 2)..].TakeWhile(c => c is not ('(' or ' ' or '`')).ToArray());
            var type = Type.GetType(typeName + ", " + assemblyName, throwOnError: true)!;
            if (member.StartsWith("get_", StringComparison.Ordinal) || member.StartsWith("set_", StringComparison.Ordinal))
            {
                if (type.GetProperty(member[4..], Declared) is not null) member = member[4..];
            }
            else if (member.StartsWith("add_", StringComparison.Ordinal) && type.GetEvent(member[4..], Declared) is not null)
            {
                member = member[4..];
            }
            else if (member.StartsWith("remove_", StringComparison.Ordinal) && type.GetEvent(member[7..], Declared) is not null)
            {
                member = member[7..];
            }
            result.Add((type, member));
        }
        return result;
    }

    static void AppendRegistration(StringBuilder text, Type type, string[] members) =>
        text.Append("        bindings.Register(typeof(").Append(CSharpName(type)).Append("), ")
            .Append(string.Join(", ", members.Select(m => "\"" + m + "\""))).Append(");\n");

    static string Display(string typeName) => typeName.Replace("`1", "<T>", StringComparison.Ordinal).Replace('+', '.');

    static string CSharpName(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0) name = name[..tick] + "<" + new string(',', type.GetGenericArguments().Length - (type.DeclaringType?.GetGenericArguments().Length ?? 0) - 1) + ">";
        if (type.DeclaringType is not null) return CSharpName(type.DeclaringType) + "." + name;
        return "global::" + (string.IsNullOrEmpty(type.Namespace) ? "" : type.Namespace + ".") + name;
    }
}
