namespace Tarn.Framework.Tests.Boot;

/// <summary>A boot chain that records what the entry component asks of it, with steps that take a frame each.</summary>
internal sealed class RecordingBootChain : IBootChain
{
    public List<string> Calls { get; } = [];

    public List<float> Updates { get; } = [];

    /// <summary>The step that throws, by name.</summary>
    public string? FailingStep { get; init; }

    public Exception Failure { get; } = new InvalidOperationException("step failed");

    public bool HotFixLoaded { get; set; } = true;

    public void BindUICanvas() => Calls.Add("BindUICanvas");

    public CTask CheckVersion() => StepTakingAFrame("CheckVersion");

    public CTask InitializeAssets() => StepTakingAFrame("InitializeAssets");

    public CTask InitializeUIRoot() => StepTakingAFrame("InitializeUIRoot");

    public CTask InitializeHotFix() => StepTakingAFrame("InitializeHotFix");

    public bool StartHotFix()
    {
        Calls.Add("StartHotFix");
        return true;
    }

    public void UpdateHotFix(float deltaTime) => Updates.Add(deltaTime);

    public void InvokeHotFix(string method) => Calls.Add("Invoke " + method);

    async CTask StepTakingAFrame(string name)
    {
        Calls.Add(name);
        await RoutineBase.WaitForNextFrame();
        if (name == FailingStep) throw Failure;
        Calls.Add(name + " done");
    }
}

/// <summary>
/// The registry's own chain with the canvas binding (a later subsystem) skipped, and with <see cref="HotFixOnly"/> the
/// version check, the assets and the UI root too, as when their managers' work is already done.
/// </summary>
internal sealed class ManagersChain : IBootChain
{
    readonly ManagerBootChain managers = ManagerBootChain.Instance;

    public bool HotFixOnly { get; init; }

    public void BindUICanvas()
    {
    }

    public CTask CheckVersion() => HotFixOnly ? RoutineBase.Continue() : managers.CheckVersion();

    public CTask InitializeAssets() => HotFixOnly ? RoutineBase.Continue() : managers.InitializeAssets();

    public CTask InitializeUIRoot() => HotFixOnly ? RoutineBase.Continue() : managers.InitializeUIRoot();

    public CTask InitializeHotFix() => managers.InitializeHotFix();

    public bool StartHotFix() => managers.StartHotFix();

    public int BootFailuresShown { get; private set; }

    public void ShowBootFailure() => BootFailuresShown++;

    public void UpdateHotFix(float deltaTime) => managers.UpdateHotFix(deltaTime);

    public bool HotFixLoaded => managers.HotFixLoaded;

    public void InvokeHotFix(string method) => managers.InvokeHotFix(method);
}
