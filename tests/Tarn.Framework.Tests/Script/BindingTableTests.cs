/*
 * Checks that the direct bindings for hot-fix code match their table, and that a script domain
 * refuses what is not bound. The first test compares the committed initialiser with fresh
 * generator output. The others load the sample or a small emitted assembly into a domain, mostly
 * with unbound calls forbidden, and read the refused members from UnboundMemberException. That
 * check happens during loading, so bindings and redirections must be registered before
 * LoadAssembly.
 */
using Tarn.Scripting;

namespace Tarn.Framework.Tests.Script;

public sealed class BindingTableTests : HotFixHostTest
{
    [Fact]
    public void GeneratedInitialiser_IsUpToDateWithTheTableAndTheSample()
    {
        var path = BindingTableGenerator.GeneratedFilePath;
        // Read the committed file before anything may write it, so the comparison is never with the output itself.
        var committed = File.ReadAllText(path).ReplaceLineEndings("\n");
        // The output depends on both the framework table and the members the sample uses, so a
        // change to either can make the committed file out of date.
        var expected = BindingTableGenerator.Generate(HotFixSample.Assembly);
        if (Environment.GetEnvironmentVariable(BindingTableGenerator.RegenerateVariable) == "1")
        {
            // Line endings were normalised above, so a file differing only in those is not
            // rewritten. This branch returns before the assertion; checking the result takes a run
            // without the variable.
            if (expected != committed) File.WriteAllText(path, expected);
            return;
        }
        Assert.True(
            expected == committed,
            $"{path} is out of date (first difference: {FirstDifference(expected, committed)}); regenerate it with {BindingTableGenerator.RegenerateVariable}=1 dotnet test tests/Tarn.Framework.Tests --filter BindingTable");
    }

    static string FirstDifference(string expected, string committed)
    {
        var want = expected.Split('\n');
        var have = committed.Split('\n');
        for (var i = 0; i < Math.Max(want.Length, have.Length); i++)
        {
            var a = i < want.Length ? want[i] : "(end of file)";
            var b = i < have.Length ? have[i] : "(end of file)";
            // The comparison is exact but the shown text is trimmed, so a difference in
            // indentation alone prints two identical strings.
            if (a != b) return $"line {i + 1}: expected \"{a.Trim()}\", committed \"{b.Trim()}\"";
        }
        // Reached whenever the texts match, because the assertion's message is built even when it
        // passes.
        return "none";
    }

    [Fact]
    public void SampleAssembly_WithUnboundCallsForbidden_IsRefusedOnlyForItsGeneralPathCalls()
    {
        // The sample reaches framework members outside the binding table (its panels through UIMgr.LoadUI and
        // UIAnim, its list rows through the pool manager) by the general call path, as a game does; every member of
        // the table it uses, and every engine member, is bound.
        Runtime.Options.UnboundCallsAllowed = false;

        // The failure comes back as a value, with the domain's refusal wrapped as its inner
        // exception.
        var failure = Initialize();

        var refusal = Assert.IsType<UnboundMemberException>(Assert.IsType<HotFixLoadException>(failure).InnerException);
        // Also proves the list is not empty, since Assert.All below would pass on an empty one.
        Assert.Contains(refusal.RefusedMembers, m => m.StartsWith("UIMgr::LoadUI(System.String, System.String)", StringComparison.Ordinal));
        Assert.All(refusal.RefusedMembers, refused =>
        {
            // An engine or package member would end with another assembly's name, so this shows
            // that those are all bound.
            Assert.EndsWith("[Tarn.Framework]", refused.TrimEnd());
            var type = refused[..refused.IndexOf("::", StringComparison.Ordinal)];
            // Cuts at the first '(' or space, because fields have no parameter list:
            // "UIMgr::LoadUI(System.String, ..." gives LoadUI, and "Mgr::Task : CTaskMgr" gives
            // Task.
            var member = refused[(type.Length + 2)..].Split('(', ' ')[0];
            var row = BindingTableGenerator.FrameworkTable.FirstOrDefault(r => r.Type == type);
            // A type without a row yields a default tuple whose Members is null, which is
            // acceptable here.
            Assert.True(row.Members is null || !row.Members.Contains(member), $"{refused} is in the binding table, yet refused");
        });
    }

