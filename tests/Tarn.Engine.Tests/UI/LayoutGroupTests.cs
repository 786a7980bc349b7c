/*
 * Builds small trees of layout groups, size fitters and layout elements and checks the boxes the
 * children get. A test sets up its tree, steps the scene so that layout runs, and compares
 * positions through Box or sizes read from the rectangles. Expected numbers follow from padding,
 * spacing and child sizes, except for text, whose measured size is asked of the text component.
 * One test instead counts layout runs and allocated bytes, calling the render system directly to
 * measure single frames.
 */
using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.Text;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class LayoutGroupTests(SystemFonts fonts) : IClassFixture<SystemFonts>
{
    // A child's box measured from the group's top-left corner inward: left, top, width, height.
    static Vector4 Box(RectTransform group, RectTransform child)
    {
        var g = group.rect;
        var c = child.rect;
        var p = child.localPosition;
        // Local y points up, so the top distance is the group's yMax less the child's upper edge.
        // For a 300 x 400 group and a 100 x 40 child at (-95, 160), both with centred pivots: left
        // = -95 - 50 + 150 = 5, top = 200 - (160 + 20) = 20. The child must sit directly under the
        // group, without rotation or scale.
        return new Vector4(p.X + c.xMin - g.xMin, g.yMax - (p.Y + c.yMax), c.width, c.height);
    }

    static RectTransform Child(UiTestScene scene, string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        // sizeDelta is the real size while the two anchors coincide; once they are stretched, it
        // is added to the distance between them.
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Padding leaves 290 x 380 of the 300 x 400 group. Centred, A starts at 5 + (290 - 100) / 2 =
    /// 100. In the middle, the rows take 40 + 10 + 30 = 80, so the first is at 20 + (380 - 80) / 2
    /// = 170. Shared heights are (380 - 10) / 2 = 185 each. Reversed, B comes first at 20 and A
    /// follows at 20 + 30 + 10 = 60.
    /// </summary>
    public static TheoryData<string, TextAnchor, bool, bool, bool, Vector4, Vector4> VerticalCases => new()
    {
        // case, alignment, control width (and expand it), control height (and expand it), reverse, first row, second row
        { "own sizes, upper left", TextAnchor.UpperLeft, false, false, false, new(5, 20, 100, 40), new(5, 70, 60, 30) },
        { "own sizes, upper centre", TextAnchor.UpperCenter, false, false, false, new(100, 20, 100, 40), new(120, 70, 60, 30) },
        { "own sizes, middle centre", TextAnchor.MiddleCenter, false, false, false, new(100, 170, 100, 40), new(120, 220, 60, 30) },
        { "widths fill the padding", TextAnchor.UpperLeft, true, false, false, new(5, 20, 290, 40), new(5, 70, 290, 30) },
        { "heights share the room", TextAnchor.UpperLeft, false, true, false, new(5, 20, 100, 185), new(5, 215, 60, 185) },
        { "last to first", TextAnchor.UpperLeft, false, false, true, new(5, 60, 100, 40), new(5, 20, 60, 30) },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void VerticalGroup_PlacesRowsTopToBottom(string name, TextAnchor alignment, bool controlWidth, bool controlHeight, bool reverse, Vector4 first, Vector4 second)
    {
        using var scene = new UiTestScene();
        var groupRect = Child(scene, "Group", scene.CanvasObject.transform, new Vector2(300, 400));
        var group = groupRect.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(5, 5, 20, 0);
        group.spacing = 10;
        group.childAlignment = alignment;
        group.childControlWidth = group.childForceExpandWidth = controlWidth;
        group.childControlHeight = group.childForceExpandHeight = controlHeight;
        group.reverseArrangement = reverse;
        // Anchored anywhere but the top-left: the group re-anchors its children, keeping their sizes.
        var a = Child(scene, "A", groupRect, new Vector2(100, 40));
        var b = Child(scene, "B", groupRect, new Vector2(60, 30));
        scene.Step();

        Assert.True(first == Box(groupRect, a), $"{name}: first row {Box(groupRect, a)}, expected {first}");
        Assert.True(second == Box(groupRect, b), $"{name}: second row {Box(groupRect, b)}, expected {second}");
    }

    /// <summary>
    /// Each child has a minimum width of 50 and a preferred width of 100. At 500, the 300 left
    /// after the preferred widths split into 75 and 225. At 150, the room is halfway from 100 to
    /// 200, so each gets 50 + 0.5 * 50 = 75. At 80, both stay at 50 and run 20 past the group.
    /// </summary>
    [Theory]
    [InlineData(500f, 175f, 325f)] // room to spare: preferred widths, the rest shared 1 : 3 by flexible width
    [InlineData(150f, 75f, 75f)]   // short of room: halfway between the minimum and the preferred widths
    [InlineData(80f, 50f, 50f)]    // below the minimum: the minimum widths, overflowing
    public void HorizontalGroup_SharesWidthByMinPreferredAndFlexibleSizes(float groupWidth, float widthA, float widthB)
    {
        using var scene = new UiTestScene();
        var groupRect = Child(scene, "Group", scene.CanvasObject.transform, new Vector2(groupWidth, 100));
        var group = groupRect.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var a = Child(scene, "A", groupRect, Vector2.Zero);
        var b = Child(scene, "B", groupRect, Vector2.Zero);
        foreach (var (rt, flexible) in new[] { (a, 1f), (b, 3f) })
        {
            var element = rt.gameObject.AddComponent<LayoutElement>();
            (element.minWidth, element.preferredWidth, element.flexibleWidth) = (50, 100, flexible);
        }
        scene.Step();

        // The children have no height of their own, yet fill the group's 100, because height
        // control and expansion are left at their defaults. No spacing is set either, so B starts
        // where A ends.
        Assert.Equal(new Vector4(0, 0, widthA, 100), Box(groupRect, a));
        Assert.Equal(new Vector4(widthA, 0, widthB, 100), Box(groupRect, b));
    }

    /// <summary>
    /// Cells step by 110 across and 55 down. In two columns, cell 4 opens the third row: top 2 * 55
    /// = 110. From the lower right, the same order runs backwards within the block of 2 x 3, so
    /// cell 0 is at (110, 110). Filling downwards, three cells take the first column and cell 4 is
    /// second in the next: (110, 55). Flexible fits three columns despite the count of 2, which
    /// puts cell 4 in the second row, at (110, 55) too.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 0f, 0f, 0f, 110f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 110f, 110f, 110f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 0f, 0f, 110f, 55f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 0f, 0f, 110f, 55f)]
    public void GridGroup_FillsCellsFromTheStartCorner(GridLayoutGroup.Constraint constraint, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        float firstLeft, float firstTop, float lastLeft, float lastTop)
    {
        using var scene = new UiTestScene();
        // 340 wide: three cells of 100 with 10 between fit a row when the columns follow the room.
        var groupRect = Child(scene, "Grid", scene.CanvasObject.transform, new Vector2(340, 400));
        var grid = groupRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = constraint;
        grid.constraintCount = 2;
        grid.startCorner = corner;
        grid.startAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => Child(scene, "C" + i, groupRect, new Vector2(7, 7))).ToArray();
        scene.Step();

        Assert.Equal(new Vector4(firstLeft, firstTop, 100, 50), Box(groupRect, cells[0]));
        Assert.Equal(new Vector4(lastLeft, lastTop, 100, 50), Box(groupRect, cells[4]));
    }

    [Fact]
    public void ContentSizeFitter_FollowsTheRows_AndKeepsItsTopEdge()
    {
        using var scene = new UiTestScene();
        var viewport = Child(scene, "Viewport", scene.CanvasObject.transform, new Vector2(600, 500));
        var content = Child(scene, "Content", viewport, Vector2.Zero);
        // Anchored along the viewport's top edge with the pivot on it, the content takes the
        // viewport's width of 600, and a change of height moves its bottom edge alone.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 14;
        // The rows keep their own height of 200 for the fitter to add up; width is still
        // controlled, so rows of zero width come out 600 wide.
        group.childControlHeight = group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => Child(scene, "Row" + i, content, new Vector2(0, 200))).ToList();
        scene.Step();
        Assert.Equal(new Vector2(600, 3 * 200 + 2 * 14), content.rect.size);
        Assert.Equal(new Vector4(0, 2 * 214, 600, 200), Box(content, rows[2]));
        var top = content.localPosition.Y + content.rect.yMax;

        rows.Add(Child(scene, "Row3", content, new Vector2(0, 200)));
        scene.Step();
        Assert.Equal(4 * 200 + 3 * 14, content.rect.height);
        Assert.Equal(top, content.localPosition.Y + content.rect.yMax);

        // An inactive row gives up both its height and its spacing: the total falls from 842 back
        // to 628, and row 2 moves up to 214.
        rows[1].gameObject.SetActive(false);
        scene.Step();
        Assert.Equal(3 * 200 + 2 * 14, content.rect.height);
        Assert.Equal(new Vector4(0, 214, 600, 200), Box(content, rows[2]));
    }

    [Fact]
    public void PreferredSizes_ComeFromTextLayout_SpriteSizes_AndNestedGroups()
    {
        using var scene = new UiTestScene();
        var column = Child(scene, "Column", scene.CanvasObject.transform, Vector2.Zero);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 5;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var fitter = column.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var text = scene.Add<Engine.UI.Text>("Label", Vector2.Zero, Vector2.Zero, column);
        text.font = fonts.Latin();
        text.fontSize = 30;
        text.text = "Hello";
        var sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100);
        var image = scene.Add<Image>("Icon", Vector2.Zero, Vector2.Zero, column);
        image.sprite = sprite;
        // A row of two icons: the nested group asks for the sum of their widths and the larger height.
        var row = Child(scene, "Row", column, Vector2.Zero);
        var rowGroup = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.spacing = 4;
        rowGroup.childForceExpandWidth = rowGroup.childForceExpandHeight = false;
        for (var i = 0; i < 2; i++) scene.Add<Image>("RowIcon" + i, Vector2.Zero, Vector2.Zero, row).sprite = sprite;
        scene.Step();

        var textSize = new Vector2(text.preferredWidth, text.preferredHeight);
        // Text size depends on the font, so these are loose bounds; they rule out a zero size,
        // with which the equality below would prove little.
        Assert.True(textSize.X > 30 && textSize.Y > 20, $"text measures {textSize}");
        Assert.Equal(textSize, text.rectTransform.rect.size);
        Assert.Equal(new Vector2(64, 32), image.rectTransform.rect.size);
        Assert.Equal(new Vector2(132, 32), row.rect.size);
        // The column is as wide as its widest child plus 20 of padding, where the icon row takes
        // 64 + 4 + 64 = 132. Heights add up, with two gaps of 5 between three children.
        Assert.Equal(new Vector2(20 + MathF.Max(textSize.X, 132), 20 + textSize.Y + 5 + 32 + 5 + 32), column.rect.size);

        // A longer text asks for more width: the column grows with it.
        text.text = "Hello, wide world";
        scene.Step();
        Assert.True(text.preferredWidth > textSize.X * 2, $"longer text measures {text.preferredWidth}");
        // This holds because the longer text is now wider than the 132 of the icon row.
        Assert.Equal(20 + text.preferredWidth, column.rect.width, 3);
    }

    [Fact]
    public void LaidOutGroups_LayOutAgainOnlyWhenSomethingChanged_WithoutAllocating()
    {
        using var scene = new UiTestScene();
        var content = Child(scene, "Content", scene.CanvasObject.transform, new Vector2(400, 0));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var labels = new List<Engine.UI.Text>();
        for (var i = 0; i < 20; i++)
        {
            var label = scene.Add<Engine.UI.Text>("L" + i, Vector2.Zero, Vector2.Zero, content);
            label.font = fonts.Latin();
            label.text = "Row " + i;
            labels.Add(label);
        }
        scene.Step(3);
        var layout = CanvasRenderPass.Of(scene.World).Layout;
        var system = RenderSystem.Of(scene.World);
        var runs = layout.Runs;
        // One more frame runs before measuring, so that work left over from the setup is not
        // counted.
        system.OnFrame(scene.World);

        var before = GC.GetAllocatedBytesForCurrentThread();
        system.OnFrame(scene.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(runs, layout.Runs);

        // Each change lays out once, and the next frame is quiet again; moving the content (a scroll) does not lay out.
        // Laying out allocates nothing either, but for the first text change, whose new glyphs the text system takes in.
        (Action Change, bool LaysOut, bool MayAllocate)[] changes =
        [
            (() => labels[3].text = "Row three, now on two\nlines", true, true),
            (() => labels[5].gameObject.SetActive(false), true, false),
            (() => group.spacing = 6, true, false),
            (() => group.padding.top = 12, true, false),
            (() => content.sizeDelta = new Vector2(500, content.sizeDelta.Y), true, false),
            (() => content.anchoredPosition += new Vector2(0, 50), false, false),
        ];
        // The changes build on one another, with runs kept as the expected total. The allocation
        // counter is first read after the change has run, so what the change itself allocates is
        // not charged to the frame.
        foreach (var (change, laysOut, mayAllocate) in changes)
        {
            var height = content.rect.height;
            var width = labels[0].rectTransform.rect.width;
            change();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            system.OnFrame(scene.World);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (laysOut) runs++;
            Assert.Equal(runs, layout.Runs);
            Assert.True(mayAllocate || allocated == 0, $"the frame allocated {allocated} bytes");
            // Either size may be the one to move: widening the content to 500 shows in the label's
            // width, the other layout changes in the content's height.
            Assert.True(!laysOut || content.rect.height != height || labels[0].rectTransform.rect.width != width, "the change moved nothing");
            // A change must not leave the layout dirty: this second frame adds no run.
            system.OnFrame(scene.World);
            Assert.Equal(runs, layout.Runs);
        }
    }

    [Fact]
    public void LayoutComponents_TakeTheirSettingsFromTemplates()
    {
        const string json = """
            {
              "name": "List",
              "rectTransform": { "sizeDelta": { "x": 300, "y": 0 } },
              "components": [
                { "type": "VerticalLayoutGroup", "fields": { "padding": { "left": 4, "right": 4, "top": 8, "bottom": 2 }, "spacing": 6,
                  "childAlignment": "UpperCenter", "childControlHeight": false, "childForceExpandHeight": false } },
                { "type": "ContentSizeFitter", "fields": { "verticalFit": "PreferredSize" } }
              ],
              "children": [
                { "name": "A", "rectTransform": { "sizeDelta": { "x": 0, "y": 50 } } },
                { "name": "B", "rectTransform": { "sizeDelta": { "x": 0, "y": 70 } },
                  "components": [ { "type": "LayoutElement", "fields": { "ignoreLayout": true } } ] },
                { "name": "C", "rectTransform": { "sizeDelta": { "x": 0, "y": 30 } } }
              ]
            }
            """;
        using var scene = new UiTestScene();
        var list = ObjectTemplate.Parse(json, "List").Instantiate();
        list.transform.SetParent(scene.CanvasObject.transform, worldPositionStays: false);
        scene.Step();

        var rect = (RectTransform)list.transform;
        // B is ignored along with its gap, so the list is 96 high and C starts at 8 + 50 + 6 = 64.
        // C's zero width becomes 300 - 4 - 4 = 292, because the template leaves width control at
        // its default.
        Assert.Equal(8 + 50 + 6 + 30 + 2, rect.rect.height);
        Assert.Equal(new Vector4(4, 8 + 50 + 6, 292, 30), Box(rect, (RectTransform)list.transform.Find("C")!));
        Assert.Contains("\"spacing\": 6", ObjectTemplate.ToJson(list));
    }
}
