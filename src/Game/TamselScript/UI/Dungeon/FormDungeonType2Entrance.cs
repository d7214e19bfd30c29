using System.Globalization;
using System.Text;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The node-map dungeon's entrance: its levels (the next one not cleared is entered) and the strip of boss tickets
/// that open it, each with its owned count; a ticket that counts opens the list of where it comes from.
/// </summary>
public class FormDungeonType2Entrance : UIFormBase
{
    public const int TextTitle = 31220, TextLevel = 31225, TextCleared = 31006, TextFloors = 31226, TextTicketUsed = 136;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? btnEnter;
    [Serialized] public Label? txtLevels;
    [Serialized] public UIAnimButton[] enterMatButtons = [];
    [Serialized] public Label[] enterMatLabels = [];

    private readonly List<Dungeon_Type2_EnterEntity> _rows = new();
    private readonly List<(int ItemId, int Sign)> _mats = new();
    private bool _setUp;

    public IReadOnlyList<Dungeon_Type2_EnterEntity> Rows => _rows;
    public IReadOnlyList<(int ItemId, int Sign)> EnterMaterials => _mats;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            _setUp = true;
            _closeBtn?.SetClickAction(() => { WorldManager.Current?.SetPauseAI(false); Close(); });
            btnEnter?.SetClickAction(() => Enter());
        }
        Load();
        ShowLevels();
        ShowMaterials();
    }

    /// <summary>The listed levels (stage not 0) and the ticket strip: one entry per ticket item in table order.</summary>
    public void Load()
    {
        _rows.Clear();
        _mats.Clear();
        var tables = DataTableManager.Instance;
        foreach (var row in tables?.Dungeon_Type2_Enter?.GetList() ?? [])
            if (row.Stage != 0) _rows.Add(row);
        var last = 0;
        foreach (var link in tables?.Dungeon_Type2_EnterMatsLink?.GetList() ?? [])
        {
            if (link.ShowInEntrance != 1 || link.TicketItemId == last) continue;
            last = link.TicketItemId;
            _mats.Add((link.TicketItemId, link.SignFlag ? -1 : 1));
        }
    }

    /// <summary>The first level above the newest one passed (the last when all are).</summary>
    public Dungeon_Type2_EnterEntity? NextRow()
    {
        var passed = GameEntry.Dungeon?.GetPassedLevel(DungeonType.Type2_Fumo) ?? 0;
        return _rows.FirstOrDefault(r => r.Id > passed) ?? _rows.LastOrDefault();
    }

    private void ShowLevels()
    {
        if (txtLevels is null) return;
        var passed = GameEntry.Dungeon?.GetPassedLevel(DungeonType.Type2_Fumo) ?? 0;
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        foreach (var row in _rows)
        {
            text.Append(string.Format(inv, UIExtension.GetString(TextLevel), row.Stage)).Append("   ")
                .Append(string.Format(inv, UIExtension.GetString(TextFloors), row.FloorCount));
            if (row.Id <= passed) text.Append("   ").Append(UIExtension.GetString(TextCleared));
            text.Append('\n');
        }
        txtLevels.Text = text.ToString().TrimEnd();
    }

    private void ShowMaterials()
    {
        for (var i = 0; i < enterMatButtons.Length; i++)
        {
            var button = enterMatButtons[i];
            if (i >= _mats.Count) { button.SceneObject.SetActive(false); continue; }
            var (itemId, sign) = _mats[i];
            button.SceneObject.SetActive(true);
            var item = DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false);
            if (i < enterMatLabels.Length)
                enterMatLabels[i].Text = (item is null ? "#" + itemId : UIExtension.GetString(item.NameId)) + "  " + (GameEntry.Item?.GetItemCount(itemId) ?? 0).ToString(CultureInfo.InvariantCulture);
            var id = itemId;
            button.SetClickAction(sign < 0 ? () => UIExtension.ShowTipsWithArg(TextTicketUsed, "") : () => GameEntry.UI?.OpenFormByName(nameof(FormTicketInfos), id));
        }
    }

    /// <summary>Enters the next level; true when the run was entered.</summary>
    public bool Enter()
    {
        if (NextRow() is not { } row || GameEntry.Dungeon is not { } service) return false;
        if (!service.EnterDungeon(DungeonType.Type2_Fumo, row, "", null)) return false;
        WorldManager.Current?.SetPauseAI(false);
        if (WorldManager.Current is { } world) world.CurrentDungeonEntryId = row.Id;
        Close();
        return true;
    }
}
