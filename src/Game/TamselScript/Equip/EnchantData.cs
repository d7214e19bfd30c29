using System.Text.Json.Nodes;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// One enchantment (also the effect of a gem): its config row, its level 1 to 10 and its spare copies
/// ("fragments"; -1 for a rented or temporary one). Upgrades pay cost items and spare copies from
/// Enchant_Upgrade by the row's quality.
/// </summary>
public sealed class EnchantData
{
    public const string UpdateCommand = "enchant/update";
    public const int MaxLevel = 10;
    /// <summary>The list flag of a regular enchantment: it can be upgraded and goes into the local copy.</summary>
    public const int RegularFlag = 1;

    public EnchantData(int uid, int configId)
    {
        Uid = uid;
        ConfigId = configId;
    }

    /// <summary>The enchantment id ("enchant_id"); for every enchantment the client makes it equals the config id.</summary>
    public int Uid { get; }
    public int ConfigId { get; }
    public int UsedFragments { get; set; }
    public int Fragments { get; set; }

    /// <summary>The level; a temporary level replaces the holder (observers of the old one are not told).</summary>
    public ReactiveProperty<int> Level { get; set; } = new(1);

    /// <summary>
    /// A copy at the level it has now, to take that level's effects off the leader after the level has moved on.
    /// </summary>
    public EnchantData AtCurrentLevel() => new(Uid, ConfigId) { Level = new ReactiveProperty<int>(Level.Value) };

    public Equip_EnchantmentEntity? Row => DataTableManager.Instance?.Equip_Enchantment?.Get(ConfigId, log: false);

    /// <summary>A rented or temporary enchantment, never saved or sent.</summary>
    public bool IsTemporary => Fragments == -1;

    /// <summary>The active skill at the current level; 0 when there is none.</summary>
    public int SkillIdAtLevel => AtLevel(Row?.SkillIdList);

    /// <summary>The passive skill at the current level; 0 when there is none.</summary>
    public int PassiveSkillIdAtLevel => AtLevel(Row?.PassiveSkillIdList);

    private int AtLevel(List<int>? list)
    {
        var i = Level.Value - 1;
        return list is not null && i >= 0 && i < list.Count ? list[i] : 0;
    }

    /// <summary>What the next level needs: its cost items and spare copies; no costs when the next level has no row.</summary>
    public void UpgradeCost(out List<(int ItemId, int Count)>? costs, out int needed)
    {
        costs = null;
        needed = 0;
        var table = DataTableManager.Instance?.Enchant_Upgrade;
        if (table is null) return;
        needed = table.GetUpgradeRequirement(Level.Value + 1, Row?.Quality ?? 0, out costs);
    }

    /// <summary>
    /// UplineLimit at level 10; Unkown for an enchantment that is not a regular one, or whose next level has no
    /// row or whose quality has no requirement (it is simply not upgradable); LackRes when items or copies are short.
    /// </summary>
    public OperationResult CheckUpgrade()
    {
        if (Level.Value >= MaxLevel) return OperationResult.UplineLimit;
        var row = Row;
        if (row is null || row.EnchantFlag != RegularFlag) return OperationResult.Unkown;
        if (!IsUpgradable(row)) return OperationResult.Unkown;
        UpgradeCost(out var costs, out var needed);
        if (!EquipItems.HasAll(costs)) return OperationResult.LackRes;
        return Fragments < needed ? OperationResult.LackRes : OperationResult.Success;
    }

    private bool IsUpgradable(Equip_EnchantmentEntity row) =>
        row.Quality is >= 1 and <= 4 && DataTableManager.Instance?.Enchant_Upgrade?.Contains(Level.Value + 1) == true;

    /// <summary>
    /// What the next <paramref name="n"/> levels need together: each level's cost items (summed per item) and copies.
    /// </summary>
    public void UpgradeCost(int n, out List<(int ItemId, int Count)> costs, out int needed)
    {
        costs = new List<(int ItemId, int Count)>();
        needed = 0;
        var table = DataTableManager.Instance?.Enchant_Upgrade;
        if (table is null) return;
        for (var level = Level.Value + 1; level <= Level.Value + n; level++)
        {
            needed += table.GetUpgradeRequirement(level, Row?.Quality ?? 0, out var step);
            foreach (var (id, count) in step ?? [])
            {
                var i = costs.FindIndex(c => c.ItemId == id);
                if (i < 0) costs.Add((id, count));
                else costs[i] = (id, costs[i].Count + count);
            }
        }
    }

