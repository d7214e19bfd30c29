using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The play entrance: every roguelike level as an entrance row with its lock, cost and rewards, and the team's
/// power over the list; entering a level closes it.
/// </summary>
public class FormDunPlayEnter : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public FormDungeonEntranceType1CellView? dungeonEntranceResItem;
    [Serialized] public RecyclingScroller? dungeonEntranceResScroller;
    [Serialized] public Label? TxtFightNumsShow;
    [Serialized] public float RegCellSize = 224f;

    private DungeonEntrancePlayVM? _model;
    private bool _setUp;

    public DungeonEntrancePlayVM? Model => _model;

    public IEnumerable<FormDungeonEntranceType1CellView> LevelCells =>
        dungeonEntranceResScroller?.ActiveCellViews.OfType<FormDungeonEntranceType1CellView>() ?? [];

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _closeBtn?.SetClickAction(CloseAndResume);
        dungeonEntranceResItem?.SceneObject.SetActive(false);
        if (dungeonEntranceResScroller is not null) dungeonEntranceResScroller.Delegate = this;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        if (TxtFightNumsShow is not null) TxtFightNumsShow.Text = DungeonEntranceVMExtension.TeamPowerText();
        _model ??= new DungeonEntrancePlayVM();
        _model.Load(TamselFramework.DataTableManager.Instance?.Dungeon_Type5_Enter?.GetList());
        dungeonEntranceResScroller?.ReloadData(0f);
    }

    /// <summary>Enters the level of the row id through its own cell, as a tap on its enter button would; false when it was not entered.</summary>
    public bool Enter(int rowId)
    {
        if (LevelCells.FirstOrDefault(c => c.Config?.Id == rowId) is not { } cell) return false;
        cell.OnEnterClicked();
        return GameEntry.Dungeon?.CurrentRun is not null;
    }

    /// <summary>What a cell's enter answered: entered closes the list; a lock or a missing cost says why.</summary>
    public void OnCellResult(int result)
    {
        switch (result)
        {
            case DungeonLevelGate.Entered: CloseAndResume(); break;
            case DungeonLevelGate.CostMissing: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextNotEnough, ""); break;
            case DungeonLevelGate.LockedByProgress: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextProgressLock, ""); break;
            case DungeonLevelGate.LockedByLevel: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextLevelLock, ""); break;
        }
    }

    private void CloseAndResume()
    {
        WorldManager.Current?.SetPauseAI(false);
        Close();
    }

    public int CellCount(RecyclingScroller scroller) => _model?.RowCount ?? 0;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => RegCellSize;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = (FormDungeonEntranceType1CellView)scroller.GetCellView(dungeonEntranceResItem!);
        view.SceneObject.SetActive(true);
        view.Clickable = OnCellResult;
        if (_model?.RowAt(dataIndex) is { } row) view.SetConfig(row);
        return view;
    }
}
