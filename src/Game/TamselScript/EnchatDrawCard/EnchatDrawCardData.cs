using System.Text.Json;
using System.Text.Json.Nodes;
using TamselScript.Data;

namespace TamselScript.EnchatDrawCard;

/// <summary>A draw configuration's record: when its last free draw was (unix seconds, 0 for none) and the draws since its last guarantee.</summary>
public sealed record EnchatDrawCardData(long Ts, int DrawCount)
{
    public JsonObject ToJson() => new() { ["ts"] = Ts, ["drawcount"] = DrawCount };

    /// <summary>The record of a login value: the object, or the text of one; an unreadable value reads 0.</summary>
    public static EnchatDrawCardData FromJson(JsonNode? node)
    {
        try
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) node = JsonNode.Parse(v.GetValue<string>());
            if (node is not JsonObject o) return new EnchatDrawCardData(0, 0);
            NetDataManager.TryReadLong(o["ts"], out var ts);
            NetDataManager.TryReadLong(o["drawcount"], out var count);
            return new EnchatDrawCardData(ts, count is >= int.MinValue and <= int.MaxValue ? (int)count : 0);
        }
        // A malformed text, or an object naming a member twice (found when it is read).
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return new EnchatDrawCardData(0, 0);
        }
    }
}
