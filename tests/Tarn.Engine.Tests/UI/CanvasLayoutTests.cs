/*
 * Tests how a canvas turns layout into screen positions: scaling to a reference size, fitting an
 * element to an aspect ratio and drawing through a camera. Each test sets up a UiTestScene of a
 * given pixel size, adds images, calls Step to run layout and drawing, and then reads rectangles
 * or the vertices of the draw list. Settings must be made before the Step whose results are read.
 * Screen positions have their origin at the bottom left with Y pointing up.
 */
using System.Numerics;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    [InlineData(0f, 1f)]            // match the width: 1080 / 1080
    [InlineData(1f, 2340f / 1920f)] // match the height: 2340 / 1920
    public void CanvasScaler_ScalesRootRectangle_CanvasUnitsDifferFromPixels(float match, float expectedScale)
    {
        using var scene = new UiTestScene(1080, 2340);
        scene.Scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scene.Scaler.referenceResolution = new Vector2(1080, 1920);
        scene.Scaler.matchWidthOrHeight = match;
        var corner = scene.Add<Image>("Corner", Vector2.Zero, new Vector2(100, 50));
        var rt = corner.rectTransform;
        // Anchors and pivot at (1, 1) pin the element's top-right corner to that of the canvas, so
        // the size extends to the left and down from there.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
        scene.Step();

        Assert.Equal(expectedScale, scene.Canvas.scaleFactor, 4);
        var canvasRect = scene.Canvas.rectTransform!.rect;
        // A larger scale means fewer canvas units for the same pixels. Matching the height gives
        // 2340 / 1920 = 1.21875, so the canvas is about 886 x 1920 units on a 1080 x 2340 screen.
        Assert.Equal(1080 / expectedScale, canvasRect.width, 2);
        Assert.Equal(2340 / expectedScale, canvasRect.height, 2);

        // The element sits in the screen's top-right corner and covers 100 x 50 canvas units of pixels * scale.
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 2 is the top right and corner 0 the bottom left. At scale 1.21875 the 100 units
        // are 121.875 pixels wide, which puts the left edge at 958.125.
        Assert.Equal(1080f, corners[2].X, 2);
        Assert.Equal(2340f, corners[2].Y, 2);
        Assert.Equal(1080f - 100 * expectedScale, corners[0].X, 2);
        Assert.Equal(2340f - 50 * expectedScale, corners[0].Y, 2);
        var verts = scene.DrawList.Vertices;
        // Six vertices are the two triangles of one rectangle. Number 0 is its top-left and number
        // 2 its bottom-right corner.
        Assert.Equal(6, verts.Length);
        Assert.Equal(new Vector2(1080 - 100 * expectedScale, 2340), verts[0].Position, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(1080, 2340 - 50 * expectedScale), verts[2].Position, new Vector2Comparer(0.01f));
    }

    /// <summary>
    /// The frame is 400 x 300 in a 1000 x 800 parent and the ratio is 2. Keeping the width gives
    /// 400 / 2 = 200 in height, and keeping the height gives 300 * 2 = 600 in width. Fitting is
    /// limited by the parent's width, 1000 x 500. Enveloping has to cover the height of 800 and so
    /// becomes 1600 wide.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 400f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 600f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1000f, 500f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1600f, 800f)]
    public void AspectRatioFitter_Modes(AspectRatioFitter.AspectMode mode, float width, float height)
    {
        using var scene = new UiTestScene(1000, 800);
        var frame = scene.Add<Image>("Frame", Vector2.Zero, new Vector2(400, 300));
        var fitter = frame.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.aspectRatio = 2f;
        scene.Step();
        var r = frame.rectTransform.rect;
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);
    }

    [Fact]
    public void CameraCanvas_FillsTheCameraView_AndDrawsInScreenPixels()
    {
        using var scene = new UiTestScene(1080, 1920);
        var camObject = new GameObject("UICamera");
        // Placed away from the origin so that mixing up world and screen space would show: the
        // vertices below must come out in screen pixels regardless.
        camObject.transform.position = new Vector3(50, -20, -10);
        var cam = camObject.AddComponent<Engine.Rendering.Camera>();
        cam.orthographicSize = 9.6f;
        scene.Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        scene.Canvas.worldCamera = cam;
        var full = scene.Add<Image>("Full", Vector2.Zero, Vector2.Zero);
        full.rectTransform.StretchToParent();
        scene.Step();

        var verts = scene.DrawList.Vertices;
        Assert.Equal(new Vector2(0, 1920), verts[0].Position, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(1080, 0), verts[2].Position, new Vector2Comparer(0.01f));
        // Canvas world space is the camera's: the centre of the screen is the camera position.
        var world = scene.Canvas.ScreenToWorld(new Vector2(540, 960));
        Assert.Equal(50f, world.X, 3);
        Assert.Equal(-20f, world.Y, 3);
    }
}

/// <summary>
/// Compares each axis on its own against the tolerance, for use in asserts on computed positions.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal must share a hash code, and with a tolerance no hash of the
    /// coordinates could promise that. A constant does.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