    /// <summary>Whether each of the next <paramref name="n"/> levels has its row and their items and copies are all held.</summary>
    public bool CanPay(int n)
    {
        var table = DataTableManager.Instance?.Enchant_Upgrade;
        for (var level = Level.Value + 1; level <= Level.Value + n; level++)
            if (table?.Contains(level) != true) return false;
        UpgradeCost(n, out var costs, out var needed);
        return EquipItems.HasAll(costs) && Fragments >= needed;
    }

    /// <summary>
    /// Raises the level by <paramref name="n"/>, paying the costs and copies of every level gained; false past level 10.
    /// </summary>
    public bool Upgrade(int n)
    {
        if (n < 1 || Level.Value + n > MaxLevel) return false;
        UpgradeCost(n, out var costs, out var needed);
        EquipItems.Source.CostItems(costs, ItemChangeReason.EnchhantUpgrade);
        Fragments -= needed;
        Level.Value += n;
        Send(new JsonObject
        {
            ["enchant_id"] = Uid,
            ["columns"] = new JsonArray("level", "fragments"),
            ["new_values"] = new JsonArray(Level.Value, Fragments),
        });
        return true;
    }

    /// <summary>Adds spare copies (a negative n spends them) and sends the new count.</summary>
    public bool AddFragments(int n)
    {
        Fragments += n;
        Send(new JsonObject
        {
            ["enchant_id"] = Uid,
            ["columns"] = "fragments",
            ["new_values"] = Fragments,
        });
        return true;
    }

    private static void Send(JsonObject body) => EquipNet.Send(UpdateCommand, body);

    /// <summary>"enchant_id", "config_id", "level", "used_fragments", "fragments".</summary>
    public JsonObject ToJson() => new()
    {
        ["enchant_id"] = Uid,
        ["config_id"] = ConfigId,
        ["level"] = Level.Value,
        ["used_fragments"] = UsedFragments,
        ["fragments"] = Fragments,
    };

    /// <summary>An enchantment from its JSON; a missing member reads as 0 (so a missing "level" gives level 0).</summary>
    public static EnchantData FromJson(JsonObject obj) => new(IdFromJson(obj), EquipJson.Int(obj["config_id"]))
    {
        Level = new ReactiveProperty<int>(EquipJson.Int(obj["level"])),
        UsedFragments = EquipJson.Int(obj["used_fragments"]),
        Fragments = EquipJson.Int(obj["fragments"]),
    };

    public static int IdFromJson(JsonObject obj) => EquipJson.Int(obj["enchant_id"]);

    public override string ToString() => $"EnchantData({Uid}, config {ConfigId}, Lv{Level.Value}, fragments {Fragments})";
}

/// <summary>The enchantment bag: every enchantment in insertion order, at most one per id.</summary>
public sealed class EnchantFactory
{
    public List<EnchantData> Enchants { get; } = new();

    public EnchantData? Find(int id) => Enchants.Find(e => e.Uid == id);

    public bool Add(EnchantData e)
    {
        if (Enchants.Contains(e)) return false;
        Enchants.Add(e);
        return true;
    }

    public EnchantData GetOrCreate(int id, int configId)
    {
        if (Find(id) is { } existing) return existing;
        var e = new EnchantData(id, configId);
        Enchants.Add(e);
        return e;
    }

    /// <summary>The enchantment of the id with copies − 1 spare copies: the first copy is the enchantment itself.</summary>
    public EnchantData CreateWithCopies(int id, int copies)
    {
        var e = GetOrCreate(id, id);
        e.Fragments = copies - 1;
        return e;
    }

    public EnchantData AddFromJson(JsonObject obj)
    {
        if (Find(EnchantData.IdFromJson(obj)) is { } existing) return existing;
        var e = EnchantData.FromJson(obj);
        Enchants.Add(e);
        return e;
    }

    /// <summary>Adds every object of an array (the list is not cleared first).</summary>
    public void LoadFromJson(JsonNode? token)
    {
        if (EquipJson.ArrayOf(token) is not { } array) return;
        foreach (var element in array)
            if (element is JsonObject obj) AddFromJson(obj);
    }

    public void Remove(int id) => Enchants.RemoveAll(e => e.Uid == id);
}
