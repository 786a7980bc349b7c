/*
 * Checks how CanvasAdaptive fits a canvas to the screen's shape and to cutouts at its top edge.
 * UITestCanvas.Create builds the canvas for a given screen size, and the first measurement is
 * already done when it returns. Later tests change World.Screen and then either step frames, to
 * exercise the timed measuring of the first three seconds, or call Adaptive directly. The last
 * test adds a UI root to see the measured heights reach the nodes below it.
 */
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

public class CanvasAdaptiveTests : FrameworkTest
{
    /// <summary>
    /// The limit is 9 / 16 = 0.5625. 1080 x 1920 lies exactly on it and still matches by height.
    /// 1080 x 2340 is about 0.46, so width takes over and the scale becomes 2340 / 1920 = 1.21875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, AspectRatioFitter.AspectMode.HeightControlsWidth, 1f)]
    [InlineData(1080, 2340, 0f, AspectRatioFitter.AspectMode.WidthControlsHeight, 1.21875f)]
    [InlineData(1536, 2048, 1f, AspectRatioFitter.AspectMode.HeightControlsWidth, 1f)]
    public void Adaptive_ScalesByWidthOnlyBelowNineBySixteen(int width, int height, float match, AspectRatioFitter.AspectMode mode, float hightScale)
    {
        var canvas = UITestCanvas.Create(World, width, height);
        var adaptive = canvas.GetComponent<CanvasAdaptive>()!;

        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        var fitter = canvas.GetComponent<AspectRatioFitter>()!;
        Assert.Equal(mode, fitter.aspectMode);
        Assert.Equal((float)width / height, fitter.aspectRatio, 5);
        Assert.Equal(hightScale, adaptive.HightScale, 4);
    }

    /// <summary>
    /// Fractions are dropped at both steps: 80.9 gives 80, and half of 81 gives 40. The clamp comes
    /// before the halving, so 132 becomes 100 and then 50, not 66.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0, 0)]
    [InlineData(new float[] { 132 }, 100, 50)]
    [InlineData(new float[] { 81 }, 81, 40)]
    [InlineData(new float[] { 60, 90 }, 90, 45)]
    [InlineData(new float[] { 80.9f }, 80, 40)]
    public void CutoutHeight_IsTheTallestCutout_ClampedTo100_AndHalvedForTheBottom(float[] heights, int top, int bottom)
    {
        var canvas = UITestCanvas.Create(World, 1080, 2340, [.. heights.Select(h => UITestCanvas.TopCutout(2340, h))]);
        var adaptive = canvas.GetComponent<CanvasAdaptive>()!;

        Assert.Equal(top, adaptive.CutoutsHeight);
        Assert.Equal(bottom, adaptive.CutoutsBottonHeight);
    }

    [Fact]
    public void CutoutHeight_ReportedLate_IsPickedUpInTheFirstThreeSeconds_AndNeverShrinks()
    {
        var canvas = UITestCanvas.Create(World, 1080, 2340);
        var adaptive = canvas.GetComponent<CanvasAdaptive>()!;
        Step(3);
        Assert.Equal(0, adaptive.CutoutsHeight);

        World.Screen.Set(1080, 2340, [UITestCanvas.TopCutout(2340, 70)]);
        Step(10); // a little over 0.1 s: the next measurement
        Assert.Equal(70, adaptive.CutoutsHeight);

        World.Screen.Set(1080, 2340, [UITestCanvas.TopCutout(2340, 30)]);
        // Called directly so that the smaller cutout is certainly measured; the 70 that remains is
        // then a kept maximum and not a missed update.
        adaptive.Adaptive();
        Assert.Equal(70, adaptive.CutoutsHeight);
    }

    [Fact]
    public void AfterThreeSeconds_OnlyAnExplicitAdaptiveMeasuresAgain()
    {
        var canvas = UITestCanvas.Create(World, 1080, 2340);
        var adaptive = canvas.GetComponent<CanvasAdaptive>()!;
        // 210 frames are 3.5 seconds at 60 frames a second, safely past the period of repeated
        // measuring.
        Step(60 * 3 + 30);

        World.Screen.Set(1080, 2340, [UITestCanvas.TopCutout(2340, 50)]);
        Step(30);
        Assert.Equal(0, adaptive.CutoutsHeight);

        adaptive.Adaptive();
        Assert.Equal(50, adaptive.CutoutsHeight);
    }

    [Fact]
    public void Remeasuring_ReappliesNodePaddingAndActiveAdaptiveElements_OnceTheUIRootExists()
    {
        var canvas = UITestCanvas.Create(World, 1080, 2340);
        var ui = UITestCanvas.BindManagers();
        var root = UITestCanvas.Element("UIRoot", null);
        var node = UITestCanvas.Element("UIWindow", root.transform);
        var top = UITestCanvas.Element("TopBar", node.transform);
        top.AddComponent<Velk.UIAdaptive>().AdaptiveType = EAdaptiveType.Top;
        // The loader hands back the prepared root at once, so InitializeUIRoot finishes without a
        // frame. It has to run before the new measurement, which reaches nodes through the UI
        // root.
        ui.PrefabLoader = (_, _) => RoutineBase.Continue(root);
        ui.InitializeUIRoot().Run();

        World.Screen.Set(1080, 2340, [UITestCanvas.TopCutout(2340, 80)]);
        canvas.GetComponent<CanvasAdaptive>()!.Adaptive();

        var nodeRect = node.GetComponent<RectTransform>()!;
        // The cutout of 80 pulls the node's top edge down by 80, and half of it lifts the bottom
        // edge by 40. The top bar moves up by the same 80 inside the node, back towards the
        // screen's edge.
        Assert.Equal(new(0, -80), nodeRect.offsetMax);
        Assert.Equal(new(0, 40), nodeRect.offsetMin);
        Assert.Equal(new(0, 80), top.GetComponent<RectTransform>()!.anchoredPosition);
    }
}
