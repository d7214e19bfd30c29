/*
 * Reads whole 64-bit numbers from JSON bodies, sent as a number or as its text, and builds the
 * exception for refused requests.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Equip;

/// <summary>What the equipment commands read of a body beyond <see cref="BodyValues"/>: 64-bit numbers, and their refusals.</summary>
internal static class BodyReader
{
    public static long Long(JsonObject body, string name) =>
        TryLong(body[name], out var v) ? v : throw new BizException(ResultCodes.BadRequest, $"\"{name}\" must be a whole number.");

    public static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        // Text may carry a leading sign but no spaces or decimals: "-5" parses, " 5" and "5.0" do
        // not.
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue(out value),
            JsonValueKind.String => long.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and ?:
    /// expressions.
    /// </summary>
    public static BizException Refuse(string detail) => new(EquipCodes.Refused, detail);
}
