using TamselFramework;

namespace TamselScript.Data;

/// <summary>One red-dot check kind (the id, 101 to 132): its node key, child kinds and broadcast.</summary>
public sealed class RedDot_CheckEntity : DataTableEntityBase
{
    /// <summary>Key (path) of the red-dot node.</summary>
    [Column] public string NodeKey = "";
    /// <summary>"(id,id,...)": the event ids (resource ids of item events) after which the kind is checked again.</summary>
    [Column] public string EventText = "";
    [Column] public bool Broadcast;
    [Column] public int BroadcastTextId;
    [Column] public int BroadcastIconId;

    /// <summary>The ids of <see cref="EventText"/>; empty without both parentheses in order.</summary>
    public List<int> EventIds = new();
}

public sealed class RedDot_CheckDBModel : DataTableDBModelBase<RedDot_CheckDBModel, RedDot_CheckEntity>
{
    /// <summary>The check kind of all hero upgrades.</summary>
    public const int CheckAllHeroUpgrade = 101;

    public override string DataTableName => "RedDot_Check";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.EventIds = ParseEventIds(row.EventText);
    }

    /// <summary>The ints between the first "(" and the next ")", separated by ","; a part that is not a number is skipped.</summary>
    public static List<int> ParseEventIds(string? text)
    {
        var ids = new List<int>();
        if (string.IsNullOrEmpty(text)) return ids;
        var open = text.IndexOf('(');
        var close = open < 0 ? -1 : text.IndexOf(')', open + 1);
        if (close < 0) return ids;
        foreach (var part in text[(open + 1)..close].Split(','))
            if (int.TryParse(part.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        return ids;
    }

    /// <summary>The node key of a check kind; null for a kind without a row (logged).</summary>
    public string? GetNodeKey(int kind) => Get(kind)?.NodeKey;

    /// <summary>"{key of kind 101}.{hero id}", made once a hero: every level-up of the hero asks for it.</summary>
    public string GetHeroUpgradeNodeKey(int heroId)
    {
        var node = GetNodeKey(CheckAllHeroUpgrade);
        if (_heroKeys.TryGetValue(heroId, out var kept) && ReferenceEquals(kept.Node, node)) return kept.Key;
        var key = $"{node}.{heroId}";
        _heroKeys[heroId] = (node, key);
        return key;
    }

    // Room for a team's worth of heroes: the first level-up grows no table.
    private readonly Dictionary<int, (string? Node, string Key)> _heroKeys = new(16);
}
