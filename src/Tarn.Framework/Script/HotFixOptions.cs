/// <summary>
/// The hot-fix host's seams and switches, part of <see cref="FrameworkRuntimeOptions"/>. The runtime binds its set on
/// start (<see cref="Current"/>); without a runtime the shipped defaults apply.
/// </summary>
public sealed class HotFixOptions
{
    static readonly HotFixOptions shipped = new();
    static HotFixOptions? bound;

    /// <summary>The bound runtime's set, or the shipped defaults.</summary>
    internal static HotFixOptions Current => bound ?? shipped;

    internal static void Bind(HotFixOptions? options) => bound = options;

    /// <summary>Where the text assets of the hot-fix bundles come from (the asset manager's text-asset load).</summary>
    public HotFixTextAssetLoader TextAssets { get; set; } = HotFixTextAssetLoader.FromAssetManager;

    /// <summary>The build's debug switch: symbols, debug service and visible logs. Off in every shipped build.</summary>
    public bool DebugSwitch { get; set; }

    /// <summary>The debug service's port; 0 asks the system for a free one.</summary>
    public int DebugServicePort { get; set; } = ILRMgr.DebugPort;

    /// <summary>Whether hot-fix code may call framework members without a direct binding; the build's constant unless narrowed.</summary>
    public bool UnboundCallsAllowed { get; set; } = AppSetting.HotFixUnbound;

    /// <summary>Whether the hot-fix development folder is watched through the system's change events; without them it is polled.</summary>
    public bool FolderEvents { get; set; } = true;

    /// <summary>
    /// Answers the text lookup (key, language) while no hot-fix assembly is loaded, so that localised texts show
    /// without a game; none by default. A loaded assembly always answers itself.
    /// </summary>
    public Func<string, int, string>? LanguageSource { get; set; }
}
