/*
 * Checks the draw list that a world fills when it steps: the order of its batches, when neighbours
 * merge, how masks and cameras clip, and how vertices and indices are laid out. Most tests build
 * sprites or UI elements, step the world or scene, and read the finished batches. Giving each
 * element its own named texture keeps it in its own batch, so the texture names spell out the
 * drawing order. One test fills a DrawList by hand to check exact indices.
 */
using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.Rendering;

public class DrawListOrderTests
{
    static Texture2D Tex(string name) => new(4, 4, name);

    [Fact]
    public void WorldSpritesFirst_ThenCanvases_EachBySortingLayerThenOrder()
    {
        using var scene = new UiTestScene(1000, 1000);
        // Default is not in this list, yet it sorts before the layers that are.
        SortingLayers.Of(scene.World).Define(["Background", "UIMain", "UITop"]);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().isMainCamera = true;

        SpriteRenderer Sprite(string name, string layer, int order)
        {
            var sr = new GameObject(name).AddComponent<SpriteRenderer>();
            // The local function is itself called Sprite and hides the type, hence the qualified
            // name.
            sr.sprite = Engine.Sprite.Create(Tex(name));
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
            return sr;
        }
        Sprite("bg-front", "Background", 5);
        // Order 100 does not help this sprite past the others: the layer is compared first, and
        // order counts only within a layer.
        Sprite("default", "Default", 100);
        Sprite("bg-back", "Background", -1);

        // The scene's canvas (Default, 0) holds a nested canvas that sorts on its own above a second root canvas.
        scene.Canvas.sortingLayerName = "UIMain";
        var a = scene.Add<RawImage>("a", Vector2.Zero, new Vector2(10, 10));
        a.texture = Tex("a");
        var nestedObject = scene.Add<RawImage>("nested", Vector2.Zero, new Vector2(10, 10));
        nestedObject.texture = Tex("nested");
        var nested = nestedObject.gameObject.AddComponent<Canvas>();
        // Without its own sorting the nested canvas would be drawn in its place between a and b.
        // With it, UITop puts it after the second root canvas.
        nested.overrideSorting = true;
        nested.sortingLayerName = "UITop";
        var b = scene.Add<RawImage>("b", Vector2.Zero, new Vector2(10, 10));
        b.texture = Tex("b");

        var otherRoot = new GameObject("Other", withRectTransform: true);
        var other = otherRoot.AddComponent<Canvas>();
        other.sortingLayerName = "UIMain";
        // Both root canvases are in UIMain, so this order of 1 against 0 is what puts c after a
        // and b.
        other.sortingOrder = 1;
        var c = new GameObject("c", withRectTransform: true);
        c.transform.SetParent(otherRoot.transform, false);
        c.AddComponent<RawImage>().texture = Tex("c");

        scene.Step();

        var order = scene.DrawList.Batches.ToArray().Select(x => x.Texture!.name).ToArray();
        Assert.Equal(["default", "bg-back", "bg-front", "a", "b", "c", "nested"], order);
        var keys = scene.DrawList.Batches.ToArray().Select(x => x.SortKey).ToArray();
        // Sort keys must never fall along the list; comparing with a sorted copy allows equal
        // neighbours.
        Assert.Equal(keys.Order(), keys);
        Assert.True(nested.renderOrder > other.renderOrder && other.renderOrder > scene.Canvas.renderOrder);
    }

    [Fact]
    public void AdjacentElementsWithTheSameTexture_ShareOneBatch_MasksSplitThem()
    {
        using var scene = new UiTestScene(1000, 1000);
        var shared = Tex("atlas");
        for (var i = 0; i < 3; i++) scene.Add<RawImage>("i" + i, new Vector2(i * 20, 0), new Vector2(10, 10)).texture = shared;
        var viewport = scene.Add<RectMask2D>("Viewport", new Vector2(0, 200), new Vector2(100, 50));
        // This image is larger than the viewport and shares the atlas texture, so the clip alone
        // forces a new batch.
        var clipped = scene.Add<RawImage>("clipped", new Vector2(0, 0), new Vector2(400, 400), viewport.transform);
        clipped.texture = shared;
        scene.Step();

        var batches = scene.DrawList.Batches.ToArray();
        Assert.Equal(2, batches.Length);
        // Each image contributes two triangles with six vertices, so three images give 18.
        Assert.Equal(18, batches[0].VertexCount);
        Assert.False(batches[0].HasClip);
        Assert.True(batches[1].HasClip);
        // Positions count from the middle of the screen with y upwards: the centre is (500, 700),
        // and half of 100 by 50 to each side gives the corner (450, 675).
        Assert.Equal(new Rect(450, 675, 100, 50), batches[1].Clip);
    }

