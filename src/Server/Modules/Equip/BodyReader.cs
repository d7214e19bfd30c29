using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Equip;

/// <summary>Strict reads of the members of a call's body: a member that is missing or of the wrong kind refuses the call as malformed.</summary>
internal static class BodyReader
{
    public static int Int(JsonObject body, string name) =>
        TryLong(body[name], out var v) && v is >= int.MinValue and <= int.MaxValue
            ? (int)v
            : throw new BizException(ResultCodes.BadRequest, $"\"{name}\" must be a whole number.");

    public static long Long(JsonObject body, string name) =>
        TryLong(body[name], out var v) ? v : throw new BizException(ResultCodes.BadRequest, $"\"{name}\" must be a whole number.");

    public static int? OptionalInt(JsonObject body, string name) => body[name] is null ? null : Int(body, name);

    /// <summary>A flag: true/false, or the numbers 1/0.</summary>
    public static bool Bool(JsonNode? node, string name)
    {
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case JsonValueKind.Number when v.TryGetValue(out int n) && n is 0 or 1: return n == 1;
            }
        }
        throw new BizException(ResultCodes.BadRequest, $"\"{name}\" must be true or false.");
    }

    public static bool Bool(JsonObject body, string name) => Bool(body[name], name);

    public static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue(out value),
            JsonValueKind.String => long.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    public static BizException Refuse(string detail) => new(EquipCodes.Refused, detail);
}
