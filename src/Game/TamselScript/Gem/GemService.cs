using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;

namespace TamselScript.Gem;

/// <summary>
/// The player's gems: the bag, the equipped gems of the three slot groups (Common gems act on the leader and
/// the other team members, Leader gems on the leader, Hero gems on the others), the unequipped ones and the
/// open slots of each group. It loads them from the login data, creates the gems that are granted, equips and
/// swaps them (handing their effects to the equipment service), saves the equipped lists and slot counts as
/// misc strings and runs merges through the game server. Main thread.
/// </summary>
public sealed class GemService : NetDataManager.INetDataRecovery, IGemService
{
    [Flags]
    public enum GemSlotGroup
    {
        None = 0,
        Common = 2,
        Hero = 4,
        Leader = 8,
    }

    public const string GemListKey = "gem_list";
    public const string EquipingCommonKey = "gem_equiping_common";
    public const string EquipingLeaderKey = "gem_equiping_leader";
    public const string EquipingHeroKey = "gem_equiping_hero";
    public const string LeaderSlotCountKey = "leader_slot_count";
    public const string HeroSlotCountKey = "hero_slot_count";
    public const string CommonSlotCountKey = "common_slot_count";
    public const string CreateCommand = "gem/create";
    public const string MergeCommand = "gem/merge";
    public const string GetCommand = "gem/get";
    public const int UidBaseOffset = 3000;
    /// <summary>The server's answer to a merge that does not match its gems: the client reloads them.</summary>
    public const int StaleMergeCode = 6001;

    /// <summary>Sys_Icon ids of the quality frames, by quality − 1.</summary>
    public static readonly IReadOnlyDictionary<GemSlotGroup, int[]> QualityIconIds = new Dictionary<GemSlotGroup, int[]>
    {
        [GemSlotGroup.Common] = [200011, 200012, 200013, 200014],
        [GemSlotGroup.Leader] = [200021, 200022, 200023, 200024],
        [GemSlotGroup.Hero] = [200031, 200032, 200033, 200034],
    };

    /// <summary>Text ids of the quality names, by quality − 1.</summary>
    public static readonly int[] QualityTextIds = [30039, 30040, 30041, 30042, 30089];

    public static readonly IReadOnlyDictionary<GemSlotGroup, int> GroupTextIds = new Dictionary<GemSlotGroup, int>
    {
        [GemSlotGroup.Common] = 500000001,
        [GemSlotGroup.Leader] = 500000002,
        [GemSlotGroup.Hero] = 500000003,
    };

    private static GemService? s_instance;

    /// <summary>The app's service, created on first use and kept for the run.</summary>
    public static GemService Instance => s_instance ??= new GemService();

    internal static void ResetInstance() => s_instance = null;

    private readonly Dictionary<int, int> _configCounts = new();

    public GemService()
    {
        Bag.Uids.BaseOffset = UidBaseOffset;
    }

    public GemFactory Bag { get; } = new();
    public ReactiveDictionary<int, GemData> LeaderGems { get; } = new();
    public ReactiveDictionary<int, GemData> HeroGems { get; } = new();
    public ReactiveDictionary<int, GemData> CommonGems { get; } = new();
    public ReactiveDictionary<int, GemData> UnequippedGems { get; } = new();
    public ReactiveProperty<bool> IsLoaded { get; } = new(false);
    public ReactiveProperty<int> NewGemFlag { get; } = new(0);
    public int CommonSlotCount { get; set; } = 1;
    public int LeaderSlotCount { get; set; } = 1;
    public int HeroSlotCount { get; set; } = 1;
    public bool CanMerge { get; set; }

    /// <summary>True while a merge waits for the server.</summary>
    public bool IsMerging => _merge is not null;

    public List<GemData> Gems => Bag.Gems;

    public GemData? GetGem(int uid) => Bag.Find(uid);

    /// <summary>The group of a gem from its enchantment kind: 11 Common, 12 Leader, 13 Hero; None for anything else.</summary>
    public static GemSlotGroup SlotGroupOf(int configId) => GroupOfKind(DataTableManager.Instance?.Equip_Enchantment?.Get(configId, log: false)?.Kind ?? 0);

    public static GemSlotGroup GroupOfKind(int kind) => kind switch
    {
        11 => GemSlotGroup.Common,
        12 => GemSlotGroup.Leader,
        13 => GemSlotGroup.Hero,
        _ => GemSlotGroup.None,
    };