    [Fact]
    public void NestedMasks_ClipToTheirOverlap()
    {
        using var scene = new UiTestScene(1000, 1000);
        var outer = scene.Add<RectMask2D>("Outer", Vector2.Zero, new Vector2(100, 100));
        var inner = scene.Add<RectMask2D>("Inner", new Vector2(50, 50), new Vector2(100, 100), outer.transform);
        scene.Add<Image>("img", Vector2.Zero, new Vector2(10, 10), inner.transform);
        scene.Step();
        // Outer covers 450 to 550 on both axes. Inner is moved by 50 and covers 500 to 600, which
        // leaves 500 to 550 in common.
        Assert.Equal(new Rect(500, 500, 50, 50), Assert.Single(scene.DrawList.Batches.ToArray()).Clip);
    }

    [Fact]
    public void MissingTexture_DrawsNothingForThatElement_LogsOneErrorNamingIt_AndTheFrameGoesOn()
    {
        using var scene = new UiTestScene(1000, 1000);
        var texture = Tex("hero_portrait");
        var sprite = Sprite.Create(texture);
        sprite.name = "hero";
        var broken = scene.Add<Image>("Portrait", Vector2.Zero, new Vector2(10, 10));
        broken.sprite = sprite;
        var fine = scene.Add<Image>("Frame", Vector2.Zero, new Vector2(10, 10));
        var noFont = scene.Add<Engine.UI.Text>("Caption", Vector2.Zero, new Vector2(10, 10));
        noFont.text = "hi";
        scene.Step();
        Assert.Equal(2, scene.DrawList.Batches.Length); // the portrait and the frame; the caption has no font
        // At this point the one error belongs to the caption, because the portrait still has its
        // texture.
        Assert.Single(scene.Log.Messages(LogSeverity.Error));

        // Destroying the texture while the sprite still refers to it creates the missing-texture
        // case in a scene that has already been drawn.
        EngineObject.Destroy(texture);
        scene.Step(5);
        var errors = scene.Log.Messages(LogSeverity.Error).ToArray();
        // The total is one error per broken element; the caption's is not logged again by the
        // later steps.
        Assert.Equal(2, errors.Length);
        Assert.Contains("UICanvas/Caption", errors[0]);
        Assert.Contains("font", errors[0]);
        Assert.Contains("UICanvas/Portrait", errors[1]);
        Assert.Contains("hero_portrait", errors[1]);
        Assert.Contains("hero", errors[1]);
        // Six vertices are one image, so the portrait now adds none.
        Assert.Equal(6, scene.DrawList.VertexCount); // the frame still draws
    }

    /// <summary>What changes the world renderers' order after a first draw, and the order it must give.</summary>
    public static TheoryData<string, string[]> OrderChanges => new()
    {
        { "nothing", ["a", "b", "c"] },
        { "order field", ["b", "c", "a"] },
        { "layer name", ["a", "c", "b"] },
        { "layers defined anew", ["c", "a", "b"] },
        { "renderer added", ["d", "a", "b", "c"] },
        { "renderer disabled", ["a", "c"] },
        { "renderer enabled again", ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(OrderChanges))]
    public void WorldRenderers_AreDrawnInTheirCurrentOrder_AfterAChangeToTheirKeysOrTheirNumber(string change, string[] expected)
    {
        using var world = World.Create();
        world.Screen.Set(1000, 1000);
        var layers = SortingLayers.Of(world);
        layers.Define(["Back", "Front"]);
        new GameObject(world, "Main Camera").AddComponent<Camera>();
        SpriteRenderer Add(string name, string layer, int order)
        {
            var sr = new GameObject(world, name).AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(Tex(name));
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
            return sr;
        }
        var a = Add("a", "Back", 0);
        var b = Add("b", "Back", 1);
        var c = Add("c", "Front", 0);
        // A first draw comes before the change, so an order remembered from it would show up as a
        // wrong result in the second draw.
        world.Step(0.016f);
        Assert.Equal(["a", "b", "c"], BatchTextures(world));

        // The case "nothing" matches no branch and so checks that a second step keeps the order.
        switch (change)
        {
            // All three end up in Back with orders b 0, c 1 and a 2, so only the order field
            // separates them.
            case "order field": a.sortingOrder = 2; a.sortingLayerName = "Back"; c.sortingLayerName = "Back"; c.sortingOrder = 1; b.sortingOrder = 0; break;
            // In Front, b has order 1 and c has order 0, so b moves behind c.
            case "layer name": b.sortingLayerName = "Front"; b.sortingOrder = 1; break;
            // The renderers are not touched here; reversing the layers alone must move c to the
            // front of the list.
            case "layers defined anew": layers.Define(["Front", "Back"]); break;
            case "renderer added": Add("d", "Default", 0); break;
            case "renderer disabled": b.enabled = false; break;
            // The step in between draws without b, so enabling it again is a real change to the
            // set of renderers.
            case "renderer enabled again": b.enabled = false; world.Step(0.016f); b.enabled = true; break;
        }
        world.Step(0.016f);
        Assert.Equal(expected, BatchTextures(world));
    }

