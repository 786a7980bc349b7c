using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Pointer, touch and key input of one world. A backend (or a test) writes the live state at any time between
/// frames; each frame takes a snapshot in its delivery step, and "this frame" queries compare against the last one.
/// Positions are screen pixels with the origin at the lower left.
/// </summary>
public sealed class InputState
{
    const int ButtonCount = 3;
    readonly bool[] liveButtons = new bool[ButtonCount];
    readonly bool[] frameButtons = new bool[ButtonCount];
    readonly bool[] previousButtons = new bool[ButtonCount];
    readonly bool[] liveKeys = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] frameKeys = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] previousKeys = new bool[Enum.GetValues<Key>().Length];
    Touch[] liveTouches = new Touch[4];
    Touch[] frameTouches = new Touch[4];
    int liveTouchCount, frameTouchCount;
    Vector2 liveMouse, liveScroll;

    /// <summary>Whether the device has a touch screen; a desktop mouse counts as no touch.</summary>
    public bool TouchSupported { get; set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement of this frame (positive is away from the user).</summary>
    public Vector2 ScrollDelta { get; private set; }

    public int TouchCount => frameTouchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)frameTouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {frameTouchCount} touches.");
        return frameTouches[index];
    }

    public bool GetMouseButton(int button) => frameButtons[CheckButton(button)];

    public bool GetMouseButtonDown(int button) => frameButtons[CheckButton(button)] && !previousButtons[button];

    public bool GetMouseButtonUp(int button) => !frameButtons[CheckButton(button)] && previousButtons[button];

    public bool GetKey(Key key) => frameKeys[(int)key];

    public bool GetKeyDown(Key key) => frameKeys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !frameKeys[(int)key] && previousKeys[(int)key];

    // Backend side.

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        liveMouse = position;
        liveButtons[0] = left;
        liveButtons[1] = right;
        liveButtons[2] = middle;
    }

    public void AddScroll(Vector2 delta) => liveScroll += delta;

    public void SetKey(Key key, bool down) => liveKeys[(int)key] = down;

    /// <summary>Replaces the live touches; pass an empty span when no finger is down.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        if (touches.Length > liveTouches.Length) liveTouches = new Touch[touches.Length];
        touches.CopyTo(liveTouches);
        liveTouchCount = touches.Length;
    }

    internal void BeginFrame()
    {
        Array.Copy(frameButtons, previousButtons, ButtonCount);
        Array.Copy(liveButtons, frameButtons, ButtonCount);
        Array.Copy(frameKeys, previousKeys, frameKeys.Length);
        Array.Copy(liveKeys, frameKeys, frameKeys.Length);
        MouseDelta = liveMouse - MousePosition;
        MousePosition = liveMouse;
        ScrollDelta = liveScroll;
        liveScroll = Vector2.Zero;
        if (frameTouches.Length < liveTouchCount) frameTouches = new Touch[liveTouches.Length];
        Array.Copy(liveTouches, frameTouches, liveTouchCount);
        frameTouchCount = liveTouchCount;
    }

    static int CheckButton(int button) =>
        (uint)button < ButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Buttons are 0 (left), 1 (right) and 2 (middle).");
}

/// <summary>The input of the current world.</summary>
public static class Input
{
    static InputState State => World.RequireCurrent().Input;

    public static Vector2 mousePosition => State.MousePosition;
    public static Vector2 mouseScrollDelta => State.ScrollDelta;
    public static int touchCount => State.TouchCount;
    public static bool touchSupported => State.TouchSupported;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
}
