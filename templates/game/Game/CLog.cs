namespace HotFix_Tarn;

/// <summary>The game's log: each line with the game's stack under it, silenced when the framework switches logging off.</summary>
public static class CLog
{
    public static bool IsShowLog { get; private set; } = true;

    /// <summary>Called by the framework when the assembly is loaded and when the log viewer's switch changes.</summary>
    public static void SetIsShowLog(bool isShow) => IsShowLog = isShow;

    public static void Log(string text)
    {
        if (IsShowLog) global::CLog.LogStackTrace(text);
    }

    /// <summary>Errors are always written.</summary>
    public static void Error(string text) => global::CLog.ErrorStackTrace(text);
}
