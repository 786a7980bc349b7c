using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// A vertical colour gradient over a graphic's whole mesh: the lowest vertex gets <see cref="bottomColor"/>, the
/// highest <see cref="topColor"/>, the rest blend by height. Applied on every rebuild of the mesh, whichever way the
/// graphic builds it.
/// </summary>
public class GradientText : Component, IMeshModifier
{
#pragma warning disable CA1051 // set in templates
    /// <summary>Colour at the top edge of the graphic.</summary>
    public Color32 topColor = new(255, 255, 255, 255);
    /// <summary>Colour at the bottom edge of the graphic.</summary>
    public Color32 bottomColor = new(0, 0, 0, 255);
#pragma warning restore CA1051

    public void ModifyMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        if (vertices.Length == 0) return;
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            min = MathF.Min(min, v.position.Y);
            max = MathF.Max(max, v.position.Y);
        }
        // A flat mesh (every vertex at one height) takes the bottom colour.
        var height = max - min;
        foreach (ref var v in vertices)
            v.color = Color32.Lerp(bottomColor, topColor, height > 0 ? (v.position.Y - min) / height : 0f);
    }
}
