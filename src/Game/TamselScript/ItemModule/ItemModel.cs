using TamselFramework;
using TamselScript.Data;
using Kind = TamselScript.ItemModule.ItemDefine.ItemType;

namespace TamselScript.ItemModule;

/// <summary>The weapon-statue stage reached, the WeaponStatueExp it was derived from, and the next stage.</summary>
public readonly record struct WeaponStatueState(int Stage, int Exp, int NextStage);

/// <summary>
/// What stands behind the item facade: counting and granting by kind, the player level derived from
/// Experience, the weapon-statue stage derived from WeaponStatueExp, hero cards granted for the first time
/// and the items collected during a dungeon run. Main thread.
/// </summary>
public sealed class ItemModel
{
    public const string EquipGrantError = "Create EquipItem Error";

    private readonly BagMgr _bag;
    private readonly ItemEventHandle _events;

    public ItemModel(BagMgr bag, ItemEventHandle events)
    {
        _bag = bag;
        _events = events;
    }

    /// <summary>Item id → count collected during the current dungeon run.</summary>
    public Dictionary<int, int> RunItems { get; } = new();

    /// <summary>Equipment collected during the run.</summary>
    public List<IEquipRecord> RunEquips { get; } = new();

    /// <summary>The player level (a Sys_LvTable row id); 0 until derived.</summary>
    public int Level { get; private set; }

    /// <summary>The level after <see cref="Level"/>, or Level itself at the last row.</summary>
    public int NextLevel { get; private set; }

    public WeaponStatueState WeaponStatue { get; private set; }

    /// <summary>Result list of <see cref="ItemIdsOfKind"/>, reused.</summary>
    public List<int> KindIds { get; } = new();

    /// <summary>Hero cards granted while the player held none of them.</summary>
    public HashSet<int> NewRoleCards { get; } = new();

    private static DataTableManager? Tables => DataTableManager.Instance;

    // ---- counts ----

    /// <summary>How many of an item are held: kinds Resources, RoleCardSelect, Equip and RoleCard; 0 for any other.</summary>
    public int CountOf(int itemId)
    {
        if (itemId < 0) return 0;
        var row = Tables?.Sys_ItemId?.Get(itemId);
        if (row is null)
        {
            GameEntry.LogError(LogCategory.Item, "itemConfig is null !! >>{0}", itemId);
            return 0;
        }
        if (row.Kind is not ((int)Kind.Resources or (int)Kind.RoleCardSelect or (int)Kind.Equip or (int)Kind.RoleCard)) return 0;
        return _bag.CountOfItem(itemId);
    }

    /// <summary>The item's kind, or -1 when it has no row (the table logs it).</summary>
    public int ItemKind(int itemId) => Tables?.Sys_ItemId?.Get(itemId)?.Kind ?? (int)Kind.None;

    // ---- grants and costs ----

    /// <summary>Grants by kind: (whether something was added, the record it created or 0).</summary>
    public (bool Added, int CreatedId) CreateByKind(int itemId, int count, ItemChangeReason reason)
    {
        switch ((Kind)ItemKind(itemId))
        {
            case Kind.Resources:
            case Kind.RoleCardSelect:
                _bag.ChangeResource(itemId, count, reason);
                return (true, 0);
            case Kind.RoleCard:
                return (true, CreateRoleCard(itemId, count, reason));
            case Kind.Enchant:
                GrantEnchant(itemId, count);
                return (true, itemId);
            case Kind.ExtendSlot:
                GrantExtendSlot(itemId, count, reason);
                return (true, 0);
            case Kind.Gem:
                return (false, GrantGem(itemId, count));
            case Kind.Axe:
            case Kind.PickAxe:
            case Kind.Equip:
                // Equipment is made by the equipment service and put in the bag there.
                throw new InvalidOperationException(EquipGrantError);
            default:
                return (false, 0);
        }
    }

    public (bool Added, int CreatedId) Add(int itemId, int count, ItemChangeReason reason, bool silent)
    {
        var result = CreateByKind(itemId, count, reason);
        if (!silent)
        {
            OnItemAdded(itemId, result.Added, count);
            NotifyGot(itemId, count, result.Added);
        }
        return result;
    }

