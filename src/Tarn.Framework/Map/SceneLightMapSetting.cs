using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>
/// Keeps a scene's baked light maps (colour and direction textures, and the mode) so they can be put back when the
/// scene or template is loaded at run time, which happens by itself when it is created.
/// </summary>
public class SceneLightMapSetting : Component
{
    /// <summary>The light maps' colour textures, one per light map.</summary>
    public Texture2D?[]? lightmapFar;

    /// <summary>The light maps' direction textures, one per light map.</summary>
    public Texture2D?[]? lightmapNear;

    /// <summary>Light-map mode applied with the scene's light maps.</summary>
    public LightmapsMode mode;

    protected override void Awake() => LoadSettings();

    /// <summary>Records the scene's light maps, then asks every active renderer setting in the scene to record its own.</summary>
    public void SaveSettings()
    {
        mode = LightmapSettings.lightmapsMode;
        lightmapFar = null;
        lightmapNear = null;
        var maps = LightmapSettings.lightmaps;
        if (maps.Length > 0)
        {
            lightmapFar = new Texture2D?[maps.Length];
            lightmapNear = new Texture2D?[maps.Length];
            for (var i = 0; i < maps.Length; i++)
            {
                lightmapFar[i] = maps[i]?.lightmapColor;
                lightmapNear[i] = maps[i]?.lightmapDir;
            }
        }
        foreach (var root in gameObject.scene.RootObjects)
            foreach (var setting in root.GetComponentsInChildren<RendererLightMapSetting>())
                if (setting.isActiveAndEnabled) setting.SaveSettings();
    }

    /// <summary>Sets the mode, and replaces the scene's light maps with the saved ones when any were saved.</summary>
    public void LoadSettings()
    {
        LightmapSettings.lightmapsMode = mode;
        var far = lightmapFar?.Length ?? 0;
        var near = lightmapNear?.Length ?? 0;
        var n = Math.Max(far, near);
        if (n == 0) return;
        var maps = new LightmapData[n];
        for (var i = 0; i < n; i++)
        {
            maps[i] = new LightmapData
            {
                lightmapColor = i < far ? lightmapFar![i] : null,
                lightmapDir = i < near ? lightmapNear![i] : null,
            };
        }
        LightmapSettings.lightmaps = maps;
    }
}
