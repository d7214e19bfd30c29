using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One listed entry of the select and exchange forms: how many the player chose of its row, and at most how many.</summary>
public sealed class ExchangeItemVM
{
    public ExchangeItemVM(object row) => Row = row;

    public ReactiveProperty<int> Selected { get; } = new(0);
    public object Row { get; }
    public int Available { get; set; }
}

/// <summary>
/// A select box being opened: the items it offers (its Mall_SelectExchange rows) and the picks spread over them,
/// one pick for each box held.
/// </summary>
public sealed class SelectPackageVM
{
    public const int TooManyTip = 162;

    public ReactiveProperty<Sys_ItemIdEntity?> PackageItem { get; } = new(null);
    public ReactiveProperty<int> SelectedTotal { get; } = new(0);
    public ReactiveProperty<int> Owned { get; } = new(0);
    public ReactiveProperty<bool> CanConfirm { get; } = new(false);
    public List<ExchangeItemVM> Items { get; } = new();

    public int PackageId { get; private set; }

    public void SetPackage(int id, Sys_ItemIdEntity? item, int owned, IEnumerable<Mall_SelectExchangeEntity> rows)
    {
        PackageId = id;
        PackageItem.Value = item;
        Owned.Value = owned;
        CanConfirm.Value = false;
        SelectedTotal.OnNext(0);
        Items.Clear();
        foreach (var row in rows)
            if (row.PackageItemId == id) Items.Add(new ExchangeItemVM(row));
    }

    public void UpdateCanConfirm() => CanConfirm.Value = SelectedTotal.Value >= 1 && Owned.Value >= SelectedTotal.Value;

    /// <summary>The most this entry may take: the boxes held less what the other entries took.</summary>
    public int MaxFor(ExchangeItemVM entry) => Math.Min(Owned.Value, Owned.Value - (SelectedTotal.Value - entry.Selected.Value));

    /// <summary>One more pick of the entry; false (tip 162) beyond the boxes held.</summary>
    public bool Increase(ExchangeItemVM entry, Action<int>? tip = null)
    {
        if (entry.Selected.Value >= MaxFor(entry))
        {
            tip?.Invoke(TooManyTip);
            return false;
        }
        entry.Selected.Value++;
        Sum();
        return true;
    }

    public void Decrease(ExchangeItemVM entry)
    {
        if (entry.Selected.Value <= 0) return;
        entry.Selected.Value--;
        Sum();
    }

    private void Sum()
    {
        SelectedTotal.OnNext(Items.Sum(static i => i.Selected.Value));
        UpdateCanConfirm();
    }

    /// <summary>The picks as drops, one group each (every entry alone in its group, so each is given), and the boxes they spend.</summary>
    public (List<ItemModule.DropItemStruct> Drops, int Boxes) Picks()
    {
        var drops = new List<ItemModule.DropItemStruct>();
        var sum = 0;
        foreach (var entry in Items)
        {
            if (entry.Selected.Value < 1 || entry.Row is not Mall_SelectExchangeEntity row) continue;
            drops.Add(new ItemModule.DropItemStruct { DropType = 1, DropGroup = drops.Count + 1, DropItemId = row.ItemId, DropItemNum = entry.Selected.Value, DropItemProperty = 1 });
            sum += entry.Selected.Value;
        }
        return (drops, sum);
    }
}
