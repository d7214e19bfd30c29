using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// One card of a draw board: the hero's art on a background and glow of its quality, its level and fragment
/// progress, a count, the "new" mark of a hero not owned yet, the pick mark, the black mask and a reveal flash.
/// </summary>
public sealed class CardWillDraw : Behaviour
{
    [Serialized] public SceneObject? pick;
    [Serialized] public SceneObject[] objNew = [];
    [Serialized] public SceneObject? blackMask;
    [Serialized] public SceneObject? effectOrangeLight;
    [Serialized] public SceneObject? effectPurpleLight;
    [Serialized] public Image? bg;
    [Serialized] public Image? iconHero;
    [Serialized] public Label? titleNum;
    [Serialized] public Label? titleLevel;
    [Serialized] public Label? titleExp;
    [Serialized] public Label? titleNew;
    [Serialized] public int StringID_New;
    [Serialized] public Image? effectObj;
    [Serialized] public CanvasGroup? canvasGroup;
    [Serialized] public UIAnimButton? button;

    private readonly CompositeDisposable _subscriptions = new();
    private Action<int>? _click;
    private bool _subscribed;

    public ReactiveProperty<bool> IsNew { get; } = new(false);
    public ReactiveProperty<int> Level { get; } = new(0);
    public ReactiveProperty<int> ExpCurrent { get; } = new(0);
    public ReactiveProperty<int> ExpMax { get; } = new(0);
    public ReactiveProperty<int> ItemID { get; } = new(0);
    public ReactiveProperty<int> Quality { get; } = new(0);
    public ReactiveProperty<bool> ShowUIRender { get; } = new(true);
    public string CountText => titleNum?.Text ?? "";
    public bool MaskVisible => blackMask?.ActiveSelf ?? false;
    public bool Picked => pick?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        button ??= GetComponent<UIAnimButton>();
        button?.SetClickAction(() => _click?.Invoke(ItemID.Value));
        Subscribe();
    }

    protected override void OnEnable()
    {
        if (effectObj is not null) effectObj.SceneObject.SetActive(false);
        if (titleNew is not null && StringID_New != 0) titleNew.Text = UIExtension.GetString(StringID_New);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        IsNew.Subscribe(on => { foreach (var o in objNew) o?.SetActive(on); }).AddTo(_subscriptions);
        Level.Subscribe(_ => ShowLevel()).AddTo(_subscriptions);
        ExpMax.Subscribe(_ => ShowLevel()).AddTo(_subscriptions);
        ExpCurrent.Subscribe(_ => ShowLevel()).AddTo(_subscriptions);
        ItemID.Where(static id => id > 0).Subscribe(Fill).AddTo(_subscriptions);
        Quality.Where(static q => q > 0).Subscribe(Look).AddTo(_subscriptions);
        ShowUIRender.Subscribe(on => { if (canvasGroup is not null) canvasGroup.Alpha = on ? 1f : 0f; }).AddTo(_subscriptions);
    }

    private void ShowLevel()
    {
        if (titleLevel is not null) titleLevel.Text = Level.Value > 0 ? "Lv." + Level.Value.ToString(CultureInfo.InvariantCulture) : "";
        if (titleExp is not null) titleExp.Text = ExpMax.Value > 0 ? ExpCurrent.Value + "/" + ExpMax.Value : ExpCurrent.Value.ToString(CultureInfo.InvariantCulture);
    }

    private void Fill(int itemId)
    {
        var tables = DataTableManager.Instance;
        var roleId = tables?.Sys_ItemId?.Get(itemId, log: false) is { } item ? ItemModule.ItemTools.LinkIdOf(item) : 0;
        if (tables?.Proto_Role?.Get(roleId, log: false) is not { } role)
        {
            EngineLog.Error($"configId {itemId} 读表Proto_Role读不到！！");
            return;
        }
        Quality.Value = role.Quality;
        if (tables.Proto_RoleConfig?.Get(role.ConfigId, log: false) is { } config && iconHero is not null)
            FormHeroInfo.LoadCardArt(config, s => UIExtension.SetSprite(iconHero, s));
        HeroData? hero = null;
        var owned = GameEntry.NetData is not null && UserMgr.Instance.TryGetHeroByConfigId(roleId, out hero) && hero is not null;
        var level = owned ? hero!.Level : 1;
        var exp = owned ? hero!.SurplusFragments() : 0;
        IsNew.Value = !owned;
        Level.Value = level;
        ExpMax.Value = tables.Sys_AttendantUpgrade?.Get(level, log: false)?.Fragments ?? 0;
        ExpCurrent.Value = exp;
    }

    private void Look(int q)
    {
        // The card background of the quality; a quality without one keeps the card as it is.
        if (bg is not null && WorldConst.CardBackgroundIcon(q) is > 0 and var icon)
        {
            bg.Color = Color.White;
            UIExtension.SetIcon(bg, icon);
        }
        switch (q)
        {
            case 1 or 2:
                effectOrangeLight?.SetActive(false);
                effectPurpleLight?.SetActive(false);
                break;
            case 3:
                effectPurpleLight?.SetActive(true);
                effectOrangeLight?.SetActive(false);
                break;
            case 4:
                effectOrangeLight?.SetActive(true);
                effectPurpleLight?.SetActive(false);
                break;
        }
    }

    public void SetMaskVisible(bool on) => blackMask?.SetActive(on);
    public void SetPicked(bool on) => pick?.SetActive(on);
    public void SetCount(int n) { if (titleNum is not null) titleNum.Text = "x" + n.ToString(CultureInfo.InvariantCulture); }
    public void SetClickAction(Action<int>? action) => _click = action;

    /// <summary>The reveal: a flash over the card that fades.</summary>
    public void PlayEffect()
    {
        if (effectObj is null) return;
        effectObj.SceneObject.SetActive(true);
        effectObj.Color = effectObj.Color with { A = 255 };
        effectObj.TweenFade(0f, 0.8f);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
