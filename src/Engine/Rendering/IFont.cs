using System.Numerics;

namespace Engine.Rendering;

/// <summary>A font on the graphics device; glyphs may be rasterised lazily as text asks for them.</summary>
public interface IFont : IDisposable
{
    /// <summary>Size of a line in pixels at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);

    /// <summary>Width and height in pixels of a single line of text.</summary>
    Vector2 Measure(string text, float fontSize, float spacing = 0f);

    /// <summary>
    /// <see cref="Measure(string, float, float)"/> of a piece of a string: laying a text out measures its words
    /// without copying each one. Fonts that can walk a span say so; others measure a copy.
    /// </summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float spacing = 0f) => Measure(text.ToString(), fontSize, spacing);
}
