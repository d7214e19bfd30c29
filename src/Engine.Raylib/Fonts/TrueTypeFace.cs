/*
 * Parses a font's table directory once, in the constructor, and keeps only offsets into the
 * caller's byte array, so each later lookup reads the font bytes directly. Parse is the way in,
 * and Load feeds it from disk. The constructor checks the tables, then PickCharacterMap settles on
 * one cmap subtable, whose format decides which lookup GlyphIndex runs. Layout code turns a code
 * point into a glyph with GlyphIndex and passes that glyph to AdvanceWidth. Nothing is changed
 * after construction, but the lookups depend on the array keeping its contents.
 */
using System.Buffers.Binary;

namespace Engine.Raylib.Fonts;

/// <summary>
/// The parts of a TrueType/OpenType file the text layout needs: which characters the face has (its cmap,
/// formats 4 and 12), horizontal advances and the vertical metrics. Rasterising is left to the backend.
/// </summary>
public sealed class TrueTypeFace
{
    /// <summary>
    /// The same array the caller passed to Parse, not a copy; the offsets below point into it.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;
    private readonly int _hmtxOffset;
    private readonly int _hmtxLength;
    /// <summary>
    /// Count of full entries in hmtx, at least 1 once constructed; it may be smaller than
    /// GlyphCount.
    /// </summary>
    private readonly int _numberOfHMetrics;

    private TrueTypeFace(byte[] data, string name)
    {
        // Both are set before any check, because U32 reads _data and Bad puts Name in its message.
        _data = data;
        Name = name;
        if (data.Length < 12) throw Bad("the file is too short to be a font");
        var version = U32(0);
        if (version == 0x74746366) throw Bad("font collections (.ttc) are not supported; use a single-face file");
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) throw Bad($"not a TrueType or OpenType font (tag 0x{version:x8})");

        var numTables = U16(4);
        if (12 + numTables * 16 > data.Length) throw Bad("the table directory runs past the end of the file");
        // -1 marks a table not yet found, since 0 is a possible offset. If a tag occurs twice, the
        // last record wins.
        int head = -1, hhea = -1, maxp = -1, cmap = -1, hmtx = -1, hmtxLength = 0, cmapLength = 0;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            var tag = U32(rec);
            var offset = U32(rec + 8);
            var length = U32(rec + 12);
            // Subtracting on the right avoids the uint overflow that offset + length could hit.
            // Passing also proves both values fit in an int, which the casts below rely on.
            if (offset > (uint)data.Length || length > (uint)data.Length - offset) throw Bad($"table {TagName(tag)} runs past the end of the file");
            switch (tag)
            {
                case 0x68656164: head = (int)offset; break;                            // head
                case 0x68686561: hhea = (int)offset; break;                            // hhea
                case 0x6D617870: maxp = (int)offset; break;                            // maxp
                case 0x636D6170: cmap = (int)offset; cmapLength = (int)length; break;  // cmap
                case 0x686D7478: hmtx = (int)offset; hmtxLength = (int)length; break;  // hmtx
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || hmtx < 0) throw Bad("a required table (head, hhea, maxp, cmap, hmtx) is missing");
        // The lengths cover the furthest field read from each table: for hhea, the 16-bit count at
        // 34 ends at byte 36.
        Need(head, 54, "head");
        Need(hhea, 36, "hhea");
        Need(maxp, 6, "maxp");

        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw Bad("units per em is 0");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        // Descender is normally negative, so it is subtracted: 800 and -200 give a line height of
        // 1000.
        if (Ascender - Descender <= 0) throw Bad("ascender and descender give no line height");
        _numberOfHMetrics = U16(hhea + 34);
        GlyphCount = U16(maxp + 4);
        // An entry is 4 bytes, advance first. This check keeps AdvanceWidth inside the table for
        // every glyph it accepts.
        if (_numberOfHMetrics == 0 || _numberOfHMetrics * 4 > hmtxLength) throw Bad("the hmtx table is shorter than hhea says");
        _hmtxOffset = hmtx;
        _hmtxLength = hmtxLength;

