/*
 * Checks that a script domain with AllowUnboundCalls set to false refuses an assembly whose
 * framework references are neither bound nor redirected, and that the error names them and the
 * places that use them. The check runs inside LoadAssembly, so a test registers its bindings and
 * redirections on a ScriptDomain of its own before it loads the fixture. Refusals are compared
 * with AllReferences or with what the registrations leave of it, while the closing tests cover the
 * permissive default and the matching rules of DirectBindings. Replacements holds static state, so
 * the test that runs a redirected call resets it before and after.
 */
using Tarn.Scripting.Tests.Framework;

namespace Tarn.Scripting.Tests;

public class UnboundMemberCheckTests
{
    /// <summary>
    /// RefusedMembers puts this suffix, with its two leading spaces, after the signature; the
    /// Signature of a binding is compared without it.
    /// </summary>
    private const string FrameworkAssembly = "  [Tarn.Scripting.Tests.Framework]";

    // Every framework member the hot-fix fixture references, in the check's readable form.
    private static readonly string[] AllReferences =
    [
        "Tarn.Scripting.Tests.Framework.Box`1::.ctor() : System.Void",
        "Tarn.Scripting.Tests.Framework.Box`1::Put(!0) : System.Void",
        "Tarn.Scripting.Tests.Framework.Box`1::Take() : !0",
        "Tarn.Scripting.Tests.Framework.FrameworkLog::Trace(System.String) : System.Void",
        "Tarn.Scripting.Tests.Framework.FrameworkLog::Warn(System.String) : System.Void",
        "Tarn.Scripting.Tests.Framework.Gate::.ctor() : System.Void",
        "Tarn.Scripting.Tests.Framework.Gate::Counter : System.Int32",
        "Tarn.Scripting.Tests.Framework.Gate::Describe() : System.String",
        "Tarn.Scripting.Tests.Framework.Gate::Open(System.Int32) : System.Int32",
        "Tarn.Scripting.Tests.Framework.Gate::set_Name(System.String) : System.Void",
        "Tarn.Scripting.Tests.Framework.Records::Read`1(System.String[]) : !!0",
        "Tarn.Scripting.Tests.Framework.ScriptBehaviour::.ctor() : System.Void",
        "Tarn.Scripting.Tests.Framework.ScriptBehaviour::get_Total() : System.Single",
        "Tarn.Scripting.Tests.Framework.ScriptBehaviour::set_Total(System.Single) : System.Void",
    ];

    /// <summary>
    /// Nothing is registered here, so the refused list must equal AllReferences in full.
    /// </summary>
    [Fact]
    public void Load_UnboundCallsForbiddenAndNothingBound_OneErrorListsEveryFrameworkMember()
    {
        using var domain = new ScriptDomain { AllowUnboundCalls = false };

        var error = Assert.Throws<UnboundMemberException>(() => domain.LoadAssembly(HotFixFixture.Assembly, HotFixFixture.Symbols));

        // The comparison is by sequence. A new framework reference in the fixture needs an entry
        // at its ordinal place in AllReferences, and the 14 in the message below has to change
        // with it.
        Assert.Equal(AllReferences.Select(r => r + FrameworkAssembly), error.RefusedMembers);
        Assert.Equal(HotFixFixture.AssemblyName, error.AssemblyName);
        Assert.StartsWith("Script assembly 'Tarn.Scripting.Tests.HotFix' calls 14 framework member(s)", error.Message);
        Assert.All(AllReferences, member => Assert.Contains(member, error.Message));
        // A refusal must leave no trace of the assembly in the domain.
        Assert.Empty(domain.Assemblies);
    }

