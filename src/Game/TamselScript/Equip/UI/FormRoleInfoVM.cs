/*
 * Turns bag changes, worn-set changes and game events into reactive values for a screen to
 * subscribe to. The constructor reads the hero totals once, then hooks up the sources: bag and
 * filter changes lead to RebuildList, worn changes and EquipPropChange to RefreshAll, the
 * StatEvents to RefreshStats. The hero totals are put off to the next frame, so RefreshNumbers can
 * run after Dispose and checks for it. The owner must call Dispose, or the event bus keeps calling
 * the handlers.
 */
using Main;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;
using Slot = TamselScript.ItemModule.ItemDefine.EquipSlot;

namespace TamselScript.Equip;

/// <summary>
/// The state of the hero equipment screen: the player level, the leader's power, HP and attack, a change signal per
/// worn slot, the filter and the unworn entries it lets through (newest first).
/// </summary>
public sealed class FormRoleInfoVM : IDisposable
{
    public enum EquipFilter { All = 0, Weapon = 1, helmet = 2, Clothes = 3 }

    private static readonly string[] StatEvents =
        [CommonEventDefine.LvUp, CommonEventDefine.CostItem, CommonEventDefine.GotItem, CommonEventDefine.WeaponStatueAddExp];

    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// Both handlers are kept in fields because RemoveListener in Dispose needs the same delegates
    /// that were added.
    /// </summary>
    private readonly OnActionHandler _onStats;
    private readonly OnActionHandler _onProps;
    private readonly CommonEvent? _bus;

    public FormRoleInfoVM()
    {
        // Has to exist before RefreshNumbers, which writes to it.
        fightPower = new ReactiveProperty<int>(0);
        RefreshNumbers();
        // A ReactiveProperty hands its current value to a new subscriber; Skip(1) drops that one,
        // so only a real filter change rebuilds the list and scrolls to the top.
        _subscriptions.Add(filter.Skip(1).Subscribe(_ => RebuildList(true)));
        _subscriptions.Add(EquipScreens.Changes(EquipScreens.Bag).Subscribe(_ => RebuildList(false)));
        _subscriptions.Add(EquipScreens.Changes(Equips.Worn).Subscribe(_ =>
        {
            // True only while RefreshAll runs, so slot signal subscribers can tell a change of
            // worn pieces from a plain refresh. The finally clears it even if a subscriber throws.
            animateSlots = true;
            try { RefreshAll(); }
            finally { animateSlots = false; }
        }));
        _onStats = _ => RefreshStats();
        _onProps = _ => RefreshAll();
        _bus = GameEntry.Event?.CommonEvent;
        foreach (var key in StatEvents) _bus?.AddListener(key, _onStats);
        _bus?.AddListener(CommonEventDefine.EquipPropChange, _onProps);
    }

    public readonly ReactiveProperty<int> level = new(0);
    public readonly ReactiveProperty<int> fightPower;
    public readonly ReactiveProperty<int> maxHp = new(0);
    public readonly ReactiveProperty<int> attack = new(0);
    public readonly ReactiveProperty<bool> enchantPoint = new(false);
    public readonly ReactiveProperty<int> clothesSignal = new(1);
    public readonly ReactiveProperty<int> weaponSignal = new(1);
    public readonly ReactiveProperty<int> capSignal = new(1);
    public readonly ReactiveProperty<EquipFilter> filter = new(EquipFilter.All);
    /// <summary>
    /// Not a counter: RebuildList sends 1 each time, and OnNext notifies even when the value is the
    /// same.
    /// </summary>
    public readonly ReactiveProperty<int> listVersion = new(0);
    public readonly List<ItemDataObj> items = new();
    public bool animateSlots;
    public bool scrollToTop;

    private static RoleEquipService Equips => RoleEquipService.Instance;
    private static int LeaderUid => EquipWorld.Current.CaptainUid != 0 ? EquipWorld.Current.CaptainUid : EquipWorld.Current.LeaderUid;

    public void RefreshAll()
    {
        RefreshWornSlot(Slot.Clothes, clothesSignal);
        RefreshWornSlot(Slot.Cap, capSignal);
        RefreshWornSlot(Slot.Weapon, weaponSignal);
        RefreshStats();
        RebuildList(false);
    }