        (_cmapOffset, _cmapFormat) = PickCharacterMap(cmap, cmapLength);
    }

    /// <summary>Display name (usually the file name) used in messages.</summary>
    public string Name { get; }
    /// <summary>
    /// Hands out the live array; writing to it would change what the lookups return.
    /// </summary>
    public byte[] Data => _data;
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative below the baseline.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }
    /// <summary>Format of the character map in use (4 or 12).</summary>
    public int CharacterMapFormat => _cmapFormat;

    /// <summary>Reads a face; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static TrueTypeFace Parse(byte[] data, string name = "font")
    {
        // A null array stays an ArgumentNullException, thrown outside the try; corrupt content
        // becomes InvalidDataException.
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new TrueTypeFace(data, name);
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: the font data is truncated or corrupt.");
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: the font data is truncated or corrupt.");
        }
    }

    /// <summary>
    /// File system errors pass through unchanged; only bad content is reported as
    /// InvalidDataException.
    /// </summary>
    public static TrueTypeFace Load(string path) => Parse(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>
    /// Also false when the cmap names a glyph index at or above GlyphCount, since GlyphIndex turns
    /// that into 0.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph for a Unicode code point, or 0 (the missing glyph) when the face does not have it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        try
        {
            var g = _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
            // The cmap and maxp can disagree, so an index the face does not hold becomes the
            // missing glyph.
            return g < GlyphCount ? g : 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0; // a subtable that points outside the file has no glyph there
        }
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        if (glyph < 0) return 0;
        // Glyphs past the last full entry share its advance. With 1 entry, as a monospaced face
        // may have, glyph 50 reads entry 0.
        var i = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_hmtxOffset + i * 4);
    }

    // Same preference as common rasterisers, so coverage and drawing agree: full-repertoire Unicode first.
    private (int Offset, int Format) PickCharacterMap(int cmap, int cmapLength)
    {
        Need(cmap, 4, "cmap");
        var count = U16(cmap + 2);
        Need(cmap, 4 + count * 8, "cmap");
        var best = -1;
        var bestRank = int.MaxValue;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var offset = U32(rec + 4);
            // Subtable offsets count from the start of cmap, not of the file. A record that fails
            // here is skipped, so another one can still serve.
            if (offset + 8 > (uint)cmapLength) continue;
            var sub = cmap + (int)offset;
            var format = U16(sub);
            if (format is not (4 or 12)) continue;
            // Lower rank wins, and the strict comparison below keeps the earlier record on a tie.
            // A face with (0, 3, 4) and (3, 1, 4) uses the latter, rank 2 against 3. Unranked
            // combinations can never be chosen.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                bestRank = rank;
                best = sub;
                bestFormat = format;
            }
        }
        if (best < 0) throw Bad("no Unicode character map of format 4 or 12");
        if (bestFormat == 4)
        {
            Need(best, 14, "cmap format 4");
            var segCount = U16(best + 6) / 2;
            // 14 header bytes, 2 of padding and four 16-bit arrays of segCount entries, matching
            // the layout LookupFormat4 walks.
            Need(best, 16 + segCount * 8, "cmap format 4");
        }
        else
        {
            Need(best, 16, "cmap format 12");
            var groups = U32(best + 12);
            // Dividing the remaining bytes by the 12-byte group size avoids overflow from a huge
            // count, and lets LookupFormat12 cast the count to int.
            if (groups > (uint)(_data.Length - best - 16) / 12) throw Bad("cmap format 12 has more groups than the file holds");
        }
        return (best, bestFormat);
    }

    /// <summary>
    /// Format 4 holds 16-bit characters only, so anything above 0xFFFF is missing here.
    /// </summary>
    private int LookupFormat4(int c)
    {
        if (c > 0xFFFF) return 0;
        var t = _cmapOffset;
        var segCount = U16(t + 6) / 2;
        var endCodes = t + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var startCodes = endCodes + segCount * 2 + 2;
        var idDeltas = startCodes + segCount * 2;
        var idRangeOffsets = idDeltas + segCount * 2;

        // First segment whose end code is >= c (segments are sorted by end code).
        int lo = 0, hi = segCount - 1, seg = -1;
        // With end codes 0x7E, 0xFF, 0xFFFF and c = 0xA0, the middle one matches first, then 0x7E
        // is ruled out, leaving segment 1.
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (U16(endCodes + mid * 2) < c) lo = mid + 1;
            else { seg = mid; hi = mid - 1; }
        }
        if (seg < 0) return 0;
        var start = U16(startCodes + seg * 2);
        // c falls in the gap before this segment.
        if (c < start) return 0;
        var delta = U16(idDeltas + seg * 2);
        var rangeOffsetPos = idRangeOffsets + seg * 2;
        var rangeOffset = U16(rangeOffsetPos);
        // The sum wraps at 16 bits, which is how a delta goes downwards: 0x41 + 0xFFE4 gives glyph
        // 37.
        if (rangeOffset == 0) return (c + delta) & 0xFFFF;
        // The range offset counts from its own position in the file, not from the start of the
        // subtable.
        var glyphPos = rangeOffsetPos + rangeOffset + (c - start) * 2;
        if (glyphPos + 2 > _data.Length) return 0;
        var g = U16(glyphPos);
        // 0 means missing and must stay 0; adding the delta would turn it into a real glyph.
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    /// <summary>
    /// Binary search that needs the groups sorted by character and not overlapping.
    /// </summary>
    private int LookupFormat12(int c)
    {
        var t = _cmapOffset;
        var groups = (int)U32(t + 12);
        var first = t + 16;
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = first + mid * 12;
            var startChar = U32(g);
            var endChar = U32(g + 4);
            if ((uint)c < startChar) hi = mid - 1;
            else if ((uint)c > endChar) lo = mid + 1;
            else
            {
                // Glyphs run on with the characters: a group starting at 0x1F600 with glyph 500
                // gives 503 for 0x1F603.
                var glyph = U32(g + 8) + ((uint)c - startChar);
                // A larger value would turn negative in the cast and slip past GlyphIndex's
                // upper-bound test.
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }
        return 0;
    }

    /// <summary>
    /// Measures against the end of the file, not the table's length in the directory. The sum is
    /// done in long so it cannot overflow.
    /// </summary>
    private void Need(int offset, int length, string table)
    {
        if (offset < 0 || length < 0 || offset + (long)length > _data.Length) throw Bad($"the {table} table is truncated");
    }

    private InvalidDataException Bad(string what) => new($"{Name}: {what}.");

    /// <summary>
    /// Unpacks the tag from its high byte down: 0x68656164 becomes "head".
    /// </summary>
    private static string TagName(uint tag) => string.Concat((char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF));

    /// <summary>
    /// Font numbers are big-endian. AsSpan throws ArgumentOutOfRangeException outside the array,
    /// which Parse and GlyphIndex catch.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
