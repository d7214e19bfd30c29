using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.UI;

/// <summary>
/// The detail of one hero: portrait, name and description, level, fragments, power, attack and health, the
/// skills, the list of level milestones, and for an owned hero the upgrade by one level or as far as the player
/// can pay (each one "hero/update"). A level gained on this screen plays the level-up show: two lights sweep
/// the card, the milestones reached light up and the list brings the new one to the third row with a pop. A
/// preview (a hero card) shows no upgrade controls; a hero not owned offers the card draw; a missing cost row
/// hides the cost and the buttons instead of failing.
/// </summary>
public class FormHeroInfo : UIFormBase
{
    public const string UpgradeClip = "UI_Upgrade";
    public const int SweepFrames = 8;
    public const int SettleFrames = 4;
    public const float SweepSpeed = 1800f;
    public static readonly Vector2 Light2Start = new(-261f, 0f);
    /// <summary>Where the reached-row burst waits out of sight.</summary>
    public static readonly Vector2 LightsAway = new(0f, -1000f);

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _btnUpgrade;
    [Serialized] public UIAnimButton? _btnUpgradeAuto;
    [Serialized] public UIAnimButton? _btnClaim;
    [Serialized] public PriceBtn? _price;
    [Serialized] public SceneObject? _costPanel;
    [Serialized] public Image? CardHero;
    [Serialized] public HeroIcon? _heroIcon;
    [Serialized] public Label? TxtLevel;
    [Serialized] public Label? TxtLevelNext;
    [Serialized] public Label? TxtPower;
    [Serialized] public Label? TxtAtk;
    [Serialized] public Label? TxtHealth;
    [Serialized] public Label? Desc;
    [Serialized] public Label? DescName;
    [Serialized] public Label? CardNumberText;
    [Serialized] public HeroSkillItem[] _skills = [];
    [Serialized] public ExpSlider? _sliderExp;
    [Serialized] public RecyclingScroller? UpgradeScroller;
    [Serialized] public HeroUpgradeCellView? CellViewHeroUpgrade;
    [Serialized] public SceneObject? _heroUpgradeCardPart;
    [Serialized] public RectTransform? _heroUpgradeAttrLight1;
    [Serialized] public RectTransform? _heroUpgradeAttrLight2;
    [Serialized] public RectTransform? _heroUpgradeAttrStartPos1;
    [Serialized] public RectTransform? _heroUpgradeAttrStartPos2;
    [Serialized] public RectTransform? _heroAttrActiveLight;

    private readonly CompositeDisposable _subscriptions = new();
    private bool _ownedMode;
    private bool _previewMode;
    private int _shownLevel;
    private Routine? _refresh;
    private Tweener<Vector3>? _pop;

    public HeroInfoVM ViewModel { get; } = new();
    public ReactiveProperty<bool> IsOpen { get; } = new(false);
    public Button? UpgradeButton => _btnUpgrade?.SceneObject.GetComponent<Button>();

    /// <summary>The level the screen last showed (0 after every showing); a rise of it plays the level-up.</summary>
    public int ShownLevel => _shownLevel;
    /// <summary>The level-up show is running (the upgrade buttons wait for it).</summary>
    public bool IsRefreshing { get; private set; }
    /// <summary>The milestone row the last refresh found reached at the hero's level (−1 none).</summary>
    public int ReachedIndex { get; private set; } = -1;

    /// <summary>A refresh plays the level-up only when the hero rose since this screen last showed it.</summary>
    public static bool ShouldAnimate(int lastShownLevel, int level) => lastShownLevel > 0 && lastShownLevel < level;

    /// <summary>The last milestone at or below the level (scanning from the first, stopping at the first above); −1 none.</summary>
    public static int LastReachedIndex(IReadOnlyList<HeroUpgradeCellView.HeroUpgradeCellViewData> milestones, int level)
    {
        var index = -1;
        for (var i = 0; i < milestones.Count && milestones[i].Level <= level; i++) index = i;
        return index;
    }