    /// <summary>The shared merge rule over the game's tables: every gem item of Sys_ItemId with its group and synthesis row.</summary>
    public static GemMergeRule MergeRule(DataTableManager? tables)
    {
        var rows = new List<GemMergeRow>();
        if (tables?.Sys_ItemId is { } items)
        {
            foreach (var item in items.GetList())
            {
                if (ItemRowFacts.Kind(item) != ItemDefine.ItemType.Gem) continue;
                var kind = tables.Equip_Enchantment?.Get(item.Id, log: false)?.Kind ?? 0;
                var synthesis = tables.Sys_ItemSynthesis?.Get(item.Id, log: false);
                rows.Add(new GemMergeRow(item.Id, GroupOfKind(kind) == GemSlotGroup.None ? 0 : kind, ItemRowFacts.LinkId(item), ItemRowFacts.Star(item),
                    synthesis?.MergeCount ?? 0, synthesis?.CanMerge ?? false));
            }
        }
        return new GemMergeRule(rows);
    }

    public int GetSlotCount(GemSlotGroup group) => group switch
    {
        GemSlotGroup.Common => CommonSlotCount,
        GemSlotGroup.Leader => LeaderSlotCount,
        GemSlotGroup.Hero => HeroSlotCount,
        _ => 0,
    };

    public ReactiveDictionary<int, GemData>? MapOf(GemSlotGroup group) => group switch
    {
        GemSlotGroup.Common => CommonGems,
        GemSlotGroup.Leader => LeaderGems,
        GemSlotGroup.Hero => HeroGems,
        _ => null,
    };

    /// <summary>The equipped map of the gem's own group; none for a gem without a group (or no such gem).</summary>
    public ReactiveDictionary<int, GemData>? EquippedMapOf(int uid) => GetGem(uid) is { } gem ? MapOf(SlotGroupOf(gem.ConfigId)) : null;

    public bool IsGemEquipped(int uid) => EquippedMapOf(uid)?.ContainsKey(uid) == true;

    // ---- equipping ----

    /// <summary>A free slot in the gem's group and no equipped gem of the same family there.</summary>
    public bool CanEquipGem(int uid)
    {
        var gem = GetGem(uid);
        if (gem is null) return false;
        var group = SlotGroupOf(gem.ConfigId);
        var map = MapOf(group);
        if (map is null || map.Count >= GetSlotCount(group)) return false;
        var link = LinkOf(gem.ConfigId);
        foreach (var other in map.Values)
            if (ItemRow(other.ConfigId) is { } row && ItemRowFacts.LinkId(row) == link) return false;
        return true;
    }

    /// <summary>Whether the candidate may take the equipped gem's place: same group, and no other gem of its family equipped.</summary>
    public bool CanSwapGems(int equippedUid, int candidateUid)
    {
        var equipped = GetGem(equippedUid);
        var candidate = GetGem(candidateUid);
        if (equipped is null || candidate is null) return false;
        var group = SlotGroupOf(candidate.ConfigId);
        if (SlotGroupOf(equipped.ConfigId) != group || MapOf(group) is not { } map) return false;
        var link = LinkOf(candidate.ConfigId);
        foreach (var other in map.Values)
            if (ItemRow(other.ConfigId) is { } row && ItemRowFacts.LinkId(row) == link) return other.Uid == equippedUid;
        return true;
    }

    public bool EquipGem(int uid)
    {
        if (IsGemEquipped(uid) || !CanEquipGem(uid) || !UnequippedGems.TryGetValue(uid, out var gem)) return false;
        var group = SlotGroupOf(gem.ConfigId);
        MapOf(group)![uid] = gem;
        UnequippedGems.Remove(uid);
        RoleEquipService.Instance.ApplyGemEffects(null, new EnchantData(gem.Uid, gem.ConfigId), group);
        SaveEquippedGroup(group);
        return true;
    }

    public bool UnequipGem(int uid)
    {
        var map = EquippedMapOf(uid);
        if (map is null || !map.TryGetValue(uid, out var gem)) return false;
        var group = SlotGroupOf(gem.ConfigId);
        map.Remove(uid);
        UnequippedGems[uid] = gem;
        RoleEquipService.Instance.ApplyGemEffects(new EnchantData(gem.Uid, gem.ConfigId), null, group);
        SaveEquippedGroup(group);
        return true;
    }

