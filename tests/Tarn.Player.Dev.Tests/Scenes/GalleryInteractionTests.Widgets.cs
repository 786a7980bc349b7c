/*
 * Drives the gallery's widget pages with simulated keys and mouse, then reads the resulting
 * captions, colours and positions from the live scene. Each test turns to its page with ShowPage,
 * finds objects by their canvas path, acts through Click, Drag or Key, and asserts after the
 * frames those helpers step. The world, the mouse helpers and Find belong to the other half of the
 * class, so every action passes through the world's input state rather than calling a widget
 * directly. Page numbers given to ShowPage count from 1, while the pager's index counts from 0.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;
using Tarn.Player.Scenes.Gallery;
using TreeMenuSpace;

namespace Tarn.Player.Dev.Tests.Scenes;

/// <summary>The gallery's widget pages used with the keyboard and the mouse, through the engine's event system.</summary>
public sealed partial class GalleryInteractionTests
{
    GalleryPager Pager => Find<GalleryPager>("UICanvas/" + GalleryContent.PagerName);

    /// <summary>
    /// Holds the key for one frame and leaves it up for one. Without the second step, two calls
    /// with the same key would look like one long hold.
    /// </summary>
    void Key(Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }

    void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>
    /// Only ever turns forward, so an earlier page is reached by wrapping past the last one. The
    /// page must lie between 1 and Pager.Count, because the loop ends only on a match; page 4 means
    /// index 3.
    /// </summary>
    void ShowPage(int page)
    {
        while (Pager.Current != page - 1) Key(Engine.Key.Right);
    }

    [Fact]
    public void Pages_TurnWithTheArrowKeysAndTheBarsButtons_ShowingOneAtATime()
    {
        Assert.Equal(0, Pager.Current);
        Key(Engine.Key.Right);
        Assert.Equal(1, Pager.Current);
        // Only the open page's objects can be found by path, so a null for the first page's canvas
        // object and its sprite shows that it was put away.
        Assert.NotNull(GameObject.Find("UICanvas/Gallery Pointer"));
        Assert.Null(GameObject.Find("UICanvas/Gallery"));
        Assert.Null(GameObject.Find("Animated sprite"));
        Key(Engine.Key.Left);
        // The first Left goes from index 1 back to 0, and this one wraps to the last page.
        Key(Engine.Key.Left);
        Assert.Equal(Pager.Count - 1, Pager.Current);
        // The bar's next button, at the bottom right.
        Click(ScreenPoint(1080 - 120, 2340 - 20 - GalleryLayout.PagerHeight / 2));
        // The bar's next button wraps the other way, from the last page to the first.
        Assert.Equal(0, Pager.Current);
        Assert.Equal("1/5  Primitives", Find<Text>("UICanvas/Gallery pager/Caption").text);
    }

    [Fact]
    public void PointerPage_TheSwipePadNamesItsStep_AndTheLongPressPadFollowsItsState()
    {
        ShowPage(2);
        var swipe = PointerPage.SwipePad;
        var caption = Find<Text>("UICanvas/Gallery Pointer/Swipe pad/Caption");
        // Layout y counts downward, so subtracting 150 moves the pointer up the screen. The
        // caption's step also counts y downward, hence -1 for up.
        Drag(ScreenPoint(swipe.CenterX, swipe.CenterY), ScreenPoint(swipe.CenterX, swipe.CenterY - 150));
        Assert.Equal("Swipe up (0, -1)", caption.text);
        Drag(ScreenPoint(swipe.CenterX, swipe.CenterY), ScreenPoint(swipe.CenterX - 150, swipe.CenterY));
        Assert.Equal("Swipe left (-1, 0)", caption.text);

        var hold = PointerPage.LongPressPad;
        var pad = Find<Image>("UICanvas/Gallery Pointer/Long press pad");
        var state = Find<Text>("UICanvas/Gallery Pointer/Long press pad/Caption");
        var at = ScreenPoint(hold.CenterX, hold.CenterY);
        Press(at);
        // With the frame stepped by Press this makes 13 frames, about 0.22 seconds: the pad is
        // down but the long press has not yet begun.
        for (var i = 0; i < 12; i++) world.Step(Frame);
        Assert.Equal(PointerPage.DownColour.ToColor(), pad.color);
        // Now 53 frames, about 0.88 seconds, have passed, which is enough for the long press. Its
        // colour must outlast the release, while the next short click replaces the caption.
        for (var i = 0; i < 40; i++) world.Step(Frame);
        Release(at);
        Assert.Equal("Long press, up", state.text);
        Assert.Equal(PointerPage.LongPressColour.ToColor(), pad.color);
        Click(at);
        Assert.Equal("Click", state.text);
    }

    [Fact]
    public void PointerPage_TheListenerPadCountsAndItsKnobFollowsADrag()
    {
        ShowPage(2);
        var pad = PointerPage.ListenerPad;
        var knob = Find<Image>("UICanvas/Gallery Pointer/Listener pad/Knob").rectTransform;
        var before = knob.anchoredPosition;
        Drag(ScreenPoint(pad.CenterX, pad.CenterY), ScreenPoint(pad.CenterX + 200, pad.CenterY - 50));
        // The drag runs 50 units up the layout, which is +50 in anchoredPosition because y grows
        // upward there.
        Assert.Equal(before + new Vector2(200, 50), knob.anchoredPosition);
        Click(ScreenPoint(pad.CenterX, pad.CenterY));
        // The drag must not count as a click, and the pointer stays over the pad from the drag to
        // the click, so it enters once.
        Assert.Equal("Enters 1, clicks 1, drags 1", Find<Text>("UICanvas/Gallery Pointer/Listener pad/Caption").text);
    }

    [Fact]
    public void TextPage_TheLanguageSwitchRefreshesEveryOpenText()
    {
        ShowPage(3);
        var greeting = Find<Text>("UICanvas/Gallery Texts/Greeting");
        var farewell = Find<Text>("UICanvas/Gallery Texts/Farewell");
        var button = Find<Text>("UICanvas/Gallery Texts/Language/Label");
        // The button names the language a click would switch to, so Chinese texts go with the
        // label "English".
        Assert.Equal((TextPage.Texts["Gallery_Greeting"].Chinese, "English"), (greeting.text, button.text));
        var b = TextPage.LanguageButton;
        Click(ScreenPoint(b.CenterX, b.CenterY));
        Assert.Equal((TextPage.Texts["Gallery_Greeting"].English, TextPage.Texts["Gallery_Farewell"].English, "中文"), (greeting.text, farewell.text, button.text));
        Click(ScreenPoint(b.CenterX, b.CenterY));
        Assert.Equal(TextPage.Texts["Gallery_Greeting"].Chinese, greeting.text);
    }

    [Fact]
    public void EffectsPage_TheDiamondTakesClicksOnlyInside_AndTheIconsSwitchSets()
    {
        ShowPage(4);
        var caption = Find<Text>("UICanvas/Gallery Effects/Diamond caption");
        var d = EffectsPage.Diamond;
        Click(ScreenPoint(d.CenterX + 40, d.CenterY - 40));   // inside
        Click(ScreenPoint(d.X + 25, d.Y + 25));               // the corner, outside the diamond
        // Two clicks but a count of 1: the second fell in the diamond's bounding box, yet outside
        // its slanted edges.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, EffectsPage.DiamondCaptionFormat, 1), caption.text);

        var icon = Find<Image>("UICanvas/Gallery Effects/Icons/Icon 1");
        var first = icon.sprite;
        var next = EffectsPage.NextSetButton;
        Click(ScreenPoint(next.CenterX, next.CenterY));
        Assert.NotSame(first, icon.sprite);
        Assert.Equal(1, Find<ImageSpriteIndex>("UICanvas/Gallery Effects/Icons").Index);
    }

    [Fact]
    public void TreePage_ArrowsOpenAndCloseNodes_AndADeepItemIsSelected()
    {
        ShowPage(5);
        var menu = Find<TreeMenu>("UICanvas/Gallery Tree/List");
        var selection = Find<Text>("UICanvas/Gallery Tree/Selection");
        var list = TreePage.List;
        // Rows count from 1. Subtracting half the drawn height from the slot's end gives the row's
        // centre; with a height of 100 and a gap of 10, row 2 is hit at 200 - 45 = 155.
        Vector2 Row(int row, float x) => ScreenPoint(list.X + x, list.Y + TreePage.RowHeight * row - (TreePage.RowHeight - TreePage.RowGap) / 2);
        // Hidden rows stay in nodeUIs, so the list's length says nothing; a row counts as shown
        // when its LevelY is above 0.
        int Shown() => menu.nodeUIs.Count(r => r.Data!.LevelY > 0);

        Assert.Equal(TreePage.ShownRows, Shown());
        Click(Row(8, 40));       // the arrow of "UI", closed: "Events" and, open below it, "Long press" show
        Assert.Equal(TreePage.ShownRows + 2, Shown());
        // Opening "UI" at row 8 put "Events" at row 9 and "Long press" at row 10, so these row
        // numbers depend on the click before.
        Click(Row(10, 400));     // "Long press", three levels deep
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, TreePage.SelectionFormat, 211), selection.text);
        Assert.Equal(Color.Red, menu.currNodeUI!.textName!.color);
        Click(Row(9, 50));       // the arrow of "Events" closes it
        // One of the two added rows is left: "Events" itself.
        Assert.Equal(TreePage.ShownRows + 1, Shown());

        Click(Row(2, 30));       // close "Engine": its five rows leave the list
        Assert.Equal(TreePage.ShownRows + 1 - 5, Shown());
        // A hidden row is moved more than 4000 units away, farther than the 2340-unit screen is
        // high, instead of being destroyed.
        Assert.True(menu.nodeUIs[2].rectTransform!.anchoredPosition.Y > 4000);
    }
}
