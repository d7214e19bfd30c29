/*
 * Binds one skill slot of a hero to its widgets and opens the skill form for it on a tap. Bind
 * stores the hero and slot, finds the skill id through the hero's role config, and fills the icon,
 * name and level. OnCreate wires the button to OnClicked, which reads what Bind left, so a tap
 * before any Bind does nothing. PlayUnlockEffect touches only the effect object.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One skill of a hero on its detail: icon, name, level or lock, element; a tap lists its levels.</summary>
public sealed class HeroSkillItem : Behaviour
{
    [Serialized] public Label? _title;
    [Serialized] public Label? _titleLevel;
    [Serialized] public int stringID_level;
    [Serialized] public Image? _icon;
    [Serialized] public Image? _iconElement;
    [Serialized] public SceneObject? _lockObj;
    [Serialized] public SceneObject? _effectObj;
    [Serialized] public UIAnimButton? _button;

    public HeroData? Hero { get; private set; }
    public int Skill { get; private set; } = 1;
    public int SkillId { get; private set; }

    protected override void OnCreate() => _button?.SetClickAction(OnClicked);

    public void Bind(HeroData hero, int skill)
    {
        (Hero, Skill) = (hero, skill);
        var tables = DataTableManager.Instance;
        // Looked up at skill level 1 whatever the hero's level, so a skill still locked has its
        // icon and name too. Without tables the id is 0, which OnClicked ignores.
        SkillId = tables?.Proto_RoleSkillGroup?.GetSkillId(FormSkill.RoleConfigId(hero), skill, 1) ?? 0;
        if (tables?.Sys_Skill?.Get(SkillId, log: false) is { } row)
        {
            UIExtension.SetIcon(_icon, row.IconId);
            if (_title is not null) _title.Text = UIExtension.GetString(row.NameId);
        }
        // Level 0 means locked: the lock shows and the level label hides. From level 1 on they
        // swap.
        var level = FormSkill.SkillLevelAt(hero.Level, skill);
        _lockObj?.SetActive(level == 0);
        _titleLevel?.SceneObject.SetActive(level > 0);
        if (_titleLevel is not null && level > 0)
            _titleLevel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", UIExtension.GetString(stringID_level), level);
        // The skill tables carry no element of a hero skill: the mark stays hidden.
        SetElement(0);
    }

    public void SetElement(int elementId)
    {
        if (_iconElement is null) return;
        _iconElement.SceneObject.SetActive(elementId != 0);
        if (elementId != 0 && DataTableManager.Instance?.Element_Config?.Get(elementId, log: false) is { } element) UIExtension.SetIcon(_iconElement, element.IconId);
    }

    public void OnClicked()
    {
        if (Hero is null || SkillId == 0) return;
        GameEntry.UI?.OpenFormOfType<FormSkill>()?.ShowSkill(Hero, Skill);
    }

    public void PlayUnlockEffect()
    {
        if (_effectObj is null) return;
        if (_effectObj.ActiveSelf)
        {
            // An effect left active from an earlier unlock is switched off first, so that
            // switching it on activates it anew.
            _effectObj.SetActive(false);
            _effectObj.SetActive(true);
        }
        else _effectObj.SetActive(true);
    }
}
