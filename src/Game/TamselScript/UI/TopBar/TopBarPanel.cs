using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;
using Transform = Engine.Objects.Transform;

namespace TamselScript.UI;

/// <summary>
/// The status strip at the top of the hub: the player's level with the experience bar and percentage, the
/// team's power, coin and diamond with their add buttons, and a row of extra resource counters. Its values
/// change only through "ItemEventDefine.UpdateBar" (argument: the resource id); a changed coin, diamond or
/// power value flashes green. It is the target the reward fly-outs head for.
/// </summary>
public sealed class TopBarPanel : Behaviour
{
    public const float FlashSeconds = 0.01f;
    public const float FlashBackSeconds = 1f;
    public const float PowerRefreshDelay = 2f;
    public static readonly Color FlashColor = Color.FromFloats(0f, 1f, 0f, 1f);

    [Serialized] public Label? _txtLevel;
    [Serialized] public Label? _txtPower;
    [Serialized] public Label? _txtCoin;
    [Serialized] public Label? _txtDiamond;
    [Serialized] public Label? _txtExpPercent;
    [Serialized] public Slider? _sliderExp;
    [Serialized] public Button? _BarCoinAddClickable;
    [Serialized] public Button? _BarDiamondAddClickable;
    [Serialized] public ResourceDetial[] resourceDetails = [];
    [Serialized] public Transform? LvPart;
    [Serialized] public Transform? PowerPart;
    [Serialized] public Transform? BgPart;

    private readonly OnActionHandler _onUpdateBar;
    private readonly Dictionary<Label, (Tweener<Color> ToGreen, Tweener<Color> ToWhite)> _flashes = new();
    private TweenAnimation? _coinAddAnim;
    private TweenAnimation? _diamondAddAnim;
    private CommonEvent? _listening;
    private bool _powerRefreshPending;

    public TopBarPanel() => _onUpdateBar = OnUpdateBar;

    /// <summary>True while a power refresh is scheduled.</summary>
    public bool PowerRefreshPending => _powerRefreshPending;

    public RectTransform? CoinTextRect => _txtCoin?.RectTransform;
    public RectTransform? DiamondTextRect => _txtDiamond?.RectTransform;

    protected override void OnEnable()
    {
        _listening = ItemServices.Events();
        _listening?.AddListener(ItemEventDefine.UpdateBar, _onUpdateBar);
        RefreshAll();
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(ItemEventDefine.UpdateBar, _onUpdateBar);
        _listening = null;
    }

    protected override void OnStart()
    {
        _coinAddAnim = _BarCoinAddClickable?.SceneObject.GetComponentInChildren<TweenAnimation>();
        _diamondAddAnim = _BarDiamondAddClickable?.SceneObject.GetComponentInChildren<TweenAnimation>();
        OnUpdateBar((int)ItemDefine.ResourceId.Golden);
        OnUpdateBar((int)ItemDefine.ResourceId.Diamond);
        OnUpdateBar((int)ItemDefine.ResourceId.Experience);
        OnUpdateBar((int)ItemDefine.ResourceId.FightingNum);
    }

    protected override void OnDestroy()
    {
        foreach (var (toGreen, toWhite) in _flashes.Values)
        {
            toGreen.Kill();
            toWhite.Kill();
        }
        _flashes.Clear();
    }

    /// <summary>Shows or hides (scale 1 or 0) the level group, the background and the power group.</summary>
    public void SetPartsVisible(bool visible)
    {
        var scale = visible ? Vector3.One : Vector3.Zero;
        if (LvPart is not null) LvPart.LocalScale = scale;
        if (BgPart is not null) BgPart.LocalScale = scale;
        if (PowerPart is not null) PowerPart.LocalScale = scale;
    }

    /// <summary>Slot 0 and 1: the coin and diamond add buttons (0 hides); slot 2 on: the counter at slot − 2 shows resource <paramref name="value"/>.</summary>
    public void SetAddButtonVisible(int slot, int value)
    {
        if (slot is 0 or 1)
        {
            var button = slot == 0 ? _BarCoinAddClickable : _BarDiamondAddClickable;
            if (button is not null) button.Transform.LocalScale = value != 0 ? new Vector3(1f, 1f, 0f) : Vector3.Zero;
            return;
        }
        var index = slot - 2;
        if (index >= 0 && index < resourceDetails.Length) resourceDetails[index]?.SetResource(value);
    }

