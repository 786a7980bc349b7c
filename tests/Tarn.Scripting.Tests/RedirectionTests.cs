/*
 * Checks redirections, which send hot-fix calls to a framework method into a static replacement
 * instead. Most tests register the pair in the configure callback of HotFixFixture.Load, which
 * runs before the assembly is loaded, then invoke a fixture method and look at what was recorded.
 * Replacement bodies record in Replacements.Calls and the framework's log in FrameworkLog.Written.
 * Both lists are static, so they are cleared around each test. The last tests cover registrations
 * that are refused, for which no assembly is loaded.
 */
using System.Reflection;
using Tarn.Scripting.Tests.Framework;

namespace Tarn.Scripting.Tests;

public class RedirectionTests : IDisposable
{
    private static readonly MethodInfo Trace = typeof(FrameworkLog).GetMethod(nameof(FrameworkLog.Trace))!;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one and Dispose after
    /// it. Without it, entries from an earlier test would break the assertions that compare whole
    /// lists.
    /// </summary>
    public RedirectionTests() => Replacements.Reset();

    public void Dispose() => Replacements.Reset();

    [Fact]
    public void Redirection_HotFixCall_ReachesReplacementInsteadOfTarget()
    {
        using var domain = HotFixFixture.Load(configure: d => d.Redirections.Register(Trace, Method(nameof(Replacements.Trace))));

        domain.Invoke("HotFix_Fixture.FrameworkUse", "Trace", null, "hello");
        domain.Invoke("HotFix_Fixture.FrameworkUse", "Warn", null, "careful");

        // Only Trace is redirected, so "hello" gets the replacement's "first:" prefix. Written
        // holds nothing but the Warn entry, which shows that the body of the framework's Trace did
        // not run as well.
        Assert.Equal(["first:hello"], Replacements.Calls);
        Assert.Equal(["warn:careful"], FrameworkLog.Written);
    }

    [Fact]
    public void Redirection_FrameworkCallers_KeepTheOriginal()
    {
        using var domain = HotFixFixture.Load(configure: d => d.Redirections.Register(Trace, Method(nameof(Replacements.Trace))));

        // This call is made by the test assembly, not by script code, so it must still reach the
        // framework's own body, which adds the "native:" prefix.
        FrameworkLog.Trace("native");

        Assert.Equal(["native:native"], FrameworkLog.Written);
        Assert.Empty(Replacements.Calls);
    }

    [Fact]
    public void Redirection_SecondRegistration_IsIgnoredAndReported()
    {
        var warnings = new List<string>();
        using var domain = HotFixFixture.Load(configure: d =>
        {
            // Attached before the registrations so that a warning raised during them is not
            // missed.
            d.Warning += warnings.Add;
            Assert.True(d.Redirections.Register(Trace, Method(nameof(Replacements.Trace))));
            // The first registration wins. A second one for the same target returns false instead
            // of throwing, and is kept in Ignored.
            Assert.False(d.Redirections.Register(Trace, Method(nameof(Replacements.TraceAgain))));
        });

        domain.Invoke("HotFix_Fixture.FrameworkUse", "Trace", null, "once");

        Assert.Equal(["first:once"], Replacements.Calls);
        var ignored = Assert.Single(domain.Redirections.Ignored);
        Assert.Equal(nameof(Replacements.TraceAgain), ignored.Replacement.Name);
        var warning = Assert.Single(warnings);
        Assert.Contains("Tarn.Scripting.Tests.Framework.FrameworkLog::Trace(System.String) : System.Void", warning);
        Assert.Contains("ignored", warning);
        Assert.True(domain.Redirections.IsRedirected(Trace));
    }

