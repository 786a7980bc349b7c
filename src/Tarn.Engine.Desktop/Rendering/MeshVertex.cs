/*
 * Lays out one vertex as 44 packed bytes, which GpuMeshCache fills on the CPU and copies into a
 * vertex buffer as they stand, so the field order and the byte offsets in the declaration must
 * change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Tarn.Engine.Desktop.Rendering;

/// <summary>The GPU vertex of the 3D pass: what both the lit and the light-mapped effects read.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct MeshVertex : IVertexType
{
    public XnaVector3 Position;
    public XnaVector3 Normal;
    public XnaColor Color;
    public XnaVector2 TextureCoordinate;
    public XnaVector2 LightmapCoordinate;

    /// <summary>
    /// Each offset is the sum of the field sizes before it: 12 + 12 + 4 + 8 = 36 for the light-map
    /// UV, whose usage index 1 makes it the second UV set.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(36, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 1));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
