using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One resource dungeon of the entrance: its difficulty, time limit, what it yields, the enter cost owned/needed, the lock and the difficulty steps.</summary>
public class FormDunResEnterCellView : RecyclingCellView
{
    [Serialized] public Label? _nameShow;
    [Serialized] public Label? _timerShow;
    [Serialized] public Label? _materialsShow;
    [Serialized] public Label? _enterTxt;
    [Serialized] public Label? _enterLabel;
    [Serialized] public Engine.Objects.SceneObject? _lockTransPart;
    [Serialized] public Label? _lockTransTxt;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public UIAnimButton? _upLevelBtn;
    [Serialized] public UIAnimButton? _downLevelBtn;
    [Serialized] public Image? _enterMatImg;
    /// <summary>What the run yields, one slot per item; the slots past the list are hidden.</summary>
    [Serialized] public FormBagRowCellView[] _materialButtons = [];

    public const int TextLevel = 31018, TextEnter = 31002, TextTime = 31103, TextYields = 31104;

    private DungeonEntranceResVM? _model;
    private Func<int, string, bool> _isTileUnlocked = static (_, _) => false;

    public Dungeon_TypeResources_EnterEntity? Config { get; private set; }

    /// <summary>Told the result of every enter attempt (see <see cref="DungeonEntranceResVM.Enter"/>).</summary>
    public Action<int>? Clickable { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _enterBtn?.SetClickAction(OnEnterClicked);
        _upLevelBtn?.SetClickAction(() => Step(1));
        _downLevelBtn?.SetClickAction(() => Step(-1));
    }

    public void SetConfig(Dungeon_TypeResources_EnterEntity row, DungeonEntranceResVM model, Func<int, string, bool> isTileUnlocked)
    {
        Config = row;
        _model = model;
        _isTileUnlocked = isTileUnlocked;
        Refresh();
    }

    private IEnumerable<Dungeon_TypeResources_EnterEntity> AllRows() =>
        DataTableManager.Instance?.Dungeon_TypeResources_Enter?.GetList() ?? (IEnumerable<Dungeon_TypeResources_EnterEntity>)[];

    public void Step(int step)
    {
        if (Config is null || _model is null) return;
        if (DungeonEntranceResVM.FindNeighbour(AllRows(), Config, step) is { } next) SetConfig(next, _model, _isTileUnlocked);
    }

    public bool Locked => Config is { } row && _model is { } m && m.TileConditions.ContainsKey(row.Id) && !m.IsOpen(row.Id, _isTileUnlocked);

    public void Refresh()
    {
        if (Config is not { } row) return;
        var inv = CultureInfo.InvariantCulture;
        if (_nameShow is not null) _nameShow.Text = UIExtension.GetString(row.NameTextId) + "  " + string.Format(inv, UIExtension.GetString(TextLevel), row.Level);
        if (_timerShow is not null) _timerShow.Text = string.Format(inv, UIExtension.GetString(TextTime), row.TimeLimit);
        if (_materialsShow is not null) _materialsShow.Text = UIExtension.GetString(TextYields);
        var yields = row.ResourceItemIdsText.Replace("(", "").Replace(")", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(StringUtil.ToInt).Where(static id => DataTableManager.Instance?.Sys_ItemId?.Get(id, log: false) is { IconId: > 0 }).ToList();
        for (var i = 0; i < _materialButtons.Length; i++)
        {
            _materialButtons[i].SceneObject.SetActive(i < yields.Count);
            if (i < yields.Count) _materialButtons[i].SetItem(new ItemModule.ItemDataObj(yields[i], -1, -1, 1));
        }
        var cost = DungeonEntranceResVM.EnterCost(row);
        var owned = GameEntry.Item?.GetItemCount(cost.ItemId) ?? 0;
        if (_enterMatImg is not null)
            DungeonIcons.ShowIcon(_enterMatImg, cost.ItemId < 1 ? 0 : DataTableManager.Instance?.Sys_ItemId?.Get(cost.ItemId, log: false)?.IconId ?? 0);
        if (_enterTxt is not null)
        {
            _enterTxt.Text = cost.ItemId < 1 ? UIExtension.GetString(FormDungeonEntranceType1CellView.TextFree) : owned + "/" + cost.Count;
            _enterTxt.Color = owned >= cost.Count ? new Engine.Rendering.Color(245, 240, 225, 255) : new Engine.Rendering.Color(255, 150, 140, 255);
        }
        _lockTransPart?.SetActive(Locked);
        if (_lockTransTxt is not null) _lockTransTxt.Text = Locked ? UIExtension.GetString(DungeonEntranceResVM.TextLocked) : "";
        var all = AllRows().ToList();
        _upLevelBtn?.SceneObject.SetActive(DungeonEntranceResVM.FindNeighbour(all, row, 1) is not null);
        _downLevelBtn?.SceneObject.SetActive(DungeonEntranceResVM.FindNeighbour(all, row, -1) is not null);
        // Cells are copies made after the form's texts were set, so they set their own.
        if (_enterLabel is not null) _enterLabel.Text = UIExtension.GetString(TextEnter);
    }

    public void OnEnterClicked()
    {
        if (Config is null || _model is null || GameEntry.Dungeon is not { } service) return;
        var result = _model.Enter(service, Config, _isTileUnlocked);
        Refresh();
        Clickable?.Invoke(result);
    }
}
