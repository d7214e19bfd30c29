using System.Globalization;
using System.Text;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.UI;

/// <summary>
/// The detail of one hero: portrait, name and description, level, fragments, power, attack and health, the
/// skill milestones, and for an owned hero the upgrade by one level or as far as the player can pay (each one
/// "hero/update"). A preview (a hero card, a hero not owned) shows no upgrade controls; a missing cost row hides
/// the cost and the buttons instead of failing.
/// </summary>
public class FormHeroInfo : UIFormBase
{
    public const int MilestoneTitleId = 30093;
    public const int SkillLevelTextId = 30094;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _btnUpgrade;
    [Serialized] public UIAnimButton? _btnUpgradeAuto;
    [Serialized] public PriceBtn? _price;
    [Serialized] public SceneObject? _costPanel;
    [Serialized] public Image? CardHero;
    [Serialized] public Label? TxtLevel;
    [Serialized] public Label? TxtLevelNext;
    [Serialized] public Label? TxtPower;
    [Serialized] public Label? TxtAtk;
    [Serialized] public Label? TxtHealth;
    [Serialized] public Label? Desc;
    [Serialized] public Label? DescName;
    [Serialized] public Label? CardNumberText;
    [Serialized] public Label? TxtMilestones;
    [Serialized] public HeroSkillItem[] _skills = [];

    private readonly CompositeDisposable _subscriptions = new();
    private bool _ownedMode;
    private bool _previewMode;
    private int _shownLevel;

    public HeroInfoVM ViewModel { get; } = new();
    public ReactiveProperty<bool> IsOpen { get; } = new(false);
    public Button? UpgradeButton => _btnUpgrade?.SceneObject.GetComponent<Button>();

    /// <summary>The level the screen last showed (the level-up is told by a rise of it).</summary>
    public int ShownLevel => _shownLevel;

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
        _subscriptions.Add(ViewModel.Hero.Where(static h => h is not null).Subscribe(h => Refresh(h!)));
        if (_price is not null)
        {
            _subscriptions.Add(ViewModel.CanPay.Subscribe(v => _price.Payable.Value = v));
            _subscriptions.Add(ViewModel.CanUpgrade.Subscribe(v => _price.Clickable.Value = v));
        }
        _subscriptions.Add(HeroManager.HeroUpgraded.Where(h => ViewModel.IsOwned && h.ConfigId == ViewModel.Hero.Value?.ConfigId).Subscribe(h =>
        {
            ViewModel.Load(h, UserMgr.Current);
            UpdateButtons();
        }));
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsOpen.Value = true;
        _shownLevel = 0;
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    public void ShowHero(HeroData hero, bool ownedMode, bool previewMode)
    {
        ArgumentNullException.ThrowIfNull(hero);
        (_ownedMode, _previewMode) = (ownedMode, previewMode);
        ViewModel.Load(hero, UserMgr.Current);
        if (_ownedMode) UpdateButtons();
        else if (_previewMode) SetUpgradeControls(false);
    }

    /// <summary>Upgrade controls only for an owned hero below the top level whose cost row exists.</summary>
    public void UpdateButtons() =>
        SetUpgradeControls(!_previewMode && ViewModel.IsOwned && ViewModel.Hero.Value is { } hero && hero.Level < HeroData.MaxLevel && ViewModel.CostItemId > 0);

    private void SetUpgradeControls(bool shown)
    {
        _btnUpgrade?.SceneObject.SetActive(shown);
        _btnUpgradeAuto?.SceneObject.SetActive(shown);
        _costPanel?.SetActive(shown);
    }

    private void Refresh(HeroData hero)
    {
        _shownLevel = hero.Level;
        var config = HeroInfoVM.RoleConfig(hero.ConfigId);
        if (DescName is not null) DescName.Text = UIExtension.GetRoleName(config);
        if (Desc is not null) Desc.Text = UIExtension.GetRoleDesc(config);
        if (CardHero is not null && config is not null) UIExtension.TryLoadIcon(config.IconId, s => UIExtension.SetSprite(CardHero, s));
        SetText(TxtLevel, HeroInfoVM.LevelText(hero.Level));
        TxtLevelNext?.SceneObject.SetActive(hero.Level < HeroData.MaxLevel);
        SetText(TxtLevelNext, HeroInfoVM.LevelText(hero.Level + 1));
        SetText(TxtPower, Number(ViewModel.Power));
        SetText(TxtAtk, Number(ViewModel.Attack));
        SetText(TxtHealth, Number(ViewModel.MaxHealth));
        var needed = DataTableManager.Instance?.Sys_AttendantUpgrade?.Get(hero.Level + 1, log: false)?.Fragments ?? 0;
        SetText(CardNumberText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(0, hero.SurplusFragments()), needed));
        if (_price is not null)
        {
            _price.ItemIconID.Value = DataTableManager.Instance?.Sys_ItemId?.Get(ViewModel.CostItemId, log: false)?.IconId ?? 0;
            _price.NumPrice.Value = ViewModel.Cost;
        }
        if (TxtMilestones is not null) TxtMilestones.Text = MilestoneText(hero);
        for (var i = 0; i < _skills.Length; i++)
        {
            _skills[i].Bind(hero, i + 1);
            // A hero without that skill shows no item for it.
            _skills[i].SceneObject.SetActive(_skills[i].SkillId != 0);
        }
    }

    private string MilestoneText(HeroData hero)
    {
        var text = new StringBuilder(UIExtension.GetString(MilestoneTitleId));
        foreach (var m in ViewModel.Milestones)
        {
            var skill = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(SkillLevelTextId), m.Kind == HeroMilestone.Skill2 ? 2 : 1, m.SkillLevel);
            var line = HeroInfoVM.LevelText(m.Level) + "   " + skill;
            text.Append('\n').Append(hero.Level >= m.Level && ViewModel.IsOwned ? UIExtension.ColorText(line, "#f2b134") : line);
        }
        return text.ToString();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    public void OnUpgradeClicked()
    {
        if (UserMgr.Current is not { IsHeroUpdatePending: false } users || ViewModel.Hero.Value is not { } hero) return;
        var before = hero.SkillLevels.ToList();
        if (!HeroManager.UpgradeHero(users, hero, hero.Level + 1)) return;
        GameEntry.Event?.CommonEvent.DispatchNoParam(CommonEventDefine.HeroUpgradeSuccess);
        ShowSkillOfLevelUp(hero, before);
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
        if (!HeroManager.UpgradeHero(users, hero, target)) return;
        GameEntry.Event?.CommonEvent.DispatchNoParam(CommonEventDefine.HeroUpgradeSuccess);
        ShowSkillOfLevelUp(hero, before);
    }

    /// <summary>After a level-up, the popup of the hero skill it moved.</summary>
    private static void ShowSkillOfLevelUp(HeroData hero, IReadOnlyList<int> before)
    {
        if (!FormFirstGetSkill.HasSkillToShow(hero, before)) return;
        GameEntry.UI?.OpenFormOfType<FormFirstGetSkill>()?.ShowSkill(hero, before);
    }
}
