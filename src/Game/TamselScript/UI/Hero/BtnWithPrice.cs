/*
 * Drives a priced button from four reactive properties, each of which redraws its own part when it
 * changes. OnCreate connects them, and since a reactive property replays its value on subscribing,
 * values set earlier are drawn then. CostID looks up the unit price and icon, Multiple scales that
 * price, and Free writes 0. Clicks go through a stored action.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A button with a cost: the cost item's icon, the price (unit price × multiple, 0 when free) and a localized
/// title. A cost id without a Sys_CostItem row makes it free; a change of multiple keeps the last unit price.
/// </summary>
public sealed class BtnWithPrice : Behaviour
{
    [Serialized] public Image? _icon;
    [Serialized] public Label? _price;
    [Serialized] public Label? _title;
    [Serialized] public UIAnimButton? _button;

    private readonly CompositeDisposable _subscriptions = new();
    private Action? _click;

    public ReactiveProperty<int> CostID { get; } = new(0);
    public ReactiveProperty<bool> Free { get; } = new(false);
    public ReactiveProperty<int> Multiple { get; } = new(1);
    public ReactiveProperty<int> Title { get; } = new(0);
    public int UnitPrice { get; private set; }
    public string PriceText => _price?.Text ?? "";

    protected override void OnCreate()
    {
        _button ??= GetComponent<UIAnimButton>();
        _button?.SetClickAction(() => _click?.Invoke());
        CostID.Where(static id => id != 0).Subscribe(OnCost).AddTo(_subscriptions);
        Free.Where(static f => f).Subscribe(_ => SetPrice(0)).AddTo(_subscriptions);
        // The unit price is read when the multiple changes: at 30 each, a multiple of 3 shows 90.
        // Zero and negative multiples are ignored and leave the text alone.
        Multiple.Where(static m => m > 0).Subscribe(m => SetPrice(m * UnitPrice)).AddTo(_subscriptions);
        Title.Where(static t => t != 0).Subscribe(ShowTitle).AddTo(_subscriptions);
        // The title holds a string id, so its text has to be looked up again after a language
        // change; id 0 means no title was set.
        GameEntry.CurrLanguage.Subscribe(_ => { if (Title.Value != 0) ShowTitle(Title.Value); }).AddTo(_subscriptions);
    }

    private void OnCost(int id)
    {
        if (DataTableManager.Instance?.Sys_CostItem?.Get(id, log: false) is not { } row)
        {
            Free.Value = true;
            return;
        }
        // The Free subscription reacts only to true, so clearing it writes nothing and the price
        // must be set below.
        Free.Value = false;
        UnitPrice = row.Count;
        var iconId = DataTableManager.Instance.Sys_ItemId?.Get(row.ItemId, log: false)?.IconId ?? 0;
        if (iconId != 0) UIExtension.SetIcon(_icon, iconId);
        // Multiple can hold 0 here because only its subscription filters that out; the clamp then
        // shows the price of one.
        SetPrice(UnitPrice * Math.Max(1, Multiple.Value));
    }

    private void SetPrice(int price)
    {
        if (_price is not null) _price.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowTitle(int id)
    {
        if (_title is not null) _title.Text = UIExtension.GetString(id);
    }

    public void SetInteractable(bool on) => _button?.SetInteractable(on);
    public bool IsInteractable => _button?.Interactable.Value ?? false;
    /// <summary>
    /// The button reads this action at click time, so it can be set before OnCreate or replaced
    /// later; null makes a click do nothing.
    /// </summary>
    public void SetClickAction(Action? action) => _click = action;

    protected override void OnDestroy() => _subscriptions.Dispose();
}
