using Tarn.Engine.Logging;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Remembers that an element could not draw for want of an asset, so the error is logged once and not every frame.
/// It re-arms when the element draws again.
/// </summary>
internal struct MissingAssetReport
{
    bool reported;

    public void Report(Component element, string what)
    {
        if (reported) return;
        reported = true;
        EngineLog.Error($"{element.GetType().Name} on '{PathOf(element.transform)}' draws nothing: its {what} is missing.");
    }

    public void Clear() => reported = false;

    internal static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
