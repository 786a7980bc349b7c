using Tarn.Engine.Rendering;

namespace Tarn.Engine.Meshes;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> through every perspective camera, with its material's
/// colour and texture, lit by the scene's directional light unless the material's shader is unlit, and multiplied
/// by its light map when <see cref="Renderer.lightmapIndex"/> selects one.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;
    internal DrawProblemReport Problem;

    /// <summary>Material the mesh is drawn with.</summary>
    public Material? sharedMaterial;

    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>The mesh this renderer draws, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!filter.Exists()) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    // Mesh renderers are drawn by the 3D pass, not with the sorted 2D world renderers.
    protected internal override void OnEnable() => MeshRenderSystem.Of(gameObject.World).AddRenderer(this);

    protected internal override void OnDisable() => MeshRenderSystem.Of(gameObject.World).RemoveRenderer(this);

    internal override void Draw(RenderSystem system, Camera camera, in Rect? viewportClip, long sortKey) { }
}
