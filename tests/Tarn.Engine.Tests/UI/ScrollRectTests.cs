/*
 * Drives a vertical ScrollRect with simulated mouse input and checks where its content ends up
 * under each movement type, with inertia and with the axis disabled. NewScroll builds the scene
 * and returns it undisposed, so each test takes ownership with a using. Drag or direct SetMouse
 * calls then feed the input, with a Step after each change so that the event system sees it as a
 * separate frame. Positions are read from the content's anchoredPosition.Y, which runs from 0 at
 * the top to 200 at the bottom.
 */
using System.Numerics;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 100 x 100 viewport at the screen centre (500, 500) showing the top of a 100 x 300 content.
    static (UiTestScene scene, ScrollRect scroll, RectTransform content) NewScroll(ScrollRect.MovementType movement, bool inertia = false)
    {
        var scene = new UiTestScene(1000, 1000);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var view = scene.Add<Image>("Scroll", Vector2.Zero, new Vector2(100, 100));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = scene.Add<Image>("Content", Vector2.Zero, new Vector2(0, 300), view.transform).rectTransform;
        // Anchors along the viewport's top edge and a pivot at the content's own top make
        // anchoredPosition.Y the distance scrolled: 0 shows the top, and 300 - 100 = 200 shows the
        // bottom. The width stretches with the viewport, so a sizeDelta.X of 0 means 100 wide.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        scroll.inertia = inertia;
        scene.Step();
        return (scene, scroll, content);
    }

    /// <summary>
    /// Presses at the first height, moves through the others one frame at a time and releases at
    /// the last, so a press, a move and a release never share a frame. At least one height is
    /// needed.
    /// </summary>
    static void Drag(UiTestScene scene, params float[] ys)
    {
        var input = scene.World.Input;
        input.SetMouse(new Vector2(500, ys[0]), left: true);
        scene.Step();
        foreach (var y in ys[1..])
        {
            input.SetMouse(new Vector2(500, y), left: true);
            scene.Step();
        }
        input.SetMouse(new Vector2(500, ys[^1]), left: false);
        scene.Step();
    }

    [Fact]
    public void Drag_MovesContent_AndNormalizedPositionFollows()
    {
        var (scene, scroll, content) = NewScroll(ScrollRect.MovementType.Clamped);
        using var _ = scene;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);
        // The move to 490 begins the drag and the next covers 590 - 490 = 100, half of the 200
        // range, hence a normalized position of 1 - 100 / 200 = 0.5.
        Drag(scene, 470, 490, 590); // the drag counts from where it began, past the threshold
        Assert.Equal(100f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(reported);
        Assert.Equal(0.5f, reported[^1].Y, 3);

        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(200f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Clamped_StopsAtTheContentEdges()
    {
        var (scene, _, content) = NewScroll(ScrollRect.MovementType.Clamped);
        using var _s = scene;
        // The pointer asks for 900 - 470 = 430, which is cut to 200. The second drag starts from
        // there and asks for 420 the other way, which is cut to 0.
        Drag(scene, 450, 470, 900);
        Assert.Equal(200f, content.anchoredPosition.Y, 3);
        Drag(scene, 540, 520, 100);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_StretchesLessThanTheDrag_ThenReturnsToTheEdge()
    {
        var (scene, scroll, content) = NewScroll(ScrollRect.MovementType.Elastic);
        using var _s = scene;
        var input = scene.World.Input;
        input.SetMouse(new Vector2(500, 540), left: true);
        scene.Step();
        // Begins the drag, so the stretch below is measured from 520 and not from the press at
        // 540.
        input.SetMouse(new Vector2(500, 520), left: true);
        scene.Step();
        input.SetMouse(new Vector2(500, 440), left: true); // 80 past the top edge
        scene.Step();
        var stretched = content.anchoredPosition.Y;
        Assert.InRange(stretched, -99f, -1f);
        // 80 over a 100 view: (1 - 1 / (80 * 0.55 / 100 + 1)) * 100
        Assert.Equal(-(1 - 1 / 1.44f) * 100, stretched, 2);

        input.SetMouse(new Vector2(500, 440), left: false);
        scene.Step();
        var previous = content.anchoredPosition.Y;
        // The content may only move towards the edge, apart from a rounding allowance of 0.0001,
        // and must end at or just below 0, so a spring that overshoots fails.
        for (var i = 0; i < 180; i++)
        {
            scene.Step();
            Assert.True(content.anchoredPosition.Y >= previous - 1e-4f);
            previous = content.anchoredPosition.Y;
        }
        Assert.InRange(content.anchoredPosition.Y, -0.01f, 0f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Inertia_KeepsMovingAfterRelease_AndSlowsDown()
    {
        var (scene, scroll, content) = NewScroll(ScrollRect.MovementType.Unrestricted, inertia: true);
        using var _s = scene;
        // Even steps of 20 per frame give the content an upward speed at the moment of release.
        Drag(scene, 460, 480, 500, 520, 540);
        var released = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100);
        var speeds = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            scene.Step();
            speeds.Add(scroll.velocity.Y);
        }
        Assert.True(content.anchoredPosition.Y > released + 10);
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] < speeds[i - 1]);
        scroll.StopMovement();
        var stopped = content.anchoredPosition.Y;
        scene.Step();
        Assert.Equal(stopped, content.anchoredPosition.Y);
    }

    [Fact]
    public void DisabledAxis_DoesNotMove()
    {
        var (scene, scroll, content) = NewScroll(ScrollRect.MovementType.Unrestricted);
        using var _s = scene;
        scroll.vertical = false;
        Drag(scene, 450, 470, 550);
        // NewScroll has already switched the horizontal axis off, so no axis is left to move.
        Assert.Equal(0f, content.anchoredPosition.Y);
    }
}
