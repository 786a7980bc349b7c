/// <summary>
/// The seams and switches a <see cref="FrameworkRuntime"/> is made with. The members stay settable while the runtime
/// runs: the framework reads them where it needs them, so a development tool or a test can change one later.
/// </summary>
public sealed class FrameworkRuntimeOptions
{
    /// <summary>Where the entry component reaches the other managers while it boots and runs.</summary>
    public IBootChain BootChain { get; set; } = ManagerBootChain.Instance;

    /// <summary>The hot-fix host's seams and switches (each layer's options are its own; the members below forward to them).</summary>
    public HotFixOptions HotFix { get; } = new();

    /// <summary>The map view's seams.</summary>
    public MapOptions Map { get; } = new();

    /// <summary>Where the text assets of the hot-fix bundles come from (the asset manager's text-asset load).</summary>
    public HotFixTextAssetLoader HotFixTextAssets { get => HotFix.TextAssets; set => HotFix.TextAssets = value; }

    /// <summary>The build's debug switch: symbols, debug service and visible logs. Off in every shipped build.</summary>
    public bool DebugSwitch { get => HotFix.DebugSwitch; set => HotFix.DebugSwitch = value; }

    /// <summary>The debug service's port; 0 asks the system for a free one.</summary>
    public int DebugServicePort { get => HotFix.DebugServicePort; set => HotFix.DebugServicePort = value; }

    /// <summary>Whether hot-fix code may call framework members without a direct binding; the build's constant unless narrowed.</summary>
    public bool UnboundCallsAllowed { get => HotFix.UnboundCallsAllowed; set => HotFix.UnboundCallsAllowed = value; }

    /// <summary>Whether the hot-fix development folder is watched through the system's change events; without them it is polled.</summary>
    public bool HotFixFolderEvents { get => HotFix.FolderEvents; set => HotFix.FolderEvents = value; }

    /// <summary>Where a map walker's idle pause takes its seconds from (3 or 4).</summary>
    public Func<int> IdleSeconds { get => Map.IdleSeconds; set => Map.IdleSeconds = value; }

    /// <summary>
    /// Answers the text lookup (key, language) while no hot-fix assembly is loaded, so that localised texts show
    /// without a game; none by default. A loaded assembly always answers itself.
    /// </summary>
    public Func<string, int, string>? LanguageSource { get => HotFix.LanguageSource; set => HotFix.LanguageSource = value; }

    /// <summary>The logging facade's first switch for ordinary output (<see cref="CLog.isShowLog"/>).</summary>
    public bool ShowLog { get; set; } = true;
}
