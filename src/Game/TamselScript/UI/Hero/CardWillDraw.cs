/*
 * Shows one drawable hero card whose look follows from its item id. Setting ItemID runs Fill,
 * which resolves the item to a role, compares it with the player's heroes and writes Quality,
 * IsNew, Level, ExpMax and ExpCurrent; the subscriptions made in OnCreate then update the widgets,
 * with Quality going through Look. The rate, count, mask, pick mark and flash are not derived from
 * the item and are set by the card's user.
 */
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
    [Serialized] public ExpSlider? expSlider;
    [Serialized] public Label? titleRate;
    [Serialized] public Label? titleNew;
    [Serialized] public Label? titleName;
    [Serialized] public int StringID_New;
    [Serialized] public Image? effectObj;
    [Serialized] public CanvasGroup? canvasGroup;
    [Serialized] public UIAnimButton? button;

    private readonly CompositeDisposable _subscriptions = new();
    private Action<int>? _click;
    private bool _subscribed;

    /// <summary>
    /// Fill overwrites IsNew, Level, ExpCurrent, ExpMax and Quality, so a caller that wants other
    /// values must set them after ItemID.
    /// </summary>
    public ReactiveProperty<bool> IsNew { get; } = new(false);
    public ReactiveProperty<int> Rate { get; } = new(0);
    public ReactiveProperty<int> Level { get; } = new(0);
    public ReactiveProperty<int> ExpCurrent { get; } = new(0);
    public ReactiveProperty<int> ExpMax { get; } = new(0);
    /// <summary>
    /// Assigning the id it already holds raises no change, so that alone does not reread the hero's
    /// level or ownership.
    /// </summary>
    public ReactiveProperty<int> ItemID { get; } = new(0);
    public ReactiveProperty<int> Quality { get; } = new(0);
    public ReactiveProperty<bool> ShowUIRender { get; } = new(true);
    public string CountText => titleNum?.Text ?? "";
    public bool MaskVisible => blackMask?.ActiveSelf ?? false;
    public bool Picked => pick?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        button ??= GetComponent<UIAnimButton>();
        // The item id is read at click time, so a card given another item reports the new one.
        button?.SetClickAction(() => _click?.Invoke(ItemID.Value));
        Subscribe();
    }

    /// <summary>
    /// Each enabling hides the flash left from earlier use and looks the "new" text up again in the
    /// current language. PlayEffect therefore has to come after the card is enabled, or its flash
    /// is hidden here.
    /// </summary>
    protected override void OnEnable()
    {
        if (effectObj is not null) effectObj.SceneObject.SetActive(false);
        if (titleNew is not null && StringID_New != 0) titleNew.Text = UIExtension.GetString(StringID_New);
    }

    private void Subscribe()
    {
        // A second pass would add a duplicate of each subscription, and every change would then be
        // handled twice.
        if (_subscribed) return;
        _subscribed = true;
        IsNew.Subscribe(on => { foreach (var o in objNew) o?.SetActive(on); }).AddTo(_subscriptions);
        Rate.Subscribe(r => { if (titleRate is not null) titleRate.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", r); }).AddTo(_subscriptions);
        // The level and fragments go to the card's progress bar as they are.
        expSlider?.BindComponents();
        Level.Subscribe(v => { if (expSlider is not null) expSlider.Level.Value = v; }).AddTo(_subscriptions);
        ExpMax.Subscribe(v => { if (expSlider is not null) expSlider.ExpMax.Value = v; }).AddTo(_subscriptions);
        ExpCurrent.Subscribe(v => { if (expSlider is not null) expSlider.ExpCurrent.Value = v; }).AddTo(_subscriptions);
        // The default id 0 is filtered out, so a card without an item keeps its authored look. An
        // id set before OnCreate is replayed here and filled at once.
        ItemID.Where(static id => id > 0).Subscribe(Fill).AddTo(_subscriptions);
        Quality.Where(static q => q > 0).Subscribe(Look).AddTo(_subscriptions);
        // Visibility goes through alpha, so the card's object stays active while hidden.
        ShowUIRender.Subscribe(on => { if (canvasGroup is not null) canvasGroup.Alpha = on ? 1f : 0f; }).AddTo(_subscriptions);
    }

    private void Fill(int itemId)
    {
        var tables = DataTableManager.Instance;
        // The role comes from the id linked to the item, not from the item id itself; a missing
        // item row gives role id 0.
        var roleId = tables?.Sys_ItemId?.Get(itemId, log: false) is { } item ? ItemModule.ItemTools.LinkIdOf(item) : 0;
        if (tables?.Proto_Role?.Get(roleId, log: false) is not { } role)
        {
            // Nothing has been written yet at this point, so the card keeps showing its previous
            // hero.
            EngineLog.Error($"configId {itemId} 读表Proto_Role读不到！！");
            return;
        }
        // This runs Look straight away when the quality changed; a quality of 0 or less is
        // filtered out and leaves the background and glow as they were.
        Quality.Value = role.Quality;
        var config = tables.Proto_RoleConfig?.Get(role.ConfigId, log: false);
        if (titleName is not null) titleName.Text = UIExtension.GetRoleName(config);
        if (config is not null && iconHero is not null)
            FormHeroInfo.LoadCardArt(config, s => UIExtension.SetSprite(iconHero, s));
        HeroData? hero = null;
        // With no current user the comparison with true fails and the hero counts as not owned. It
        // is then shown as new, at level 1 with 0 fragments.
        var owned = UserMgr.Current?.TryGetHeroByConfigId(roleId, out hero) == true && hero is not null;
        var level = owned ? hero!.Level : 1;
        var exp = owned ? hero!.SurplusFragments() : 0;
        IsNew.Value = !owned;
        Level.Value = level;
        // The maximum goes first because the slider measures a changed count against the maximum
        // it holds at that moment. With 10 then 12, the bar stops at 10, the text reads 12/10 and
        // the full look comes on; in reverse order, 12 could be judged against the previous hero's
        // maximum.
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
        // Each case sets both glows, since the card may have shown another quality before.
        // Qualities 1 and 2 have none, 3 is purple and 4 orange; any other value leaves the glows
        // unchanged.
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
        // The previous fade ended at alpha 0, so full opacity is restored, keeping the colour,
        // before fading again. The object itself stays active after the fade until the next
        // enabling hides it.
        effectObj.Color = effectObj.Color with { A = 255 };
        effectObj.TweenFade(0f, 0.8f);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