    public override void BindComponents()
    {
        base.BindComponents();
        _closeBtn?.SetClickAction(() =>
        {
            Close();
            IsOpen.Value = false;
        });
        _btnUpgrade?.SetClickAction(OnUpgradeClicked);
        _btnUpgradeAuto?.SetClickAction(OnAutoUpgradeClicked);
        _btnClaim?.SetClickAction(static () => GameEntry.UI?.OpenFormByName("FormDrawCard"));
        _subscriptions.Add(ViewModel.Hero.Where(static h => h is not null).Subscribe(h => OnHeroChanged(h!)));
        if (_price is not null)
        {
            _subscriptions.Add(ViewModel.CanPay.Subscribe(_ => ShowPrice()));
            _subscriptions.Add(ViewModel.CanUpgrade.Subscribe(v =>
            {
                _price.Clickable.Value = v;
                ShowPrice();
            }));
        }
        if (CellViewHeroUpgrade is not null)
        {
            CellViewHeroUpgrade.SceneObject.SetActive(false);
            // The row's own height (its size before any layout pass has run).
            var rt = (RectTransform)CellViewHeroUpgrade.Transform;
            ViewModel.Scroller.RowHeight = MathF.Max(rt.Size.Y, rt.SizeDelta.Y);
        }
        ViewModel.Scroller.GetCellView = GetMilestoneCellView;
        if (UpgradeScroller is not null) UpgradeScroller.Delegate = ViewModel.Scroller;
        _subscriptions.Add(HeroManager.HeroUpgraded.Where(h => ViewModel.IsOwned && h.ConfigId == ViewModel.Hero.Value?.ConfigId).Subscribe(h =>
        {
            ViewModel.Load(h, UserMgr.Current);
            UpdateButtons();
        }));
    }