    /// <summary>Spends a resource or select box; other kinds are not spent here. Always false.</summary>
    public bool Remove(int itemId, int count, ItemChangeReason reason, bool silent)
    {
        var row = Tables?.Sys_ItemId?.Get(itemId);
        if (row is null) return false;
        var done = false;
        if (row.Kind is (int)Kind.Resources or (int)Kind.RoleCardSelect)
        {
            _bag.ChangeResource(itemId, -count, reason);
            done = true;
        }
        if (!silent) NotifyCost(itemId, count, done);
        return false;
    }

    /// <summary>The follow-up of an added item: statue stage, level-up, new hero card.</summary>
    public void OnItemAdded(int itemId, bool added, int count)
    {
        var kind = ItemKind(itemId);
        if (kind == (int)Kind.Resources && itemId == (int)ItemDefine.ResourceId.WeaponStatueExp) UpdateWeaponStatueStage();
        else if (kind == (int)Kind.Resources && itemId == (int)ItemDefine.ResourceId.Experience) CheckLevelUp(added);
        else if (kind == (int)Kind.RoleCard && added) OnNewRoleCard(itemId);
    }

    public void NotifyGot(int itemId, int count, bool added)
    {
        if (!added) return;
        _events.RaiseResourceEvents(itemId);
        ItemServices.Screens.ShowItemTips(itemId, count);
        ItemServices.Events()?.DispatchValue(Main.CommonEventDefine.GotItem, (itemId, count));
    }

    public void NotifyCost(int itemId, int count, bool done)
    {
        if (!done) return;
        _events.RaiseResourceEvents(itemId);
        ItemServices.Events()?.DispatchValue(Main.CommonEventDefine.CostItem, (itemId, count));
    }

    /// <summary>A hero card: the count goes to the bag; the hero it names is created when not owned. Answers the hero config id.</summary>
    public int CreateRoleCard(int itemId, int count, ItemChangeReason reason)
    {
        var heroes = ItemServices.Heroes;
        if (_bag.Items is null || !_bag.Items.TryGetValue(itemId, out var entry) || entry.Count == 0) NewRoleCards.Add(itemId);
        _bag.ChangeResource(itemId, count, reason);
        var config = LinkOf(itemId);
        if (!heroes.TryGetHeroByConfigId(config, out var hero))
        {
            var owned = heroes.HeroCount;
            hero = heroes.GetOrCreateHero(config);
            // The first four heroes join the main team; later ones wait outside it.
            if (owned > 3) heroes.OnHeroLeftTeam(hero);
            else heroes.JoinOrLeaveTeam(hero, true);
            heroes.SyncCreateHero(hero);
        }
        heroes.RefreshCanUpgrade(hero);
        return config;
    }

    public void OnNewRoleCard(int itemId)
    {
        if (NewRoleCards.Remove(itemId)) ItemServices.Heroes.RegisterAction(itemId);
        if (ItemServices.Heroes.TryGetHeroByConfigId(LinkOf(itemId), out var hero)) ItemServices.Heroes.ShowNewHero(hero);
    }

    public void GrantEnchant(int itemId, int count)
    {
        var enchants = ItemServices.Enchants;
        if (enchants.HasEnchant(itemId)) enchants.AddCopies(itemId, count);
        else enchants.AddEnchant(itemId, count);
    }

