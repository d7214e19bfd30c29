/*
 * Lists the resource dungeons in a recycling scroller and answers what a cell reports after an
 * enter tap. OnOpen loads the model from the table, copies its rows into _rows and reloads the
 * scroller, which then asks this form, as its delegate, for count, height and cells by index into
 * _rows. A cell answers through Clickable to OnCellResult, which closes the form or shows a tip.
 * Tile conditions pass through static state on the entrance cell class, cleared on close.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>The resource dungeons: one row per dungeon at its highest open difficulty; a row enters its timed run.</summary>
public class FormDunResEnter : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public FormDunResEnterCellView? cellView;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Label? TxtFightNumsShow;

    private readonly DungeonEntranceResVM _model = new();
    private readonly List<Dungeon_TypeResources_EnterEntity> _rows = new();
    /// <summary>
    /// Template height kept after the first measurement; 0 means not measured yet.
    /// </summary>
    private float _cellHeight;
    private bool _setUp;

    public IReadOnlyList<Dungeon_TypeResources_EnterEntity> Rows => _rows;
    public DungeonEntranceResVM Model => _model;

    /// <summary>
    /// Without a current world a tile counts as locked.
    /// </summary>
    public static bool IsTileUnlocked(int mapId, string key) => WorldManager.Current?.IsTileUnlocked(mapId, key) ?? false;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        cellView?.SceneObject.SetActive(false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        if (TxtFightNumsShow is not null) TxtFightNumsShow.Text = DungeonEntranceVMExtension.TeamPowerText();
        // A missing table loads as an empty list, so the form still opens, with no rows.
        _model.Load(DataTableManager.Instance?.Dungeon_TypeResources_Enter?.GetList() ?? [], IsTileUnlocked);
        _rows.Clear();
        _rows.AddRange(_model.Rows);
        if (scroller is not null)
        {
            scroller.Delegate = this;
            scroller.ReloadData(0f);
        }
    }

    private void OnCellResult(int result)
    {
        // A result outside these four cases leaves the form open without a tip.
        switch (result)
        {
            case DungeonLevelGate.Entered: Close(); break;
            case DungeonLevelGate.CostMissing: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextNotEnough, ""); break;
            case DungeonLevelGate.LockedByProgress: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextProgressLock, ""); break;
            case DungeonLevelGate.LockedByLevel: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextLevelLock, ""); break;
        }
    }

    /// <summary>The cells share the tile conditions this list handed them; they go with the list.</summary>
    public override void OnClose()
    {
        base.OnClose();
        FormDungeonEntranceType1CellView.ClearParseCaches();
    }

    public int CellCount(RecyclingScroller scroller) => _rows.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex)
    {
        // A height of 0 is not kept as final: the next call measures again.
        if (_cellHeight <= 0 && cellView?.SceneObject.GetComponent<RectTransform>() is { } rect) _cellHeight = rect.Rect.Height;
        return _cellHeight;
    }

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = (FormDunResEnterCellView)scroller.GetCellView(cellView!);
        // SetUp deactivated the template, so a view made from it has to be switched on here.
        view.SceneObject.SetActive(true);
        view.Clickable = OnCellResult;
        // Handed over before SetConfig, so the conditions are in place when the row is bound.
        FormDungeonEntranceType1CellView.SetTileConditions(_model.TileConditions);
        view.SetConfig(_rows[dataIndex]);
        return view;
    }
}
