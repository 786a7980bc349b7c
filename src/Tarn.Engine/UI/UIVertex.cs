using System.Numerics;

namespace Tarn.Engine.UI;

/// <summary>A vertex of a UI mesh: position in the graphic's local space (canvas units), colour, texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    public UIVertex(float x, float y, Color32 color, float u, float v) : this(new Vector3(x, y, 0), color, new Vector2(u, v)) { }
}
