namespace Tarn.Engine;

/// <summary>Keys the engine distinguishes; the window backend maps its keyboard onto them.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Left,
    Right,
    Up,
    Down,
    F1,
    F12,
    /// <summary>The key left of 1 on a US keyboard (` and ~).</summary>
    BackQuote,
}
