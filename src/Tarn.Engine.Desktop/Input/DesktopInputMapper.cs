using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Tarn.Engine.Desktop.Windowing;
using EngineKey = Tarn.Engine.Key;

namespace Tarn.Engine.Desktop.Input;

/// <summary>Feeds the window's mouse and keyboard into the world's input once per frame.</summary>
/// <remarks>
/// The mouse is a pointer that counts as no touch. Holding Ctrl while dragging adds two simulated fingers
/// (<see cref="SecondFingerSimulator"/>). Wheel notches become scroll delta, one unit per notch.
/// </remarks>
internal sealed class DesktopInputMapper
{
    const float WheelNotch = 120f;

    static readonly (Keys Window, EngineKey Engine)[] KeyTable =
    [
        (Keys.Escape, EngineKey.Escape), (Keys.Enter, EngineKey.Enter), (Keys.Space, EngineKey.Space),
        (Keys.Back, EngineKey.Backspace), (Keys.Tab, EngineKey.Tab),
        (Keys.LeftShift, EngineKey.LeftShift), (Keys.RightShift, EngineKey.RightShift),
        (Keys.LeftControl, EngineKey.LeftControl), (Keys.RightControl, EngineKey.RightControl),
        (Keys.LeftAlt, EngineKey.LeftAlt), (Keys.RightAlt, EngineKey.RightAlt),
        (Keys.Left, EngineKey.Left), (Keys.Right, EngineKey.Right), (Keys.Up, EngineKey.Up), (Keys.Down, EngineKey.Down),
        (Keys.F1, EngineKey.F1), (Keys.F12, EngineKey.F12), (Keys.OemTilde, EngineKey.BackQuote),
    ];

    readonly SecondFingerSimulator fingers = new();
    int lastWheel, lastHorizontalWheel;
    bool first = true;

    public void Update(InputState input, in ScreenMapping mapping, bool windowActive)
    {
        var mouse = Mouse.GetState();
        var keyboard = Keyboard.GetState();
        if (first)
        {
            // The wheel value is cumulative since start-up; only movement during the run counts.
            lastWheel = mouse.ScrollWheelValue;
            lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
            first = false;
        }

        var position = mapping.WindowToScreen(new Vector2(mouse.X, mouse.Y));
        // Buttons of a window in the background belong to another program.
        var left = windowActive && mouse.LeftButton == ButtonState.Pressed;
        input.SetMouse(position, left, windowActive && mouse.RightButton == ButtonState.Pressed, windowActive && mouse.MiddleButton == ButtonState.Pressed);

        var wheel = new Vector2(mouse.HorizontalScrollWheelValue - lastHorizontalWheel, mouse.ScrollWheelValue - lastWheel) / WheelNotch;
        lastWheel = mouse.ScrollWheelValue;
        lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
        if (wheel != Vector2.Zero && windowActive) input.AddScroll(wheel);

        foreach (var (windowKey, engineKey) in KeyTable) input.SetKey(engineKey, windowActive && keyboard.IsKeyDown(windowKey));

        var ctrl = keyboard.IsKeyDown(Keys.LeftControl) || keyboard.IsKeyDown(Keys.RightControl);
        input.SetTouches(fingers.Update(windowActive && ctrl, left, position, new Vector2(mapping.ScreenWidth, mapping.ScreenHeight)));
    }
}
