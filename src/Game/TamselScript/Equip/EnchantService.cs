using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Storage;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Equip;

/// <summary>
/// The player's enchantments: the bag (owned, rented and temporary ones), the equipped active and passive
/// groups, the unequipped ones and the open slots of each group. It loads them from the login data, keeps a
/// local copy of the regular ones, grants and upgrades enchantments, equips them (their skills go on the leader
/// through the equipment service, while they suit the worn weapon), unlocks slots and keeps the flags of the
/// hub's red dots. Main thread.
/// </summary>
public sealed class EnchantService : NetDataManager.INetDataRecovery, LocalStorageMgr.ILocalStorageHandler, IEnchantService
{
    public const string ListKey = "enchant_list";
    public const string EquipingKey = "enchant_equiping";
    public const string ActiveSlotCountKey = "active_slot_count";
    public const string PassiveSlotCountKey = "passive_slot_count";
    public const string CreateCommand = "enchant/create";
    public const string Head = "enchant";
    /// <summary>Slot ids 1 to 4 are active slots; ids above 4 are passive slots (passive slot = id − 4).</summary>
    public const int ActiveSlotLimit = 4;
    public const int MaxLevel = EnchantData.MaxLevel;

    private static EnchantService? s_instance;

    public static EnchantService Instance => s_instance ??= new EnchantService();

    internal static void ResetInstance() => s_instance = null;

    private readonly CompositeDisposable _subscriptions = new();
    private Action? _unwatchEvent;

    public EnchantService()
    {
        // Resources spent on enchantments change what can be upgraded.
        OnActionHandler refresh = _ => RefreshUpgradeFlag();
        if (GameEntry.Event?.CommonEvent is { } bus)
        {
            bus.AddListener(CommonEventDefine.EnchantUpgradeResChange, refresh);
            _unwatchEvent = () => bus.RemoveListener(CommonEventDefine.EnchantUpgradeResChange, refresh);
        }
    }

    public EnchantFactory Bag { get; } = new();
    public ReactiveDictionary<int, EnchantData> ActiveEnchants { get; } = new();
    public ReactiveDictionary<int, EnchantData> PassiveEnchants { get; } = new();
    public Dictionary<int, EnchantData> RentedEnchants { get; } = new();
    public ReactiveDictionary<int, EnchantData> UnequippedEnchants { get; } = new();
    public ReactiveProperty<bool> IsLoaded { get; } = new(false);
    public ReactiveProperty<int> ActiveSlotCount { get; } = new(0);
    public ReactiveProperty<int> PassiveSlotCount { get; } = new(0);
    public ReactiveProperty<int> NewEnchantFlag { get; } = new(0);
    public ReactiveProperty<bool> UpgradeFlag { get; } = new(false);
    public ReactiveProperty<bool> UnfitFlag { get; } = new(false);

    // ---- queries ----

    /// <summary>An enchantment with an active-skill list goes into the active group.</summary>
    public static bool IsActiveEnchant(int configId) =>
        DataTableManager.Instance?.Equip_Enchantment?.Get(configId, log: false) is { } row && row.SkillIds.Length > 0;

    public static bool SameGroup(int a, int b) => IsActiveEnchant(a) == IsActiveEnchant(b);

    public static bool IsActiveSlot(int slotId) => slotId <= ActiveSlotLimit;

    public bool HasEnchant(int id) => Bag.Find(id) is not null;
    public EnchantData? GetEnchant(int id) => Bag.Find(id);
    public EnchantData? FindEnchant(int id) => Bag.Find(id);

    private ReactiveDictionary<int, EnchantData> GroupOf(int id) => IsActiveEnchant(GetEnchant(id)?.ConfigId ?? id) ? ActiveEnchants : PassiveEnchants;

    /// <summary>In its group, or rented.</summary>
    public bool IsEnchantEquipped(int id) => GroupOf(id).ContainsKey(id) || RentedEnchants.ContainsKey(id);

    public bool HasFreeSlot(int id) => IsActiveEnchant(GetEnchant(id)?.ConfigId ?? id)
        ? ActiveEnchants.Count < ActiveSlotCount.Value
        : PassiveEnchants.Count < PassiveSlotCount.Value;

    // ---- equipping ----

    public bool EquipEnchant(int id)
    {
        if (IsEnchantEquipped(id) || !HasFreeSlot(id) || !UnequippedEnchants.TryGetValue(id, out var e)) return false;
        UnequippedEnchants.Remove(id);
        GroupOf(id)[id] = e;
        RoleEquipService.Instance.SwapEnchantEffects(null, e);
        SaveEquipped();
        RefreshUnfitFlag();
        return true;
    }

    public bool UnequipEnchant(int id)
    {
        var group = GroupOf(id);
        if (!group.TryGetValue(id, out var e)) return false;
        UnequippedEnchants[id] = e;
        group.Remove(id);
        RoleEquipService.Instance.SwapEnchantEffects(e, null);
        SaveEquipped();
        RefreshUnfitFlag();
        return true;
    }

