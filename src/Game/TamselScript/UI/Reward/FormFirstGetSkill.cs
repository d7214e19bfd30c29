using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;

namespace TamselScript.UI;

/// <summary>
/// The popup of a hero's skill after a level-up: the skill that changed (hero skill 1 when its level moved,
/// else hero skill 2) at the level the hero's new level gives it, with its icon, name, text and level marks.
/// The close area (the whole popup, its panel too, and Esc) works after 2 s, when the popup's OK plate shows; it does
/// not close by itself. A tap during the lock is answered by the filling plate jumping, so it is not taken as lost;
/// it does not close the popup later.
/// </summary>
public sealed class FormFirstGetSkill : UIFormBase
{
    public const float CloseLock = 2f;
    /// <summary>Seconds the filling plate's jump at an early tap lasts, and how much larger it starts.</summary>
    public const float EarlyTapPulse = 0.35f;
    public const float EarlyTapGrow = 0.15f;
    /// <summary>The parameter kind whose value is a text id of the description.</summary>
    public const int TextParamKind = 11;

    [Serialized] public OnButtonPressed? closeBtn;
    [Serialized] public Image? _icon;
    [Serialized] public Label? _title;
    [Serialized] public Label? _desc;
    [Serialized] public SceneObject[] _skillLevel = [];
    /// <summary>The popup's own close button, shown while a tap closes it.</summary>
    [Serialized] public SceneObject? _okPlate;
    /// <summary>In the OK plate's place during the lock, filling as the lock runs out.</summary>
    [Serialized] public SceneObject? _okComing;
    [Serialized] public RectTransform? _okFill;

    private double _lockStart = -1;
    private double _earlyTapAt = -1;

    /// <summary>Taps that came during the lock since the popup was shown.</summary>
    public int EarlyTaps { get; private set; }

    private IDisposable? _unlock;

    public ReactiveProperty<bool> IsShowing { get; } = new(false);
    public bool CloseEnabled
    {
        get => _closeEnabled;
        private set
        {
            _closeEnabled = value;
            _okPlate?.SetActive(value);
            _okComing?.SetActive(!value);
            if (value) _lockStart = -1;
        }
    }
    private bool _closeEnabled;
    public Func<float, Action, IDisposable> Schedule { get; set; } = static (s, a) => UIScheduler.Delay(s, a);

    /// <summary>2 when hero skill 1 kept its level through the level-up, else 1.</summary>
    public static int SkillNumber(HeroData hero, IReadOnlyList<int> before) =>
        hero.SkillLevels.Count > 0 && before.Count > 0 && hero.SkillLevels[0] == before[0] ? 2 : 1;

    private static int SkillGroup(HeroData hero) => DataTableManager.Instance?.Proto_Role?.Get(hero.ConfigId)?.ConfigId ?? 0;

    public static bool HasSkillToShow(HeroData hero, IReadOnlyList<int> before) =>
        DataTableManager.Instance?.Proto_RoleSkillGroup?.GetSkillId(SkillGroup(hero), SkillNumber(hero, before), 1) is { } id && id != 0;

    /// <summary>The description: a "," between parameters, and the text of each parameter of the text kind.</summary>
    public static string Description(IReadOnlyList<(int Kind, int Value)>? pairs, Func<int, string> text)
    {
        var desc = "";
        foreach (var (kind, value) in pairs ?? [])
        {
            if (desc.Length > 0) desc += ",";
            if (kind == TextParamKind) desc += text(value);
        }
        return desc;
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        closeBtn = SceneObject.GetComponentInChildren<OnButtonPressed>() ?? closeBtn;
        if (closeBtn is not null) closeBtn.OnBtnUp = _ => { if (CloseEnabled) CloseNow(); else AnswerEarlyTap(); };
        // The popup holds nothing to press: a tap on its panel reaches the close area behind it too.
        if (closeBtn is not null)
            foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>(true))
                if (!ReferenceEquals(graphic.SceneObject, closeBtn.SceneObject)) graphic.RaycastTarget = false;
    }

    public void ShowSkill(HeroData hero, IReadOnlyList<int> before)
    {
        IsShowing.Value = true;
        var tables = DataTableManager.Instance;
        var s = SkillNumber(hero, before);
        var group = SkillGroup(hero);
        var levels = tables?.Sys_AttendantUpgrade?.Get(hero.Level)?.SkillLevelList;
        var f = levels is not null && s - 1 < levels.Count ? levels[s - 1] : 0;
        var skillId = tables?.Proto_RoleSkillGroup?.GetSkillId(group, s, f) ?? 0;
        var pairs = tables?.Proto_RoleSkillGroup?.GetSkillLevelParams(group, s, f);
        if (tables?.Sys_Skill?.Get(skillId) is { } skill)
        {
            if (_title is not null) _title.Text = UIExtension.GetString(skill.NameId);
            UIExtension.SetIcon(_icon, skill.IconId);
        }
        if (_desc is not null) _desc.Text = Description(pairs, UIExtension.GetString);
        for (var i = 0; i < _skillLevel.Length; i++) _skillLevel[i]?.SetActive(i < f);
        CloseEnabled = false;
        EarlyTaps = 0;
        _earlyTapAt = -1;
        _lockStart = Engine.EngineRuntime.Current.Clock.UnscaledTime;
        ShowLockShare(0f);
        _unlock?.Dispose();
        _unlock = Schedule(CloseLock, () => CloseEnabled = true);
    }

    /// <summary>How much of the lock has run out, 0 to 1, as the coming plate's fill shows it.</summary>
    public float LockShare => _okFill?.AnchorMax.X ?? 0f;

    /// <summary>How much larger than its own size the filling plate is drawn now (0 outside an early tap's jump).</summary>
    public float ComingGrow => _okComing is { } coming ? coming.Transform.LocalScale.X - 1f : 0f;

    private void AnswerEarlyTap()
    {
        EarlyTaps++;
        _earlyTapAt = Engine.EngineRuntime.Current.Clock.UnscaledTime;
        ShowComingGrow(EarlyTapGrow);
    }

    protected override void OnUpdate()
    {
        if (_lockStart < 0)
        {
            if (_earlyTapAt >= 0) ShowComingGrow(0f);
            _earlyTapAt = -1;
            return;
        }
        var now = Engine.EngineRuntime.Current.Clock.UnscaledTime;
        ShowLockShare((float)((now - _lockStart) / CloseLock));
        if (_earlyTapAt < 0) return;
        var left = 1f - (float)((now - _earlyTapAt) / EarlyTapPulse);
        if (left <= 0f) _earlyTapAt = -1;
        ShowComingGrow(EarlyTapGrow * Math.Max(left, 0f));
    }

    private void ShowComingGrow(float grow)
    {
        if (_okComing is { } coming) coming.Transform.LocalScale = new System.Numerics.Vector3(1f + grow, 1f + grow, 1f);
    }

    private void ShowLockShare(float share)
    {
        if (_okFill is not null) _okFill.AnchorMax = _okFill.AnchorMax with { X = Math.Clamp(share, 0f, 1f) };
    }

    public void CloseNow()
    {
        _unlock?.Dispose();
        _unlock = null;
        Close();
        IsShowing.Value = false;
    }
}