    public void GrantExtendSlot(int itemId, int count, ItemChangeReason reason)
    {
        _bag.ChangeResource(itemId, count, reason);
        var row = Tables?.Sys_ItemId?.Get(itemId);
        if (row is not null) _bag.AddCapacity(ItemTools.LinkIdOf(row), (int)Math.Clamp((long)count * row.Quality, int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// One gem per count (a grant of three gems makes three); answers the first gem's uid. Gems are the
    /// player's as soon as the gem service makes them.
    /// </summary>
    public int GrantGem(int itemId, int count)
    {
        var first = 0;
        for (var i = 0; i < Math.Max(1, count); i++)
        {
            var uid = ItemServices.Gems.CreateGem(itemId);
            if (first == 0) first = uid;
        }
        return first;
    }

    private static int LinkOf(int itemId) => Tables?.Sys_ItemId?.Get(itemId) is { } row ? ItemTools.LinkIdOf(row) : 0;

    // ---- player level ----

    /// <summary>Level + 1, or Level at the last Sys_LvTable row.</summary>
    public int ComputeNextLevel()
    {
        var rows = Tables?.Sys_LvTable?.GetList();
        if (rows is null || rows.Count == 0) return Level;
        return rows[^1].Id != Level ? Level + 1 : Level;
    }

    /// <summary>
    /// Raises the level for every threshold the held Experience has passed, one level-up per level in rising
    /// order. The last row's level gets its level-up too.
    /// </summary>
    public void CheckLevelUp(bool added)
    {
        if (!added || ComputeNextLevel() == Level) return;
        var exp = CountOf((int)ItemDefine.ResourceId.Experience);
        var table = Tables?.Sys_LvTable;
        var row = table?.Get(ComputeNextLevel());
        while (row is not null && exp >= ItemTools.NeedExpOf(row))
        {
            Level = row.Id;
            NextLevel = ComputeNextLevel();
            OnLevelUp();
            if (NextLevel == Level) break;
            row = table!.Get(NextLevel);
        }
    }

    public void OnLevelUp()
    {
        ItemServices.Screens.OpenLevelUpForm();
        ItemServices.Events()?.Dispatch(Main.CommonEventDefine.LvUp, Level);
        ItemServices.Heroes.RaiseLeaderLevel(Level);
    }

    /// <summary>The level of the held Experience, without events (after the bag has loaded).</summary>
    public void SetLevelFromExp(int exp)
    {
        foreach (var row in Tables?.Sys_LvTable?.GetList() ?? [])
        {
            if (ItemTools.NeedExpOf(row) > exp) continue;
            Level = row.Id;
            NextLevel = ComputeNextLevel();
        }
    }

    // ---- weapon statue ----

    public void UpdateWeaponStatueStage()
    {
        var exp = CountOf((int)ItemDefine.ResourceId.WeaponStatueExp);
        var before = WeaponStatue.Stage;
        var stage = before;
        var rows = Tables?.WeaponStatue_Main?.GetList() ?? [];
        var i = Math.Max(stage, 0);
        int next;
        if (i < rows.Count)
        {
            next = stage;
            var passed = true;
            for (; i < rows.Count; i++)
            {
                if (rows[i].ExpNeeded > exp)
                {
                    next = stage + 1;
                    passed = false;
                    break;
                }
                stage = rows[i].Stage;
            }
            if (passed) next = stage;
        }
        else
        {
            // A next stage without a row: screens take it as the end of the stages.
            next = stage + 1;
        }
        WeaponStatue = new WeaponStatueState(stage, exp, next);
        if (stage == before) return;
        ItemServices.Heroes.RefreshWeaponStatuePool();
        ItemServices.Events()?.DispatchNoParam(Main.CommonEventDefine.WeaponStatueAddExp);
        _events.RaiseResourceEvents((int)ItemDefine.ResourceId.FightingNum);
    }

    public void SetWeaponStatue(WeaponStatueState state) => WeaponStatue = state;

    /// <summary>What a loaded resource derives: the statue stage from WeaponStatueExp, the level from Experience.</summary>
    public void ApplyLoadedResource(ItemDataObj resource)
    {
        if (resource.ItemId == (int)ItemDefine.ResourceId.WeaponStatueExp) UpdateWeaponStatueStage();
        else if (resource.ItemId == (int)ItemDefine.ResourceId.Experience) SetLevelFromExp(CountOf((int)ItemDefine.ResourceId.Experience));
    }

    // ---- lists ----

    /// <summary>The item ids of the bag entries of a kind, in the bag's order (the same list object every call).</summary>
    public List<int> ItemIdsOfKind(int kind)
    {
        KindIds.Clear();
        var table = Tables?.Sys_ItemId;
        foreach (var entry in _bag.Items?.Values ?? [])
            if (table?.Get(entry.ItemId, log: false) is { } row && row.Kind == kind) KindIds.Add(entry.ItemId);
        return KindIds;
    }

    public void CollectRunItems(IReadOnlyDictionary<int, int> items)
    {
        // Every kill of a run comes here with its roll's own table: walked as itself, its enumerator is not boxed.
        if (items is Dictionary<int, int> table)
            foreach (var (id, count) in table) RunItems[id] = RunItems.GetValueOrDefault(id) + count;
        else
            foreach (var (id, count) in items) RunItems[id] = RunItems.GetValueOrDefault(id) + count;
    }

    public void CollectRunEquips(IEnumerable<IEquipRecord> equips) => RunEquips.AddRange(equips);

    public bool RemoveByUid(int uid) => _bag.RemoveItem(uid);
}
