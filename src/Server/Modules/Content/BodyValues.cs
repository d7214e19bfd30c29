using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Api;
using Server.Protocol;

namespace Server.Modules;

/// <summary>Members of a call's body read strictly: anything of the wrong kind is a refusal with 4002.</summary>
public static class BodyValues
{
    /// <summary>A whole number, written as a number or as its decimal text.</summary>
    public static int Int(JsonObject body, string member) =>
        TryInt(body[member], out var value) ? value : throw Bad($"\"{member}\" must be a whole number.");

    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue(out value) || TryWhole(v, out value),
            JsonValueKind.String => int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    // A whole number written with a fraction ("12.0").
    private static bool TryWhole(JsonValue v, out int value)
    {
        value = 0;
        if (!v.TryGetValue<double>(out var d) || d != Math.Floor(d) || d is < int.MinValue or > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    /// <summary>A flag, written as true/false, 1/0 or their texts.</summary>
    public static bool Bool(JsonObject body, string member)
    {
        if (body[member] is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case JsonValueKind.String when bool.TryParse(v.GetValue<string>(), out var b): return b;
            }
            if (TryInt(v, out var n) && n is 0 or 1) return n == 1;
        }
        throw Bad($"\"{member}\" must be true or false.");
    }

    /// <summary>A text member.</summary>
    public static string Text(JsonObject body, string member) =>
        body[member] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw Bad($"\"{member}\" must be a text.");

    /// <summary>An array, or a text holding the JSON of one.</summary>
    public static JsonArray ArrayOrText(JsonObject body, string member)
    {
        var node = body[member];
        if (node is JsonArray array) return array;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            try
            {
                if (JsonNode.Parse(v.GetValue<string>()) is JsonArray parsed) return parsed;
            }
            catch (JsonException) { }
        }
        throw Bad($"\"{member}\" must be a list or the JSON text of one.");
    }

    public static BizException Bad(string detail) => new(ResultCodes.BadRequest, detail);
}