    [Fact]
    public void Load_Refused_EachMemberNamesTheMethodsAndLinesThatUseIt()
    {
        using var domain = new ScriptDomain { AllowUnboundCalls = false };

        var error = Assert.Throws<UnboundMemberException>(() => domain.LoadAssembly(HotFixFixture.Assembly, HotFixFixture.Symbols));

        // The opening parenthesis closes the member name, so a longer name that begins with Trace
        // cannot match.
        var trace = Assert.Single(error.Refused, m => m.Member.StartsWith("Tarn.Scripting.Tests.Framework.FrameworkLog::Trace(", StringComparison.Ordinal));
        // The line is looked up by its marker, so edits to the fixture source do not break the
        // test as long as the trailing trace-call comment stays on the call.
        var line = HotFixFixture.LineOf("FrameworkUse.cs", "trace-call");
        // Only the two ends are compared, because the source path between them depends on where
        // the fixture was built.
        Assert.Contains(trace.UsedIn, site => site.StartsWith("HotFix_Fixture.FrameworkUse.Trace in ", StringComparison.Ordinal)
            && site.EndsWith("FrameworkUse.cs:line " + line, StringComparison.Ordinal));
        // A method group handed out as a callback (ldftn) is a use too.
        Assert.Contains(trace.UsedIn, site => site.StartsWith("HotFix_Fixture.FrameworkUse.TraceCallback in ", StringComparison.Ordinal));
        // A member of a generic instance is found through its reference, and every refused member has at least one place.
        Assert.All(error.Refused, member => Assert.NotEmpty(member.UsedIn));
        // The message repeats the places of use, and the six spaces of indentation are part of the
        // expected text.
        Assert.Contains("      used in HotFix_Fixture.FrameworkUse.Trace in ", error.Message);
    }

    [Fact]
    public void Load_RefusedWithoutSymbols_NamesTheMethodsOnly()
    {
        using var domain = new ScriptDomain { AllowUnboundCalls = false };

        var error = Assert.Throws<UnboundMemberException>(() => domain.LoadAssembly(HotFixFixture.Assembly));

        var box = Assert.Single(error.Refused, m => m.Member.StartsWith("Tarn.Scripting.Tests.Framework.Box`1::Put(", StringComparison.Ordinal));
        // On a collection, Contains compares whole strings. A file and line after the method name
        // would make this fail, which is how the test shows that nothing but the method is named
        // without symbols.
        Assert.Contains("HotFix_Fixture.FrameworkUse.UseBox", box.UsedIn);
    }

    /// <summary>
    /// The registrations cover five Gate references, three of Box, the Total getter, Trace and
    /// Read. That is 11 of the 14, which leaves three to be refused.
    /// </summary>
    [Fact]
    public void Load_SomeBoundSomeRedirected_ListsOnlyTheRest()
    {
        using var domain = new ScriptDomain { AllowUnboundCalls = false };
        // The names stand for different kinds of member: Counter is a field, .ctor the
        // constructor, and Name a property whose setter the fixture calls.
        domain.DirectBindings.Register(typeof(Gate), "Counter", "Name", ".ctor", "Describe", "Open");
        domain.DirectBindings.Register(typeof(Box<>), ".ctor", "Put");
        // Registered through Box<string>, yet it must cover the reference to Box`1::Take, which is
        // absent from the expected list.
        domain.DirectBindings.Register(typeof(Box<string>).GetMethod("Take")!);
        // Read access covers get_Total only, so set_Total stays among the refused members.
        domain.DirectBindings.Register(typeof(ScriptBehaviour).GetProperty(nameof(ScriptBehaviour.Total))!, PropertyAccess.Read);
        // For the check a redirection counts as cover just as a binding does.
        domain.Redirections.Register(typeof(FrameworkLog).GetMethod(nameof(FrameworkLog.Trace))!, typeof(Replacements).GetMethod(nameof(Replacements.Trace))!);
        domain.Redirections.Register(typeof(Records).GetMethod(nameof(Records.Read))!, typeof(Replacements).GetMethod(nameof(Replacements.Read))!);

        var error = Assert.Throws<UnboundMemberException>(() => domain.LoadAssembly(HotFixFixture.Assembly));

        Assert.Equal(
            [
                "Tarn.Scripting.Tests.Framework.FrameworkLog::Warn(System.String) : System.Void" + FrameworkAssembly,
                "Tarn.Scripting.Tests.Framework.ScriptBehaviour::.ctor() : System.Void" + FrameworkAssembly,
                "Tarn.Scripting.Tests.Framework.ScriptBehaviour::set_Total(System.Single) : System.Void" + FrameworkAssembly,
            ],
            error.RefusedMembers);
    }

