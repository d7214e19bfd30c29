using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// One normal, node-map, roguelike or resource dungeon level of an entrance: name, power, cost item and owned/needed,
/// the lock with its reason, the cleared mark, enter; a resource level also steps to the difficulty above or below.
/// </summary>
public class FormDungeonEntranceType1CellView : RecyclingCellView
{
    [Serialized] public Label? _nameShow;
    [Serialized] public Label? _fightShow;
    [Serialized] public Label? _enterTxt;
    [Serialized] public Image? _enterMatImg;
    [Serialized] public Engine.Objects.SceneObject? _lockTransPart;
    [Serialized] public Label? _lockTransTxt;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public Engine.Objects.SceneObject? passLevel;
    [Serialized] public Label? _stageClearTxt;
    [Serialized] public Label? _enterLabel;
    [Serialized] public Label? _newLabel;
    [Serialized] public FormBagRowCellView[] _materialButtons = [];
    [Serialized] public UIAnimButton? _upLevelBtn;
    [Serialized] public UIAnimButton? _downLevelBtn;
    /// <summary>Behind both level buttons' places, shown while either is: a lone one reads as an end of the pair.</summary>
    [Serialized] public Engine.Objects.SceneObject? _levelSteps;

    private DungeonLevelGate? _gate;

    /// <summary>The map tiles each resource level needs unlocked, by row id: one set for every cell, given by the entrance.</summary>
    public static IReadOnlyDictionary<int, List<(int MapId, string TileKey)>>? TileConditionsById { get; private set; }

    /// <summary>The entrance hands its tile conditions over before it binds the rows.</summary>
    public static void SetTileConditions(IReadOnlyDictionary<int, List<(int MapId, string TileKey)>>? tiles) => TileConditionsById = tiles;

    /// <summary>An entrance going away drops what it handed to the cells.</summary>
    public static void ClearParseCaches() => TileConditionsById = null;

    private static bool IsTileUnlocked(int mapId, string key) => WorldModule.WorldManager.Current?.IsTileUnlocked(mapId, key) ?? false;

    /// <summary>Told the result of every enter attempt (1 entered, -1/-2 locked, -3 cost missing, 2 ticket asked, 3 auto-cleared).</summary>
    public Action<int>? Clickable { get; set; }

    public DataTableEntityBase? Config => _gate?.Row;
    public int LockState => _gate?.LockState ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enterBtn?.SetClickAction(OnEnterClicked);
        _upLevelBtn?.SetClickAction(() => StepDifficulty(1));
        _downLevelBtn?.SetClickAction(() => StepDifficulty(-1));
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

    public void SetConfig(Dungeon_Type5_EnterEntity row)
    {
        if (GameEntry.Dungeon is not { } service) return;
        _gate = new DungeonLevelGate(service, row);
        Refresh();
    }

    public void SetConfig(Dungeon_TypeResources_EnterEntity row)
    {
        if (GameEntry.Dungeon is not { } service) return;
        _gate = new DungeonLevelGate(service, row, TileConditionsById, IsTileUnlocked);
        Refresh();
    }

    private static IEnumerable<Dungeon_TypeResources_EnterEntity> ResourceRows() =>
        DataTableManager.Instance?.Dungeon_TypeResources_Enter?.GetList() ?? (IEnumerable<Dungeon_TypeResources_EnterEntity>)[];

    /// <summary>A resource level binds the same dungeon one difficulty up (+1) or down (-1); nothing happens at either end.</summary>
    public void StepDifficulty(int step)
    {
        if (Config is Dungeon_TypeResources_EnterEntity row && DungeonEntranceResVM.FindNeighbour(ResourceRows(), row, step) is { } next) SetConfig(next);
    }

    /// <summary>Shown where a level asks no enter cost.</summary>
    public const int TextFree = 30035;

