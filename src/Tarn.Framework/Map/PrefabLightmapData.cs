using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>
/// Carries the light maps baked for one template. Each instance, when created, appends its own copies of them to
/// the running scene's light maps and points its renderers at those copies; nothing removes them again.
/// </summary>
public class PrefabLightmapData : Component
{
    /// <summary>One lit renderer of the template and its place in the template's own light maps.</summary>
    [Serializable]
    public sealed class RendererInfo
    {
        public Renderer? renderer;

        /// <summary>Index into <see cref="m_Lightmaps"/>.</summary>
        public int lightmapIndex;

        public Vector4 lightmapOffsetScale;
    }

    /// <summary>Each renderer of the template with its light-map index and scale-offset, restored on instancing.</summary>
    public RendererInfo[]? m_RendererInfo;

    /// <summary>The template's light-map colour textures.</summary>
    public Texture2D?[]? m_Lightmaps;

    protected override void Awake()
    {
        if (m_RendererInfo is null || m_RendererInfo.Length == 0) return;
        var existing = LightmapSettings.lightmaps;
        var added = m_Lightmaps ?? [];
        var combined = new LightmapData[existing.Length + added.Length];
        existing.CopyTo(combined, 0);
        for (var i = 0; i < added.Length; i++) combined[existing.Length + i] = new LightmapData { lightmapColor = added[i] };
        foreach (var info in m_RendererInfo)
        {
            if (info?.renderer is not { } renderer || !renderer.Exists()) continue;
            renderer.lightmapIndex = info.lightmapIndex + existing.Length;
            renderer.lightmapScaleOffset = info.lightmapOffsetScale;
        }
        LightmapSettings.lightmaps = combined;
    }
}
