/*
 * Checks point-in-polygon testing at two levels: ContainsPoint takes the corners and the point in
 * one space, while OverlapPoint first brings a world point into the collider's local space. The
 * outline L serves both, passed directly in one test and assigned as a collider's points in
 * another. The last test takes its corners from template JSON instead of code.
 */
using System.Numerics;
using Tarn.Engine.Physics;

namespace Tarn.Engine.Tests.Physics;

public class PolygonCollider2DTests
{
    // A concave "L": the notch at the upper right is outside.
    static readonly Vector2[] L = [new(0, 0), new(20, 0), new(20, 10), new(10, 10), new(10, 20), new(0, 20)];

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(15, 5, true)]
    [InlineData(5, 15, true)]
    [InlineData(15, 15, false)]
    [InlineData(-1, 5, false)]
    [InlineData(25, 5, false)]
    public void ContainsPoint_FollowsTheOutline_OfAConcavePolygon(float x, float y, bool inside) =>
        Assert.Equal(inside, PolygonCollider2D.ContainsPoint(L, new Vector2(x, y)));

    /// <summary>
    /// Point (5, 5) lies right on the line between the two corners, so the corner count decides the
    /// answer.
    /// </summary>
    [Fact]
    public void ContainsPoint_FewerThanThreeCorners_ContainNothing() =>
        Assert.False(PolygonCollider2D.ContainsPoint([new(0, 0), new(10, 10)], new Vector2(5, 5)));

    [Fact]
    public void OverlapPoint_WorksInWorldSpace_ThroughTheObjectsTransformAndOffset()
    {
        using var world = World.Create();
        var go = new GameObject("Area");
        go.transform.position = new Vector3(100, 200, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.points = L;
        collider.offset = new Vector2(-10, -10);
        // Undoing position, scale and offset in that order gives (90 - 100) / 2 + 10 = 5 on x, and
        // the same on y.
        Assert.True(collider.OverlapPoint(new Vector2(100 - 10, 200 - 10)));   // local (5, 5)
        Assert.False(collider.OverlapPoint(new Vector2(100 + 10, 200 + 10)));  // local (15, 15), the notch
        // The point asked for next is the one that hit before, so only the disabled state can
        // change the answer.
        collider.enabled = false;
        Assert.False(collider.OverlapPoint(new Vector2(100 - 10, 200 - 10)));
    }

    [Fact]
    public void Points_AreReadFromATemplate()
    {
        using var world = World.Create();
        var template = ObjectTemplate.Parse("""
            {"name": "Area", "components": [{"type": "PolygonCollider2D", "fields": {"points": [{"x": 0, "y": 0}, {"x": 20, "y": 0}, {"x": 0, "y": 20}]}}]}
            """, "Area");

        var collider = template.Instantiate().GetComponent<PolygonCollider2D>()!;

        Assert.Equal([new Vector2(0, 0), new Vector2(20, 0), new Vector2(0, 20)], collider.points);
        // The triangle's slanted side is x + y = 20: (5, 5) sums to 10 and is inside, (15, 15)
        // sums to 30 and is outside.
        Assert.True(collider.OverlapPoint(new Vector2(5, 5)));
        Assert.False(collider.OverlapPoint(new Vector2(15, 15)));
    }
}
