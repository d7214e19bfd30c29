using Engine.Serialization;
using Engine.UI;
using R3;

namespace TamselScript.Equip;

/// <summary>
/// A row of store slots (products or running orders). A tap, a finished countdown and an expedite press are
/// published as the slot's data index, every time (also the same index twice); -1 means nothing.
/// </summary>
public sealed class FormEquipStoreProductCellView : RecyclingCellView
{
    [Serialized] public FormEquipStoreProductSlot[] rowCellViews = [];

    private readonly CompositeDisposable _subscriptions = new();

    public Subject<int> CellClickable { get; } = new();
    public Subject<int> FinishCountDown { get; } = new();
    public Subject<int> ExpediteClick { get; } = new();
    public Dictionary<string, IDisposable> ClickSubscribe { get; } = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        foreach (var slot in rowCellViews)
        {
            _subscriptions.Add(slot.Clickable.Subscribe(d => { if (d is not null) CellClickable.OnNext(d.Index); }));
            if (slot is not EquipStoreProductMakingSlot making) continue;
            _subscriptions.Add(making.FinishCountdown.Subscribe(d => { if (d is not null) FinishCountDown.OnNext(d.Index); }));
            making.OnClickExpedite = d => ExpediteClick.OnNext(d.Index);
        }
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        foreach (var s in ClickSubscribe.Values) s.Dispose();
        ClickSubscribe.Clear();
    }

    /// <summary>Slot i shows entry start + i, or hides past the list's end.</summary>
    public void SetItems(IReadOnlyList<EquipStoreSlotData> items, int start)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
            rowCellViews[i].SetData(start + i < items.Count ? items[start + i] : null);
    }
}
