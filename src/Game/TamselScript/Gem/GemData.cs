using System.Text.Json.Nodes;
using R3;
using TamselScript.Equip;

namespace TamselScript.Gem;

/// <summary>
/// One gem the player owns: a client-made uid and its config id, which is both its item row and its
/// enchantment row. The enchantment it gives is made on first use and kept.
/// </summary>
public sealed class GemData
{
    public GemData(int uid, int configId)
    {
        Uid = uid;
        ConfigId = configId;
    }

    /// <summary>"gem_uid".</summary>
    public int Uid { get; }

    /// <summary>"config_id": the Sys_ItemId and Equip_Enchantment row.</summary>
    public int ConfigId { get; }

    /// <summary>False while the gem is new (its red dot shows).</summary>
    public ReactiveProperty<bool> Seen { get; } = new(false);

    private EnchantData? _enchant;

    /// <summary>The enchantment of the gem (id and config id both its config id, level 1).</summary>
    public EnchantData Enchant => _enchant ??= new EnchantData(ConfigId, ConfigId);

    public int PassiveSkillId => Enchant.PassiveSkillIdAtLevel;

    public JsonObject ToJson() => new() { ["gem_uid"] = Uid, ["config_id"] = ConfigId };

    /// <summary>A gem from its JSON: new when the object has an "is_new" member at all, whatever its value.</summary>
    public static GemData FromJson(JsonObject obj)
    {
        var gem = new GemData(UidFromJson(obj), EquipJson.Int(obj["config_id"]));
        gem.Seen.Value = !obj.ContainsKey("is_new");
        return gem;
    }

    public static int UidFromJson(JsonObject obj) => EquipJson.Int(obj["gem_uid"]);

    public override string ToString() => $"GemData({Uid}, config {ConfigId})";
}

/// <summary>
/// The gem bag: every gem in insertion order, at most one per uid, and the allocator of their uids (3001 to
/// 5000 once the service has set the base offset). A removed uid is free again only 20 seconds later.
/// </summary>
public sealed class GemFactory
{
    public const int Capacity = 2000;
    public const float UidReleaseDelaySeconds = 20f;

    public List<GemData> Gems { get; } = new();

    public UidGenerator Uids { get; } = new(Capacity);

    public GemData? Find(int uid) => Gems.Find(g => g.Uid == uid);

    public bool Add(GemData gem)
    {
        if (Gems.Contains(gem)) return false;
        Gems.Add(gem);
        return true;
    }

    /// <summary>The gem of the uid (its config id is not compared), else a new one appended.</summary>
    public GemData GetOrCreate(int uid, int configId)
    {
        if (Find(uid) is { } existing) return existing;
        var gem = new GemData(uid, configId);
        Gems.Add(gem);
        return gem;
    }

    /// <summary>A new gem under the next free uid; fails with "uid overflow" when every uid is taken.</summary>
    public GemData Create(int configId) => GetOrCreate(Uids.Allocate(), configId);

    /// <summary>The gem of the object's uid: the one in the bag (unchanged), else one read from the object with its uid marked used.</summary>
    public GemData AddFromJson(JsonObject obj)
    {
        if (Find(GemData.UidFromJson(obj)) is { } existing) return existing;
        var gem = GemData.FromJson(obj);
        Uids.MarkUsed(gem.Uid);
        Gems.Add(gem);
        return gem;
    }

    /// <summary>Replaces the bag with the gems of an array (or of its JSON text).</summary>
    public void LoadFromJson(JsonNode? token)
    {
        Clear();
        if (EquipJson.ArrayOf(token) is not { } array) return;
        foreach (var element in array)
            if (element is JsonObject obj) AddFromJson(obj);
    }

    public void Clear()
    {
        Gems.Clear();
        Uids.Reset();
    }

    /// <summary>Takes every gem of the uid out at once; the uid is released 20 seconds later on the main thread.</summary>
    public void Remove(int uid)
    {
        Gems.RemoveAll(g => g.Uid == uid);
        // A gem of the same uid read back in the meantime keeps it.
        Data.MainThread.After(UidReleaseDelaySeconds, () =>
        {
            if (Find(uid) is null) Uids.Release(uid);
        });
    }
}
