using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// A list row of item slots. A slot click publishes the record's index in <see cref="CellClickable"/> (every
/// click notifies, also a repeated one) and then -1; owners subscribe once per row and key in <see cref="ClickSubscribe"/>.
/// </summary>
public sealed class FormBagCellView : RecyclingCellView
{
    [Serialized] public FormBagRowCellView[] rowCellViews = [];

    private bool _reddotEnabled;

    public ReactiveProperty<int> CellClickable { get; } = new(-1);

    public Dictionary<string, IDisposable> ClickSubscribe { get; } = new(StringComparer.Ordinal);

    public bool ReddotEnabled => _reddotEnabled;

    protected override void OnCreate()
    {
        for (var i = 0; i < rowCellViews.Length; i++)
        {
            rowCellViews[i].ItemIndex = i;
            rowCellViews[i].Clickable = Publish;
        }
    }

    protected override void OnDisable() => CellClickable.Value = -1;

    protected override void OnDestroy()
    {
        foreach (var subscription in ClickSubscribe.Values) subscription.Dispose();
        ClickSubscribe.Clear();
        CellClickable.Dispose();
    }

    private void Publish(int index)
    {
        CellClickable.OnNext(index);
        CellClickable.Value = -1;
    }

    public FormBagRowCellView? GetSlot(int position) => position >= 0 && position < rowCellViews.Length ? rowCellViews[position] : null;

    /// <summary>Slot i shows element start + i, or the empty look past the list's end.</summary>
    public void SetItems(IReadOnlyList<ItemDataObj> items, int start)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
            rowCellViews[i].SetItem(start + i < items.Count ? items[start + i] : null);
    }

    public void SetItemsFromSmallList(IReadOnlyList<ItemDataObj> items, int start) => SetItems(items, start);

    public void BindItemsFromSmallList(IReadOnlyList<ItemDataObj> items, int start) => SetItems(items, start);

    public void SetItemsWithSelection(IReadOnlyList<ItemDataObj> items, IReadOnlySet<int> selectedUids, int start)
    {
        SetItems(items, start);
        foreach (var slot in rowCellViews) slot.SetSelected(slot.Item is { } item && selectedUids.Contains(item.Uid));
    }

    public void SetReddotEnabled(bool enabled)
    {
        _reddotEnabled = enabled;
        foreach (var slot in rowCellViews) slot.EnableReddot = enabled;
    }
}
