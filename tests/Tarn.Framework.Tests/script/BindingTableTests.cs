/*
 * Checks the table that binds framework members for direct calls from script code. The generated
 * source on disk is compared with fresh generator output, and the sample assembly is then loaded
 * with and without permission for unbound calls. Two tests go through the host with Initialize or
 * LoadSample, while the last one builds a bare ScriptDomain without the table to see what is
 * refused.
 */
using Tarn.Scripting;

namespace Tarn.Framework.Tests.Script;

public sealed class BindingTableTests : HotFixHostTest
{
    [Fact]
    public void GeneratedInitialiser_IsUpToDateWithTheTableAndTheSample()
    {
        var expected = BindingTableGenerator.Generate(HotFixSample.Assembly);
        var path = BindingTableGenerator.GeneratedFilePath;
        // With the variable set to 1 the file is rewritten before the comparison, so the
        // regenerating run passes as well. Otherwise the test only reads.
        if (Environment.GetEnvironmentVariable(BindingTableGenerator.RegenerateVariable) == "1") File.WriteAllText(path, expected);
        Assert.True(
            expected == File.ReadAllText(path).ReplaceLineEndings("\n"),
            $"{path} is out of date; regenerate it with {BindingTableGenerator.RegenerateVariable}=1 dotnet test tests/Tarn.Framework.Tests --filter BindingTable");
    }

    [Fact]
    public void SampleAssembly_WithUnboundCallsForbidden_IsRefusedOnlyForItsGeneralPathCalls()
    {
        // The sample loads its first panel with UIMgr.LoadUI and its rewarded advert with SDKManager.LoadRewardedAd,
        // which the binding table leaves to the general call path; every other framework member it uses is bound.
        ILRMgr.UnboundCallsAllowed = false;

        var failure = Initialize();

        var refusal = Assert.IsType<UnboundMemberException>(Assert.IsType<HotFixLoadException>(failure).InnerException);
        // Assert.Collection checks by position and demands exactly two entries, hence the ordinal
        // sort: "SDKManager" comes before "UIMgr".
        Assert.Collection(refusal.RefusedMembers.Order(StringComparer.Ordinal),
            refused => Assert.StartsWith("SDKManager::LoadRewardedAd()", refused),
            refused => Assert.StartsWith("UIMgr::LoadUI(System.String, System.String)", refused));
    }

    [Fact]
    public void Bindings_KeepTheLoggingRedirections_AndCoverTheTable()
    {
        var domain = LoadSample();

        Assert.True(domain.DirectBindings.IsBound(typeof(Mgr).GetField(nameof(Mgr.Task))!));
        Assert.True(domain.DirectBindings.IsBound(typeof(SQLiteConnection).GetMethod(nameof(SQLiteConnection.CreateCommand))!));
        Assert.True(domain.DirectBindings.IsBound(typeof(CLog).GetMethod(nameof(CLog.LogStackTrace))!));
        // The logging facade keeps its own redirection although the table binds the method too.
        Assert.Equal(nameof(CLog.DLogStackTrace), Assert.Single(domain.Redirections.Redirections, r => r.Target.Name == nameof(CLog.LogStackTrace)).Replacement.Name);
        Assert.Equal(nameof(CLog.DErrorStackTrace), Assert.Single(domain.Redirections.Redirections, r => r.Target.Name == nameof(CLog.ErrorStackTrace)).Replacement.Name);
    }

    [Fact]
    public void UnboundFrameworkMembers_AreRefused_WithTheirListing()
    {
        using var domain = new ScriptDomain { AllowUnboundCalls = false };
        // Only the logging redirections are registered here, which is why CLog members are absent
        // from the refusal while Mgr and SQLiteConnection members are listed.
        CLog.RegisterScriptRedirections(domain);

        var refusal = Assert.Throws<UnboundMemberException>(() => domain.LoadAssembly(HotFixSample.Assembly));

        Assert.Equal("HotFix_Tarn", refusal.AssemblyName);
        // This must equal a whole entry, including the assembly in brackets. The check on Message
        // below only looks for a part of the text.
        Assert.Contains("Mgr::Task : CTaskMgr  [Tarn.Framework]", refusal.RefusedMembers);
        Assert.Contains(refusal.RefusedMembers, m => m.StartsWith("SQLiteConnection::CreateCommand(", StringComparison.Ordinal));
        Assert.DoesNotContain(refusal.RefusedMembers, m => m.StartsWith("CLog::", StringComparison.Ordinal));
        Assert.Contains("Mgr::Task : CTaskMgr", refusal.Message);
    }
}
