using System.Numerics;

namespace Engine.Rendering;

/// <summary>A font on the graphics device; glyphs may be rasterised lazily as text asks for them.</summary>
public interface IFont : IDisposable
{
    /// <summary>Size of a line in pixels at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);

    /// <summary>Width and height in pixels of a single line of text.</summary>
    Vector2 Measure(string text, float fontSize, float spacing = 0f);
}
