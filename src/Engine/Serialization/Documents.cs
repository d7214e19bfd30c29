using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Serialization;

/// <summary>
/// The JSON form of an object tree:
/// { "name", "id"?, "active"?, "layer"?, "tag"?, "position"?: [x,y,z], "rotation"?: [x,y,z] (Euler degrees),
///   "scale"?: [x,y,z], "components"?: [ { "type", "id"?, "enabled"?, "fields"?: { ... } } ], "children"?: [ ... ] }.
/// Field values: numbers, strings, booleans, enums by name or number, arrays, records as objects,
/// {"ref": "objectId"} or {"ref": "objectId", "component": "TypeName"} or {"ref": "componentId"} for objects
/// inside the document, and {"asset": "path"} for assets.
/// </summary>
public sealed class TemplateDocument
{
    public TemplateDocument(JsonObject root) => Root = root;
    public JsonObject Root { get; }

    public static TemplateDocument Parse(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false }); }
        catch (JsonException e) { throw new DocumentException($"template is not valid JSON: {e.Message}"); }
        return node is JsonObject o ? new TemplateDocument(o) : throw new DocumentException("a template document must be a JSON object");
    }

    /// <summary><see cref="Parse"/> with every member filled in now, so another thread may build from it (reading only).</summary>
    public static TemplateDocument ParseWhole(string json)
    {
        var document = Parse(json);
        DocumentNodes.FillIn(document.Root);
        return document;
    }
}

/// <summary>A scene: { "objects": [ object trees as in <see cref="TemplateDocument"/> ] }.</summary>
public sealed class SceneDocument
{
    public SceneDocument(IReadOnlyList<JsonObject> root) => Root = root;
    public IReadOnlyList<JsonObject> Root { get; }

    public static SceneDocument Parse(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false }); }
        catch (JsonException e) { throw new DocumentException($"scene is not valid JSON: {e.Message}"); }
        if (node is not JsonObject o || o["objects"] is not JsonArray arr)
            throw new DocumentException("a scene document must be an object with an \"objects\" array");
        var list = new List<JsonObject>();
        foreach (var item in arr)
            list.Add(item as JsonObject ?? throw new DocumentException("every scene object must be a JSON object"));
        return new SceneDocument(list);
    }

    /// <summary><see cref="Parse"/> with every member filled in now, so another thread may build from it (reading only).</summary>
    public static SceneDocument ParseWhole(string json)
    {
        var document = Parse(json);
        foreach (var root in document.Root) DocumentNodes.FillIn(root);
        return document;
    }
}

internal static class DocumentNodes
{
    // A parsed JSON object fills its members in on first access; visiting each one does it on the parsing thread.
    public static void FillIn(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) FillIn(child);
                break;
            case JsonArray a:
                foreach (var child in a) FillIn(child);
                break;
        }
    }
}

/// <summary>A document that cannot be built: bad JSON, an unknown type or field, a broken reference.</summary>
public sealed class DocumentException(string message) : Exception(message);
