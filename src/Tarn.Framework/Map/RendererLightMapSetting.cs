using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>
/// Keeps which light map its object's renderer uses and where in it, so they can be put back when the scene or
/// template is loaded at run time, which happens by itself when it is created.
/// </summary>
public class RendererLightMapSetting : Component
{
    /// <summary>Index of the scene light map the renderer uses.</summary>
    public int lightmapIndex;

    /// <summary>Scale (x, y) and offset (z, w) of the renderer within its light map.</summary>
    public Vector4 lightmapScaleOffset;

    protected override void Awake() => LoadSettings();

    public void SaveSettings()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        lightmapIndex = renderer.lightmapIndex;
        lightmapScaleOffset = renderer.lightmapScaleOffset;
    }

    public void LoadSettings()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        renderer.lightmapIndex = lightmapIndex;
        renderer.lightmapScaleOffset = lightmapScaleOffset;
    }

    /// <summary>Whether an object exists and has a renderer (something light maps apply to).</summary>
    public static bool IsLightMapGo(GameObject? go) => go.Exists() && go!.GetComponent<Renderer>() is not null;
}