    [Fact]
    public void Load_EverythingBoundOrRedirected_Loads()
    {
        // Calls is static and may still hold entries from another test, which would spoil the
        // exact comparison below.
        Replacements.Reset();
        using var domain = new ScriptDomain { AllowUnboundCalls = false };
        domain.DirectBindings.Register(typeof(Gate), "Counter", "Name", ".ctor", "Describe", "Open");
        domain.DirectBindings.Register(typeof(Box<>), ".ctor", "Put", "Take");
        // Without a PropertyAccess argument the name Total covers getter and setter; were either
        // left out, the load would be refused.
        domain.DirectBindings.Register(typeof(ScriptBehaviour), ".ctor", nameof(ScriptBehaviour.Total));
        domain.DirectBindings.Register(typeof(FrameworkLog).GetMethod(nameof(FrameworkLog.Warn))!);
        // Bound as well as redirected: the redirection still takes the calls.
        domain.DirectBindings.Register(typeof(FrameworkLog).GetMethod(nameof(FrameworkLog.Trace))!);
        domain.Redirections.Register(typeof(FrameworkLog).GetMethod(nameof(FrameworkLog.Trace))!, typeof(Replacements).GetMethod(nameof(Replacements.Trace))!);
        domain.DirectBindings.Register(typeof(Records).GetMethod(nameof(Records.Read))!);

        domain.LoadAssembly(HotFixFixture.Assembly, HotFixFixture.Symbols);
        domain.Invoke("HotFix_Fixture.FrameworkUse", "Trace", null, "bound");

        // The prefix "first:" is written by Replacements.Trace, so this entry proves that the
        // redirection ran. Had the binding won, the list would be empty.
        Assert.Equal(["first:bound"], Replacements.Calls);
        Replacements.Reset();
    }

    [Fact]
    public void Load_UnboundCallsAllowed_LoadsWithoutBindings()
    {
        // AllowUnboundCalls is left at its default, which lets the same assembly load with nothing
        // registered.
        using var domain = new ScriptDomain();

        domain.LoadAssembly(HotFixFixture.Assembly);

        Assert.Equal(6, domain.Invoke("HotFix_Fixture.FrameworkUse", "UseBox", null, 6));
    }

    [Fact]
    public void DirectBindings_UnknownMemberName_Fails()
    {
        using var domain = new ScriptDomain();

        // Open exists and Shut does not: one unknown name is enough to make the whole call throw.
        var error = Assert.Throws<ArgumentException>(() => domain.DirectBindings.Register(typeof(Gate), "Open", "Shut"));

        Assert.Contains("no member named 'Shut'", error.Message);
    }

    [Fact]
    public void DirectBindings_GenericDefinition_CoversEveryInstance()
    {
        using var domain = new ScriptDomain();

        // Registering the method of one closed type stores it under the generic definition, which
        // is why the signature below reads Box`1 and !0 rather than Box<int> and Int32.
        domain.DirectBindings.Register(typeof(Box<int>).GetMethod("Put")!);

        Assert.True(domain.DirectBindings.IsBound(typeof(Box<string>).GetMethod("Put")!));
        // The cover is per member: binding Put says nothing about Take of the same type.
        Assert.False(domain.DirectBindings.IsBound(typeof(Box<string>).GetMethod("Take")!));
        Assert.Equal("Tarn.Scripting.Tests.Framework.Box`1::Put(!0) : System.Void", Assert.Single(domain.DirectBindings.Bindings).Signature);
    }
}