    /// <summary>Swaps an equipped gem for an unequipped one; the caller checks <see cref="CanSwapGems"/> first.</summary>
    public bool ReplaceGem(int equippedUid, int candidateUid)
    {
        var map = EquippedMapOf(equippedUid);
        if (map is null || !map.TryGetValue(equippedUid, out var old) || !UnequippedGems.TryGetValue(candidateUid, out var candidate)) return false;
        var group = SlotGroupOf(old.ConfigId);
        map.Remove(equippedUid);
        map[candidateUid] = candidate;
        UnequippedGems.Remove(candidateUid);
        UnequippedGems[equippedUid] = old;
        RoleEquipService.Instance.ApplyGemEffects(old.Enchant, candidate.Enchant, group);
        SaveEquippedGroup(group);
        return true;
    }

    /// <summary>"misc/update_string" of the group's equipped uids as a compact JSON array text; nothing for None.</summary>
    public void SaveEquippedGroup(GemSlotGroup group)
    {
        var key = EquipingKeyOf(group);
        if (key is null || MapOf(group) is not { } map) return;
        EquipNet.SaveString(key, () => EquipJson.IntArrayText(map.Keys));
    }

    private static string? EquipingKeyOf(GemSlotGroup group) => group switch
    {
        GemSlotGroup.Common => EquipingCommonKey,
        GemSlotGroup.Leader => EquipingLeaderKey,
        GemSlotGroup.Hero => EquipingHeroKey,
        _ => null,
    };

    // ---- slots ----

    /// <summary>Slots open strictly in order: Success only for the group's next slot.</summary>
    public OperationResult CheckUnlockSlot(GemSlotGroup group, int slotNumber) =>
        slotNumber == GetSlotCount(group) + 1 ? OperationResult.Success : OperationResult.InCorrectSequence;

    /// <summary>Opens the group's next slot (its price is paid by the lock widget) and saves the count; nothing for None.</summary>
    public void UnlockSlot(GemSlotGroup group, int slotNumber)
    {
        if (group == GemSlotGroup.None || slotNumber != GetSlotCount(group) + 1) return;
        string key;
        switch (group)
        {
            case GemSlotGroup.Common: CommonSlotCount = slotNumber; key = CommonSlotCountKey; break;
            case GemSlotGroup.Leader: LeaderSlotCount = slotNumber; key = LeaderSlotCountKey; break;
            case GemSlotGroup.Hero: HeroSlotCount = slotNumber; key = HeroSlotCountKey; break;
            default: return;
        }
        EquipNet.SaveString(key, () => JsonValue.Create(GetSlotCount(group)));
    }

    // ---- creation ----

    /// <summary>
    /// Makes one gem of the config: new, unequipped, sent with "gem/create" on the next frame. None (and an error
    /// line) when every gem uid is taken.
    /// </summary>
    public GemData? CreateGem(int configId)
    {
        GemData gem;
        try { gem = Bag.Create(configId); }
        catch (InvalidOperationException e) when (e.Message == UidGenerator.OverflowMessage)
        {
            EngineLog.Error($"gem {configId} not made: {e.Message}");
            return null;
        }
        gem.Seen.Value = false;
        UnequippedGems[gem.Uid] = gem;
        NewGemFlag.Value = 1;
        MainThread.NextFrame(() =>
        {
            EquipNet.Send(CreateCommand, gem.ToJson());
            RefreshMergeFlag();
        });
        return gem;
    }

    /// <summary>Makes <paramref name="count"/> gems of the config (one grant of several gems); the first one's uid, 0 when none was made.</summary>
    public int CreateGems(int configId, int count)
    {
        var first = 0;
        for (var i = 0; i < count; i++)
        {
            var gem = CreateGem(configId);
            if (gem is null) break;
            if (first == 0) first = gem.Uid;
        }
        return first;
    }

    int IGemService.CreateGem(int itemId) => CreateGem(itemId)?.Uid ?? 0;

    // ---- merging ----

    /// <summary>Whether some config id has enough gems (equipped ones count too) to merge under the shared rule.</summary>
    public void RefreshMergeFlag()
    {
        _configCounts.Clear();
        var rule = MergeRule(DataTableManager.Instance);
        foreach (var gem in Bag.Gems)
        {
            var n = _configCounts[gem.ConfigId] = _configCounts.GetValueOrDefault(gem.ConfigId) + 1;
            if (rule.CanMerge(gem.ConfigId, n))
            {
                CanMerge = true;
                return;
            }
        }
        CanMerge = false;
    }

    private MergeRequest? _merge;