    /// <summary>
    /// Sends 1 for an empty slot and the item's icon id for a worn piece. If the bag entry or the
    /// item row is missing, the signal keeps its last value. OnNext is used for a piece so that
    /// swapping to one with the same icon still notifies.
    /// </summary>
    public void RefreshWornSlot(Slot slot, ReactiveProperty<int> signal)
    {
        if (!Equips.Worn.TryGetValue(slot, out var record))
        {
            signal.Value = 1;
            return;
        }
        if (EquipScreens.Bag?.ContainsKey(record.Uid) == true && DataTableManager.Instance?.Sys_ItemId?.Get(record.ItemId, log: false) is { } row)
            signal.OnNext(row.IconId);
    }

    public void RefreshStats()
    {
        level.Value = EquipScreens.PlayerLevel;
        MainThread.NextFrame(RefreshNumbers);
    }

    /// <summary>The leader's hero: the one of that uid, else the team's hero of the leader's config.</summary>
    private static HeroData? LeaderHero()
    {
        if (UserMgr.Current is not { } users) return null;
        if (users.TryGetHero(LeaderUid, out var byUid)) return byUid;
        return users.TeamHeroes.FirstOrDefault(h => users.IsLeaderConfigId(h.ConfigId));
    }

    public void RefreshNumbers()
    {
        if (_disposed) return;
        // The leader's hero's totals as its creature fights with them (what the captain wears counted): the top bar's
        // team power reads the same numbers. A fresh account before its first fight gets its hero's set now.
        if (LeaderHero() is not { } hero) return;
        if (!NumbersDataFactory.IsNumberPrepared(hero.Uid)) HeroServices.Systems.UpdateCreatureNumbers(hero);
        attack.Value = (int)NumbersDataFactory.HeroTotal(hero.Uid, CREATURE_DYNAMIC_ATTR_TYPE.ATK);
        maxHp.Value = (int)NumbersDataFactory.HeroTotal(hero.Uid, CREATURE_DYNAMIC_ATTR_TYPE.MAXHP);
        fightPower.Value = NumbersDataFactory.HeroPower(hero.Uid);
    }

    /// <summary>Whether an entry passes the filter: equipment not worn, in the filter's slot.</summary>
    public static bool Passes(ItemDataObj entry, EquipFilter filter)
    {
        var record = Equips.GetEquip(entry.Uid);
        if (record is not null && Equips.IsEquipped(entry.Uid)) return false;
        // All goes by the entry's own kind; the slot filters below need the item row and reject an
        // entry without one.
        if (filter == EquipFilter.All) return entry.Kind == (int)ItemDefine.ItemType.Equip;
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(entry.ItemId, log: false);
        if (row is null || row.Kind != (int)ItemDefine.ItemType.Equip) return false;
        var slot = filter switch { EquipFilter.Weapon => Slot.Weapon, EquipFilter.helmet => Slot.Cap, _ => Slot.Clothes };
        return ItemRowFacts.Slot(row) == slot;
    }

    /// <summary>
    /// Walks the kept entries backwards and numbers them as they are added: A, B, C become C at 0,
    /// B at 1, A at 2. The same list object is refilled, and scrollToTop is set before listVersion
    /// fires so that subscribers read the right flag.
    /// </summary>
    public void RebuildList(bool toTop)
    {
        var kept = EquipScreens.Entries().Where(e => Passes(e, filter.Value)).ToList();
        items.Clear();
        for (var i = kept.Count - 1; i >= 0; i--) items.Add(new ItemDataObj(kept[i].ItemId, kept[i].Uid, 1, items.Count));
        scrollToTop = toTop;
        listVersion.OnNext(1);
    }

    public void OpenEquipDetail(int index)
    {
        if (index >= 0 && index < items.Count) GameEntry.UI?.OpenFormOfType<FormEquipment>(items[index].Uid);
    }

    public void OpenWornEquip(int uid)
    {
        if (uid != 0) GameEntry.UI?.OpenFormByName(ItemTools.EquipmentFormName, uid);
    }

    private bool _disposed;

    public void Dispose()
    {
        // Set first, so a RefreshNumbers already queued for the next frame returns without
        // writing.
        _disposed = true;
        foreach (var key in StatEvents) _bus?.RemoveListener(key, _onStats);
        _bus?.RemoveListener(CommonEventDefine.EquipPropChange, _onProps);
        _subscriptions.Dispose();
    }
}