    /// <summary>Swaps an equipped enchantment for an unequipped one; the caller checks <see cref="SameGroup"/> first.</summary>
    public bool ReplaceEnchant(int equippedId, int otherId)
    {
        var group = GroupOf(equippedId);
        if (!group.TryGetValue(equippedId, out var old) || !UnequippedEnchants.TryGetValue(otherId, out var other)) return false;
        group.Remove(equippedId);
        group[otherId] = other;
        UnequippedEnchants.Remove(otherId);
        UnequippedEnchants[equippedId] = old;
        RoleEquipService.Instance.SwapEnchantEffects(old, other);
        SaveEquipped();
        RefreshUnfitFlag();
        return true;
    }

    /// <summary>"misc/update_string" "enchant_equiping": the active ids, then the passive ones, as a compact JSON array text.</summary>
    public void SaveEquipped() => EquipNet.SaveString(EquipingKey, () => EquipJson.IntArrayText(ActiveEnchants.Keys.Concat(PassiveEnchants.Keys)));

    // ---- grants ----

    /// <summary>A new enchantment with copies − 1 spare copies, sent on the next frame; none when the player has it already.</summary>
    public EnchantData? AddEnchant(int id, int copies)
    {
        if (HasEnchant(id)) return null;
        var e = Bag.CreateWithCopies(id, copies);
        UnequippedEnchants[id] = e;
        NewEnchantFlag.Value = 1;
        MainThread.NextFrame(() => EquipNet.Send(CreateCommand, e.ToJson()));
        return e;
    }

    /// <summary>Adds (a negative n spends) spare copies of an owned enchantment.</summary>
    public void AddCopies(int id, int n)
    {
        if (GetEnchant(id) is { } e) e.AddFragments(n);
        RefreshUpgradeFlag();
    }

    void IEnchantService.AddEnchant(int enchantId, int count) => AddEnchant(enchantId, count);

    // ---- rentals and temporary levels ----

    /// <summary>A rented enchantment on the leader, in no group; none when the player owns it.</summary>
    public EnchantData? AddRentedEnchant(int id)
    {
        if (HasEnchant(id)) return null;
        var e = Bag.GetOrCreate(id, id);
        e.Fragments = -1;
        RentedEnchants[id] = e;
        RoleEquipService.Instance.SwapEnchantEffects(null, e);
        return e;
    }

    public void RemoveRentedEnchant(int id)
    {
        if (GetEnchant(id) is not { } e) return;
        RoleEquipService.Instance.SwapEnchantEffects(e, null);
        RentedEnchants.Remove(id);
        Bag.Remove(id);
    }

    /// <summary>
    /// An enchantment at least at <paramref name="level"/> for the length of a dungeon run: none when the player
    /// has it that high already; else it (made temporary when missing) with a new level holder.
    /// </summary>
    public EnchantData? EnsureLevel(int id, int level)
    {
        var e = GetEnchant(id);
        if (e is not null && e.Level.Value >= level) return null;
        if (e is null)
        {
            e = Bag.GetOrCreate(id, id);
            e.Fragments = -1;
        }
        e.Level = new ReactiveProperty<int>(level);
        return e;
    }

    // ---- upgrades ----