    /// <summary>The counter that shows a resource, or none.</summary>
    public Transform? ResourceDetailRect(int resourceId)
    {
        foreach (var detail in resourceDetails)
            if (detail is not null && detail.ResourceId == resourceId) return detail.Transform;
        return null;
    }

    /// <summary>Handler of "ItemEventDefine.UpdateBar": redraws what the resource changed.</summary>
    public void OnUpdateBar(object? parameter)
    {
        if (parameter is not int id) return;
        switch ((ItemDefine.ResourceId)id)
        {
            case ItemDefine.ResourceId.Golden:
                Flash(_txtCoin, Count(id));
                _coinAddAnim?.Restart();
                break;
            case ItemDefine.ResourceId.Diamond:
                Flash(_txtDiamond, Count(id));
                _diamondAddAnim?.Restart();
                break;
            case ItemDefine.ResourceId.Experience:
                RefreshLevel();
                break;
            case ItemDefine.ResourceId.FightingNum:
                SchedulePowerRefresh();
                break;
        }
    }

    private void RefreshAll()
    {
        RefreshLevel();
        if (_txtCoin is not null) _txtCoin.Text = Count((int)ItemDefine.ResourceId.Golden).ToString(CultureInfo.InvariantCulture);
        if (_txtDiamond is not null) _txtDiamond.Text = Count((int)ItemDefine.ResourceId.Diamond).ToString(CultureInfo.InvariantCulture);
        if (_txtPower is not null) _txtPower.Text = "";
    }

    private void RefreshLevel()
    {
        var hasItems = GameEntry.Item is not null;
        ShowNumber(_txtLevel, hasItems ? ItemTools.PlayerLevel : 0);
        var progress = hasItems ? ItemTools.LevelProgress : 0f;
        if (_sliderExp is not null) _sliderExp.Value = progress;
        if (_txtExpPercent is not null)
        {
            Span<char> chars = stackalloc char[48];
            (progress * 100f).TryFormat(chars, out var n, "F1", CultureInfo.InvariantCulture);
            chars[n++] = '%';
            Show(_txtExpPercent, chars[..n]);
        }
    }

    /// <summary>Power changes come in bursts: one refresh 2 s after the first of them. Not cancelled when the bar hides.</summary>
    private void SchedulePowerRefresh()
    {
        if (_powerRefreshPending) return;
        _powerRefreshPending = true;
        ItemServices.Delay(PowerRefreshDelay, _refreshPower ??= RefreshPower);
    }

    // Made once: each burst of power changes (a level-up, a hero's new gear) asks for it again.
    private Action? _refreshPower;

    private void RefreshPower()
    {
        _powerRefreshPending = false;
        if (IsDestroyed) return;
        Flash(_txtPower, ItemServices.Heroes.TeamPower);
    }

    private static int Count(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    // An experience or coin event that leaves a number as shown makes no new text for it.
    private static void ShowNumber(Label? label, long value)
    {
        if (label is null) return;
        Span<char> chars = stackalloc char[24];
        value.TryFormat(chars, out var n, default, CultureInfo.InvariantCulture);
        Show(label, chars[..n]);
    }

    private static void Show(Label label, ReadOnlySpan<char> chars) => label.SetText(chars);

    /// <summary>Sets the number, turns it green at once and back to white over a second; a new flash starts again from green.</summary>
    private void Flash(Label? text, long value)
    {
        if (text is null) return;
        ShowNumber(text, value);
        if (!_flashes.TryGetValue(text, out var flash))
        {
            _flashes[text] = MakeFlash(text);
            return;
        }
        flash.ToWhite.Pause();
        flash.ToGreen.Restart();
    }

    // Apart from Flash: its closures over the label would otherwise be made at every flash, not only the first.
    private static (Tweener<Color> ToGreen, Tweener<Color> ToWhite) MakeFlash(Label text)
    {
        var toWhite = Tweens.To(() => text.Color, c => text.Color = c, Color.White, FlashBackSeconds).SetAutoKill(false).SetTarget(text);
        toWhite.Pause();
        var toGreen = Tweens.To(() => text.Color, c => text.Color = c, FlashColor, FlashSeconds).SetAutoKill(false).SetTarget(text)
            .OnComplete(() => toWhite.Restart());
        return (toGreen, toWhite);
    }
}
