using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>One card of a draw board. Holders copy a card before changing it.</summary>
public sealed class DrawCardInfo
{
    public int Index;
    /// <summary>The Draw_CardConfig row of the card.</summary>
    public int ConfigId;
    public DrawCardRarity Priority;
    /// <summary>The card's weight in the pool it came from; kept in memory only.</summary>
    public float Weight;
    public bool Pick;
    /// <summary>Items one draw grants at multiple 1.</summary>
    public int Num;

    public Draw_CardConfigEntity? Config => DataTableManager.Instance?.Draw_CardConfig?.Get(ConfigId);

    /// <summary>The card's quality; 3 and 4 are the epic and legend cards.</summary>
    public int Quality => Config?.Rarity ?? 0;

    public JsonObject ToJson() => new()
    {
        ["config_id"] = ConfigId,
        ["num"] = Num,
        ["pick"] = Pick,
        ["priority"] = (int)Priority,
        ["index"] = Index,
    };

    /// <summary>A card from its stored object; a missing or unreadable member reads as 0.</summary>
    public static DrawCardInfo FromJson(JsonObject json) => new()
    {
        ConfigId = NetJson.Int(json["config_id"]),
        Num = NetJson.Int(json["num"]),
        Pick = NetJson.Bool(json["pick"]),
        Priority = (DrawCardRarity)NetJson.Int(json["priority"]),
        Index = NetJson.Int(json["index"]),
    };

    public DrawCardInfo Clone() => (DrawCardInfo)MemberwiseClone();

    public override string ToString() => $"card {ConfigId} x{Num} slot {Index} {Priority}{(Pick ? " picked" : "")}";
}
