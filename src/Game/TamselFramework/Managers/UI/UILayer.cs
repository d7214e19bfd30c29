namespace TamselFramework;

/// <summary>
/// The sort-order counter of each UI group: an opening form takes the group's counter plus 10; a closing form gives
/// its 10 back only when it is the group's top form (a form closed below the top leaves the counter as it is).
/// </summary>
public sealed class UILayer
{
    public const ushort Step = 10;

    private readonly Dictionary<byte, ushort> _sortOrders = new();

    public IReadOnlyDictionary<byte, ushort> SortOrders => _sortOrders;

    /// <summary>Each group's counter starts at its base order.</summary>
    public void Init(IEnumerable<UIGroup> groups)
    {
        _sortOrders.Clear();
        foreach (var g in groups)
            if (g is not null) _sortOrders[g.Id] = g.BaseOrder;
    }

    public void SetLayer(UIBase form, bool opening)
    {
        var row = form.FormRow;
        if (row is null || !_sortOrders.TryGetValue(row.UIGroupId, out var counter)) return;
        var canvas = form.FormCanvas;
        if (opening) counter = unchecked((ushort)(counter + Step));
        else if (canvas is not null && canvas.SortingOrder == counter) counter = unchecked((ushort)(counter - Step));
        _sortOrders[row.UIGroupId] = counter;
        if (canvas is not null) canvas.SortingOrder = counter;
    }

    /// <summary>The counter of the form's group (0 when the group has none).</summary>
    public int CurrentOrder(UIBase form) =>
        form.FormRow is { } row && _sortOrders.TryGetValue(row.UIGroupId, out var c) ? c : 0;

    /// <summary>The largest counter of all groups.</summary>
    public int MaxSortOrder()
    {
        var max = 0;
        foreach (var v in _sortOrders.Values) max = Math.Max(max, v);
        return max;
    }
}
