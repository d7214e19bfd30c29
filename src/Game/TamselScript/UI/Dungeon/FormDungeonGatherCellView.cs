using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One card of the dungeon overview: its name, a few of its drops, a cover while its scene mission is not done, and the way to its entrance.</summary>
public sealed class FormDungeonGatherCellView : Behaviour
{
    [Serialized] public Label? _dungeonNameComp;
    [Serialized] public Label? _dungeonDropsComp;
    [Serialized] public SceneObject? _goCover;
    [Serialized] public UIAnimButton? _btnEnter;
    [Serialized] public int DungeonFuncId;
    [Serialized] public int DungeonSceneMissionId;
    [Serialized] public int DungeonNameId;
    [Serialized] public int DungeonIconId;
    [Serialized] public int[] DungeonDropsIdList = [];

    private bool _shown;

    public UIFormBase? Owner { get; private set; }
    public bool Unlocked { get; private set; }

    public void SetOwner(UIFormBase? form) => Owner = form;

    /// <summary>Evaluated once: a card does not refresh while the overview stays open.</summary>
    public void Show(Func<int, bool> missionFinished)
    {
        if (_shown) return;
        _shown = true;
        if (_dungeonNameComp is not null) _dungeonNameComp.Text = UIExtension.GetString(DungeonNameId);
        if (_dungeonDropsComp is not null)
            _dungeonDropsComp.Text = string.Join("  ", DungeonDropsIdList.Where(id => id > 0)
                .Select(id => DataTableManager.Instance?.Sys_ItemId?.Get(id, log: false) is { } row ? UIExtension.GetString(row.NameId) : "#" + id));
        Unlocked = DungeonSceneMissionId == 0 || missionFinished(DungeonSceneMissionId);
        _goCover?.SetActive(!Unlocked);
        _btnEnter?.SetInteractable(Unlocked);
        _btnEnter?.SetClickAction(Unlocked ? Enter : null);
    }

    /// <summary>Opens the entrance of the card's function row; the overview stays open.</summary>
    public void Enter()
    {
        if (DungeonFuncId > 0) GameEntry.UI?.OpenFunc(DungeonFuncId);
    }

    protected override void OnDestroy()
    {
        Owner = null;
        base.OnDestroy();
    }
}
