/*
 * Checks the stack traces a ScriptDomain reports for hot-fix code. Trace is redirected to
 * Replacements.Trace, which captures the domain's stack while the script methods are still running
 * and leaves it in LastTrace for the test to read. Expected line numbers are found by searching
 * the fixture source for marker comments, so they follow edits to that source. The captured state
 * is static and is therefore reset around each test.
 */
using Tarn.Scripting.Tests.Framework;

namespace Tarn.Scripting.Tests;

public class StackTraceTests : IDisposable
{
    public StackTraceTests() => Replacements.Reset();

    public void Dispose() => Replacements.Reset();

    [Fact]
    public void GetStackTrace_FromRedirectedCall_ListsHotFixFramesWithFileAndLine()
    {
        using var domain = LoadWithTraceRedirected(withSymbols: true);

        domain.Invoke("HotFix_Fixture.StackProbe", "Outer", null, "probe");

        var frames = Replacements.LastTrace!.Frames;
        // The innermost frame comes first. The replacement, the domain's own calls and the test
        // are on the stack too, but only script frames may be listed.
        Assert.Equal(["Inner", "Outer"], frames.Select(f => f.Method.Name));
        Assert.All(frames, f => Assert.EndsWith(Path.Combine(HotFixFixture.AssemblyName, "StackProbe.cs"), f.FileName));
        Assert.Equal(HotFixFixture.LineOf("StackProbe.cs", "inner-frame"), frames[0].Line);
        Assert.Equal(HotFixFixture.LineOf("StackProbe.cs", "outer-frame"), frames[1].Line);
    }

    [Fact]
    public void GetStackTrace_TextForm_HasOneFramePerLine()
    {
        using var domain = LoadWithTraceRedirected(withSymbols: true);

        domain.Invoke("HotFix_Fixture.StackProbe", "Outer", null, "probe");

        // The recorded path is the build's (it may be mapped by deterministic CI builds); lines come from the source.
        var path = Replacements.LastTrace!.Frames[0].FileName;
        Assert.EndsWith(Path.Combine(HotFixFixture.AssemblyName, "StackProbe.cs"), path);
        // Frames are joined by a plain "\n" on every platform, with none after the last, and
        // parameters show short type names.
        Assert.Equal(
            $"at HotFix_Fixture.StackProbe.Inner(String) in {path}:line {HotFixFixture.LineOf("StackProbe.cs", "inner-frame")}\n"
            + $"at HotFix_Fixture.StackProbe.Outer(String) in {path}:line {HotFixFixture.LineOf("StackProbe.cs", "outer-frame")}",
            Replacements.LastTrace!.ToString());
    }

    [Fact]
    public void GetStackTrace_WithoutSymbols_HasFramesWithoutFiles()
    {
        using var domain = LoadWithTraceRedirected(withSymbols: false);

        domain.Invoke("HotFix_Fixture.StackProbe", "Outer", null, "probe");

        var frames = Replacements.LastTrace!.Frames;
        Assert.Equal(["Inner", "Outer"], frames.Select(f => f.Method.Name));
        // Method names come from the assembly's metadata, so the frames remain without a PDB and
        // only the file part is dropped.
        Assert.All(frames, f => Assert.Null(f.FileName));
        Assert.Equal("at HotFix_Fixture.StackProbe.Inner(String)\nat HotFix_Fixture.StackProbe.Outer(String)", Replacements.LastTrace.ToString());
    }

    [Fact]
    public void GetStackTrace_OutsideHotFixCode_IsEmpty()
    {
        using var domain = HotFixFixture.Load();

        // The script is loaded but not running: the test calls directly, so no script frame is on
        // the stack.
        Assert.Empty(domain.GetStackTrace().Frames);
        Assert.Equal("", domain.GetStackTrace().ToString());
    }

    [Fact]
    public void LastFailure_ScriptException_KeepsTheThrowingLine()
    {
        using var domain = HotFixFixture.Load();

        // Assert.Throws wants the exact type, so the script's exception must arrive without a
        // reflection wrapper.
        Assert.Throws<InvalidOperationException>(() => domain.Invoke("HotFix_Fixture.StackProbe", "Throw", null));

        var frame = Assert.Single(domain.LastFailure!.Trace.Frames);
        Assert.Equal("Throw", frame.Method.Name);
        Assert.Equal(HotFixFixture.LineOf("StackProbe.cs", "throw-frame"), frame.Line);
        Assert.Equal("probe failure", domain.LastFailure.Exception.Message);
    }

    private static ScriptDomain LoadWithTraceRedirected(bool withSymbols)
    {
        var domain = HotFixFixture.Load(withSymbols, d => d.Redirections.Register(
            typeof(FrameworkLog).GetMethod(nameof(FrameworkLog.Trace))!,
            typeof(Replacements).GetMethod(nameof(Replacements.Trace))!));
        // Replacements.Trace captures a stack only while Domain is set, so this has to happen
        // before the test invokes anything. The caller owns the returned domain and disposes it.
        Replacements.Domain = domain;
        return domain;
    }
}
