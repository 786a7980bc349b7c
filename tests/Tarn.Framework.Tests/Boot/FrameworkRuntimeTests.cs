/*
 * Checks that one framework runtime at most is bound in the process, and what its disposal cleans
 * up. A runtime for World is already running when a test begins. The tests dispose the world or
 * the runtime alone, then look at the process-wide statics and the manager host object, which must
 * not carry over into the next runtime.
 */
using Tarn.Engine;

namespace Tarn.Framework.Tests.Boot;

public sealed class FrameworkRuntimeTests : FrameworkTest
{
    [Fact]
    public void Start_RefusesASecondRuntime_ForTheSameWorldAndWhileAnotherWorldsIsBound()
    {
        var again = Assert.Throws<InvalidOperationException>(() => FrameworkRuntime.Start(World));
        Assert.Contains("This world has a framework runtime already", again.Message, StringComparison.Ordinal);

        // This world has no runtime of its own, so the refusal comes from the process-wide
        // binding. The failed start must leave the new world without a runtime and the current
        // binding as it was.
        using var other = World.Create();
        var second = Assert.Throws<InvalidOperationException>(() => FrameworkRuntime.Start(other));
        Assert.Contains("Another world's framework runtime is still bound", second.Message, StringComparison.Ordinal);
        Assert.Null(other.FrameworkRuntime);
        Assert.Same(Runtime, FrameworkRuntime.Current);
    }

    [Fact]
    public void DisposingTheWorld_UnbindsItsRuntime_AndTheNextStartsFromAFreshProcessState()
    {
        Assert.Same(Runtime, World.FrameworkRuntime);
        Mgr.Initialize();
        var host = Mgr.Task.gameObject;
        // Moves the statics away from their defaults on purpose; otherwise the checks after
        // disposal could not tell a reset from a value that never changed.
        AppSetting.Configure(new AppEnvironment { IsEditor = true, PersistentDataDir = "/first" });
        AppSetting.IsRelease = true;
        CLog.SetIsShowLog(false);
        Runtime.Options.LanguageSource = static (key, _) => "first:" + key;
        Assert.Equal("first:Title", Mgr.ILR.CallHotFixGetLang("Title", 0));
        // The first task of a runtime gets id 1. The same check after the restart shows that the
        // counter began anew.
        Assert.Equal(1UL, CTask.Create().Id);
        SQLiteConnection.InstanceFactory = ILRHelper.CreateScriptInstance;
        ConfigUtils.RegisterScriptRedirections(static (_, _) => null);

        World.Dispose();

        Assert.Null(FrameworkRuntime.Current);
        Assert.Contains("No framework runtime is running", Assert.Throws<InvalidOperationException>(FrameworkRuntime.RequireCurrent).Message, StringComparison.Ordinal);
        Assert.False(host.Exists());
        Assert.Null(Mgr.Task);
        Assert.Null(Mgr.ILR);
        Assert.False(AppSetting.IsRelease);
        Assert.False(AppSetting.IsEditor);
        Assert.True(CLog.isShowLog);
        // The type argument turns the method group into a delegate, and delegates to the same
        // static method compare equal, so this tests for the default factory.
        Assert.Equal<Func<Type, object>>(SQLiteConnection.CreateDirectly, SQLiteConnection.InstanceFactory);
        Assert.Null(ConfigUtils.appDomain);

        using var next = World.Create();
        var runtime = FrameworkRuntime.Start(next);
        Assert.Same(runtime, FrameworkRuntime.Current);
        Assert.Equal(1UL, CTask.Create().Id);
        Assert.Equal(1, RoutineBase.RoutinePool.LiveCount);
        Assert.Null(runtime.Options.LanguageSource);
        var ilr = BaseMgr<ILRMgr>.Create();
        // An answer of "first:Title" here would mean that the old language source had survived.
        Assert.Throws<InvalidOperationException>(() => ilr.CallHotFixGetLang("Title", 0));
    }

    [Fact]
    public void DisposingTheRuntime_WhileItsWorldRunsOn_DestroysTheManagerHost()
    {
        Mgr.Initialize();
        var host = Mgr.Task.gameObject;

        Runtime.Dispose();
        // The world outlives its runtime here, so the host is looked for after one more frame.
        Step();

        Assert.False(host.Exists());
        Assert.Null(Mgr.Task);
        Assert.Null(FrameworkRuntime.Current);
        Assert.Null(GameObject.Find("__Manager__"));
    }
}
