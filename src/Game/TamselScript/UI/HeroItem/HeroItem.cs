/*
 * Keeps a hero card in step with a few reactive properties. Its user sets Data and the flags, and
 * the subscriptions made once in BindComponents push each value into the widgets. A new Data value
 * and an upgrade of the same hero both end in Refresh, which redraws the icon, fragments, power,
 * red dot and element. The subscriptions are held together and dropped in OnDestroy, since the
 * upgrade and language sources do not belong to the card.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// A hero card for lists: the hero icon, fragment progress, combat power, element, the upgrade red dot, and the
/// owned and new marks. It shows its record again whenever that hero is upgraded anywhere.
/// </summary>
public sealed class HeroItem : Behaviour
{
    [Serialized] public HeroIcon? HeroIcon;
    [Serialized] public Image? IconAtk;
    [Serialized] public Label? TitleAtk;
    [Serialized] public SceneObject? ObjUpgrade;
    [Serialized] public SceneObject? ObjNew;
    [Serialized] public SceneObject? ObjUnobtaind;
    [Serialized] public ExpSlider? ExpSlider;
    [Serialized] public Image? elementIcon;
    [Serialized] public List<I18NText> i18NTexts = new();

    private readonly CompositeDisposable _subscriptions = new();
    private bool _bound;

    /// <summary>
    /// Assigning an equal value raises nothing, so a record changed in place needs a direct call to
    /// Refresh.
    /// </summary>
    public ReactiveProperty<HeroData?> Data { get; } = new(null);
    public ReactiveProperty<bool> Owned { get; } = new(false);
    public ReactiveProperty<bool> IsNew { get; } = new(false);
    public ReactiveProperty<bool> ShowExp { get; } = new(false);
    public ReactiveProperty<bool> ShowPower { get; } = new(false);

    protected override void OnCreate() => BindComponents();

    public void BindComponents()
    {
        // BindComponents is public and also runs from OnCreate; the guard keeps a second call from
        // doubling every subscription.
        if (_bound) return;
        _bound = true;
        UIFormBase.LocalizeTexts(i18NTexts);
        IsNew.Subscribe(on => ObjNew?.SetActive(on)).AddTo(_subscriptions);
        Owned.Subscribe(owned =>
        {
            ObjUnobtaind?.SetActive(!owned);
            HeroIcon?.SetGray(!owned);
        }).AddTo(_subscriptions);
        // Subscribing delivers the current value at once, so the bar takes its shown or hidden
        // state here, before the Data subscription below can run Refresh, which tests that state.
        ShowExp.Subscribe(on => ExpSlider?.SceneObject.SetActive(on)).AddTo(_subscriptions);
        ShowPower.Subscribe(on =>
        {
            IconAtk?.SceneObject.SetActive(on);
            TitleAtk?.SceneObject.SetActive(on);
        }).AddTo(_subscriptions);
        // Null is skipped: clearing Data leaves the last look in place, but IsSameHero then
        // matches nothing and upgrades no longer redraw the card.
        Data.Where(static d => d is not null).Subscribe(d => Refresh(d!)).AddTo(_subscriptions);
        Role.HeroManager.HeroUpgraded.Where(IsSameHero).Subscribe(Refresh).AddTo(_subscriptions);
        // The first value is skipped because the texts were already localized above.
        GameEntry.CurrLanguage.Skip(1).Subscribe(_ => UIFormBase.LocalizeTexts(i18NTexts)).AddTo(_subscriptions);
    }

    /// <summary>A record of the hero shown (same config id); never while nothing is shown.</summary>
    public bool IsSameHero(HeroData hero) => Data.Value is { } shown && shown.ConfigId == hero.ConfigId;

    /// <summary>
    /// Draws the record passed in, not Data.Value: an upgrade may deliver another record with the
    /// same config id.
    /// </summary>
    public void Refresh(HeroData hero)
    {
        if (HeroIcon is not null) HeroIcon.ProtoRoleID.Value = hero.ConfigId;
        // The bar is filled only while active, so ShowExp has to be true before Data is set. Its
        // maximum comes from the row of the hero's current level.
        if (ExpSlider is not null && ExpSlider.SceneObject.ActiveSelf && DataTableManager.Instance?.Sys_AttendantUpgrade?.Get(hero.Level, log: false) is { } row)
        {
            ExpSlider.Level.Value = hero.Level;
            ExpSlider.ExpMax.Value = row.Fragments;
            ExpSlider.ExpCurrent.Value = hero.SurplusFragments();
        }
        // With no current user the power reads 0.
        if (TitleAtk is not null) TitleAtk.Text = (UserMgr.Current?.HeroPower(hero) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (ObjUpgrade?.GetComponent<RedDotViewForUI>() is { } dot) dot.SetPath(RedDotCheckMgr.Instance.HeroNodeKey(hero.Uid));
        RefreshElement(hero);
    }

    private void RefreshElement(HeroData hero)
    {
        if (elementIcon is null) return;
        // A missing config row counts as element 0, which hides the mark.
        var element = HeroInfoVM.RoleConfig(hero.ConfigId)?.ElementId ?? 0;
        elementIcon.SceneObject.SetActive(element != 0);
        if (element != 0 && DataTableManager.Instance?.Element_Config?.Get(element, log: false) is { } row) UIExtension.SetIcon(elementIcon, row.IconId);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
