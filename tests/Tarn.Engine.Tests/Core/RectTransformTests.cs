/*
 * Checks the arithmetic that links anchors, pivot, offsets, size and local position of a rect
 * under a parent. The constructor builds a parent of 400 by 200 whose rect is centred on its
 * origin, running from (-200, -100) to (200, 100); the expected numbers derive from those corners.
 * Child() attaches a new rect to it, and tests then set properties and read back the ones computed
 * from them.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Core;

public sealed class RectTransformTests : IDisposable
{
    readonly World world = World.Create();
    readonly RectTransform parent;

    public RectTransformTests()
    {
        parent = (RectTransform)new GameObject("parent", withRectTransform: true).transform;
        parent.sizeDelta = new Vector2(400, 200);
    }

    public void Dispose() => world.Dispose();

    RectTransform Child()
    {
        var r = (RectTransform)new GameObject("child", withRectTransform: true).transform;
        r.SetParent(parent, worldPositionStays: false);
        return r;
    }

    [Fact]
    public void Rect_FollowsAnchorsAndSizeDelta()
    {
        var r = Child();
        r.anchorMin = new Vector2(0, 0);
        r.anchorMax = new Vector2(1, 1);
        r.sizeDelta = new Vector2(-20, -10);
        r.pivot = new Vector2(0, 0);

        // With anchors at opposite corners the size is the parent's plus sizeDelta: 400 - 20 = 380
        // and 200 - 10 = 190.
        Assert.Equal(new Rect(0, 0, 380, 190), r.rect);
        // Pivot at the lower-left anchor reference point: the parent's lower-left corner.
        Assert.Equal(new Vector3(-200, -100, 0), r.localPosition);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    public void Offsets_StayConsistentWithPositionAndSize(float pivotX, float pivotY)
    {
        var r = Child();
        r.anchorMin = new Vector2(0.1f, 0.2f);
        r.anchorMax = new Vector2(0.9f, 0.6f);
        r.pivot = new Vector2(pivotX, pivotY);

        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);

        // Setting offsetMax afterwards must not move the lower-left corner, whatever the pivot.
        Assert.Equal(new Vector2(10, 20), r.offsetMin);
        Assert.Equal(new Vector2(-30, -40), r.offsetMax);
        // sizeDelta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), r.sizeDelta);
        var rect = r.rect;
        // The anchors span 320 by 80 of the parent, which leaves 280 by 20 once sizeDelta is
        // added.
        Assert.Equal(400 * 0.8f - 40, rect.width, 3);
        Assert.Equal(200 * 0.4f - 60, rect.height, 3);
        // The lower-left corner sits offsetMin from the lower-left anchor.
        var corner = r.localPosition + new Vector3(rect.xMin, rect.yMin, 0);
        // Expected corner: -200 + 40 + 10 = -150 across and -100 + 40 + 20 = -40 up.
        Assert.Equal(-200 + 400 * 0.1f + 10, corner.X, 3);
        Assert.Equal(-100 + 200 * 0.2f + 20, corner.Y, 3);
    }

    [Fact]
    public void LocalPosition_WritesTheAnchoredPosition()
    {
        var r = Child();
        r.anchorMin = r.anchorMax = new Vector2(1, 1);
        r.localPosition = new Vector3(150, 50, 3);
        // Both anchors sit at the parent's upper-right corner (200, 100), so (150, 50) lies 50 to
        // the left of it and 50 below.
        Assert.Equal(new Vector2(-50, -50), r.anchoredPosition);
        Assert.Equal(3, r.localPosition.Z);

        parent.sizeDelta = new Vector2(600, 200);
        // The anchored position is what is kept: the right edge moves to 300, so x becomes 300 -
        // 50 = 250, while y and z stay.
        Assert.Equal(new Vector3(250, 50, 3), r.localPosition);
    }

    [Fact]
    public void StretchToParent_CoversTheParent()
    {
        var r = Child();
        // A position off the centre, so that the stretch has something to reset.
        r.anchoredPosition = new Vector2(5, 5);
        r.StretchToParent();
        Assert.Equal(parent.rect, r.rect);
        Assert.Equal(Vector2.Zero, r.offsetMin);
        Assert.Equal(Vector2.Zero, r.offsetMax);
        Span<Vector3> corners = stackalloc Vector3[4];
        r.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector3(-200, -100, 0), corners[0]);
        Assert.Equal(new Vector3(200, 100, 0), corners[2]);
    }

    [Fact]
    public void AddingARectTransform_ReplacesThePlainTransformInPlace()
    {
        var go = new GameObject("plain");
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = new Vector3(10, 20, 0);
        var child = new GameObject("kid");
        child.transform.SetParent(go.transform);

        var rt = go.AddComponent<RectTransform>();

        // The object now has a different transform instance, so a reference fetched before the
        // call is out of date. Parent, children and local position carry over to the new one.
        Assert.Same(rt, go.transform);
        Assert.Same(parent, rt.parent);
        Assert.Contains(rt, parent.Children);
        Assert.Same(rt, child.transform.parent);
        Assert.Equal(new Vector3(10, 20, 0), rt.localPosition);
    }
}
