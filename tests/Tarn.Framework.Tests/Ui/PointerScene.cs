using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

/// <summary>
/// An overlay canvas of 1000 × 1000 pixels with the engine's event system and one pad filling it, driven by
/// synthetic mouse input one frame at a time, the way the window backend feeds the world.
/// </summary>
internal sealed class PointerScene
{
    public static readonly Vector2 Centre = new(500, 500);

    readonly World world;

    public PointerScene(World world)
    {
        this.world = world;
        world.Screen.Set(1000, 1000);
        var canvasObject = new GameObject("UICanvas", withRectTransform: true);
        canvasObject.AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var pad = new GameObject("Pad", withRectTransform: true);
        pad.transform.SetParent(canvasObject.transform, false);
        ((RectTransform)pad.transform).sizeDelta = new Vector2(1000, 1000);
        pad.AddComponent<Image>();
        Pad = pad;
        WorldFrames.Step(world);
    }

    public GameObject Pad { get; }

    public void Step(int frames = 1) => WorldFrames.Step(world, frames);

    public void Press(Vector2 at)
    {
        world.Input.SetMouse(at, left: true);
        Step();
    }

    public void MoveHeld(Vector2 to)
    {
        world.Input.SetMouse(to, left: true);
        Step();
    }

    public void Release(Vector2 at)
    {
        world.Input.SetMouse(at, left: false);
        Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Press, move in even steps, release where it ended.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveHeld(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }
}
