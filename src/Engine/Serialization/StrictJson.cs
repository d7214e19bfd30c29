using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Engine.Serialization;

/// <summary>
/// JSON from outside (files, peers) read whole and checked at once: invalid UTF-8, a repeated member or a string
/// escape that is no text are a <see cref="JsonException"/> here, not a surprise at the first access later.
/// </summary>
public static class StrictJson
{
    // Objects up to this many members are checked for a repeated name pair by pair, without a set of names.
    private const int PairwiseMembers = 16;

    public static JsonNode? Parse(ReadOnlyMemory<byte> utf8) => Parse(utf8.Span);

    /// <summary>The bytes are read during the call only: the tree keeps a copy of its own.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> span)
    {
        if (!Utf8.IsValid(span)) throw new JsonException("the text is not valid UTF-8");
        // The element owns a copy of the bytes, so the caller's buffer may be reused; it becomes the tree as it is.
        var root = JsonElement.Parse(span);
        try
        {
            // Valid UTF-8 without escapes is always text: only a string with an escape can hold a lone surrogate. The
            // text without escapes has its names compared where they lie (the scan stops at the first escape); the walk
            // over the tree is for the rest.
            if (!NamesDistinctInText(span)) Check(root, span.Contains((byte)'\\'));
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("a string is not valid text: " + e.Message, e);
        }
        return root.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.Object => JsonObject.Create(root),
            JsonValueKind.Array => JsonArray.Create(root),
            _ => JsonValue.Create(root),
        };
    }

    public static JsonNode? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    // Objects open at once and their names, as far as the scan of the text keeps them.
    private const int ScanDepth = 16;
    private const int ScanNames = 32;

    // Each object's names compared byte for byte with the names before them in the same object, on the text itself (a
    // few bytes a name, where the walk over the tree costs several reads a member). The text has been parsed whole, so
    // it is valid JSON: a string followed by a colon is a name, a backslash stands only inside a string, and up to the
    // first backslash every quote after an opening one closes it. False, and nothing decided, at a backslash and for
    // more objects or names open at once than the scan keeps; true also says the text has no escape.
    // Every slot is written before it is read: the lists need no clearing.
    [SkipLocalsInit]
    private static bool NamesDistinctInText(ReadOnlySpan<byte> text)
    {
        Span<int> starts = stackalloc int[ScanNames];
        Span<int> lengths = stackalloc int[ScanNames];
        // Per open object or array, where its names begin in the lists.
        Span<int> firsts = stackalloc int[ScanDepth];
        int names = 0, depth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case (byte)'{':
                case (byte)'[':
                    if (depth == ScanDepth) return false;
                    firsts[depth++] = names;
                    break;
                case (byte)'}':
                case (byte)']':
                    if (depth == 0) return false;
                    names = firsts[--depth];
                    break;
                case (byte)'"':
                    var start = i + 1;
                    var end = text[start..].IndexOfAny((byte)'"', (byte)'\\');
                    if (end < 0 || text[start + end] == (byte)'\\') return false;
                    i = start + end;
                    var after = i + 1;
                    while (after < text.Length && text[after] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') after++;
                    if (after == text.Length || text[after] != (byte)':') break;
                    if (depth == 0) return false;
                    var name = text.Slice(start, end);
                    for (var k = firsts[depth - 1]; k < names; k++)
                        if (text.Slice(starts[k], lengths[k]).SequenceEqual(name)) throw Repeated(Encoding.UTF8.GetString(name));
                    if (names == ScanNames) return false;
                    (starts[names], lengths[names]) = (start, end);
                    names++;
                    break;
            }
        }
        return true;
    }

    // One walk over the parsed tree: repeated member names, and with escapes in the text every escaped string decoded once.
    private static void Check(JsonElement element, bool escapes)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var members = 0;
                var escapedName = false;
                foreach (var p in element.EnumerateObject())
                {
                    members++;
                    if (escapes && JsonMarshal.GetRawUtf8PropertyName(p).Contains((byte)'\\'))
                    {
                        escapedName = true;
                        _ = p.Name;
                    }
                    Check(p.Value, escapes);
                }
                // Raw names without escapes are equal exactly when the names are; an escaped one is compared decoded.
                if (members > PairwiseMembers || escapedName) CheckNamesDecoded(element);
                else if (members > 1) CheckNamesRaw(element);
                break;
            case JsonValueKind.Array:
                foreach (var e in element.EnumerateArray()) Check(e, escapes);
                break;
            case JsonValueKind.String:
                if (escapes && JsonMarshal.GetRawUtf8Value(element).Contains((byte)'\\')) element.GetString();
                break;
        }
    }

    private static void CheckNamesRaw(JsonElement element)
    {
        var index = 0;
        foreach (var p in element.EnumerateObject())
        {
            var name = JsonMarshal.GetRawUtf8PropertyName(p);
            var before = 0;
            foreach (var q in element.EnumerateObject())
            {
                if (before++ == index) break;
                if (JsonMarshal.GetRawUtf8PropertyName(q).SequenceEqual(name)) throw Repeated(p.Name);
            }
            index++;
        }
    }

    private static void CheckNamesDecoded(JsonElement element)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (!names.Add(p.Name)) throw Repeated(p.Name);
    }

    private static JsonException Repeated(string name) => new($"the member '{name}' is given twice");
}
