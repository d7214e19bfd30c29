using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>One normal or node-map dungeon level of an entrance: name, power, cost owned/needed, the lock with its reason, the cleared mark, enter.</summary>
public class FormDungeonEntranceType1CellView : RecyclingCellView
{
    [Serialized] public Label? _nameShow;
    [Serialized] public Label? _fightShow;
    [Serialized] public Label? _enterTxt;
    [Serialized] public Engine.Objects.SceneObject? _lockTransPart;
    [Serialized] public Label? _lockTransTxt;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public Engine.Objects.SceneObject? passLevel;
    [Serialized] public Label? _stageClearTxt;
    [Serialized] public Label? _enterLabel;
    [Serialized] public Label? _newLabel;

    private DungeonLevelGate? _gate;

    /// <summary>Told the result of every enter attempt (1 entered, -1/-2 locked, -3 cost missing, 2 ticket asked, 3 auto-cleared).</summary>
    public Action<int>? Clickable { get; set; }

    public DataTableEntityBase? Config => _gate?.Row;
    public int LockState => _gate?.LockState ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enterBtn?.SetClickAction(OnEnterClicked);
    }

    public void SetConfig(Dungeon_Type1_EnterEntity row)
    {
        if (GameEntry.Dungeon is not { } service) return;
        _gate = new DungeonLevelGate(service, row);
        Refresh();
    }

    public void SetConfig(Dungeon_Type2_EnterEntity row)
    {
        if (GameEntry.Dungeon is not { } service) return;
        _gate = new DungeonLevelGate(service, row);
        Refresh();
    }

    public void Refresh()
    {
        if (_gate is not { } gate) return;
        var (nameId, power) = gate.Row switch
        {
            Dungeon_Type1_EnterEntity r => (r.NameTextId, r.Param5),
            Dungeon_Type2_EnterEntity r => (r.NameTextId, r.Power),
            _ => (0, 0),
        };
        gate.RefreshLock();
        if (_nameShow is not null) _nameShow.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.LevelName), gate.Level)
            + (nameId > 0 ? "  " + UIExtension.GetString(nameId) : "");
        if (_fightShow is not null) _fightShow.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.Power), power);
        var cost = gate.EnterCost;
        if (_enterTxt is not null)
        {
            _enterTxt.Text = cost.ItemId < 1 ? "" : ItemNameOf(cost.ItemId) + "  " + gate.CostOwned + "/" + cost.Count;
            _enterTxt.Color = gate.HasEnterCost ? new Engine.Rendering.Color(245, 240, 225, 255) : new Engine.Rendering.Color(255, 150, 140, 255);
        }
        _lockTransPart?.SetActive(gate.LockState != 0);
        if (_lockTransTxt is not null) _lockTransTxt.Text = gate.LockState != 0 ? UIExtension.GetString(gate.LockTextId) : "";
        passLevel?.SetActive(!gate.IsStageCleared);
        if (_stageClearTxt is not null) _stageClearTxt.Text = gate.IsStageCleared ? UIExtension.GetString(DungeonTextIds.Cleared) : "";
        // Cells are copies made after the form's texts were set, so they set their own.
        if (_enterLabel is not null) _enterLabel.Text = UIExtension.GetString(DungeonTextIds.Enter);
        if (_newLabel is not null) _newLabel.Text = UIExtension.GetString(DungeonTextIds.NotCleared);
    }

    private static string ItemNameOf(int itemId) => DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false) is { } item ? UIExtension.GetString(item.NameId) : "#" + itemId;

    public void OnEnterClicked()
    {
        if (_gate is null) return;
        var result = _gate.OnEnterClicked();
        Refresh();
        Clickable?.Invoke(result);
    }
}
