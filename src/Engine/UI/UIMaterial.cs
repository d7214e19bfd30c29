using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;

namespace Engine.UI;

/// <summary>How a graphic is shaded. The default (no material) draws its colours as they are.</summary>
public sealed class UIMaterial : Asset
{
    /// <summary>Desaturates what the graphic draws (the disabled look).</summary>
    public bool Grayscale { get; set; }

    /// <summary>The built-in grey material.</summary>
    public static UIMaterial Grey { get; } = new() { Name = "UIGrayMaterial", Grayscale = true };

    /// <summary>Reads a material document: a JSON object such as {"grayscale": true}.</summary>
    public static UIMaterial Parse(string name, string json)
    {
        JsonObject doc;
        try
        {
            doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new InvalidDataException($"material {name} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"material {name} is not valid JSON: {e.Message}");
        }
        var grey = doc["grayscale"];
        if (grey is not null && grey.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            throw new InvalidDataException($"material {name}: \"grayscale\" must be true or false");
        return new UIMaterial { Name = name, Grayscale = grey?.GetValue<bool>() ?? false };
    }
}
