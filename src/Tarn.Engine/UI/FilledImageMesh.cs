/*
 * Turns a fill amount into triangles appended to a UIMesh, which the caller clears beforehand. The
 * shape is worked out in a unit square with (0, 0) at the lower left, and At maps its points to
 * positions and texture coordinates together, so both are cut alike. Linear fills return early
 * with one quad. Radial fills pick a centre and an angle range, gather the square's corners inside
 * the sweep in the order met, and join them in a fan between two Boundary points.
 */
using System.Numerics;

namespace Tarn.Engine.UI;

/// <summary>
/// The mesh of a partly filled image. Linear fills are one shortened quad; radial fills are a triangle fan from the
/// pivot corner, edge middle or centre, swept by angle in the image's normalised square (so half of a 90° fill
/// reaches the opposite corner whatever the rectangle's proportions).
/// </summary>
internal static class FilledImageMesh
{
    /// <summary>
    /// Expects amount in 0 to 1, the range Image.fillAmount clamps to; at 0 or below nothing is
    /// added. How origin is read depends on the method.
    /// </summary>
    public static void Build(UIMesh mesh, Rect r, Vector4 uv, Color32 c, Image.FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                {
                    // From the right, an amount of 0.25 gives n0 = 0.75 and n1 = 1. Any origin but
                    // Right fills from the left.
                    float n0 = origin == (int)Image.OriginHorizontal.Right ? 1f - amount : 0f, n1 = n0 + amount;
                    AddNormalizedQuad(mesh, r, uv, c, n0, 0, n1, 1);
                    return;
                }
            case Image.FillMethod.Vertical:
                {
                    float n0 = origin == (int)Image.OriginVertical.Top ? 1f - amount : 0f, n1 = n0 + amount;
                    AddNormalizedQuad(mesh, r, uv, c, 0, n0, 1, n1);
                    return;
                }
        }

        // low is the smallest angle of the range in degrees, counter-clockwise from pointing
        // right; span is the range's width.
        Vector2 center;
        float low, span;
        switch (method)
        {
            // Each range faces into the square: from the top left, -90 to 0 turns from down to
            // right. The mask keeps origin within 0 to 3.
            case Image.FillMethod.Radial90:
                (center, low) = (origin & 3) switch
                {
                    (int)Image.Origin90.BottomLeft => (new Vector2(0, 0), 0f),
                    (int)Image.Origin90.TopLeft => (new Vector2(0, 1), -90f),
                    (int)Image.Origin90.TopRight => (new Vector2(1, 1), 180f),
                    _ => (new Vector2(1, 0), 90f),
                };
                span = 90f;
                break;
            case Image.FillMethod.Radial180:
                (center, low) = (origin & 3) switch
                {
                    (int)Image.Origin180.Bottom => (new Vector2(0.5f, 0), 0f),
                    (int)Image.Origin180.Left => (new Vector2(0, 0.5f), -90f),
                    (int)Image.Origin180.Top => (new Vector2(0.5f, 1), 180f),
                    _ => (new Vector2(1, 0.5f), 90f),
                };
                span = 180f;
                break;
            default:
                center = new Vector2(0.5f, 0.5f);
                // The fill starts pointing at the origin edge.
                var start = (origin & 3) switch
                {
                    (int)Image.Origin360.Bottom => -90f,
                    (int)Image.Origin360.Right => 0f,
                    (int)Image.Origin360.Top => 90f,
                    _ => 180f,
                };
                // Set a full turn back so that adding span below returns to start: for Top, low is
                // -270 and the sweep starts at 90.
                low = clockwise ? start - 360f : start;
                span = 360f;
                break;
        }
        // Clockwise sweeps run from the high end of the range down; counter-clockwise from the low end up.
        var direction = clockwise ? -1f : 1f;
        // A clockwise Radial90 from BottomLeft starts at 90, straight up; an amount of 0.5 sweeps
        // 45 degrees, to the opposite corner.
        var startAngle = clockwise ? low + span : low;
        var sweep = span * amount;

