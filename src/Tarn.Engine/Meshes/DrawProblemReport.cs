using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Meshes;

/// <summary>Logs why a renderer draws nothing once, not every frame; it re-arms when the renderer draws again.</summary>
internal struct DrawProblemReport
{
    bool reported;

    public void Report(Component renderer, string problem)
    {
        if (reported) return;
        reported = true;
        EngineLog.Error($"{renderer.GetType().Name} on '{MissingAssetReport.PathOf(renderer.transform)}' draws nothing: {problem}.");
    }

    public void Clear() => reported = false;
}