    /// <summary>
    /// Asks the server to merge ("gem/merge"); completes when its answer (or, after a stale-state refusal, the
    /// reloaded gems of "gem/get") has been applied, or when either request was refused. CanMerge is false after it.
    /// </summary>
    public ETTask MergeGems()
    {
        if (_merge is { } running) return running.Done;
        var request = _merge = new MergeRequest();
        EquipNet.Request(MergeCommand, new JsonObject(), (_, _, answer) => OnMergeAnswer(request, answer), (_, _, answer) => OnMergeFailed(request, answer));
        return request.Done;
    }

    private void OnMergeAnswer(MergeRequest request, JsonObject? answer)
    {
        if (request.Finished) return;
        var added = new List<GemData>();
        if (answer?["add_gems_list"] is JsonArray adds)
        {
            foreach (var element in adds)
            {
                if (EquipJson.ObjectOf(element) is not { } obj) continue;
                var gem = Bag.AddFromJson(obj);
                UnequippedGems[gem.Uid] = gem;
                added.Add(gem);
            }
        }
        if (answer?["del_gems_list"] is JsonArray dels)
        {
            foreach (var element in dels)
            {
                if (EquipJson.ObjectOf(element) is not { } obj) continue;
                var uid = GemData.UidFromJson(obj);
                if (GetGem(uid) is { } gone && IsGemEquipped(uid))
                {
                    UnequipGem(uid);
                    var group = SlotGroupOf(gone.ConfigId);
                    var link = LinkOf(gone.ConfigId);
                    var successor = added.Find(g => SlotGroupOf(g.ConfigId) == group && LinkOf(g.ConfigId) == link);
                    if (successor is not null) EquipGem(successor.Uid);
                }
                UnequippedGems.Remove(uid);
                Bag.Remove(uid);
            }
        }
        Finish(request);
    }

    private void OnMergeFailed(MergeRequest request, JsonObject? answer)
    {
        if (request.Finished) return;
        if (answer is not null && EquipJson.Int(answer["errorCode"]) == StaleMergeCode)
        {
            EquipNet.Request(GetCommand, new JsonObject(), (_, _, gems) =>
            {
                if (request.Finished) return;
                var data = gems ?? new JsonObject();
                Recover(ref data);
                Finish(request);
            }, (_, _, _) => Finish(request));
            return;
        }
        Finish(request);
    }

    private void Finish(MergeRequest request)
    {
        if (request.Finished) return;
        request.Finished = true;
        if (ReferenceEquals(_merge, request)) _merge = null;
        CanMerge = false;
        request.Done.SetResult();
    }

    private sealed class MergeRequest
    {
        public readonly ETTask Done = ETTask.Create(fromPool: false);
        public bool Finished;
    }

    // ---- login data ----

    /// <summary>Replaces the whole gem state with the login data (or a "gem/get" answer).</summary>
    public void Recover(ref JsonObject data)
    {
        CommonGems.Clear();
        HeroGems.Clear();
        LeaderGems.Clear();
        UnequippedGems.Clear();
        Bag.Clear();
        if (data.ContainsKey(GemListKey)) Bag.LoadFromJson(data[GemListKey]);
        foreach (var key in new[] { EquipingCommonKey, EquipingLeaderKey, EquipingHeroKey })
        {
            if (!data.ContainsKey(key)) continue;
            foreach (var uid in EquipJson.Ints(data[key]))
            {
                // The gem's own row picks the map, whatever list it was saved under.
                if (GetGem(uid) is { } gem && MapOf(SlotGroupOf(gem.ConfigId)) is { } map) map[uid] = gem;
            }
        }
        if (ReadCount(data, LeaderSlotCountKey) is { } leader) LeaderSlotCount = leader;
        if (ReadCount(data, HeroSlotCountKey) is { } hero) HeroSlotCount = hero;
        if (ReadCount(data, CommonSlotCountKey) is { } common) CommonSlotCount = common;
        foreach (var gem in Bag.Gems)
            if (!IsGemEquipped(gem.Uid)) UnequippedGems[gem.Uid] = gem;
        IsLoaded.Value = true;
    }

    private static int? ReadCount(JsonObject data, string key) =>
        data.ContainsKey(key) && EquipJson.IsInteger(data[key]) ? EquipJson.Int(data[key]) : null;

    private static Sys_ItemIdEntity? ItemRow(int configId) => DataTableManager.Instance?.Sys_ItemId?.Get(configId, log: false);

    private static int LinkOf(int configId) => ItemRowFacts.LinkId(ItemRow(configId));

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "GemService({0} gems; common {1}/{2}, leader {3}/{4}, hero {5}/{6})",
            Bag.Gems.Count, CommonGems.Count, CommonSlotCount, LeaderGems.Count, LeaderSlotCount, HeroGems.Count, HeroSlotCount);
}
