namespace Engine.Rendering;

/// <summary>
/// A font whose glyphs live in a texture that meshes can sample: ask for the characters of a text at a size so
/// they are in the texture, then read each one's metrics and texture coordinates. The texture may be dropped and
/// refilled when it runs out of room; <see cref="TextureRebuilt"/> says so, and coordinates read before are stale.
/// </summary>
public interface IGlyphFont : IFont
{
    /// <summary>Makes sure every character of <paramref name="text"/> is in the font's texture at <paramref name="size"/> pixels.</summary>
    void RequestCharacters(string text, int size);

    /// <summary>The glyph of <paramref name="character"/> at <paramref name="size"/>; false when the font cannot draw it.</summary>
    bool TryGetGlyph(char character, int size, out GlyphInfo glyph);

    /// <summary>Raised with this font after its texture was dropped and began filling again.</summary>
    event Action<IGlyphFont>? TextureRebuilt;
}
