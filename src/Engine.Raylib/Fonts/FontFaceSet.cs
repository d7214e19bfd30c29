namespace Engine.Raylib.Fonts;

/// <summary>Which face of a list has a character, asked face by face in order; answers are cached per code point.</summary>
public sealed class FontFaceSet
{
    private readonly TrueTypeFace[] _faces;
    private readonly Dictionary<int, GlyphRef> _cache = new();

    public FontFaceSet(IReadOnlyList<TrueTypeFace> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        _faces = faces.ToArray();
    }

    public IReadOnlyList<TrueTypeFace> Faces => _faces;
    public TrueTypeFace Primary => _faces[0];

    /// <summary>The first face that has <paramref name="codepoint"/> and its glyph; Face is -1 when no face has it.</summary>
    public GlyphRef Resolve(int codepoint)
    {
        if (_cache.TryGetValue(codepoint, out var hit)) return hit;
        var found = new GlyphRef(-1, 0);
        for (var i = 0; i < _faces.Length; i++)
        {
            var g = _faces[i].GlyphIndex(codepoint);
            if (g != 0) { found = new GlyphRef(i, g); break; }
        }
        _cache[codepoint] = found;
        return found;
    }
}

public readonly record struct GlyphRef(int Face, int Glyph)
{
    public bool Found => Face >= 0;
}