    public OperationResult Upgrade(EnchantData e, int n)
    {
        var r = e.CheckUpgrade();
        if (r != OperationResult.Success) return r;
        // The check covers the next level; a jump of several levels must afford them all.
        if (n > 1 && e.Level.Value + n <= EnchantData.MaxLevel && !e.CanPay(n)) return OperationResult.LackRes;
        // A level may bring another skill: the leader loses the skill of the level it had, not of the new one.
        var worn = IsEnchantEquipped(e.Uid) ? e.AtCurrentLevel() : null;
        if (!e.Upgrade(n)) return OperationResult.Unkown;
        if (worn is not null) RoleEquipService.Instance.SwapEnchantEffects(worn, e);
        if (EquipWorld.Current.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsProperty.ENCHANT_ID, e.Uid);
            analytics.SetParam(AnalyticsProperty.ENCHANT_LEVEL_AFTER, e.Level);
            analytics.SendEvent(AnalyticsEvent.EQUIP_UPGRADE_ENCHANT);
        }
        RefreshUpgradeFlag();
        return OperationResult.Success;
    }

    // ---- slots ----

    public OperationResult CheckUnlockSlot(int slotId)
    {
        var row = DataTableManager.Instance?.Enchant_Unlock?.Get(slotId, log: false);
        if (row is null) return OperationResult.DataInvalid;
        if (EquipItems.Source.PlayerLevel < row.NeedPlayerLevel) return OperationResult.LevelLimit;
        if (!EquipItems.HasAll(row.CostList)) return OperationResult.LackRes;
        var next = IsActiveSlot(slotId) ? slotId == ActiveSlotCount.Value + 1 : slotId - ActiveSlotLimit == PassiveSlotCount.Value + 1;
        return next ? OperationResult.Success : OperationResult.InCorrectSequence;
    }

    /// <summary>Opens the slot after a successful check: pays its costs and saves the new count (it rechecks only the order).</summary>
    public void UnlockSlot(int slotId)
    {
        var row = DataTableManager.Instance?.Enchant_Unlock?.Get(slotId, log: false);
        var active = IsActiveSlot(slotId);
        var count = active ? ActiveSlotCount : PassiveSlotCount;
        var number = active ? slotId : slotId - ActiveSlotLimit;
        if (number != count.Value + 1) return;
        EquipItems.Source.CostItems(row?.CostList, ItemChangeReason.EnchhantUpgrade);
        count.Value += 1;
        EquipNet.SaveString(active ? ActiveSlotCountKey : PassiveSlotCountKey, () => count.Value.ToString(CultureInfo.InvariantCulture));
    }

    // ---- flags ----

    public void RefreshUpgradeFlag()
    {
        foreach (var e in Bag.Enchants)
        {
            if (e.CheckUpgrade() != OperationResult.Success) continue;
            UpgradeFlag.Value = true;
            return;
        }
        UpgradeFlag.Value = false;
    }

    public void RefreshUnfitFlag()
    {
        foreach (var e in ActiveEnchants.Values.Concat(PassiveEnchants.Values))
        {
            if (RoleEquipService.EnchantFitsWeapon(e.ConfigId)) continue;
            UnfitFlag.Value = true;
            return;
        }
        UnfitFlag.Value = false;
    }

    /// <summary>Re-checks the unfit flag whenever the number of worn pieces changes.</summary>
    public void WatchWornEquipment()
    {
        _subscriptions.Clear();
        var worn = RoleEquipService.Instance.Worn;
        worn.ObserveAdd().Subscribe(_ => RefreshUnfitFlag()).AddTo(_subscriptions);
        worn.ObserveRemove().Subscribe(_ => RefreshUnfitFlag()).AddTo(_subscriptions);
        worn.ObserveReset().Subscribe(_ => RefreshUnfitFlag()).AddTo(_subscriptions);
    }

    // ---- login data ----

    public void Recover(ref JsonObject data)
    {
        if (data.ContainsKey(ListKey)) Bag.LoadFromJson(data[ListKey]);
        if (data.ContainsKey(EquipingKey))
        {
            foreach (var id in EquipJson.Ints(data[EquipingKey]))
            {
                if (GetEnchant(id) is not { } e) continue;
                (IsActiveEnchant(e.ConfigId) ? ActiveEnchants : PassiveEnchants)[id] = e;
            }
        }
        if (data.ContainsKey(ActiveSlotCountKey) && EquipJson.IsInteger(data[ActiveSlotCountKey])) ActiveSlotCount.Value = EquipJson.Int(data[ActiveSlotCountKey]);
        if (data.ContainsKey(PassiveSlotCountKey) && EquipJson.IsInteger(data[PassiveSlotCountKey])) PassiveSlotCount.Value = EquipJson.Int(data[PassiveSlotCountKey]);
        foreach (var e in Bag.Enchants)
            if (!IsEnchantEquipped(e.Uid)) UnequippedEnchants[e.Uid] = e;
        IsLoaded.Value = true;
        WatchWornEquipment();
    }

    // ---- local copy ----

    /// <summary>
    /// The regular enchantments the player owns, as stored under "enchant_list". Rented and temporary ones
    /// (spare copies -1) stay out: they are not the player's and must not come back after a restart.
    /// </summary>
    public void SaveLocal()
    {
        var array = new JsonArray();
        foreach (var e in Bag.Enchants)
            if (!e.IsTemporary && IsRegular(e.ConfigId)) array.Add(e.ToJson());
        Prefs.SetString(ListKey, array.ToJsonString());
    }

    public void FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(ListKey);
        if (string.IsNullOrEmpty(text)) return;
        if (EquipJson.ArrayOf(text) is not { } stored) return;
        var kept = new JsonArray();
        foreach (var element in stored)
            if (element is JsonObject obj && EquipJson.Int(obj["fragments"]) != -1 && IsRegular(EquipJson.Int(obj["config_id"]))) kept.Add(obj.DeepClone());
        data[ListKey] = kept;
    }

    public void ApplyServerData(JsonObject data)
    {
        Bag.Enchants.Clear();
        ActiveEnchants.Clear();
        PassiveEnchants.Clear();
        UnequippedEnchants.Clear();
        Recover(ref data);
        SaveLocal();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocal();

    private static bool IsRegular(int configId) =>
        DataTableManager.Instance?.Equip_Enchantment?.Get(configId, log: false)?.EnchantFlag == EnchantData.RegularFlag;

    public void Dispose()
    {
        _subscriptions.Dispose();
        _unwatchEvent?.Invoke();
    }
}
