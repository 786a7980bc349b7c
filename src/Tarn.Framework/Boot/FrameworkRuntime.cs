using Tarn.Engine;

/// <summary>
/// The framework's state for one world: the routine pools and stepping state, the settings, the manager registry and
/// the seams (<see cref="Options"/>). Made at boot with <see cref="Start"/> and kept among the world's services, so
/// it is disposed with the world.
/// </summary>
/// <remarks>
/// The hot-fix code reaches the framework through statics (<see cref="Mgr"/>, <see cref="AppSetting"/>, the routine
/// waits, <see cref="CLog"/>), and those are one per process; so one runtime at a time is bound to them. Starting it
/// puts every such static in its first-use shape and points the routine and settings facades at this runtime's
/// state; disposing it closes what the managers hold and unbinds it, leaving the statics as a fresh process has them.
/// </remarks>
public sealed class FrameworkRuntime : IDisposable
{
    static readonly FrameworkRuntimeOptions shipped = new();
    static FrameworkRuntime? bound;

    readonly RoutineRuntime routines = new();
    readonly AppSettingState settings = new();
    bool disposed;

    FrameworkRuntime(World world, FrameworkRuntimeOptions options)
    {
        World = world;
        Options = options;
    }

    /// <summary>The runtime bound to the framework's statics; none before the first start and after it is disposed.</summary>
    public static FrameworkRuntime? Current => bound;

    /// <summary>The bound runtime, for code that cannot run without the framework.</summary>
    /// <exception cref="InvalidOperationException">No runtime is bound.</exception>
    public static FrameworkRuntime RequireCurrent() =>
        bound ?? throw new InvalidOperationException("No framework runtime is running; start one for the world with FrameworkRuntime.Start(world).");

    public World World { get; }

    public FrameworkRuntimeOptions Options { get; }

    /// <summary>The bound runtime's options; the shipped ones when no runtime is bound.</summary>
    internal static FrameworkRuntimeOptions CurrentOptions => bound?.Options ?? shipped;

    /// <summary>Makes the runtime of <paramref name="world"/>, registers it as the world's service and binds the statics to it.</summary>
    /// <exception cref="InvalidOperationException">The world has a runtime already, or another world's runtime is still bound.</exception>
    public static FrameworkRuntime Start(World world, FrameworkRuntimeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FrameworkRuntime is not null)
            throw new InvalidOperationException("This world has a framework runtime already; use FrameworkRuntime.Current.");
        if (bound is not null)
            throw new InvalidOperationException("Another world's framework runtime is still bound to the framework's statics (one per process); dispose it before starting one for this world.");
        var runtime = world.GetService(w => new FrameworkRuntime(w, options ?? new FrameworkRuntimeOptions()));
        runtime.Bind();
        return runtime;
    }

    /// <summary>Closes what the managers hold, destroys their host object and leaves the statics unbound and fresh.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ReferenceEquals(bound, this)) return;
        Mgr.Clear(destroyHost: ReferenceEquals(World.Current, World));
        BindProcessStatics(new RoutineRuntime(), new AppSettingState(), shipped);
        bound = null;
    }

    void Bind()
    {
        bound = this;
        Mgr.Clear(destroyHost: false);
        BindProcessStatics(routines, settings, Options);
    }

    /// <summary>Points the routine and settings facades at the given state and puts the other statics in their first-use shape.</summary>
    static void BindProcessStatics(RoutineRuntime routineState, AppSettingState settingState, FrameworkRuntimeOptions options)
    {
        RoutineBase.runtime = routineState;
        AppSetting.Bind(settingState);
        AssetBundles.AssetBundleManager.CloseAll();
        VerCheckLang.Forget();
        ILRHelper.ForgetCurrent();
        CLog.isShowLog = options.ShowLog;
        HotFixOptions.Bind(options.HotFix);
        MapOptions.Bind(options.Map);
        Main.I = null!;
        Tarn.Sdk.SdkPlugins.Reset();
        SdkSettings.Reset();
        Tarn.Engine.Platform.Java.JavaBridge.Reset();
        SDKManager._instance = null;
        QuickEventHandle._instance = null;
        ATCallbackListener.loadPlacementId = null;
    }
}
