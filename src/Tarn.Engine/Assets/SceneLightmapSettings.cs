namespace Tarn.Engine;

/// <summary>How a scene's light maps were baked.</summary>
public enum SceneLightmapMode
{
    NonDirectional,
    CombinedDirectional,
}

/// <summary>One baked light map: its colour texture and its optional direction texture.</summary>
public sealed record SceneLightmap(Texture2D? Color, Texture2D? Direction);

/// <summary>The light-map settings a scene asset carries, handed to the renderer when the scene is loaded.</summary>
public sealed class SceneLightmapSettings
{
    public SceneLightmapMode mode { get; set; } = SceneLightmapMode.NonDirectional;

    public List<SceneLightmap> lightmaps { get; } = [];
}

/// <summary>
/// Receives the light-map settings of loaded scenes. The rendering system registers itself as the world service of
/// this type (<c>world.GetService&lt;ISceneLightmapTarget&gt;(...)</c>); without one, scenes load without applying them.
/// </summary>
public interface ISceneLightmapTarget
{
    void ApplyLightmaps(Scene scene, SceneLightmapSettings settings);
}
