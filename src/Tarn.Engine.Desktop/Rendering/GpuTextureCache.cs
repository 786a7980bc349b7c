using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Tarn.Engine.Texture2D;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Tarn.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded when first drawn, uploaded again when the texture's version moves,
/// and released once the engine texture is destroyed.
/// </summary>
internal sealed class GpuTextureCache(GraphicsDevice device) : IDisposable
{
    sealed class Entry(GpuTexture gpu, int version)
    {
        public GpuTexture Gpu = gpu;
        public int Version = version;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public int Count => entries.Count;

    public GpuTexture Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                entry.Gpu.SetData(texture.Pixels);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        // Engine rows are top row first, as GPU textures are; the renderer flips v instead of the pixels.
        var gpu = new GpuTexture(device, texture.width, texture.height, false, SurfaceFormat.Color) { Name = texture.name };
        gpu.SetData(texture.Pixels);
        entries.Add(texture, new Entry(gpu, texture.Version));
        return gpu;
    }

    /// <summary>Releases the GPU copies of destroyed engine textures.</summary>
    public void DropDestroyed()
    {
        foreach (var (texture, entry) in entries)
        {
            if (!texture.IsDestroyed) continue;
            entry.Gpu.Dispose();
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Gpu.Dispose();
        entries.Clear();
    }
}
