using System.Numerics;
using System.Runtime.InteropServices;

namespace Tarn.Engine.Rendering;

/// <summary>A vertex of the draw list: screen pixels (origin lower left), texture coordinates (origin lower left), colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 UV = uv;
    public Color32 Color = color;
}
