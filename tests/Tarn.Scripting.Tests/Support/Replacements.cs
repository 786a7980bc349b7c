using Tarn.Scripting.Tests.Framework;

namespace Tarn.Scripting.Tests;

/// <summary>Replacement bodies that redirection tests route hot-fix calls to.</summary>
public static class Replacements
{
    public static List<string> Calls { get; } = new();

    /// <summary>When set, <see cref="Trace"/> captures this domain's stack trace, as a logging redirection does.</summary>
    public static ScriptDomain? Domain { get; set; }

    public static ScriptStackTrace? LastTrace { get; private set; }

    public static void Reset()
    {
        Calls.Clear();
        Domain = null;
        LastTrace = null;
        FrameworkLog.Written.Clear();
    }

    public static void Trace(string text)
    {
        Calls.Add("first:" + text);
        LastTrace = Domain?.GetStackTrace();
    }

    public static void TraceAgain(string text) => Calls.Add("second:" + text);

    public static T Read<T>(string[] cells)
        where T : new()
    {
        Calls.Add($"read:{typeof(T).FullName}:{cells.Length}");
        return new T();
    }

    public static string Describe(Gate gate) => "redirected " + gate.GetType().Name;

    public static int WrongParameters(string text) => text.Length;
}
