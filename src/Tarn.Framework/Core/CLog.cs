using System.Reflection;
using System.Text;
using Tarn.Engine.Logging;
using Tarn.Scripting;

/// <summary>
/// The logging facade of the framework and the hot-fix code. Ordinary output can be switched off; errors and system
/// lines are always written.
/// </summary>
public static class CLog
{
    const string SysPrefix = "<color=#FF8000>[SYS:]";
    const string SysSuffix = "</color>";

#pragma warning disable CA2211 // the switch is read and written by the hot-fix code
    public static bool isShowLog = true;
#pragma warning restore CA2211

    public static bool IsDebug => isShowLog;

    public static void SetIsShowLog(bool isShow) => isShowLog = isShow;

    public static void Log(params object?[]? msg)
    {
        if (isShowLog) EngineLog.Info(ObjectsToString(msg, null));
    }

    public static void Warning(params object?[]? msg)
    {
        if (isShowLog) EngineLog.Warning(ObjectsToString(msg, null));
    }

    public static void Error(params object?[]? msg) => EngineLog.Error(ObjectsToString(msg, null));

    public static void Sys(params object?[]? msg) => EngineLog.Info(SysPrefix + ObjectsToString(msg, null) + SysSuffix);

    /// <summary>Native form; calls from the hot-fix code are redirected to a form that appends the interpreted stack.</summary>
    public static void LogStackTrace(string text)
    {
        if (isShowLog) EngineLog.Info(text);
    }

    public static void ErrorStackTrace(string text)
    {
        if (isShowLog) EngineLog.Error(text);
    }

    /// <summary>
    /// Joins the values' text forms with ", " ("null" for a missing value) after the title. A null list stands for
    /// one missing value, which is what <c>Log(null)</c> means.
    /// </summary>
    public static string ObjectsToString(object?[]? logs, string? sTitle)
    {
        logs ??= [null];
        var builder = new StringBuilder(sTitle ?? string.Empty);
        for (var i = 0; i < logs.Length; i++)
        {
            builder.Append(logs[i]?.ToString() ?? "null");
            if (i < logs.Length - 1) builder.Append(", ");
        }
        return builder.ToString();
    }

    /// <summary>The domain whose hot-fix frames the script forms report; the last one registered.</summary>
    static ScriptDomain? scriptDomain;

    /// <summary>
    /// Routes hot-fix calls of <see cref="LogStackTrace"/> and <see cref="ErrorStackTrace"/> to their script forms, which
    /// append the hot-fix stack and are never silenced. Register before the generated bindings: the first
    /// redirection of a method wins.
    /// </summary>
    /// <summary>Takes the hot-fix stacks of the script log from <paramref name="appdomain"/> (the running code's, after a reload).</summary>
    internal static void UseScriptDomain(ScriptDomain? appdomain) => scriptDomain = appdomain;

    public static void RegisterScriptRedirections(ScriptDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        scriptDomain = appdomain;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        appdomain.Redirections.Register(typeof(CLog).GetMethod(nameof(LogStackTrace), flags)!, typeof(CLog).GetMethod(nameof(DLogStackTrace), flags)!);
        appdomain.Redirections.Register(typeof(CLog).GetMethod(nameof(ErrorStackTrace), flags)!, typeof(CLog).GetMethod(nameof(DErrorStackTrace), flags)!);
    }

    /// <summary>Script form of <see cref="LogStackTrace"/>: the text, a line break and the hot-fix stack, as information.</summary>
    public static void DLogStackTrace(string text) => WriteScriptTrace(text, ScriptStack(), isError: false);

    /// <summary>Script form of <see cref="ErrorStackTrace"/>: the text, a line break and the hot-fix stack, as an error.</summary>
    public static void DErrorStackTrace(string text) => WriteScriptTrace(text, ScriptStack(), isError: true);

    static string ScriptStack() => scriptDomain is { IsUnloaded: false } domain ? domain.GetStackTrace().ToString() : string.Empty;

    /// <summary>What the script forms write: the text, a line break and the interpreted stack trace, never gated.</summary>
    internal static void WriteScriptTrace(string text, string stackTrace, bool isError)
    {
        var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n{1}", text, stackTrace);
        if (isError) EngineLog.Error(line);
        else EngineLog.Info(line);
    }
}
