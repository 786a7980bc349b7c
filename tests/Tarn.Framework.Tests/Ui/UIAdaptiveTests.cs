/*
 * Checks where UIAdaptive puts an element on a screen with a top cutout. Each test calls Adapted,
 * which builds the canvas, gives an inactive element a known layout and then activates it with the
 * adaptation type under test. The saved offsets are fields because Botton is judged against the
 * layout from before the adaptation, while the other tests compare with fixed numbers.
 */
using System.Numerics;
using Tarn.Engine;
using Velk;

namespace Tarn.Framework.Tests.UI;

public class UIAdaptiveTests : FrameworkTest
{
    static readonly Vector2 SavedPosition = new(10, -200);
    static readonly Vector2 SavedOffsetMin = new(20, 30);
    static readonly Vector2 SavedOffsetMax = new(-20, -40);

    // The layout an element had before its adaptation: offsets as the rectangle reports them once the position is set.
    Vector2 savedOffsetMin;
    Vector2 savedOffsetMax;

    /// <summary>
    /// The element stays inactive until its layout and type are set, so the adaptation that comes
    /// with activation sees both. A cutout of 0 gives a screen without any cutout.
    /// </summary>
    RectTransform Adapted(EAdaptiveType type, int screenHeight, float cutout)
    {
        UITestCanvas.Create(World, 1080, screenHeight, cutout > 0 ? [UITestCanvas.TopCutout(screenHeight, cutout)] : []);
        UITestCanvas.BindManagers();
        var go = UITestCanvas.Element("Element", Mgr.UI.canvas.transform, active: false);
        var rect = go.GetComponent<RectTransform>()!;
        rect.anchorMin = new(0, 0);
        rect.anchorMax = new(1, 1);
        rect.offsetMin = SavedOffsetMin;
        rect.offsetMax = SavedOffsetMax;
        rect.anchoredPosition = SavedPosition;
        (savedOffsetMin, savedOffsetMax) = (rect.offsetMin, rect.offsetMax);
        go.AddComponent<UIAdaptive>().AdaptiveType = type;
        go.SetActive(true);
        return rect;
    }

    /// <summary>
    /// Top adds the whole cutout and Center a quarter of it (90 / 4 = 22.5). Top100 adds a further
    /// 100 at height 1920 (80 + 100 = 180) but not at 2340. The second check after Reset fails if
    /// the shift is added to the current position instead of the saved one.
    /// </summary>
    [Theory]
    [InlineData(EAdaptiveType.Top, 2340, 90f, 0f, 90f)]
    [InlineData(EAdaptiveType.Center, 2340, 90f, 0f, 22.5f)]
    [InlineData(EAdaptiveType.Top100, 1920, 80f, 0f, 180f)]
    [InlineData(EAdaptiveType.Top100, 2340, 80f, 0f, 80f)]
    [InlineData(EAdaptiveType.None, 2340, 80f, 0f, 0f)]
    public void PositionTypes_MoveFromTheSavedPosition_AndDoNotAccumulate(EAdaptiveType type, int screenHeight, float cutout, float dx, float dy)
    {
        var rect = Adapted(type, screenHeight, cutout);
        var expected = SavedPosition + new Vector2(dx, dy);
        Assert.Equal(expected, rect.anchoredPosition);

        rect.GetComponent<UIAdaptive>()!.Reset();
        Assert.Equal(expected, rect.anchoredPosition);
    }

    /// <summary>
    /// The saved side offsets are replaced by 0, the top edge goes out by the whole cutout and the
    /// bottom edge by half of it.
    /// </summary>
    [Fact]
    public void FullBackground_ReachesOverTheCutoutMargins()
    {
        var rect = Adapted(EAdaptiveType.FullBackground, 2340, 80);
        Assert.Equal(new Vector2(0, 80), rect.offsetMax);
        Assert.Equal(new Vector2(0, -40), rect.offsetMin);
    }

    [Fact]
    public void Botton_MovesOnlyTheBottomEdgeDownByHalfTheCutout()
    {
        var rect = Adapted(EAdaptiveType.Botton, 2340, 80);
        rect.GetComponent<UIAdaptive>()!.Reset();
        Assert.Equal(savedOffsetMax, rect.offsetMax);
        Assert.Equal(savedOffsetMin - new Vector2(0, 40), rect.offsetMin);
    }
}
