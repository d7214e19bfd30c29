/*
 * Holds the live state behind an enchantment card and publishes it through reactive properties.
 * SetEnchant copies a record's level, upgradability, config id, costs and equipped state, then
 * follows that record until the next one replaces it. Two lifetimes are kept apart: _life lasts as
 * long as the object, while _record is renewed with each non-null record. Item events and
 * worn-equipment changes arrive from outside, so Dispose must run to take the listeners off the
 * event bus.
 */
using Main;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// One shown enchantment: its level, row, whether it can be upgraded and whether it is equipped, kept current by
/// the enchantment service, the worn equipment and the item events.
/// </summary>
public sealed class EnchantDetailVM : IDisposable
{
    public const int LackTextId = 104;

    private readonly CompositeDisposable _life = new();
    private CompositeDisposable _record = new();
    /// <summary>
    /// The delegate is kept in a field so that Dispose removes the very handler the constructor
    /// added.
    /// </summary>
    private readonly OnActionHandler _onItem;
    private readonly CommonEvent? _bus;

    public EnchantDetailVM()
    {
        // Subscribing runs this at once, when no record is set yet, hence the null test.
        _life.Add(Level.Subscribe(_ =>
        {
            if (Record is not null) CanUpgrade.OnNext(Record.CheckUpgrade() == OperationResult.Success);
        }));
        // OnNext notifies even when the value is already true, so this property serves as a
        // repeated signal rather than as a state.
        _life.Add(EquipScreens.CountChanges(RoleEquipService.Instance.Worn).Subscribe(_ => EquipChanged.OnNext(true)));
        _onItem = OnItemEvent;
        _bus = GameEntry.Event?.CommonEvent;
        _bus?.AddListener(CommonEventDefine.CostItem, _onItem);
        _bus?.AddListener(CommonEventDefine.GotItem, _onItem);
    }

    public ReactiveProperty<int> Level { get; } = new(1);
    public ReactiveProperty<int> ConfigId { get; } = new(0);
    public ReactiveProperty<bool> CanUpgrade { get; } = new(false);
    public ReactiveProperty<bool> IsEquipped { get; } = new(false);
    public ReactiveProperty<bool> EquipChanged { get; } = new(false);
    public EnchantData? Record { get; private set; }
    public Dictionary<int, int> UpgradeCostItems { get; } = new();

    /// <summary>The id a tap reports: the record's, else the bound config id.</summary>
    public int Id => Record?.Uid ?? ConfigId.Value;

    private static EnchantService Enchants => EnchantService.Instance;

    private void OnItemEvent(object? argument)
    {
        if (argument is not ValueTuple<int, int> pair) return;
        // Only items that matter here cause a new check: the one whose id equals the config id,
        // and those listed as costs of the next level.
        if (pair.Item1 == ConfigId.Value || UpgradeCostItems.ContainsKey(pair.Item1)) RefreshUpgradeState();
    }

    public void SetEnchant(EnchantData? record)
    {
        UpgradeCostItems.Clear();
        if (record is null)
        {
            Record = null;
            return;
        }
        // Record is set before Level because a changed level at once runs the constructor's
        // subscriber, which must check the new record and not the former one.
        Record = record;
        Level.Value = record.Level.Value;
        CanUpgrade.OnNext(record.CheckUpgrade() == OperationResult.Success);
        SetConfigId(record.ConfigId);
        // At the top level nothing is collected, so the cost map stays empty as cleared above.
        if (Level.Value < EnchantService.MaxLevel)
        {
            record.UpgradeCost(out var costs, out _);
            foreach (var (id, count) in costs ?? []) UpgradeCostItems[id] = count;
        }
        IsEquipped.Value = Enchants.IsEnchantEquipped(record.Uid);
        _record.Dispose();
        // A disposed CompositeDisposable disposes whatever is added to it later, so a new one is
        // needed for the next record's subscriptions.
        _record = new CompositeDisposable();
        // The record's level may rise through another card's model of it (the preview pages through the list).
        _record.Add(record.Level.Subscribe(v => Level.Value = v));
        // A record that is not owned needs no watch on the equipped groups; the value set above
        // stands.
        if (!Enchants.HasEnchant(record.Uid)) return;
        var group = EnchantService.IsActiveEnchant(record.ConfigId) ? Enchants.ActiveEnchants : Enchants.PassiveEnchants;
        var uid = record.Uid;
        _record.Add(EquipScreens.CountChanges(group).Subscribe(_ => IsEquipped.Value = group.ContainsKey(uid)));
    }

    public void SetConfigId(int configId) => ConfigId.Value = configId;

    /// <summary>One level up; tip 104 when resources are short, false for any other refusal.</summary>
    public bool Upgrade()
    {
        if (Record is null) return false;
        var result = Enchants.Upgrade(Record, 1);
        if (result == OperationResult.LackRes)
        {
            UIExtension.ShowFormattedTips(LackTextId, "");
            return false;
        }
        if (result != OperationResult.Success) return false;
        Level.Value = Record.Level.Value;
        CanUpgrade.OnNext(Record.CheckUpgrade() == OperationResult.Success);
        // Binding the same record again reloads the cost map, which still held the items for the
        // level just left.
        SetEnchant(Record);
        return true;
    }

    public bool TryUpgrade() => Upgrade();

    public void RefreshUpgradeState()
    {
        if (Record is null) return;
        // The check is published first, so listeners to the event dispatched next already find
        // CanUpgrade up to date.
        CanUpgrade.OnNext(Record.CheckUpgrade() == OperationResult.Success);
        GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.EnchantUpgradeResChange, Record.Uid);
    }

    public void RefreshUpgradable() => RefreshUpgradeState();

    public void Dispose()
    {
        _bus?.RemoveListener(CommonEventDefine.CostItem, _onItem);
        _bus?.RemoveListener(CommonEventDefine.GotItem, _onItem);
        _record.Dispose();
        _life.Dispose();
    }
}