    static string[] BatchTextures(World world) => world.DrawList.Batches.ToArray().Select(x => x.Texture!.name).ToArray();

    [Fact]
    public void Quads_AreFourVerticesAndSixIndices_AndShareABatchWithTrianglesOfTheSameTexture()
    {
        var list = new DrawList();
        var texture = Tex("shared");
        var corner = new DrawVertex(Vector2.Zero, Vector2.Zero, new Color32(255, 255, 255, 255));
        // This triangle has another texture and key than what follows, so it fills a first batch
        // of its own and makes the second one start at vertex 3.
        list.AddTriangles(null, [corner, corner, corner], null, 0);
        list.AddQuad(texture, [corner, corner, corner, corner], null, 1);
        list.AddTriangles(texture, [corner, corner, corner], null, 1);

        Assert.Equal(10, list.VertexCount);
        // The quad's vertices 3 to 6 form the triangles 3-4-5 and 5-6-3, sharing two corners. The
        // last triangle continues at 7, since vertices are not merged even when equal.
        Assert.Equal([0, 1, 2, 3, 4, 5, 5, 6, 3, 7, 8, 9], list.Indices.ToArray());
        var batches = list.Batches.ToArray();
        Assert.Equal(2, batches.Length);
        // The second batch holds 4 + 3 = 7 vertices and 6 + 3 = 9 indices.
        Assert.Equal((3, 7, 3, 9), (batches[1].FirstVertex, batches[1].VertexCount, batches[1].FirstIndex, batches[1].IndexCount));
        // A quad needs its four corners, so three are rejected.
        Assert.Throws<ArgumentException>(() => list.AddQuad(texture, [corner, corner, corner], null, 1));
    }

    [Fact]
    public void SpriteRenderer_FlipsAndPlacesThroughTheCamera()
    {
        using var world = World.Create();
        world.Screen.Set(1000, 1000);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // An orthographic size of 5 is half the view height, so 10 units fill 1000 pixels.
        cam.orthographicSize = 5; // 100 pixels per unit
        var sr = new GameObject("Hero").AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(new Texture2D(100, 200), new Rect(0, 0, 100, 200), new Vector2(0.5f, 0), 100f);
        sr.transform.position = new Vector3(1, 1, 0);
        sr.flipX = true;
        world.Step(0.016f);
        var v = world.DrawList.Vertices.ToArray();
        // The sprite is 1 by 2 units with its pivot at the bottom centre. World (1, 1) lands on
        // pixel (600, 600), so x runs from 550 to 650 and y from 600 up to 800.
        Assert.Equal(new Vector2(550, 800), v[0].Position); // top-left
        Assert.Equal(new Vector2(650, 600), v[2].Position); // bottom-right
        // Flipping changes the texture coordinates and not the corners: the top-left corner would
        // have u = 0 without flipX.
        Assert.Equal(new Vector2(1, 1), v[0].UV);           // mirrored texture coordinates
        Assert.Equal(new Vector2(0, 0), v[2].UV);
        Assert.False(world.DrawList.Batches[0].HasClip);

        cam.rect = new Rect(0, 0.5f, 1, 0.5f); // the top half: drawing is clipped to it
        world.Step(0.016f);
        Assert.Equal(new Rect(0, 500, 1000, 500), world.DrawList.Batches[0].Clip);
    }
}