    public virtual void Refresh()
    {
        if (_gate is not { } gate) return;
        var (nameId, power) = gate.Row switch
        {
            Dungeon_Type1_EnterEntity r => (r.NameTextId, r.Param5),
            Dungeon_Type2_EnterEntity r => (r.NameTextId, r.Power),
            Dungeon_Type5_EnterEntity r => (r.NameTextId, r.Param4),
            Dungeon_TypeResources_EnterEntity r => (r.NameTextId, r.Param7),
            _ => (0, 0),
        };
        gate.RefreshLock();
        if (_nameShow is not null) _nameShow.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.LevelName), gate.Level)
            + (nameId > 0 ? "  " + UIExtension.GetString(nameId) : "");
        if (_fightShow is not null) _fightShow.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.Power), power);
        var cost = gate.EnterCost;
        if (_enterTxt is not null)
        {
            _enterTxt.Text = cost.ItemId < 1 ? UIExtension.GetString(TextFree) : gate.CostOwned + "/" + cost.Count;
            _enterTxt.Color = gate.HasEnterCost ? new Engine.Rendering.Color(245, 240, 225, 255) : new Engine.Rendering.Color(255, 150, 140, 255);
        }
        // The cost item is its icon beside the count; a free level shows neither.
        if (_enterMatImg is not null)
            DungeonIcons.ShowIcon(_enterMatImg, cost.ItemId < 1 ? 0 : DataTableManager.Instance?.Sys_ItemId?.Get(cost.ItemId, log: false)?.IconId ?? 0);
        RefreshMaterials(gate.Row);
        _lockTransPart?.SetActive(gate.LockState != 0);
        if (_lockTransTxt is not null) _lockTransTxt.Text = gate.LockState != 0 ? UIExtension.GetString(gate.LockTextId) : "";
        passLevel?.SetActive(!gate.IsStageCleared);
        if (_stageClearTxt is not null) _stageClearTxt.Text = gate.IsStageCleared ? UIExtension.GetString(DungeonTextIds.Cleared) : "";
        // Cells are copies made after the form's texts were set, so they set their own.
        if (_enterLabel is not null) _enterLabel.Text = UIExtension.GetString(DungeonTextIds.Enter);
        if (_newLabel is not null) _newLabel.Text = UIExtension.GetString(DungeonTextIds.NotCleared);
        var res = gate.Row as Dungeon_TypeResources_EnterEntity;
        var up = res is not null && DungeonEntranceResVM.FindNeighbour(ResourceRows(), res, 1) is not null;
        var down = res is not null && DungeonEntranceResVM.FindNeighbour(ResourceRows(), res, -1) is not null;
        _upLevelBtn?.SceneObject.SetActive(up);
        _downLevelBtn?.SceneObject.SetActive(down);
        _levelSteps?.SetActive(up || down);
    }

    /// <summary>The slots past the list, and items the tables do not know, are hidden.</summary>
    private void RefreshMaterials(DataTableEntityBase? row)
    {
        var items = SlotItems(row);
        var yield = DungeonService.DungeonLevelYield.Of(row);
        for (var i = 0; i < _materialButtons.Length; i++)
        {
            var slot = _materialButtons[i];
            var known = i < items.Count && DataTableManager.Instance?.Sys_ItemId?.Get(items[i].ItemId, log: false) is { IconId: > 0 };
            slot.SceneObject.SetActive(known);
            if (!known) continue;
            var (itemId, percent) = items[i];
            slot.SetItem(new ItemModule.ItemDataObj(itemId, -1, -1, 1));
            if (percent >= 0) slot.SetText(string.Format(CultureInfo.InvariantCulture, "{0}%", percent));
            // A material shows what playing the level through gives of it.
            else if (yield.TryGetValue(itemId, out var amount)) slot.SetText(amount.Text);
            slot.RefreshEquipLevel();
        }
    }

    /// <summary>What the slots show: a normal level's material ids (percent -1), a node-map level's rewards with their chance.</summary>
    public static List<(int ItemId, int Percent)> SlotItems(DataTableEntityBase? row)
    {
        var items = new List<(int ItemId, int Percent)>();
        switch (row)
        {
            case Dungeon_Type1_EnterEntity normal:
                AddMaterials(items, normal.Id, normal.MaterialIds);
                break;
            case Dungeon_Type5_EnterEntity rogue:
                AddMaterials(items, rogue.Id, rogue.MaterialIds);
                break;
            case Dungeon_TypeResources_EnterEntity res:
                AddMaterials(items, res.Id, res.MaterialIdsText);
                break;
            case Dungeon_Type2_EnterEntity node:
                var points = new Dictionary<int, List<System.Numerics.Vector2>>();
                DungeonEntranceVMExtension.ParsePointLists(points, node.Id, node.RewardPoints);
                foreach (var p in points.GetValueOrDefault(node.Id) ?? []) items.Add(((int)p.X, (int)p.Y));
                break;
        }
        return items;
    }

    private static void AddMaterials(List<(int ItemId, int Percent)> items, int rowId, string text)
    {
        var ids = new Dictionary<int, List<int>>();
        DungeonEntranceVMExtension.ParseIntList(ids, rowId, text);
        foreach (var id in ids.GetValueOrDefault(rowId) ?? []) items.Add((id, -1));
    }

    public void OnEnterClicked()
    {
        if (_gate is null) return;
        Answered(_gate.OnEnterClicked(Answered));
    }

    private void Answered(int result)
    {
        Refresh();
        Clickable?.Invoke(result);
    }
}
