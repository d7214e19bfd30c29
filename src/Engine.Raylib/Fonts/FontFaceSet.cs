namespace Engine.Raylib.Fonts;

/// <summary>
/// Which face of a list draws a character: the first face whose character map has it, except that a face
/// holding only a few stray characters of a script block (the CJK fallback face has three Hangul syllables)
/// gives way to a later face that has the block, so the letters of one word do not mix typefaces.
/// Answers are cached per code point.
/// </summary>
public sealed class FontFaceSet
{
    /// <summary>Script blocks whose letters should come from one face; a face with under a tenth of a block is only a last resort for it.</summary>
    private static readonly (int First, int Last)[] s_scriptBlocks =
    [
        (0x0E00, 0x0E7F),   // Thai
        (0x1100, 0x11FF),   // Hangul Jamo
        (0x3040, 0x309F),   // Hiragana
        (0x30A0, 0x30FF),   // Katakana
        (0x3130, 0x318F),   // Hangul Compatibility Jamo
        (0x4E00, 0x9FFF),   // CJK Unified Ideographs
        (0xAC00, 0xD7A3),   // Hangul Syllables
    ];

    private readonly TrueTypeFace[] _faces;
    // Room for the characters of a game's texts: one first shown in play grows nothing.
    private readonly Dictionary<int, GlyphRef> _cache = new(CharactersRoom);

    private const int CharactersRoom = 512;
    // Each face's answer per block, asked once: a table, not a dictionary keyed by pairs, whose comparer the runtime
    // made at the first letter of such a script shown.
    private readonly bool?[] _thin;

    public FontFaceSet(IReadOnlyList<TrueTypeFace> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        _faces = faces.ToArray();
        _thin = new bool?[_faces.Length * s_scriptBlocks.Length];
    }

    public IReadOnlyList<TrueTypeFace> Faces => _faces;
    public TrueTypeFace Primary => _faces[0];

    /// <summary>The face and glyph that draw <paramref name="codepoint"/>; Face is -1 when no face has it.</summary>
    public GlyphRef Resolve(int codepoint)
    {
        if (_cache.TryGetValue(codepoint, out var hit)) return hit;
        var block = BlockOf(codepoint);
        var found = new GlyphRef(-1, 0);
        var lastResort = new GlyphRef(-1, 0);
        for (var i = 0; i < _faces.Length; i++)
        {
            var g = _faces[i].GlyphIndex(codepoint);
            if (g == 0) continue;
            if (block >= 0 && IsThin(i, block))
            {
                if (!lastResort.Found) lastResort = new GlyphRef(i, g);
                continue;
            }
            found = new GlyphRef(i, g);
            break;
        }
        if (!found.Found) found = lastResort;
        _cache[codepoint] = found;
        return found;
    }

    private bool IsThin(int face, int block)
    {
        var at = face * s_scriptBlocks.Length + block;
        if (_thin[at] is { } known) return known;
        var (first, last) = s_scriptBlocks[block];
        var have = 0;
        for (var cp = first; cp <= last; cp++)
            if (_faces[face].GlyphIndex(cp) != 0) have++;
        var thin = have * 10 < last - first + 1;
        _thin[at] = thin;
        return thin;
    }

    private static int BlockOf(int cp)
    {
        for (var i = 0; i < s_scriptBlocks.Length; i++)
            if (cp >= s_scriptBlocks[i].First && cp <= s_scriptBlocks[i].Last) return i;
        return -1;
    }
}

public readonly record struct GlyphRef(int Face, int Glyph)
{
    public bool Found => Face >= 0;
}
