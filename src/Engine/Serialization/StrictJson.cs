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
        if (!Utf8.IsValid(utf8.Span)) throw new JsonException("the text is not valid UTF-8");
        using (var doc = JsonDocument.Parse(utf8, Options))
        {
            try { CheckStrings(doc.RootElement); }
            catch (InvalidOperationException e) { throw new JsonException("a string is not valid text: " + e.Message, e); }
        }
        return JsonNode.Parse(utf8.Span, documentOptions: Options);
    }

    public static JsonNode? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    private static void CheckStrings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    _ = p.Name;
                    CheckStrings(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var e in element.EnumerateArray()) CheckStrings(e);
                break;
            case JsonValueKind.String:
                element.GetString();
                break;
        }
    }
}
