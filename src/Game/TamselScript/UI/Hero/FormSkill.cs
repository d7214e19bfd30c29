/*
 * Lists the levels of one hero skill in a recycling scroller. ShowSkill puts the reached skill
 * level and the per-level parameters into ViewModel, then reloads the scroller, which draws its
 * cells through CellCount, CellSize and CellView. BindComponents has to set the delegate first, as
 * the scroller reaches this form through it.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>Every level of one hero skill, the levels the hero has reached unlocked.</summary>
public class FormSkill : UIFormBase, IRecyclingScrollerDelegate
{
    public const int TextKind = 11;

    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public Image? _icon;
    [Serialized] public Label? _title;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormSkillCellView? _cellView;

    public HeroData? Hero { get; private set; }
    public FormSkillViewModel ViewModel { get; } = new();

    public override void BindComponents()
    {
        base.BindComponents();
        _btnClose?.SetClickAction(Close);
        if (_scroller is not null) _scroller.Delegate = this;
        _cellView?.SceneObject.SetActive(false);
    }

    /// <summary>The skill's level at a hero level (level 1 for any level below), or 0.</summary>
    public static int SkillLevelAt(int heroLevel, int skill)
    {
        // Skills count from 1, so skill 2 reads SkillLevelList[1]. A missing row or a skill
        // outside the list gives 0, which leaves every level locked.
        var row = DataTableManager.Instance?.Sys_AttendantUpgrade?.Get(Math.Max(1, heroLevel), log: false);
        return row is not null && skill >= 1 && skill <= row.SkillLevelList.Count ? row.SkillLevelList[skill - 1] : 0;
    }

    /// <summary>
    /// Takes the ConfigId of the hero's Proto_Role row, which ShowSkill uses as the key into
    /// Proto_RoleSkillGroup.
    /// </summary>
    public static int RoleConfigId(HeroData hero) => DataTableManager.Instance?.Proto_Role?.Get(hero.ConfigId, log: false)?.ConfigId ?? 0;

    public void ShowSkill(HeroData hero, int skill)
    {
        Hero = hero;
        ViewModel.SkillLevel = SkillLevelAt(hero.Level, skill);
        var tables = DataTableManager.Instance;
        var group = RoleConfigId(hero);
        var id = tables?.Proto_RoleSkillGroup?.GetSkillId(group, skill, 1) ?? 0;
        if (tables?.Sys_Skill?.Get(id, log: false) is { } row)
        {
            if (_title is not null) _title.Text = UIExtension.GetString(row.NameId);
            UIExtension.SetIcon(_icon, row.IconId);
        }
        var lists = tables?.Proto_RoleSkillGroup?.Get(group, log: false);
        if (skill == 1) ViewModel.LevelParams = lists?.Skill1ParamLists ?? [];
        else if (skill == 2) ViewModel.LevelParams = lists?.Skill2ParamLists ?? [];
        // Reload comes last because the cells read LevelParams and SkillLevel from ViewModel.
        _scroller?.ReloadData(0f);
    }

    public int CellCount(RecyclingScroller scroller) => ViewModel.LevelParams.Length;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellView?.Transform is RectTransform rect ? rect.Size.Y : 100;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(_cellView!);
        cell.SceneObject.SetActive(true);
        // Row 0 is level 1. With SkillLevel 3, rows 0 to 2 pass true, and row 3, which is level 4,
        // passes false.
        cell.SetData(new FormSkillCellView.CellViewData(FormSkillCellView.Describe(ViewModel.LevelParams[dataIndex]), dataIndex + 1, dataIndex < ViewModel.SkillLevel));
        cell.Refresh();
        return cell;
    }
}
