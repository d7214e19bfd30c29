/*
 * Stores a colour as four immutable bytes and converts it from floats and to and from hex text.
 * The string parser forwards to the span one, and float input is rounded and clamped by one shared
 * helper. Tinting and fading return new values.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Gray = new(130, 130, 130);

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color) => TryParseHex(text.AsSpan(), out color);

    /// <summary><see cref="TryParseHex(string?, out Color)"/> of a piece of a string (a label's colour tag, read in place).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set before any check, so a failed parse leaves the caller with white.
        color = White;
        if (text.IsEmpty) return false;
        scoped var s = text.StartsWith('#') ? text[1..] : text;
        Span<char> wide = stackalloc char[6];
        if (s.Length == 3)
        {
            // Doubles each digit, so "f80" becomes "ff8800".
            wide[0] = wide[1] = s[0];
            wide[2] = wide[3] = s[1];
            wide[4] = wide[5] = s[2];
            s = wide;
        }
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: 0xFF8800
        // becomes 0xFF8800FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Scales the current alpha instead of replacing it: 128 with 0.5 gives 64.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = ToByte(A / 255f * alpha) };

    /// <summary>
    /// Integer division rounds down, and a 255 channel leaves the other unchanged.
    /// </summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    public bool IsOpaque => A == 255;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>
    /// Alpha is written last, the order TryParseHex reads.
    /// </summary>
    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