    [Fact]
    public void Bindings_KeepTheLoggingRedirections_AndCoverTheTable()
    {
        var domain = LoadSample();

        Assert.True(domain.DirectBindings.IsBound(typeof(Mgr).GetField(nameof(Mgr.Task))!));
        Assert.True(domain.DirectBindings.IsBound(typeof(SQLiteConnection).GetMethod(nameof(SQLiteConnection.CreateCommand))!));
        Assert.True(domain.DirectBindings.IsBound(typeof(CLog).GetMethod(nameof(CLog.LogStackTrace))!));
        // A class in a namespace is bound by its full name.
        Assert.True(domain.DirectBindings.IsBound(typeof(AssetBundles.AssetBundleManager).GetField(nameof(AssetBundles.AssetBundleManager.UnloadCheckInterval))!));
        // The logging facade keeps its own redirection although the table binds the method too.
        Assert.Equal(nameof(CLog.DLogStackTrace), Assert.Single(domain.Redirections.Redirections, r => r.Target.Name == nameof(CLog.LogStackTrace)).Replacement.Name);
        // Single also fails if binding the table had added a second redirection for the method.
        Assert.Equal(nameof(CLog.DErrorStackTrace), Assert.Single(domain.Redirections.Redirections, r => r.Target.Name == nameof(CLog.ErrorStackTrace)).Replacement.Name);
    }

    [Fact]
    public void UnboundFrameworkMembers_AreRefused_WithTheirListing()
    {
        // Only the logging redirections are registered, so table members that load elsewhere are
        // refused here.
        using var domain = new ScriptDomain { AllowUnboundCalls = false };
        CLog.RegisterScriptRedirections(domain);

        var refusal = Assert.Throws<UnboundMemberException>(() => domain.LoadAssembly(HotFixSample.Assembly));

        Assert.Equal("HotFix_Tarn", refusal.AssemblyName);
        Assert.Contains("Mgr::Task : CTaskMgr  [Tarn.Framework]", refusal.RefusedMembers);
        Assert.Contains(refusal.RefusedMembers, m => m.StartsWith("SQLiteConnection::CreateCommand(", StringComparison.Ordinal));
        // A redirection is enough to make a call acceptable, even without a direct binding.
        Assert.DoesNotContain(refusal.RefusedMembers, m => m.StartsWith("CLog::", StringComparison.Ordinal));
        Assert.Contains("Mgr::Task : CTaskMgr", refusal.Message);
    }

    /// <summary>
    /// Properties appear by accessor name because the test looks up methods, while the table lists
    /// the bare name: binding EnableDrag must cover set_EnableDrag.
    /// </summary>
    public static TheoryData<string, string> UIComponentMembers => new()
    {
        { nameof(UIMgr), nameof(UIMgr.RefreshLang) },
        { nameof(UILangText), "set_" + nameof(UILangText.Key) },
        { nameof(EventListener), nameof(EventListener.Get) },
        { nameof(DragEventListener), nameof(DragEventListener.Get) },
        { nameof(LayerManager), nameof(LayerManager.SetLayer) },
        { nameof(CustomScroll), "set_" + nameof(CustomScroll.EnableDrag) },
        { nameof(CustomScroll), "get_" + nameof(CustomScroll.EnableZoom) },
    };

    [Theory]
    [MemberData(nameof(UIComponentMembers))]
    public void UIComponentMembersOfTheTable_LoadWithUnboundCallsForbidden(string typeName, string method)
    {
        var target = typeof(Mgr).Assembly.GetType(typeName)!.GetMethods().First(m => m.Name == method);
        using var domain = new ScriptDomain { AllowUnboundCalls = false };
        ILRHelper.InitScriptDomain(domain);
        // There is no assertion because a refused member would throw here and fail the test.
        domain.LoadAssembly(EmittedHotFix.With("HotFix_Tarn.Main", target));
    }

    [Fact]
    public void AUIComponentMemberOutsideTheTable_IsRefused()
    {
        using var domain = new ScriptDomain { AllowUnboundCalls = false };
        ILRHelper.InitScriptDomain(domain);
        var refusal = Assert.Throws<UnboundMemberException>(() =>
            domain.LoadAssembly(EmittedHotFix.With("HotFix_Tarn.Main", typeof(TreeMenuSpace.TreeMenu).GetMethod(nameof(TreeMenuSpace.TreeMenu.Init)))));
        // Single shows that the emitted call is the only thing refused, so nothing else in the
        // assembly lacks a binding.
        Assert.StartsWith("TreeMenuSpace.TreeMenu::Init(", Assert.Single(refusal.RefusedMembers));
    }
}
