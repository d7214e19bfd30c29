/*
 * Translates engine keys to raylib key codes through an array indexed by the engine key's number,
 * filled once when the class is first used. ToRaylib is a bounds-checked read, whose unsigned
 * comparison turns away negative values as well as large ones. KeyTaps builds its reverse map by
 * running every key through ToRaylib, so a change here alters both directions.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Input;

/// <summary>The engine's keys as raylib key codes, one entry per <see cref="Key"/>.</summary>
public static class KeyTable
{
    /// <summary>
    /// Filled once and only read afterwards.
    /// </summary>
    private static readonly KeyboardKey[] s_map = Build();

    /// <summary>The raylib key for <paramref name="key"/>; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/> and out-of-range values.</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)s_map.Length ? s_map[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// A key without a Set line keeps the array's default, KeyboardKey.Null, and KeyTaps then
    /// leaves it out of its reverse map. A new engine key therefore needs its own line here, or a
    /// place in one of the loops.
    /// </summary>
    private static KeyboardKey[] Build()
    {
        // Key.Count serves as the array length, so it has to stay above every real key's value.
        var m = new KeyboardKey[(int)Key.Count];
        // A second Set for the same key silently replaces the first.
        void Set(Key k, KeyboardKey r) => m[(int)k] = r;

        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Apostrophe, KeyboardKey.Apostrophe);
        Set(Key.Comma, KeyboardKey.Comma);
        Set(Key.Minus, KeyboardKey.Minus);
        Set(Key.Period, KeyboardKey.Period);
        Set(Key.Slash, KeyboardKey.Slash);
        // raylib spells the digit row as words, so these are written out one by one.
        Set(Key.D0, KeyboardKey.Zero);
        Set(Key.D1, KeyboardKey.One);
        Set(Key.D2, KeyboardKey.Two);
        Set(Key.D3, KeyboardKey.Three);
        Set(Key.D4, KeyboardKey.Four);
        Set(Key.D5, KeyboardKey.Five);
        Set(Key.D6, KeyboardKey.Six);
        Set(Key.D7, KeyboardKey.Seven);
        Set(Key.D8, KeyboardKey.Eight);
        Set(Key.D9, KeyboardKey.Nine);
        Set(Key.Semicolon, KeyboardKey.Semicolon);
        Set(Key.Equal, KeyboardKey.Equal);
        // Letters share their order in both tables.
        for (var i = 0; i < 26; i++) Set(Key.A + i, KeyboardKey.A + i);
        Set(Key.LeftBracket, KeyboardKey.LeftBracket);
        Set(Key.Backslash, KeyboardKey.Backslash);
        Set(Key.RightBracket, KeyboardKey.RightBracket);
        Set(Key.Grave, KeyboardKey.Grave);
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Enter, KeyboardKey.Enter);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Insert, KeyboardKey.Insert);
        Set(Key.Delete, KeyboardKey.Delete);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.PageUp, KeyboardKey.PageUp);
        Set(Key.PageDown, KeyboardKey.PageDown);
        Set(Key.Home, KeyboardKey.Home);
        Set(Key.End, KeyboardKey.End);
        Set(Key.CapsLock, KeyboardKey.CapsLock);
        Set(Key.ScrollLock, KeyboardKey.ScrollLock);
        Set(Key.NumLock, KeyboardKey.NumLock);
        Set(Key.PrintScreen, KeyboardKey.PrintScreen);
        Set(Key.Pause, KeyboardKey.Pause);
        // Needs F1 to F12 to be consecutive in both enums: i = 11 pairs F12 with F12.
        for (var i = 0; i < 12; i++) Set(Key.F1 + i, KeyboardKey.F1 + i);
        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.LeftSuper, KeyboardKey.LeftSuper);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        Set(Key.RightSuper, KeyboardKey.RightSuper);
        // KeyboardMenu is the keyboard's menu key; raylib's separate Menu value is the Android
        // button.
        Set(Key.Menu, KeyboardKey.KeyboardMenu);
        // Relies on both keypads numbering their digits in a row from 0, so i = 7 pairs Keypad7
        // with Kp7.
        for (var i = 0; i < 10; i++) Set(Key.Keypad0 + i, KeyboardKey.Kp0 + i);
        Set(Key.KeypadDecimal, KeyboardKey.KpDecimal);
        Set(Key.KeypadDivide, KeyboardKey.KpDivide);
        Set(Key.KeypadMultiply, KeyboardKey.KpMultiply);
        Set(Key.KeypadSubtract, KeyboardKey.KpSubtract);
        Set(Key.KeypadAdd, KeyboardKey.KpAdd);
        Set(Key.KeypadEnter, KeyboardKey.KpEnter);
        Set(Key.KeypadEqual, KeyboardKey.KpEqual);
        return m;
    }
}
