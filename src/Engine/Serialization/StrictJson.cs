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
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false };

    public static JsonNode? Parse(ReadOnlyMemory<byte> utf8)
    {
        // The checked document becomes the tree: one parse, not a second one of the same text. The copy owns its
        // bytes, so the caller's buffer may be reused and the document's pooled ones go back at once.
        JsonElement root;
        using (var doc = ParseChecked(utf8)) root = doc.RootElement.Clone();
        return root.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.Object => JsonObject.Create(root),
            JsonValueKind.Array => JsonArray.Create(root),
            _ => JsonValue.Create(root),
        };
    }

    public static JsonNode? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    private static JsonDocument ParseChecked(ReadOnlyMemory<byte> utf8)
    {
        if (!Utf8.IsValid(utf8.Span)) throw new JsonException("the text is not valid UTF-8");
        JsonDocument? doc = null;
        try
        {
            // The parse itself reads every member name (to find a repeated one), so a name that is no text stops it already.
            doc = JsonDocument.Parse(utf8, Options);
            // Valid UTF-8 without escapes is always text: only a string with an escape can hold a lone surrogate.
            if (utf8.Span.Contains((byte)'\\')) CheckStrings(doc.RootElement);
            return doc;
        }
        catch (InvalidOperationException e)
        {
            doc?.Dispose();
            throw new JsonException("a string is not valid text: " + e.Message, e);
        }
    }

    private static void CheckStrings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    if (JsonMarshal.GetRawUtf8PropertyName(p).Contains((byte)'\\')) _ = p.Name;
                    CheckStrings(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var e in element.EnumerateArray()) CheckStrings(e);
                break;
            case JsonValueKind.String:
                if (JsonMarshal.GetRawUtf8Value(element).Contains((byte)'\\')) element.GetString();
                break;
        }
    }
}
