/*
 * Checks how a perspective camera maps between world, screen, viewport and clip space, how LookAt
 * turns an object, and how a screen point is brought onto a UI rectangle. The numbers given to
 * UiTestScene are the screen's width and height, which fix both the pixel results and the aspect.
 * The tests read the camera straight after placing it, without stepping a frame. Results carry
 * rounding errors, so most are compared to some decimals or through Vector3Tolerance.
 */
using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.Meshes;

public sealed class PerspectiveCameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the turn depends on where the object stands.
    /// </summary>
    static Camera CameraAt(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var go = new GameObject("Camera");
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = fov;
        return camera;
    }

    [Fact]
    public void WorldToScreenPoint_CentreEdgesAndDepth()
    {
        using var scene = new UiTestScene(1000, 2000);
        var camera = CameraAt(new Vector3(0, 0, -10), Vector3.Zero, fov: 90);
        // Straight ahead lands in the middle, z the distance in front.
        Assert.Equal(new Vector3(500, 1000, 10), camera.WorldToScreenPoint(Vector3.Zero));
        // With a 90° vertical view, a point as far up as it is ahead lands on the top edge; aspect squeezes x.
        var top = camera.WorldToScreenPoint(new Vector3(0, 10, 0));
        // Half of 90° is 45°, whose tangent is 1: at distance 10 the view reaches 10 up, which is
        // pixel row 2000.
        Assert.Equal(2000, top.Y, 3);
        // The aspect is 1000 / 2000 = 0.5, so at distance 10 the view reaches only 5 sideways, and
        // x = 5 lands on the right edge.
        var right = camera.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.Equal(1000, right.X, 3);
        // +x is right on the screen and +y up, also for a turned camera looking along +x.
        var side = CameraAt(new Vector3(-10, 0, 0), Vector3.Zero);
        // For a camera looking along +x with y up, right is -z, so z = -1 must land right of the
        // centre at 500.
        var p = side.WorldToScreenPoint(new Vector3(0, 1, -1));
        Assert.True(p.X > 500 && p.Y > 1000, $"got {p}");
    }

    [Theory]
    [InlineData(500, 1000)]
    [InlineData(10, 1990)]
    [InlineData(870, 333)]
    public void ScreenPointToRay_StartsOnTheNearPlaneAndProjectsBackToItsPixel(float x, float y)
    {
        using var scene = new UiTestScene(1000, 2000);
        var camera = CameraAt(new Vector3(3, 4, -8), new Vector3(0, 1, 0), fov: 50);
        camera.nearClipPlane = 0.5f;
        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0));
        Assert.Equal(1f, ray.direction.Length(), 4);
        var start = camera.WorldToScreenPoint(ray.origin);
        // Screen z is measured along the camera's forward axis, not along the ray, so it equals
        // the near distance even for a pixel near a corner.
        Assert.Equal(0.5f, start.Z, 3);
        foreach (var distance in new[] { 0f, 1f, 20f })
        {
            var s = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, s.X, 1);
            Assert.Equal(y, s.Y, 1);
        }
        // Screen to world and back at a given depth.
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, 7));
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(new Vector3(x, y, 7), back, new Vector3Tolerance(0.05f));
        // The viewport form is the same ray.
        var viaViewport = camera.ViewportPointToRay(new Vector3(x / 1000, y / 2000, 0));
        // Viewport coordinates are pixels divided by the screen size, so (500, 1000) becomes (0.5,
        // 0.5).
        Assert.Equal(ray.origin, viaViewport.origin, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void ProjectionMatrix_PutsTheNearPlaneAtDepthZeroAndTheFarPlaneAtOne()
    {
        using var scene = new UiTestScene(1000, 1000);
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);
        camera.nearClipPlane = 1;
        camera.farClipPlane = 50;
        foreach (var (z, depth) in new[] { (1f, 0f), (50f, 1f) })
        {
            // The camera sits at the origin looking along +z, so world and camera space agree and
            // the projection matrix can be applied alone. Dividing by W gives the depth.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), camera.projectionMatrix);
            Assert.Equal(depth, clip.Z / clip.W, 4);
        }
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTargetWithUpKeptUp()
    {
        using var scene = new UiTestScene();
        var go = new GameObject("Looker");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.LookAt(new Vector3(4, 2, 7));
        // The target is (3, 0, 4) away, a distance of 5, which gives the direction (0.6, 0, 0.8).
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), go.transform.TransformDirection(Vector3.UnitZ), new Vector3Tolerance(1e-4f));
        Assert.Equal(Vector3.UnitY, go.transform.TransformDirection(Vector3.UnitY), new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void ScreenPointToLocalPointInRectangle_MeetsTheRectanglesPlane_UnderAnObliqueCamera()
    {
        using var scene = new UiTestScene(1000, 2000);
        var camera = CameraAt(new Vector3(3, 4, -8), new Vector3(0, 1, 0), fov: 50);
        var panel = new GameObject("Panel", withRectTransform: true);
        var rect = (RectTransform)panel.transform;
        rect.position = new Vector3(1, 2, 3);
        rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        // A local point with z = 0 lies in the rectangle's plane. Only its screen x and y are
        // passed on, so the depth has to be found again by meeting that plane.
        var spot = Vector3.Transform(new Vector3(0.6f, -0.3f, 0), rect.localToWorldMatrix);
        var s = camera.WorldToScreenPoint(spot);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(s.X, s.Y), camera, out var local));
        Assert.Equal(0.6f, local.X, 3);
        Assert.Equal(-0.3f, local.Y, 3);
    }
}

internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance count as equal and must then share a hash code, which only
    /// a constant can promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
