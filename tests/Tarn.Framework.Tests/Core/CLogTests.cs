/*
 * Checks which CLog calls reach the log with the show-log switch off and on, at which severity and
 * with what text. FrameworkTest makes a memory log the only sink; a test calls the static CLog
 * methods and compares the whole list of entries, so an unexpected extra line fails it too. The
 * joining of values is checked directly through ObjectsToString.
 */
using Tarn.Engine.Logging;

namespace Tarn.Framework.Tests.Core;

public class CLogTests : FrameworkTest
{
    [Fact]
    public void SwitchedOff_LogAndWarningAreSilent_ErrorAndSysStillWrite()
    {
        CLog.SetIsShowLog(false);
        Assert.False(CLog.IsDebug);

        CLog.Log("hidden");
        CLog.Warning("hidden");
        CLog.LogStackTrace("hidden");
        // ErrorStackTrace obeys the switch although it writes at Error severity; Error itself does
        // not.
        CLog.ErrorStackTrace("hidden");
        CLog.Error("shown", 1);
        CLog.Sys("x");

        Assert.Equal(
            [(LogSeverity.Error, "shown, 1"), (LogSeverity.Info, "<color=#FF8000>[SYS:]x</color>")],
            Log.Entries.Select(e => (e.Severity, e.Message)));
    }

    [Fact]
    public void SwitchedOn_EachFormWritesAtItsSeverity()
    {
        // The switch is not set here, so the test relies on it being on in a freshly started
        // runtime.
        CLog.Log("a", 1, null);
        CLog.Warning("w");
        CLog.LogStackTrace("trace");
        CLog.ErrorStackTrace("bad trace");

        Assert.Equal(
            [(LogSeverity.Info, "a, 1, null"), (LogSeverity.Warning, "w"), (LogSeverity.Info, "trace"), (LogSeverity.Error, "bad trace")],
            Log.Entries.Select(e => (e.Severity, e.Message)));
    }

    /// <summary>
    /// A null array reads as "null", while an empty one adds nothing and leaves just the title.
    /// </summary>
    public static TheoryData<object?[]?, string?, string> Joins => new()
    {
        { new object?[] { "a", 1, null }, null, "a, 1, null" },
        { new object?[] { null }, null, "null" },
        { null, null, "null" },
        { Array.Empty<object?>(), null, "" },
        { Array.Empty<object?>(), "Title:", "Title:" },
        { new object?[] { true, 'c' }, "T ", "T True, c" },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void ObjectsToString_JoinsWithCommaAndBlank(object?[]? values, string? title, string expected) =>
        Assert.Equal(expected, CLog.ObjectsToString(values, title));

    [Fact]
    public void ScriptTrace_IsWrittenWithItsStackEvenWhenSwitchedOff()
    {
        CLog.SetIsShowLog(false);
        CLog.WriteScriptTrace("msg", "at HotFix_Tarn.Main.Start", isError: false);
        CLog.WriteScriptTrace("err", "at X", isError: true);

        Assert.Equal(
            [(LogSeverity.Info, "msg\nat HotFix_Tarn.Main.Start"), (LogSeverity.Error, "err\nat X")],
            Log.Entries.Select(e => (e.Severity, e.Message)));
    }
}
