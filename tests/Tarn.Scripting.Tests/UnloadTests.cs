/*
 * Checks that unloading a domain really frees it and its assembly, and that later use fails
 * cleanly. LoadUseAndUnload works through features that could hold on to script objects, unloads
 * the domain and returns only weak references. The test then runs the garbage collector until both
 * targets are gone or its attempts run out.
 */
using System.Runtime.CompilerServices;

namespace Tarn.Scripting.Tests;

public class UnloadTests
{
    [Fact]
    public void Unload_AfterCallsAndContexts_AssemblyIsCollected()
    {
        var (domainReference, assemblyReference) = LoadUseAndUnload();

        // A collectible assembly may need several collections to go away, so the loop allows up to
        // 20 and stops early once both are gone.
        for (var attempt = 0; attempt < 20 && (assemblyReference.IsAlive || domainReference.IsAlive); attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(assemblyReference.IsAlive, "the hot-fix assembly is still alive after unloading");
        Assert.False(domainReference.IsAlive, "the script domain is still alive after unloading");
    }

    [Fact]
    public void Unload_ThenUse_FailsAsDisposed()
    {
        var domain = HotFixFixture.Load();
        // Fetched before disposal, to show that a method handle the host still holds fails too.
        var update = domain.GetMethod("HotFix_Fixture.Main", "Update", 1);

        domain.Dispose();
        // A second Dispose must do nothing rather than throw.
        domain.Dispose();

        Assert.True(domain.IsUnloaded);
        Assert.Empty(domain.LoadedTypes);
        Assert.Throws<ObjectDisposedException>(() => domain.GetType("HotFix_Fixture.Main"));
        Assert.Throws<ObjectDisposedException>(() => update.Invoke(null, 1f));
        Assert.Throws<ObjectDisposedException>(() => update.BeginInvoke());
        Assert.Throws<ObjectDisposedException>(() => domain.LoadAssembly(HotFixFixture.Assembly));
    }

    /// <summary>
    /// If this were inlined, its locals could live on in the caller's frame and keep the domain
    /// reachable during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Domain, WeakReference Assembly) LoadUseAndUnload()
    {
        var domain = HotFixFixture.Load(configure: d => d.Redirections.Register(
            typeof(Framework.FrameworkLog).GetMethod(nameof(Framework.FrameworkLog.Trace))!,
            typeof(Replacements).GetMethod(nameof(Replacements.TraceAgain))!));
        domain.StartDebugService(0);
        var update = domain.GetMethod("HotFix_Fixture.Main", "Update", 1);
        using (var context = update.BeginInvoke())
        {
            context.PushFloat(0.1f);
            context.Invoke();
        }
        domain.Invoke("HotFix_Fixture.FrameworkUse", "Trace", null, "before unload");
        // Leaves a recorded failure behind, whose exception came from script code and must not
        // keep the assembly alive.
        Assert.Throws<InvalidOperationException>(() => domain.Invoke("HotFix_Fixture.Calls", "Fail", null, "recorded"));
        // Taken before Unload, while the assembly is still listed.
        var references = (new WeakReference(domain), new WeakReference(domain.Assemblies[0]));
        domain.Unload();
        return references;
    }
}
