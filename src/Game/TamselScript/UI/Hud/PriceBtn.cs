/*
 * Paints a price button from reactive values that its owner sets. OnCreate subscribes to each one,
 * and a subscription delivers the current value at once, so values set before creation show too.
 * Later changes repaint only the part they drive, until OnDestroy ends the subscriptions.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;

namespace TamselScript.UI;

/// <summary>A button that shows a price (item icon and amount) and greys out when it cannot be used or paid; its owner sets the four values.</summary>
public class PriceBtn : Behaviour
{
    [Serialized] public Sprite? _bgEnable;
    [Serialized] public Sprite? _bgDisable;
    [Serialized] public Color _colorEnable = new(255, 255, 255);
    [Serialized] public Color _colorDisable = new(255, 80, 80);
    [Serialized] public Label? _txtNum;
    [Serialized] public Image? _btnBg;
    [Serialized] public Image? _iconItem;

    public ReactiveProperty<int> ItemIconID { get; } = new(0);
    public ReactiveProperty<int> NumPrice { get; } = new(0);
    /// <summary>A count the price must reach (shown as "held/needed"); 0 shows the price alone.</summary>
    public ReactiveProperty<int> Needed { get; } = new(0);
    public ReactiveProperty<bool> Clickable { get; } = new(false);
    public ReactiveProperty<bool> Payable { get; } = new(false);

    private readonly List<IDisposable> _subscriptions = new();

    protected override void OnCreate()
    {
        _subscriptions.Add(ItemIconID.Subscribe(id => UIExtension.SetIcon(_iconItem, id)));
        _subscriptions.Add(NumPrice.Subscribe(_ => ShowNumber()));
        _subscriptions.Add(Needed.Subscribe(_ => ShowNumber()));
        // Swaps the background sprite only; the number's colour follows Payable separately, so a
        // button can look enabled with an unpayable price.
        _subscriptions.Add(Clickable.Subscribe(on =>
        {
            if (_btnBg is not null) _btnBg.Sprite = on ? _bgEnable : _bgDisable;
        }));
        _subscriptions.Add(Payable.Subscribe(ok =>
        {
            if (_txtNum is not null) _txtNum.Color = ok ? _colorEnable : _colorDisable;
        }));
    }

    /// <summary>
    /// Reads both values afresh, so either may change first: price 3 with Needed 5 gives "3/5",
    /// with Needed 0 just "3".
    /// </summary>
    private void ShowNumber()
    {
        if (_txtNum is null) return;
        var n = NumPrice.Value;
        _txtNum.Text = Needed.Value > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{n}/{Needed.Value}")
            : n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        // The properties themselves stay undisposed: an owner may still set them, but the label
        // and images are no longer touched.
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }
}