        Span<float> cornerRel = stackalloc float[4];
        Span<Vector2> cornerPos = stackalloc Vector2[4];
        var corners = 0;
        ReadOnlySpan<Vector2> square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (var k in square)
        {
            var d = k - center;
            // A corner that is the pivot itself has no direction.
            if (d.LengthSquared() < 1e-8f) continue;
            // Degrees travelled from the start to this corner: clockwise from 90, the corner at 45
            // gives (45 - 90) * -1 = 45.
            var rel = Normalize((MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - startAngle) * direction);
            // Corners at either end of the sweep are dropped, as the Boundary points already lie
            // there and would form empty triangles with them.
            if (rel <= 1e-3f || rel >= sweep - 1e-3f) continue;
            var at = corners++;
            // Insertion sort by degrees travelled, since the order of square need not match the
            // sweep.
            while (at > 0 && cornerRel[at - 1] > rel)
            {
                cornerRel[at] = cornerRel[at - 1];
                cornerPos[at] = cornerPos[at - 1];
                at--;
            }
            cornerRel[at] = rel;
            cornerPos[at] = k;
        }

        var previous = Boundary(center, startAngle);
        // One triangle per corner plus one to the end of the sweep: half a Radial360 from Top
        // passes two corners and gives three triangles.
        for (var i = 0; i <= corners; i++)
        {
            var next = i < corners ? cornerPos[i] : Boundary(center, startAngle + direction * sweep);
            // Keep every triangle wound the same way as the quads (clockwise on screen).
            if (clockwise) AddTriangle(mesh, r, uv, c, center, previous, next);
            else AddTriangle(mesh, r, uv, c, center, next, previous);
            previous = next;
        }
    }

    static float Normalize(float degrees)
    {
        // The remainder keeps the sign of its left operand, so -45 needs a turn added to become
        // 315.
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square.</summary>
    static Vector2 Boundary(Vector2 center, float degrees)
    {
        var a = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = float.MaxValue;
        if (MathF.Abs(dir.X) > 1e-6f)
        {
            var tx = ((dir.X > 0 ? 1f : 0f) - center.X) / dir.X;
            // A distance of about zero means the centre lies on that side already, so the other
            // axis decides.
            if (tx > 1e-6f) t = MathF.Min(t, tx);
        }
        if (MathF.Abs(dir.Y) > 1e-6f)
        {
            var ty = ((dir.Y > 0 ? 1f : 0f) - center.Y) / dir.Y;
            if (ty > 1e-6f) t = MathF.Min(t, ty);
        }
        if (t == float.MaxValue) return center;
        var p = center + dir * t;
        // Rounding can put the point just outside the square; clamping keeps it within the
        // rectangle and the sprite's texture area.
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }

    static UIVertex At(Rect r, Vector4 uv, Color32 c, Vector2 n) =>
        new(r.xMin + n.X * r.width, r.yMin + n.Y * r.height, c, uv.X + n.X * (uv.Z - uv.X), uv.Y + n.Y * (uv.W - uv.Y));

    static void AddTriangle(UIMesh mesh, Rect r, Vector4 uv, Color32 c, Vector2 a, Vector2 b, Vector2 d) =>
        mesh.AddTriangle(At(r, uv, c, a), At(r, uv, c, b), At(r, uv, c, d));

    /// <summary>
    /// Corners go upper left, upper right, lower right, lower left, the winding the fan triangles
    /// follow.
    /// </summary>
    static void AddNormalizedQuad(UIMesh mesh, Rect r, Vector4 uv, Color32 c, float x0, float y0, float x1, float y1) =>
        mesh.AddQuad(At(r, uv, c, new(x0, y1)), At(r, uv, c, new(x1, y1)), At(r, uv, c, new(x1, y0)), At(r, uv, c, new(x0, y0)));
}