    private HeroUpgradeCellView? GetMilestoneCellView(RecyclingScroller scroller) =>
        CellViewHeroUpgrade is null ? null : scroller.GetCellView(CellViewHeroUpgrade);

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsOpen.Value = true;
        PlaceActiveLights(false, LightsAway);
    }

    public override void OnShown()
    {
        base.OnShown();
        GameEntry.Event?.CommonEvent.AddListener(ItemModule.ItemEventDefine.UpdateHeroUpgrade, OnUpgradeEvent);
        SetUpgradeInteractable(true);
        UpgradeScroller?.ClearAll();
        _shownLevel = 0;
        _heroUpgradeCardPart?.SetActive(false);
        ShowLights(false);
    }

    public override void OnHidden()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(ItemModule.ItemEventDefine.UpdateHeroUpgrade, OnUpgradeEvent);
        base.OnHidden();
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        _pop?.Kill();
        base.OnDestroyed();
    }

    public void ShowHero(HeroData hero, bool ownedMode, bool previewMode)
    {
        ArgumentNullException.ThrowIfNull(hero);
        (_ownedMode, _previewMode) = (ownedMode, previewMode);
        ViewModel.Load(hero, UserMgr.Current);
        if (_ownedMode) UpdateButtons();
        else if (_previewMode) HideUpgradeControls();
    }

    /// <summary>
    /// Owned mode: upgrade controls for an owned hero below the top level whose cost row exists; the card draw for a
    /// hero not owned, once the draw is unlocked.
    /// </summary>
    public void UpdateButtons()
    {
        var hero = ViewModel.Hero.Value;
        SetUpgradeControls(ViewModel.IsOwned && hero is not null && hero.Level < HeroData.MaxLevel && ViewModel.CostItemId > 0);
        _btnClaim?.SceneObject.SetActive(!ViewModel.IsOwned && GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableDrawCard));
    }

    public void HideUpgradeControls()
    {
        SetUpgradeControls(false);
        _btnClaim?.SceneObject.SetActive(false);
    }

    private void SetUpgradeControls(bool shown)
    {
        _sliderExp?.SceneObject.SetActive(shown);
        _btnUpgrade?.SceneObject.SetActive(shown);
        _btnUpgradeAuto?.SceneObject.SetActive(shown);
        _costPanel?.SetActive(shown);
    }

    private void SetUpgradeInteractable(bool on)
    {
        _btnUpgrade?.SetInteractable(on);
        _btnUpgradeAuto?.SetInteractable(on);
    }

    private void OnHeroChanged(HeroData hero)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(_refresh);
        _refresh = StartRoutine(RefreshRoutine(hero, ShouldAnimate(_shownLevel, hero.Level)));
        SetText(TxtLevel, HeroInfoVM.LevelText(hero.Level));
        TxtLevelNext?.SceneObject.SetActive(hero.Level < HeroData.MaxLevel);
        SetText(TxtLevelNext, HeroInfoVM.LevelText(hero.Level + 1));
    }

    /// <summary>
    /// The refresh, frame by frame: without a level gained the list reloads at the top; with one, the show runs
    /// first (8 frames of the first sweep, the sound, 8 of the second, 4 to settle, then the reached rows light
    /// up). The upgrade buttons take no clicks until the texts are in.
    /// </summary>
    public IEnumerator RefreshRoutine(HeroData hero, bool animate)
    {
        IsRefreshing = true;
        SetUpgradeInteractable(false);
        var reached = -1;
        if (!animate)
        {
            reached = LastReachedIndex(ViewModel.Milestones, hero.Level);
            UpgradeScroller?.ReloadData(0f);
        }
        else
        {
            PlayAnim(UpgradeClip, true);
            if (_heroUpgradeCardPart is not null)
            {
                _heroUpgradeCardPart.SetActive(false);
                _heroUpgradeCardPart.SetActive(true);
            }
            ShowLights(true);
            SetLights(_heroUpgradeAttrStartPos1);
            for (var i = 0; i < SweepFrames; i++)
            {
                SweepLight2();
                yield return null;
            }
            UIServices.PlayUIAudio?.Invoke(UIAudioId.UIHeroUpgrade);
            SetLights(_heroUpgradeAttrStartPos2);
            for (var i = 0; i < SweepFrames; i++)
            {
                SweepLight2();
                yield return null;
            }
            if (_heroUpgradeAttrLight2 is not null) _heroUpgradeAttrLight2.AnchoredPosition = Light2Start;
            for (var i = 0; i < SettleFrames; i++) yield return null;
            ShowLights(false);
            reached = MarkReachedRows(hero.Level);
            _heroUpgradeCardPart?.SetActive(false);
        }
        FinishRefresh(hero, reached, animate);
    }

    private void ShowLights(bool shown)
    {
        _heroUpgradeAttrLight1?.SceneObject.SetActive(shown);
        _heroUpgradeAttrLight2?.SceneObject.SetActive(shown);
    }

    private void SetLights(RectTransform? start)
    {
        if (_heroUpgradeAttrLight1 is not null && start is not null) _heroUpgradeAttrLight1.Transform.Position = start.Transform.Position;
        if (_heroUpgradeAttrLight2 is not null) _heroUpgradeAttrLight2.AnchoredPosition = Light2Start;
    }

    private void SweepLight2()
    {
        if (_heroUpgradeAttrLight2 is null) return;
        _heroUpgradeAttrLight2.AnchoredPosition += new Vector2(SweepSpeed * Engine.Timing.Time.DeltaTime, 0f);
    }

    /// <summary>The visible rows up to the hero's level light up; the one of that very level plays its reach and is answered.</summary>
    private int MarkReachedRows(int level)
    {
        var reached = -1;
        if (UpgradeScroller is not { } scroller) return reached;
        for (var i = scroller.StartDataIndex; i >= 0 && i <= scroller.EndDataIndex; i++)
        {
            if (scroller.GetCellViewAtDataIndex(i) is not HeroUpgradeCellView { Data: { } data } view || data.Level > level) break;
            data.Reached = true;
            if (data.Level != level) continue;
            reached = i;
            view.PlayReached();
        }
        scroller.RefreshActiveCellViews();
        return reached;
    }

    private void FinishRefresh(HeroData hero, int reached, bool animate)
    {
        _shownLevel = hero.Level;
        ReachedIndex = reached;
        if (ViewModel.ScrollOnRefresh) ScrollToMilestone(reached, animate);
        var config = HeroInfoVM.RoleConfig(hero.ConfigId);
        if (DescName is not null) DescName.Text = UIExtension.GetRoleName(config);
        if (Desc is not null) Desc.Text = UIExtension.GetRoleDesc(config);
        if (CardHero is not null && config is not null) LoadCardArt(config, s => UIExtension.SetSprite(CardHero, s));
        if (_heroIcon is not null) _heroIcon.ProtoRoleID.Value = hero.ConfigId;
        SetText(TxtPower, Number(ViewModel.Power));
        SetText(TxtAtk, Number(ViewModel.Attack));
        SetText(TxtHealth, Number(ViewModel.MaxHealth));
        var surplus = Math.Max(0, hero.SurplusFragments());
        SetText(CardNumberText, Number(surplus));
        if (_sliderExp is not null)
        {
            _sliderExp.Level.Value = hero.Level;
            _sliderExp.ExpMax.Value = DataTableManager.Instance?.Sys_AttendantUpgrade?.Get(Math.Clamp(hero.Level, 1, Math.Max(1, HeroData.MaxLevel)), log: false)?.Fragments ?? 0;
            _sliderExp.ExpCurrent.Value = surplus;
        }
        for (var i = 0; i < _skills.Length; i++)
        {
            _skills[i].Bind(hero, i + 1);
            // A hero without that skill shows no item for it.
            _skills[i].SceneObject.SetActive(_skills[i].SkillId != 0);
        }
        ShowPrice();
        SetUpgradeInteractable(true);
        IsRefreshing = false;
    }

    /// <summary>
    /// The upgrade button shows what it takes: a hero short of fragments shows them ("held/needed" in the lacking
    /// colour), else the level's cost item and amount.
    /// </summary>
    private void ShowPrice()
    {
        if (_price is null || ViewModel.Hero.Value is not { } hero) return;
        var shortOf = ViewModel.FragmentsShort;
        var icon = shortOf ? HeroData.FragmentItemId(hero.ConfigId) : ViewModel.CostItemId;
        _price.ItemIconID.Value = DataTableManager.Instance?.Sys_ItemId?.Get(icon, log: false)?.IconId ?? 0;
        _price.Needed.Value = shortOf ? ViewModel.FragmentsNeeded : 0;
        _price.NumPrice.Value = shortOf ? ViewModel.FragmentsHeld : ViewModel.Cost;
        _price.Payable.Value = !shortOf && ViewModel.CanPay.Value;
    }

    /// <summary>A milestone past the third row comes up to the third at once; after a level-up it pops with the burst.</summary>
    public void ScrollToMilestone(int index, bool animate)
    {
        if (index < 0 || UpgradeScroller is not { } scroller) return;
        if (index > 2) scroller.JumpToDataIndex(index - 2);
        if (!animate || scroller.GetCellViewAtDataIndex(index) is not { } view) return;
        _pop?.Kill();
        _pop = view.Transform.TweenScale(1.1f, 0.1f).OnComplete(() => view.Transform.LocalScale = Vector3.One);
        // The burst sits on the middle of the row, whatever the row's pivot.
        var middle = view.Transform is RectTransform rt
            ? view.Transform.TransformPoint(new Vector3(rt.Rect.X + rt.Rect.Width / 2, rt.Rect.Y + rt.Rect.Height / 2, 0f))
            : view.Transform.Position;
        PlaceActiveLights(true, new Vector2(middle.X, middle.Y));
    }

    /// <summary>Puts the reached-row burst at a point, playing it when asked.</summary>
    public void PlaceActiveLights(bool play, Vector2 position)
    {
        if (_heroAttrActiveLight is null) return;
        var t = _heroAttrActiveLight.Transform;
        t.Position = new Vector3(position, t.Position.Z);
        if (!play) return;
        _heroAttrActiveLight.SceneObject.SetActive(false);
        _heroAttrActiveLight.SceneObject.SetActive(true);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private void OnUpgradeEvent(object? argument)
    {
        if (!ViewModel.IsOwned || argument is not int id || id != (int)ItemModule.ItemDefine.ResourceId.Meat) return;
        ViewModel.RefreshUpgradeState();
    }

    public void OnUpgradeClicked()
    {
        if (UserMgr.Current is not { IsHeroUpdatePending: false } users || ViewModel.Hero.Value is not { } hero) return;
        var before = hero.SkillLevels.ToList();
        var surplus = hero.SurplusFragments();
        var from = hero.Level;
        Analytics(AnalyticsProperty.ROLE_LEVEL_BEFORE, from);
        Analytics(AnalyticsProperty.ROLE_UPGRADE_PROGRESS_BEFORE, Progress(surplus, from));
        if (!HeroManager.UpgradeHero(users, hero, from + 1)) return;
        AfterUpgrade(hero, before, surplus, from + 1);
    }

    public void OnAutoUpgradeClicked()
    {
        if (UserMgr.Current is not { IsHeroUpdatePending: false } users || ViewModel.Hero.Value is not { } hero) return;
        var target = HeroManager.AutoUpgradeTarget(hero);
        if (target <= hero.Level)
        {
            UIExtension.ShowFormattedTips(HeroManager.CannotPayTipId, "");
            return;
        }
        var before = hero.SkillLevels.ToList();
        var surplus = hero.SurplusFragments();
        Analytics(AnalyticsProperty.ROLE_LEVEL_BEFORE, hero.Level);
        Analytics(AnalyticsProperty.ROLE_UPGRADE_PROGRESS_BEFORE, Progress(surplus, target));
        if (!HeroManager.UpgradeHero(users, hero, target)) return;
        AfterUpgrade(hero, before, surplus, target);
    }

    private static void Analytics(AnalyticsProperty property, object value) => GameEntry.Analytics?.SetParam(property, value);

    /// <summary>"surplus/needed" with the fragments the row of <paramref name="level"/> asks for.</summary>
    public static string Progress(int surplus, int level) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", surplus,
        DataTableManager.Instance?.Sys_AttendantUpgrade?.Get(level, log: false)?.Fragments ?? 0);

    /// <summary>
    /// A skill that gained a level flashes on its item (the second item when the lists differ in length), and the
    /// popup of the hero skill the level-up moved shows.
    /// </summary>
    private void AfterUpgrade(HeroData hero, IReadOnlyList<int> before, int surplusBefore, int level)
    {
        var changed = FirstDifference(before, hero.SkillLevels);
        if (changed >= 0 && changed < _skills.Length) _skills[changed].PlayUnlockEffect();
        GameEntry.Event?.CommonEvent.DispatchNoParam(CommonEventDefine.HeroUpgradeSuccess);
        Analytics(AnalyticsProperty.ROLE_ID, hero.ConfigId);
        Analytics(AnalyticsProperty.ROLE_LEVEL_AFTER, level);
        // The surplus of before the upgrade, against the new level's row.
        Analytics(AnalyticsProperty.ROLE_UPGRADE_PROGRESS_AFTER, Progress(surplusBefore, level));
        GameEntry.Analytics?.SendEvent(AnalyticsEvent.HERO_UPGRADE);
        if (FormFirstGetSkill.HasSkillToShow(hero, before)) GameEntry.UI?.OpenFormOfType<FormFirstGetSkill>()?.ShowSkill(hero, before);
    }

    /// <summary>The index of the first level that differs, 1 when the lengths differ, −1 when both lists agree.</summary>
    public static int FirstDifference(IReadOnlyList<int> a, IReadOnlyList<int> b)
    {
        if (a.Count != b.Count) return 1;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return i;
        return -1;
    }

    /// <summary>The hero's card art (its portrait sprite); a hero without one shows its head.</summary>
    public static void LoadCardArt(Proto_RoleConfigEntity config, Action<Engine.Rendering.Sprite?> show)
    {
        if (config.PortraitAtlas.Length > 0 && config.PortraitSprite.Length > 0) UIExtension.LoadSprite(config.PortraitAtlas, config.PortraitSprite, show);
        else UIExtension.TryLoadIcon(config.IconId, show);
    }
}
