namespace Tarn.Scripting.Tests.Framework;

/// <summary>A logging facade whose trace call the host redirects for hot-fix callers.</summary>
public static class FrameworkLog
{
    /// <summary>Lines written by the unredirected forms.</summary>
    public static List<string> Written { get; } = new();

    public static void Trace(string text) => Written.Add("native:" + text);

    public static void Warn(string text) => Written.Add("warn:" + text);
}
