/*
 * Checks the visual helpers of the UI: sorting of effects and canvases, alpha in rich text tags,
 * vertex colour gradients, polygon hit areas, texture scrolling and sprite switching. Most tests
 * build a few objects, trigger the component by a property, a direct call or a stepped frame, and
 * read the result from the component it acts on. Gradients are tested mainly by passing a
 * hand-made mesh to ModifyMesh, which changes that mesh in place. The polygon tests go through
 * real taps first and then through the location test with a camera.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

public class EffectTests : FrameworkTest
{
    [Fact]
    public void UIEffectSort_TakesOneAboveItsCanvas_UntilSetOrderFixesIt()
    {
        var panel = UITestCanvas.Element("Panel", null);
        panel.AddComponent<Canvas>().sortingOrder = 5;
        var effect = UITestCanvas.Element("Effect", panel.transform);
        var sort = effect.AddComponent<UIEffectSort>();
        var sparks = UITestCanvas.Element("Sparks", effect.transform).AddComponent<ParticleSystem>();
        Step();
        // The order is the canvas's 5 plus 1, applied to a particle system on a child of the
        // effect object.
        Assert.Equal(6, sparks.sortingOrder);

        sort.SetOrder(20);
        // Following the canvas would now give 10. The explicit sort call shows that the fixed
        // order survives a new sorting and is not merely left over.
        panel.GetComponent<Canvas>()!.sortingOrder = 9;
        sort.sort();
        Assert.Equal(20, sparks.sortingOrder);
    }

    /// <summary>
    /// Without a custom layer the node's values count: layer UIWindow and order 100 + 3 = 103. With
    /// one, both arguments are ignored, leaving Effects and the manager's own 3.
    /// </summary>
    [Theory]
    [InlineData(false, "UIWindow", 103)]
    [InlineData(true, "Effects", 3)]
    public void SetLayer_SortsTheCanvasInItsNodesLayer_OrInTheCustomOne(bool customLayer, string expectedLayer, int expectedOrder)
    {
        var panel = UITestCanvas.Element("Panel", null);
        var canvas = panel.AddComponent<Canvas>();
        var manager = panel.AddComponent<LayerManager>();
        manager.layer = 3;
        manager.customLayer = customLayer;
        manager.sortingLayer = "Effects";
        manager.SetLayer("UIWindow", 100);
        Assert.True(canvas.overrideSorting);
        Assert.Equal((expectedLayer, expectedOrder), (canvas.sortingLayerName, canvas.sortingOrder));
    }

    /// <summary>
    /// The alpha byte is cut off, not rounded: 0.5 x 255 = 127.5 becomes 127, or 7f, and 0.02 x 255
    /// = 5.1 becomes 05. Six-digit tags have no alpha and stay as they are. The tag name matches in
    /// either case, and the rest of the tag keeps its spelling.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "<color=#ff00007f>a</color><color=#00ff00>b</color><COLOR=#0000FF7f>c</color>")]
    [InlineData(0.02f, "<color=#ff000005>a</color><color=#00ff00>b</color><COLOR=#0000FF05>c</color>")]
    [InlineData(1f, "<color=#ff0000ff>a</color><color=#00ff00>b</color><COLOR=#0000FFff>c</color>")]
    public void RichTextAlphaUpdater_WritesTheTextsAlphaIntoEightDigitTags(float alpha, string expected)
    {
        var text = UITestCanvas.Element("Label", null).AddComponent<Text>();
        text.text = "<color=#ff000010>a</color><color=#00ff00>b</color><COLOR=#0000FF10>c</color>";
        var updater = text.gameObject.AddComponent<RichTextAlphaUpdater>();
        // Setting the colour is enough to rewrite the tags; no frame is stepped before the text is
        // read.
        text.color = new Color(1, 1, 1, alpha);
        Assert.Equal(expected, text.text);

        // A disabled updater leaves the tags alone.
        updater.enabled = false;
        text.color = new Color(1, 1, 1, 0.25f);
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void RichTextAlphaUpdater_RewritesWithoutMarkingTheTextAgain_AndAllocatesNothingWhenTheTagsAgree()
    {
        var tagged = "<color=#ff00007f>a</color>";
        // 127 is 7f, which the tag already holds, so the same string object must come back; an
        // equal copy would fail this check.
        Assert.Same(tagged, RichTextAlphaUpdater.WithAlpha(tagged, 127));
        var text = UITestCanvas.Element("Label", null).AddComponent<Text>();
        text.gameObject.AddComponent<RichTextAlphaUpdater>();
        var dirtied = 0;
        text.RegisterDirtyVerticesCallback(() => dirtied++);
        text.color = new Color(1, 1, 1, 0.5f);
        text.text = "<color=#ff0000ff>a</color>";
        Assert.Equal("<color=#ff00007f>a</color>", text.text);
        Assert.Equal(2, dirtied);  // the colour and the text, not the rewrite
    }

    /// <summary>
    /// Makes one vertex per height, all with the same odd colour, so a vertex the gradient missed
    /// would stand out.
    /// </summary>
    static UIMesh Mesh(params float[] heights)
    {
        var mesh = new UIMesh();
        foreach (var y in heights) mesh.AddVertex(new UIVertex(0, y, new Color32(1, 2, 3, 4), 0, 0));
        return mesh;
    }

    [Fact]
    public void GradientText_BlendsFromTheLowestToTheHighestVertex()
    {
        var gradient = new GameObject("g").AddComponent<GradientText>();
        gradient.bottomColor = new Color32(0, 0, 0, 255);
        gradient.topColor = new Color32(200, 100, 50, 255);
        var mesh = Mesh(0, 5, 10);
        gradient.ModifyMesh(mesh);
        // Height 5 lies halfway between 0 and 10, so its colour is half of each top channel: 100,
        // 50 and 25.
        Assert.Equal([new Color32(0, 0, 0, 255), new Color32(100, 50, 25, 255), new Color32(200, 100, 50, 255)], mesh.Vertices.ToArray().Select(v => v.color));

        // With all heights equal there is no span to divide by, and every vertex takes the bottom
        // colour.
        var flat = Mesh(3, 3, 3);
        gradient.ModifyMesh(flat);
        Assert.All(flat.Vertices.ToArray(), v => Assert.Equal(gradient.bottomColor, v.color));
        gradient.ModifyMesh(new UIMesh());  // no vertices: left alone
    }

    [Fact]
    public void GradientText_AppliesWheneverTheGraphicRebuilds()
    {
        UITestCanvas.Create(World, 1000, 1000);
        var image = UITestCanvas.Element("Bar", GameObject.Find("UICanvas")!.transform).AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(100, 100);
        image.gameObject.AddComponent<GradientText>();
        Step();
        // The image is 100 high and centred on its own origin, so its edges lie at 50 and -50. No
        // colours were set, so white above and black below are the component's defaults.
        var colours = image.Mesh.Vertices.ToArray().Select(v => (v.position.Y, v.color)).Distinct().ToArray();
        Assert.Contains((50f, new Color32(255, 255, 255, 255)), colours);
        Assert.Contains((-50f, new Color32(0, 0, 0, 255)), colours);
    }

    [Fact]
    public void TwoAndThreeColourGradients_ColourEveryGlyphByRow()
    {
        var go = new GameObject("t");
        var two = go.AddComponent<TextVerticalGradientTwoColor>();
        two.colorTop = Color.Red;
        two.colorBottom = Color.Blue;
        var glyph = new UIMesh();
        var white = new Color32(255, 255, 255, 255);
        glyph.AddQuad(new UIVertex(0, 10, white, 0, 1), new UIVertex(10, 10, white, 1, 1), new UIVertex(10, 0, white, 1, 0), new UIVertex(0, 0, white, 0, 0));
        two.ModifyMesh(glyph);
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        // A quad is stored as two triangles of three vertices: top left, top right, bottom right,
        // then bottom right, bottom left, top left. Hence the six colours for four corners.
        Assert.Equal([red, red, blue, blue, blue, red], glyph.Vertices.ToArray().Select(v => v.color));

        var three = go.AddComponent<TextVerticalGradientThreeColor>();
        three.colorTop = Color.Red;
        three.colorCenter = Color.Green;
        three.colorBottom = Color.Blue;
        // The same mesh is reused, so this also shows that the red and blue written before are
        // replaced. The quad is cut at half height into two, giving 12 vertices in rows at 10, 5
        // and 0.
        three.ModifyMesh(glyph);
        var rows = glyph.Vertices.ToArray().Select(v => (v.position.Y, v.color)).Distinct().OrderByDescending(r => r.Y).ToArray();
        Assert.Equal([(10f, red), (5f, new Color32(0, 255, 0, 255)), (0f, blue)], rows);
        Assert.Equal(12, glyph.currentVertCount);
        Assert.Equal(0.5f, glyph.Vertices[2].uv0.Y);  // the middle row samples the middle of the glyph

        three.MultiplyTextColor = true;
        var grey = new UIMesh();
        var half = new Color32(128, 128, 128, 255);
        grey.AddQuad(new UIVertex(0, 10, half, 0, 1), new UIVertex(10, 10, half, 1, 1), new UIVertex(10, 0, half, 1, 0), new UIVertex(0, 0, half, 0, 0));
        three.ModifyMesh(grey);
        // Multiplying keeps the text's own shade: red 255 over grey 128 gives 128, and the green
        // and blue channels fall to 0.
        Assert.Equal(new Color32(128, 0, 0, 255), grey.Vertices[0].color);
    }

    [Fact]
    public void UIPolygonImage_DrawsNothing_AndTakesTheEventSystemsHitsOnlyInsideItsPolygon()
    {
        var scene = new PointerScene(World);
        scene.Pad.GetComponent<Image>()!.raycastTarget = false;
        var button = UITestCanvas.Element("Diamond", scene.Pad.transform);
        ((RectTransform)button.transform).sizeDelta = new Vector2(400, 400);
        var collider = button.AddComponent<PolygonCollider2D>();
        // A diamond inside a 400 x 400 rectangle: a point counts as inside when |x| + |y| is at
        // most 200. The first tap gives 100 and the second 360, though both lie within 200 of the
        // centre on each axis.
        collider.points = [new(0, 200), new(200, 0), new(0, -200), new(-200, 0)];
        button.AddComponent<UIPolygonImage>();
        var clicks = 0;
        EventListener.Get(button).onClick = _ => clicks++;
        scene.Step();

        scene.Tap(PointerScene.Centre + new Vector2(50, 50));     // inside the diamond
        scene.Tap(PointerScene.Centre + new Vector2(180, 180));   // inside the rectangle, outside the diamond
        Assert.Equal(1, clicks);
        Assert.Equal(0, button.GetComponent<UIPolygonImage>()!.Mesh.currentVertCount);
    }

    [Fact]
    public void UIPolygonImage_WithAnEventCamera_TestsThePointInTheCanvassWorld()
    {
        World.Screen.Set(1000, 1000);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 5;  // 100 pixels per unit, centred on the origin
        var area = new GameObject("Area");
        var collider = area.AddComponent<PolygonCollider2D>();
        collider.points = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var image = area.AddComponent<UIPolygonImage>();
        // The screen centre (500, 500) is the world origin, so pixel (550, 550) is world (0.5,
        // 0.5), inside the unit square. Pixel (450, 550) is (-0.5, 0.5), left of it.
        Assert.True(image.IsRaycastLocationValid(new Vector2(550, 550), camera));
        Assert.False(image.IsRaycastLocationValid(new Vector2(450, 550), camera));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UIPolygonImage_WithAnOrthographicOrPerspectiveCamera_MeetsTheCanvasPlaneUnderThePointer(bool orthographic)
    {
        World.Screen.Set(1000, 1000);
        // Straight in front of the unit square, ten units back: the old depth-0 conversion lands every point on the
        // camera itself, the middle of the square.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.position = new Vector3(0.5f, 0.5f, -10);
        var area = new GameObject("Area");
        area.transform.position = new Vector3(0, 0, 2); // the canvas plane need not pass through the world origin
        var collider = area.AddComponent<PolygonCollider2D>();
        collider.points = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var image = area.AddComponent<UIPolygonImage>();
        // Projects a point of the canvas plane at z = 2 to the screen, so the same world points
        // can be tested with both kinds of camera without working out pixels by hand.
        Vector2 OnScreen(float x, float y)
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, y, 2));
            return new Vector2(s.X, s.Y);
        }

        Assert.True(image.IsRaycastLocationValid(OnScreen(0.9f, 0.2f), camera));
        // The two outside points matter most: a conversion that collapsed onto the camera's x and
        // y would give (0.5, 0.5) for all three, and that is inside the square.
        Assert.False(image.IsRaycastLocationValid(OnScreen(1.3f, 0.2f), camera));
        Assert.False(image.IsRaycastLocationValid(OnScreen(0.5f, -0.4f), camera));
    }

    [Fact]
    public void ImageScroll_MovesTheTextureRectangleSidewaysOnGameTime()
    {
        var image = UITestCanvas.Element("Strip", null).AddComponent<RawImage>();
        image.uvRect = new Rect(0, 0.25f, 3, 0.5f);
        image.gameObject.AddComponent<ImageScroll>();
        Step(60);  // the first frame takes the image and already moves it
        // 60 frames are one second of game time, so the rectangle moves by 0.01 a second. The
        // other three values must come through unchanged.
        Assert.Equal(0.01f, image.uvRect.x, 4);
        Assert.Equal((0.25f, 3f, 0.5f), (image.uvRect.y, image.uvRect.width, image.uvRect.height));
    }

    [Fact]
    public void ImageSpriteIndex_SwitchesEveryImageThatHasTheIndex_AndReportsAnEmptySlot()
    {
        var texture = new Texture2D(4, 4);
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(texture, $"s{i}")).ToArray();
        var a = UITestCanvas.Element("A", null).AddComponent<Image>();
        var b = UITestCanvas.Element("B", null).AddComponent<Image>();
        var c = UITestCanvas.Element("C", null).AddComponent<Image>();
        var switcher = new GameObject("Icons").AddComponent<ImageSpriteIndex>();
        // Four cases for index 1: a has a sprite there, b's list is too short, the third entry has
        // no image, and c's slot exists but is null.
        switcher.ImageList =
        [
            new ImageSpriteIndexData { Image = a, Sprites = sprites },
            new ImageSpriteIndexData { Image = b, Sprites = [sprites[0]] },
            new ImageSpriteIndexData { Image = null, Sprites = sprites },
            new ImageSpriteIndexData { Image = c, Sprites = [sprites[0], null, sprites[2]] },
        ];
        // Gives every image a known sprite first, so that s0 after the next call means the image
        // kept what it had.
        switcher.SetIndex(0);
        switcher.SetIndex(1);
        Assert.Equal(1, switcher.Index);
        Assert.Equal(["s1", "s0", "s0"], new[] { a, b, c }.Select(i => i.sprite!.name));
        // The whole error list is compared, so the short list and the missing image must pass
        // silently. Entries are counted from zero, which makes c number 3.
        Assert.Equal(["ImageSpriteIndex 'Icons': entry 3 (C) has no sprite at index 1; it keeps its sprite."], Log.Messages(LogSeverity.Error));
    }
}