    [Fact]
    public void Redirection_GenericMethod_ReplacementGetsTheCallsTypeArgument()
    {
        var read = typeof(Records).GetMethod(nameof(Records.Read))!;
        using var domain = HotFixFixture.Load(configure: d => d.Redirections.Register(read, Method(nameof(Replacements.Read))));

        // The string array is wrapped in an object array because a bare string[] converts to
        // object[] and would be spread into two arguments.
        var record = domain.Invoke("HotFix_Fixture.FrameworkUse", "ReadRecord", null, new object[] { new[] { "a", "b" } });

        Assert.Equal("HotFix_Fixture.Record", record?.GetType().FullName);
        // T is the script's own Record type, passed on from the call, and 2 is the number of
        // cells.
        Assert.Equal(["read:HotFix_Fixture.Record:2"], Replacements.Calls);
    }

    [Fact]
    public void Redirection_InstanceMethod_ReplacementReceivesTheInstance()
    {
        // Describe is an instance method, so its static replacement takes the Gate as its first
        // parameter.
        var describe = typeof(Gate).GetMethod(nameof(Gate.Describe))!;
        using var domain = HotFixFixture.Load(configure: d => d.Redirections.Register(describe, Method(nameof(Replacements.Describe))));

        // "redirected Gate".Length is 15, Open(1) is 2.
        Assert.Equal(17, domain.Invoke("HotFix_Fixture.FrameworkUse", "UseGate", null, 1));
    }

    [Fact]
    public void Redirection_MethodGroupDelegate_PointsAtReplacement()
    {
        using var domain = HotFixFixture.Load(configure: d => d.Redirections.Register(Trace, Method(nameof(Replacements.Trace))));

        // The script creates this delegate from a method group, so the method reference it loads
        // must be redirected just like a direct call.
        var callback = (Action<string>)domain.Invoke("HotFix_Fixture.FrameworkUse", "TraceCallback", null)!;
        callback("via delegate");

        Assert.Equal(["first:via delegate"], Replacements.Calls);
    }

    [Fact]
    public void Redirection_WithoutSymbols_AlsoRewrites()
    {
        using var domain = HotFixFixture.Load(withSymbols: false, configure: d => d.Redirections.Register(Trace, Method(nameof(Replacements.Trace))));

        domain.Invoke("HotFix_Fixture.FrameworkUse", "Trace", null, "plain");

        Assert.Equal(["first:plain"], Replacements.Calls);
    }

    /// <summary>
    /// Each replacement breaks a different rule for the target Trace(string), which returns void.
    /// WrongParameters does take a string but returns an int, Read is generic, and Describe takes a
    /// Gate.
    /// </summary>
    public static TheoryData<string, string, string> InvalidRedirections() => new()
    {
        { nameof(FrameworkLog.Trace), nameof(Replacements.WrongParameters), "returns System.Int32" },
        { nameof(FrameworkLog.Trace), nameof(Replacements.Read), "type parameter" },
        { nameof(FrameworkLog.Trace), nameof(Replacements.Describe), "do not match" },
    };

    [Theory]
    [MemberData(nameof(InvalidRedirections))]
    public void Register_IncompatibleReplacement_FailsNamingWhy(string target, string replacement, string expected)
    {
        using var domain = new ScriptDomain();

        var error = Assert.Throws<ArgumentException>(() => domain.Redirections.Register(typeof(FrameworkLog).GetMethod(target)!, Method(replacement)));

        Assert.Contains(expected, error.Message);
        Assert.Empty(domain.Redirections.Redirections);
    }

    [Fact]
    public void Register_MemberOfGenericType_IsRefused()
    {
        using var domain = new ScriptDomain();

        // Put is refused because its declaring type is generic. A generic method on a plain type,
        // such as Records.Read, is accepted.
        Assert.Throws<ArgumentException>(() => domain.Redirections.Register(typeof(Box<int>).GetMethod("Put")!, Method(nameof(Replacements.Trace))));
    }

    /// <summary>
    /// Looks up by name alone, so the public methods of Replacements need distinct names; an
    /// overload would make GetMethod throw.
    /// </summary>
    private static MethodInfo Method(string name) => typeof(Replacements).GetMethod(name)!;
}
