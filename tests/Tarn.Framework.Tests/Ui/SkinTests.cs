/*
 * Checks skins, which are stored layouts for a set of UI elements. A RectInfo captures the
 * rectangle of one element and can write it back, a SkinInfo groups such records under an id, and
 * UISkin picks a skin by id and applies it. The tests capture a layout, move the elements away and
 * then apply, so that a restored value can be told from one that never changed.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;

namespace Tarn.Framework.Tests.UI;

public class SkinTests : FrameworkTest
{
    static RectTransform Element(string name, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)UITestCanvas.Element(name, null).transform;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        rect.pivot = new Vector2(0, 1);
        return rect;
    }

    /// <summary>
    /// The list holds ids 1, 2, 2, so id 2 must yield skinName 1 and not 2. An id that matches
    /// nothing gives null.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]      // the first of two skins with that id
    [InlineData(3, null)]   // none
    public void CurrSkin_IsTheFirstSkinOfTheCurrentId(int currentId, int? expectedName)
    {
        var skin = new GameObject("Panel").AddComponent<UISkin>();
        skin.dicSkinInfo = [new SkinInfo { id = 1, skinName = 0 }, new SkinInfo { id = 2, skinName = 1 }, new SkinInfo { id = 2, skinName = 2 }];
        skin.currSkinId = currentId;
        Assert.Equal(expectedName, skin.CurrSkin?.skinName);
        // Writing keeps the record aside without selecting it.
        skin.CurrSkin = skin.dicSkinInfo[0];
        Assert.Equal(expectedName, skin.CurrSkin?.skinName);
    }

    [Fact]
    public void RectInfo_CaptureThenApply_LeavesAnElementUnchanged_AndRestoresAMovedOne()
    {
        var rect = Element("Icon", new Vector2(10, -20), new Vector2(100, 50));
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        // The constructor reads the rectangle at once, so every layout value must be set before
        // this line.
        var info = new RectInfo(rect.gameObject);
        Assert.Equal(new Vector3(10, -20, 0), info.anchoredPosition);
        info.ApplyRectTramsform();
        Assert.Equal((new Vector2(10, -20), new Vector2(100, 50), new Vector2(0.5f, 0.5f), new Vector2(0, 1)), (rect.anchoredPosition, rect.sizeDelta, rect.anchorMin, rect.pivot));

        rect.anchoredPosition = new Vector2(300, 300);
        rect.pivot = new Vector2(0.5f, 0.5f);
        info.ApplyRectTramsform();
        Assert.Equal(new Vector2(10, -20), rect.anchoredPosition);
        Assert.Equal(new Vector2(0, 1), rect.pivot);
    }

    [Fact]
    public void RectInfo_OnAnObjectWithoutALayoutRectangle_SaysSoAndKeepsItsValues()
    {
        var plain = new GameObject("Plain");
        // The initializer only stores the object; the read happens in RefreshTramsform. That logs
        // an error for a plain transform and leaves the 7 by 7 size alone.
        var info = new RectInfo { gameObject = plain, sizeDelta = new Vector2(7, 7) };
        info.RefreshTramsform();
        Assert.Equal(new Vector2(7, 7), info.sizeDelta);
        Assert.Equal(["请添加正确的对象[Plain]"], Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void ApplySkin_MovesAndShowsEveryElement_AndAnEntryNamingNoElementIsReportedAndSkipped()
    {
        var a = Element("A", Vector2.Zero, new Vector2(10, 10));
        var b = Element("B", Vector2.Zero, new Vector2(10, 10));
        var wide = new SkinInfo { id = 7 };
        // Each element is moved to its skin position just before its capture, and both go back to
        // zero afterwards, so only ApplySkin can produce the positions asserted below.
        a.anchoredPosition = new Vector2(0, -500);
        wide.objRectInfo.Add(new RectInfo(a.gameObject));
        // Placed between two good entries to show that the loop goes on past it: B, entry 2, is
        // still moved.
        wide.objRectInfo.Add(new RectInfo { gameObject = null });
        b.anchoredPosition = new Vector2(40, 0);
        // IsShow = false hides the element, but its position is applied all the same.
        wide.objRectInfo.Add(new RectInfo(b.gameObject) { IsShow = false });
        a.anchoredPosition = b.anchoredPosition = Vector2.Zero;

        var skin = new GameObject("Shop").AddComponent<UISkin>();
        skin.dicSkinInfo = [wide];
        // True means that the skin was found; the skipped entry does not turn it into a failure.
        Assert.True(skin.ApplySkin(7));
        Assert.Equal(new Vector2(0, -500), a.anchoredPosition);
        Assert.Equal(new Vector2(40, 0), b.anchoredPosition);
        Assert.False(b.gameObject.IsVisible());
        Assert.Equal(["UISkin 'Shop': skin 7, entry 1 names no UI element (none); it is left out."], Log.Messages(LogSeverity.Error));

        // No skin has id 8, so the call returns false.
        Assert.False(skin.ApplySkin(8));
    }
}
