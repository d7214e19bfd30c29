/*
 * Numbers keys and mouse buttons from 0 without gaps, so InputState can index its arrays by them.
 */
namespace Engine.Input;

/// <summary>Keyboard keys the engine knows, independent of any backend's key codes.</summary>
public enum Key
{
    None = 0,
    Space, Apostrophe, Comma, Minus, Period, Slash,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon, Equal,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket, Backslash, RightBracket, Grave,
    Escape, Enter, Tab, Backspace, Insert, Delete,
    Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock, ScrollLock, NumLock, PrintScreen, Pause,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, Menu,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    /// <summary>
    /// Must stay last: it sizes InputState's key arrays and bounds their range checks.
    /// </summary>
    Count,
}

/// <summary>
/// InputState indexes three-element arrays with these values unchecked, so a fourth button needs
/// longer arrays.
/// </summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }
