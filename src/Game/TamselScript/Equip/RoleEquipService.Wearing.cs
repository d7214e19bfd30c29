using System.Text.Json.Nodes;
using Engine.Logging;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using Main;
using TamselScript.FakeServerLogic;

namespace TamselScript.Equip;

public sealed partial class RoleEquipService
{
    public const string DressToEquip = "CreatureHandleEvent.DressToEquip";
    public const string DressSwiftEquip = "CreatureHandleEvent.DressSwiftEquip";
    public const string DressToMining = "CreatureHandleEvent.DressToMining";
    public const string DressToCollect = "CreatureHandleEvent.DressToCollect";
    public const string UnDressWear = "CreatureHandleEvent.UnDressWear";

    // ---- wearing on the leader ----

    /// <summary>Wears the piece on the leader, taking off what its slot held; false without a record (or for a broken one).</summary>
    public bool WearEquip(int uid, bool send)
    {
        var record = GetEquip(uid);
        if (record is null || !CanBeWorn(record)) return false;
        if (Worn.TryGetValue(record.Slot, out var current)) TakeOff(current, true);
        Wear(record, false);
        DressLeader(record);
        if (send) SendWorn(uid, true);
        return true;
    }

    /// <summary>Takes the piece off the leader; false when the record or the slot's piece is missing or the leader has no creature.</summary>
    public bool TakeOffEquip(int uid)
    {
        var record = GetEquip(uid);
        if (record is null || !Worn.ContainsKey(record.Slot)) return false;
        var creature = World.FindCreature(World.LeaderUid);
        if (creature is null) return false;
        TakeOff(record, true);
        UndressCreature(record.Slot, record.AppearanceId, creature);
        ReapplyEnchantEffects();
        RecomputeCreature(World.LeaderUid);
        return true;
    }

    /// <summary>After a piece was gained: a piece goes on an empty slot; a tool also replaces a worn tool of lower star.</summary>
    public void AutoWearIfBetter(int uid)
    {
        var record = GetEquip(uid);
        if (record is null || !CanBeWorn(record)) return;
        Worn.TryGetValue(record.Slot, out var current);
        if (current is not null && (!record.IsTool || current.Star >= record.Star)) return;
        SetEquipShown(uid, true, true);
        ReplaceWorn(current, record, true);
        MainThread.NextFrame(static () => GameEntry.Event?.CommonEvent.DispatchNoParam(CommonEventDefine.EquipHaveBeenShow));
    }

    /// <summary>Puts <paramref name="next"/> on in place of <paramref name="old"/>; a replaced tool leaves the bag.</summary>
    public void ReplaceWorn(RoleEquipData? old, RoleEquipData next, bool report)
    {
        TakeOff(old, true);
        if (old is not null && report) SendWorn(old.Uid, false);
        var analytics = World.Analytics;
        analytics?.SetParam(AnalyticsProperty.EQUIP_UID_JUST_OFF, 0);
        if (old is not null)
        {
            if (old.IsTool)
            {
                EquipItems.Source.RemoveByUid(old.Uid);
                // Without a bag entry the bag could not take the record with it.
                if (GetEquip(old.Uid) is not null) DeleteEquip(old.Uid, true);
            }
            analytics?.SetParam(AnalyticsProperty.EQUIP_UID_JUST_OFF, old.Uid);
        }
        Wear(next, false);
        ReapplyEnchantEffects();
        DressLeader(next);
        RecomputeAfterChange(next);
        if (report) SendWorn(next.Uid, true);
        MainThread.NextFrame(ReportEquipProperties);
    }

    /// <summary>A rented piece (no bag entry, never saved or sent), worn when it beats what its slot holds.</summary>
    public RoleEquipData? AddRentedEquip(int templateId)
    {
        var record = CreateFromTemplate(templateId);
        if (record is null) return null;
        record.IsRented = true;
        if (!CanBeWorn(record)) return record;
        Worn.TryGetValue(record.Slot, out var current);
        if (current is not null && current.Star >= record.Star) return record;
        TakeOff(current, false);
        Wear(record, false);
        ReapplyEnchantEffects();
        DressLeader(record);
        RecomputeAfterChange(record);
        return record;
    }

    /// <summary>
    /// Ends a rental: the rented piece goes, and the first owned piece of the same kind and slot (one with a bag
    /// entry) is worn in its place.
    /// </summary>
    public void RemoveRentedEquip(int uid)
    {
        var record = GetEquip(uid);
        if (record is null) return;
        TakeOff(record, false);
        DeleteEquip(uid, false);
        RoleEquipData? replacement = null;
        if (!Worn.ContainsKey(record.Slot))
        {
            replacement = Bag.Records.Find(r => r.ItemKind == record.ItemKind && r.Slot == record.Slot && !r.IsRented && CanBeWorn(r)
                                               && EquipItems.Source.HasBagEntry(r.Uid));
        }
        if (replacement is not null)
        {
            Wear(replacement, false);
            ReapplyEnchantEffects();
            DressLeader(replacement);
        }
        RecomputeAfterChange(replacement);
    }

    public void SetEquipShown(int uid, bool value, bool send)
    {
        if (GetEquip(uid) is not { } record) return;
        record.HaveBeenShow.Value = value;
        if (send) EquipNet.SendAbout(uid, UpdateCommand, new JsonObject { ["eid"] = uid, ["columns"] = "have_been_show", ["new_values"] = true });
    }

    /// <summary>A record whose template or item has no row has no slot and no numbers: it is never worn.</summary>
    private static bool CanBeWorn(RoleEquipData record)
    {
        if (record.IsValid && record.Slot != ItemDefine.EquipSlot.None) return true;
        EngineLog.Error($"equipment {record.Uid} (template {record.TemplateId}) has no usable template or item row; it is not worn");
        return false;
    }

    private static void SendWorn(int uid, bool worn) =>
        EquipNet.SendAbout(uid, UpdateCommand, new JsonObject { ["eid"] = uid, ["columns"] = "is_wear", ["new_values"] = worn });

    private void TakeOff(RoleEquipData? record, bool send)
    {
        if (record is null) return;
        record.IsWear = false;
        if (send) SendWorn(record.Uid, false);
        Worn.Remove(record.Slot);
        RemoveEquipEffects(record);
    }

    private void Wear(RoleEquipData record, bool effectsOnly)
    {
        PutOn(record, effectsOnly, World.LeaderUid);
        record.HaveBeenShow.Value = true;
        ReapplyEnchantEffects();
        RecomputeCreature(World.LeaderUid);
    }

    private void PutOn(RoleEquipData record, bool effectsOnly, int creatureUid)
    {
        if (!effectsOnly)
        {
            record.IsWear = true;
            Worn[record.Slot] = record;
        }
        AddEquipEffects(record, creatureUid);
        if (record.Slot == ItemDefine.EquipSlot.Weapon)
            GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.EquipReplaceEvent, record.ItemRow);
    }

    private static void AddEquipEffects(RoleEquipData record, int creatureUid)
    {
        if (record.IsTool)
            foreach (var (uid, _) in World.TeamMembers) World.AddEquipSkills(uid, record);
        else World.AddEquipSkills(creatureUid, record);
        World.TriggerPassiveForTeam();
    }

    private static void RemoveEquipEffects(RoleEquipData record)
    {
        if (record.IsTool)
            foreach (var (uid, _) in World.TeamMembers) World.RemoveEquipSkills(uid, record);
        else World.RemoveEquipSkills(World.LeaderUid, record);
    }

    /// <summary>
    /// A team creature that has just got its skills (built on a map entered, or joining) takes the swings of the worn
    /// axe and pickaxe: the tools serve the whole team, not only the creatures standing when they were put on.
    /// </summary>
    public void AddToolSkills(int creatureUid)
    {
        foreach (var kind in new[] { ItemDefine.ItemType.Axe, ItemDefine.ItemType.PickAxe })
            if (GetWorn(kind, ItemDefine.EquipSlot.None) is { } tool) World.AddEquipSkills(creatureUid, tool);
    }

    /// <summary>The numbers and skills of a creature after its equipment changed.</summary>
    public static void RecomputeCreature(int uid)
    {
        var world = World;
        world.CalcEquipNumberData(uid);
        if (!world.HasSkills(uid)) world.InitCreatureSkills(uid, 0);
        world.SelectDefaultSkillForTeamMember(uid);
        world.TriggerPassive(uid);
    }

    /// <summary>A tool changes the whole team; any other piece the captain.</summary>
    private static void RecomputeAfterChange(RoleEquipData? record)
    {
        if (record is null || record.IsTool)
            foreach (var (uid, _) in World.TeamMembers) RecomputeCreature(uid);
        else RecomputeCreature(World.CaptainUid);
    }

    private void DressLeader(RoleEquipData record)
    {
        if (World.FindCreature(World.LeaderUid) is { } creature) DressCreature(record, creature);
    }

    public static void DressCreature(RoleEquipData record, IEquipCreature? creature)
    {
        if (creature is null) return;
        var slot = (int)record.Slot;
        var dress = record.AppearanceId;
        switch (record.ItemKind)
        {
            case ItemDefine.ItemType.Equip:
                creature.HandleDressEvent(DressToEquip, slot, dress);
                if (record.Slot == ItemDefine.EquipSlot.Weapon) creature.EquipRefreshFsmAnims(dress);
                creature.HandleDressEvent(DressSwiftEquip, slot, dress);
                break;
            case ItemDefine.ItemType.PickAxe:
                creature.HandleDressEvent(DressToMining, 0, dress);
                break;
            case ItemDefine.ItemType.Axe:
                creature.HandleDressEvent(DressToCollect, 0, dress);
                break;
        }
    }

    private static void UndressCreature(ItemDefine.EquipSlot slot, int dress, IEquipCreature creature) =>
        creature.HandleDressEvent(UnDressWear, (int)slot, dress);

    // ---- creatures ----

    /// <summary>
    /// Puts the equipment on a creature that has started: after login the worn pieces of the login data's
    /// "equip_list" (read once), later the worn map. Then the enchantment effects, the numbers, the new-piece count,
    /// Loaded, and the clean-up of records that neither the bag, a smithing order, a rental nor a tool explains.
    /// </summary>
    public void InitCreatureEquips(int creatureUid, IEquipCreature? creature)
    {
        var toWear = new List<RoleEquipData>();
        if (!Loaded.Value)
        {
            if (EquipNet.Hub.LoginData.CurrentValue?[LocalKey] is JsonArray list)
                foreach (var element in list)
                    if (element is JsonObject obj && Bag.AddFromJson(obj) is { IsWear: true } record) toWear.Add(record);
        }
        else toWear.AddRange(Worn.Values);

        foreach (var record in toWear)
        {
            if (!CanBeWorn(record)) continue;
            PutOn(record, false, creatureUid);
            DressCreature(record, creature);
        }
        ReapplyEnchantEffects();
        RecomputeCreature(creatureUid);
        RecountNewEquips();
        Loaded.Value = true;

        var store = EquipStore.Instance;
        foreach (var uid in Bag.Records.Select(r => r.Uid).ToArray())
        {
            var record = GetEquip(uid)!;
            if (record.IsRented || record.IsTool || store.HoldsRecord(uid) || EquipItems.Source.HasBagEntry(uid)) continue;
            DeleteEquip(uid, true);
        }
    }

    public void RefreshCreatureEquips(IEquipCreature creature)
    {
        ReapplyEnchantEffects();
        RecomputeCreature(creature.Uid);
    }

    // ---- enchantment and gem effects ----

    /// <summary>
    /// The leader gets the skills of every enchantment (active, passive, rented) and of its common and leader gems
    /// that suit the worn weapon, and loses those of the others; the other team members get the common and hero gems.
    /// </summary>
    public void ReapplyEnchantEffects()
    {
        var world = World;
        var enchants = EnchantService.Instance;
        var gems = GemService.Instance;
        var leader = world.LeaderUid;
        if (leader != 0)
        {
            var all = enchants.ActiveEnchants.Values.Concat(enchants.PassiveEnchants.Values).Concat(enchants.RentedEnchants.Values)
                .Concat(gems.CommonGems.Values.Select(g => g.Enchant)).Concat(gems.LeaderGems.Values.Select(g => g.Enchant));
            foreach (var e in all)
            {
                if (EnchantFitsWeapon(e.ConfigId)) world.AddEnchantSkills(leader, [e]);
                else world.RemoveEnchantSkills(leader, [e]);
            }
            world.RenumberSkillSlots(leader);
        }
        var teamGems = gems.CommonGems.Values.Concat(gems.HeroGems.Values).Select(g => g.Enchant).ToList();
        foreach (var (uid, configId) in world.TeamMembers)
        {
            if (configId == world.LeaderConfigId) continue;
            foreach (var e in teamGems) world.AddEnchantSkills(uid, [e]);
        }
    }

    /// <summary>On the leader: the old enchantment's skills go, the new one's come when it suits the weapon.</summary>
    public void SwapEnchantEffects(EnchantData? old, EnchantData? next)
    {
        var world = World;
        var leader = world.LeaderUid;
        if (old is not null) world.RemoveEnchantSkills(leader, [old]);
        if (next is not null && EnchantFitsWeapon(next.ConfigId)) world.AddEnchantSkills(leader, [next]);
        RecomputeCreature(leader);
    }

    /// <summary>Common gems act on the leader and the others, Leader gems on the leader, Hero gems on the others.</summary>
    public void ApplyGemEffects(EnchantData? old, EnchantData? next, GemService.GemSlotGroup group)
    {
        if (group is GemService.GemSlotGroup.Common or GemService.GemSlotGroup.Leader) SwapEnchantEffects(old, next);
        if (group is not (GemService.GemSlotGroup.Common or GemService.GemSlotGroup.Hero)) return;
        var world = World;
        foreach (var (uid, configId) in world.TeamMembers)
        {
            if (configId == world.LeaderConfigId) continue;
            if (old is not null) world.RemoveEnchantSkills(uid, [old]);
            if (next is not null) world.AddEnchantSkills(uid, [next]);
            RecomputeCreature(uid);
        }
    }

    // ---- upgrade ----

    /// <summary>
    /// Asks the server to upgrade a piece; the server charges the cost of the piece's wear level and answers the
    /// levels gained and what it took ("upgrade_level", "cost_res"), which the bag then takes too. DataInvalid
    /// for an unknown piece or a wear level without a usable upgrade row, LackRes when the cost is not held,
    /// Unkown when the server refuses (or the piece is being upgraded already). An answer is applied once.
    /// </summary>
    public ETTask<OperationResult> UpgradeLevel(int equipUid)
    {
        var done = ETTask<OperationResult>.Create(fromPool: false);
        var record = GetEquip(equipUid);
        var row = record is null ? null : DataTableManager.Instance?.Equip_Upgrade?.Get(record.WearLevel, log: false);
        if (record is null || row is null)
        {
            done.SetResult(OperationResult.DataInvalid);
            return done;
        }
        if (!EquipUpgradeRule.TryParseCost(row.Cost, out var itemId, out var amount))
        {
            EngineLog.Error($"Equip_Upgrade {record.WearLevel}: its cost is not an amount of an item; equipment {equipUid} cannot be upgraded");
            done.SetResult(OperationResult.DataInvalid);
            return done;
        }
        if (EquipItems.Source.GetItemCount(itemId) < amount)
        {
            done.SetResult(OperationResult.LackRes);
            return done;
        }
        if (!_upgrading.Add(equipUid))
        {
            done.SetResult(OperationResult.Unkown);
            return done;
        }

        var finished = false;
        var waiting = FakeServer.Instance;
        void Complete(OperationResult result)
        {
            finished = true;
            _upgrading.Remove(equipUid);
            waiting.SetWaitNetwork(true);
            done.SetResult(result);
        }

        EquipNet.Request(UpgradeCommand, new JsonObject { ["eid"] = equipUid, ["wear_Level"] = record.WearLevel },
            (_, _, answer) =>
            {
                if (finished) return;
                if (answer is not null) ApplyUpgradeAnswer(record, answer);
                Complete(OperationResult.Success);
                if (IsEquipped(equipUid)) RecomputeCreature(World.LeaderUid);
                GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.EquipPropChange, equipUid);
            },
            (_, _, _) =>
            {
                if (!finished) Complete(OperationResult.Unkown);
            });
        waiting.SetWaitNetwork(false);
        MainThread.After(UpgradeWaitSeconds, () => waiting.SetWaitNetwork(true));
        return done;
    }

    private static void ApplyUpgradeAnswer(RoleEquipData record, JsonObject answer)
    {
        var gained = EquipJson.Int(answer["upgrade_level"]);
        record.Level += gained;
        record.WearLevel += gained;
        var costs = new List<(int ItemId, int Count)>();
        if (EquipJson.ObjectOf(answer["cost_res"]) is { } taken)
        {
            foreach (var (key, value) in taken)
            {
                if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)) continue;
                var count = EquipJson.Int(value);
                // What the server took is never a gain.
                if (count > 0) costs.Add((id, count));
            }
        }
        EquipItems.Source.CostItems(costs, ItemChangeReason.DeliverSceneMission);
        record.ResetNumbers();
    }
}
