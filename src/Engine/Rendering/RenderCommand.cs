using System.Numerics;

namespace Engine.Rendering;

public enum RenderCommandKind : byte
{
    /// <summary>A textured quad: Texture, Source (texels), Dest (pixels), Origin, Rotation, Color.</summary>
    Texture,
    /// <summary>A filled rectangle: Dest, Origin, Rotation, Color.</summary>
    Rectangle,
    /// <summary>A rectangle outline: Dest, Thickness, Color.</summary>
    RectangleLines,
    /// <summary>A line from Dest.Position to Point2: Thickness, Color.</summary>
    Line,
    /// <summary>A filled circle at Dest.Position with radius Thickness.</summary>
    Circle,
    /// <summary>One line of text at Dest.Position (top-left): Font, Text, FontSize, Spacing, Color, Rotation about Origin.</summary>
    Text,
    /// <summary>Clip later commands to Dest (pixels) until ScissorEnd.</summary>
    ScissorBegin,
    ScissorEnd,
    /// <summary>
    /// A textured quad as <see cref="Texture"/> of which only a pie slice about its centre is drawn (radial fill bars):
    /// Thickness is the filled fraction 0..1 of a full turn, Point2.X the start angle in degrees clockwise from the top
    /// (0 top, 90 right), Point2.Y positive to fill clockwise, otherwise anticlockwise. A null Texture fills with Color.
    /// </summary>
    TextureRadial,
    /// <summary>
    /// Triangles of <see cref="RenderCommand.Mesh"/>, textured by Texture (or plain), vertex colours times Color;
    /// Dest and Origin hold the mapping from mesh units to pixels (see <see cref="RenderMesh.SetMapping"/>).
    /// </summary>
    Mesh,
}

/// <summary>
/// One draw in screen pixels (origin top-left, Y down). The engine turns scene renderers into these,
/// so a device only has to draw flat primitives in the order given.
/// </summary>
public struct RenderCommand
{
    public RenderCommandKind Kind;
    public ITexture? Texture;
    public RectF Source;
    public RectF Dest;
    /// <summary>Pivot in pixels relative to Dest.Position; rotation happens about it and Dest.Position lands on it.</summary>
    public Vector2 Origin;
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;
    public Color Color;
    public float Thickness;
    public Vector2 Point2;
    public IFont? Font;
    // A string or a kept char buffer, in one slot: a number that changes often is written into its owner's buffer and
    // drawn from there, with no string made for it, and the command stays as small as with a string alone.
    private object? _text;

    /// <summary>The string a text command draws from; null when it draws from <see cref="TextChars"/> or has no text.</summary>
    public string? Text { readonly get => _text as string; set => _text = value; }

    /// <summary>
    /// A char buffer a text command draws from instead of a string (its owner keeps it and writes it in place; the
    /// draw reads it in the same frame); null when it draws from <see cref="Text"/>.
    /// </summary>
    public char[]? TextChars { readonly get => _text as char[]; set => _text = value; }

    /// <summary>
    /// How many characters of the text are drawn, from <see cref="TextStart"/>: a line typed a character a frame draws
    /// a prefix of one string instead of a new string each frame. 0 draws all the rest of it.
    /// </summary>
    public int TextLength;
    /// <summary>
    /// Where the drawn characters begin in the text: a wrapped line draws its part of the whole string instead of a
    /// copy of that part.
    /// </summary>
    public int TextStart;
    public float FontSize;
    public float Spacing;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Draw the texture's colours desaturated (the grey look of disabled UI).</summary>
    public bool Grayscale;
    /// <summary>The shader and values a textured quad draws with; null draws plainly.</summary>
    public Effects.Material? Material;
    /// <summary>Per-object values over <see cref="Material"/>'s.</summary>
    public Effects.MaterialPropertyBlock? Properties;
    /// <summary>The triangles of a <see cref="RenderCommandKind.Mesh"/> command.</summary>
    public RenderMesh? Mesh;

    /// <summary>
    /// The characters a text command draws: its text (<see cref="Text"/> or <see cref="TextChars"/>) from
    /// <see cref="TextStart"/>, all the rest of it or its next <see cref="TextLength"/>.
    /// </summary>
    public readonly ReadOnlySpan<char> DrawnText
    {
        get
        {
            ReadOnlySpan<char> all = _text switch { string s => s, char[] a => a, _ => default };
            var start = Math.Clamp(TextStart, 0, all.Length);
            var rest = all.Length - start;
            return all.Slice(start, TextLength > 0 && TextLength < rest ? TextLength : rest);
        }
    }
}
