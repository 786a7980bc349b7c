/*
 * Gives frame and lifetime tests components and a frame hook that append to a list owned by the
 * test, so callback order can be compared as plain strings. Probes are attached through the Add
 * extension, which fills in journal and tag before the first callback can run.
 */
namespace Tarn.Engine.Tests.Core;

/// <summary>A component that writes each callback it receives into a shared journal.</summary>
internal class Probe : Component
{
    public List<string> Journal = null!;
    public string Tag = "";
    public Action? OnUpdate;

    /// <summary>
    /// A probe added with plain AddComponent has no journal during Awake; its notes are dropped
    /// instead of throwing.
    /// </summary>
    void Note(string what) => Journal?.Add(Tag + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The note comes first, so the call is recorded even when the action throws.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);
    protected internal override void OnApplicationQuit() => Note("Quit");
}

[ExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe;

[ExecutionOrder(100)]
internal sealed class LateProbe : Probe;

internal sealed class FrameHook(List<string> journal, string name) : IFrameHook
{
    public void OnFrame(World world) => journal.Add(name);
}

internal static class ProbeExtensions
{
    public static T Add<T>(this GameObject go, List<string> journal, string tag) where T : Probe, new()
    {
        // Awake runs inside AddComponent, before the journal is set; attach it to an inactive object first.
        var wasActive = go.activeSelf;
        // On an active object this also makes probes added earlier note OnDisable, and OnEnable on
        // restoring, so tests clear the journal after setup.
        go.SetActive(false);
        var p = go.AddComponent<T>();
        p.Journal = journal;
        p.Tag = tag;
        go.SetActive(wasActive);
        return p;
    }
}
