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

    public static JsonNode? Parse(ReadOnlyMemory<byte> utf8)
    {
        var span = utf8.Span;
        if (!Utf8.IsValid(span)) throw new JsonException("the text is not valid UTF-8");
        // The element owns a copy of the bytes, so the caller's buffer may be reused; it becomes the tree as it is.
        var root = JsonElement.Parse(span);
        try
        {
            // Valid UTF-8 without escapes is always text: only a string with an escape can hold a lone surrogate.
            Check(root, escapes: span.Contains((byte)'\\'));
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
