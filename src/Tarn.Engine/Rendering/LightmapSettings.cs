namespace Tarn.Engine.Rendering;

/// <summary>The baked light maps of the loaded scenes, indexed by <see cref="Renderer.lightmapIndex"/>.</summary>
public static class LightmapSettings
{
    public static LightmapData[] lightmaps
    {
        get => Store.Lightmaps;
        set => Store.Lightmaps = value ?? [];
    }

    public static LightmapsMode lightmapsMode
    {
        get => Store.Mode;
        set => Store.Mode = value;
    }

    static LightmapStore Store => World.RequireCurrent().GetService(static _ => new LightmapStore());

    sealed class LightmapStore
    {
        public LightmapData[] Lightmaps = [];
        public LightmapsMode Mode = LightmapsMode.NonDirectional;
    }
}

/// <summary>One light map: its colour texture and, for directional maps, its direction texture.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor;
    public Texture2D? lightmapDir;
}

public enum LightmapsMode
{
    NonDirectional,
    CombinedDirectional,
}
