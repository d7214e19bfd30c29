using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.Equip;

/// <summary>
/// Hands out small unique ids for records the client makes itself: the lowest free slot, shifted by a base
/// offset so that several generators share one id space (slot i is uid BaseOffset + i + 1). The owner marks
/// the uids of its stored records as used after loading them.
/// </summary>
public sealed class UidGenerator
{
    public const string OverflowMessage = "uid overflow";

    public UidGenerator(int capacity) => Capacity = capacity;

    /// <summary>The most slots <see cref="Allocate"/> creates.</summary>
    public int Capacity { get; }

    public List<bool> Used { get; } = new();

    /// <summary>Added to every uid; set by the owner right after construction.</summary>
    public int BaseOffset { get; set; }

    /// <summary>The lowest free uid, now used. Fails with "uid overflow" when every slot of the capacity is taken.</summary>
    public int Allocate()
    {
        for (var i = 0; i < Used.Count; i++)
        {
            if (Used[i]) continue;
            Used[i] = true;
            return BaseOffset + i + 1;
        }
        if (Used.Count >= Capacity) throw new InvalidOperationException(OverflowMessage);
        Used.Add(true);
        return BaseOffset + Used.Count;
    }

    /// <summary>Marks a stored record's uid as used. A slot index up to the capacity is accepted; above it, or below the base, ignored.</summary>
    public void MarkUsed(int uid)
    {
        var index = uid - BaseOffset - 1;
        if (index > Capacity || index < 0)
        {
            EngineLog.Warning($"uid {uid} is outside the generator's range ({BaseOffset + 1} to {BaseOffset + Capacity}); not marked.");
            return;
        }
        if (index == Capacity) EngineLog.Warning($"uid {uid} lies one beyond the generator's capacity; kept as used.");
        while (Used.Count <= index) Used.Add(false);
        Used[index] = true;
    }

    /// <summary>Frees a uid; false when it has no slot.</summary>
    public bool Release(int uid)
    {
        var index = uid - BaseOffset - 1;
        if (index < 0 || index >= Used.Count) return false;
        Used[index] = false;
        return true;
    }

    /// <summary>Frees every uid; the slots stay.</summary>
    public void Reset()
    {
        for (var i = 0; i < Used.Count; i++) Used[i] = false;
    }

    /// <summary>Marks every uid of a JSON array text as used (elements that are not numbers count as 0 and are ignored).</summary>
    public void LoadUsed(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (JsonNode.Parse(text) is not JsonArray list) throw new JsonException("The used uids must be a JSON array.");
        foreach (var element in list)
        {
            var raw = element is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : element?.ToJsonString();
            if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var uid) && uid != 0) MarkUsed(uid);
        }
    }
}
