using Engine.Serialization;
using Main;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The HUD form of the hub's resource strip. A form whose row names a top state (seven comma-separated numbers:
/// the coin and diamond add buttons, then the five resource counters) gets the strip in that state, drawn just
/// above it, while it is open; when it closes the hub's own state (the FormTopBar row's) comes back.
/// </summary>
public class FormTopStatePanel : UIFormBase
{
    public const int SlotCount = 7;

    [Serialized] public TopBarPanel? TopBar;

    private readonly int[] _defaultState = new int[SlotCount];
    private readonly int[] _formState = new int[SlotCount];
    private OnActionHandler? _onOpened, _onClosed;
    private CommonEvent? _bus;
    private int _ownOrder;
    private int _topBarId = -1;
    private bool _started;

    /// <summary>The open panel (the hub strip's form), if any.</summary>
    public static FormTopStatePanel? Current { get; private set; }

    public IReadOnlyList<int> DefaultState => _defaultState;
    public int SortingOrder => FormCanvas?.SortingOrder ?? 0;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Current = this;
        if (_started) return;
        _started = true;
        _bus = GameEntry.UI?.CommonEvent;
        _onOpened ??= OnOpenedNotify;
        _onClosed ??= OnClosedNotify;
        _bus?.AddListener(CommonEventDefine.UIOpenedNotify, _onOpened);
        _bus?.AddListener(CommonEventDefine.UIClosedNotify, _onClosed);
        _ownOrder = SortingOrder;
        var row = DataTableManager.Instance?.Sys_UIForm?.GetByName(nameof(FormTopBar));
        _topBarId = row?.Id ?? -1;
        Apply(row?.TopStateItems ?? "", _defaultState);
    }

    /// <summary>Shows or hides the level, background and power parts.</summary>
    public void SetPartsVisible(bool visible) => TopBar?.SetPartsVisible(visible);

    private bool Concerns(object? arg, out Sys_UIFormEntity row)
    {
        row = (arg as Sys_UIFormEntity)!;
        return row is not null && row.Id != _topBarId && row.TopStateItems.Length > 0;
    }

    private void OnOpenedNotify(object? arg)
    {
        if (!Concerns(arg, out var row)) return;
        Apply(row.TopStateItems, _formState);
        var above = (GameEntry.UI?.Layers.MaxSortOrder() ?? 0) + 1;
        SetOrder(above);
    }

    private void OnClosedNotify(object? arg)
    {
        if (!Concerns(arg, out _)) return;
        ApplyArray(_defaultState);
        SetOrder(_ownOrder);
        SetPartsVisible(true);
    }

    private void SetOrder(int order)
    {
        if (FormCanvas is not { } canvas || canvas.SortingOrder == order) return;
        canvas.SortingOrder = order;
    }

    /// <summary>
    /// Parses a state into the array and applies it; a form's state hides the level, background and power parts.
    /// Entries past the seventh are ignored, missing ones count as 0 (the reused array never keeps an earlier
    /// form's tail), and a non-number counts as 0.
    /// </summary>
    private void Apply(string text, int[] into)
    {
        ParseState(text, into);
        ApplyArray(into);
        if (!ReferenceEquals(into, _defaultState)) SetPartsVisible(false);
    }

    private void ApplyArray(int[] state)
    {
        if (TopBar is null) return;
        for (var slot = 0; slot < SlotCount; slot++) TopBar.SetAddButtonVisible(slot, state[slot]);
    }

    /// <summary>Fills the seven slots from a comma-separated state text.</summary>
    public static void ParseState(string text, int[] into)
    {
        Array.Clear(into);
        // Walked in place: every form with a state parses it as it opens.
        var span = text.AsSpan();
        var i = 0;
        foreach (var part in span.Split(','))
        {
            if (i >= into.Length) break;
            into[i++] = int.TryParse(span[part].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        }
    }

    public override void OnDestroyed()
    {
        if (_onOpened is not null) _bus?.RemoveListener(CommonEventDefine.UIOpenedNotify, _onOpened);
        if (_onClosed is not null) _bus?.RemoveListener(CommonEventDefine.UIClosedNotify, _onClosed);
        _started = false;
        if (ReferenceEquals(Current, this)) Current = null;
        base.OnDestroyed();
    }
}
