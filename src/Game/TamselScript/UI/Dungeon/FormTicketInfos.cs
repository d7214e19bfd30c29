using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>Where a dungeon ticket comes from: its description and every boss or store that gives it. Arriving on another map closes it with the screens that led here.</summary>
public class FormTicketInfos : UIFormBase
{
    public const int TextBossSource = 31227, TextOtherSource = 31228;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public Label? _mainDescTxt;
    [Serialized] public UIAnimButton[] sourceButtons = [];
    [Serialized] public Label[] sourceLabels = [];

    private readonly List<Dungeon_Type2_EnterMatsLinkEntity> _rows = new();
    private IDisposable? _mapLoaded;
    private bool _setUp;

    public IReadOnlyList<Dungeon_Type2_EnterMatsLinkEntity> Rows => _rows;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            _setUp = true;
            _closeBtn?.SetClickAction(Close);
            // Only later map loads close it: the one the screen opens on has finished already.
            _mapLoaded = WorldManager.Current?.MapEntered.Skip(1).Where(static e => e).Subscribe(_ => CloseWithEntrances());
        }
        var ticket = userData is int id ? id : 0;
        _rows.Clear();
        foreach (var row in DataTableManager.Instance?.Dungeon_Type2_EnterMatsLink?.GetList() ?? [])
            if (row.TicketItemId == ticket) _rows.Add(row);
        var item = ticket > 0 ? DataTableManager.Instance?.Sys_ItemId?.Get(ticket) : null;
        if (_mainDescTxt is not null) _mainDescTxt.Text = item is null ? "" : UIExtension.GetString(item.NameId) + "\n" + UIExtension.GetString(item.DescId);
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < sourceButtons.Length; i++)
        {
            var button = sourceButtons[i];
            if (i >= _rows.Count) { button.SceneObject.SetActive(false); continue; }
            var row = _rows[i];
            button.SceneObject.SetActive(true);
            var name = row.BossConfigId > 0 && DataTableManager.Instance?.Proto_RoleConfig?.Get(row.BossConfigId, log: false) is { } boss
                ? string.Format(inv, UIExtension.GetString(TextBossSource), UIExtension.GetString(boss.NameId))
                : string.Format(inv, UIExtension.GetString(TextOtherSource), UIExtension.GetString(row.NameTextId));
            if (row.DropNum >= 1) name += "   x" + row.DropNum.ToString(inv);
            if (i < sourceLabels.Length) sourceLabels[i].Text = name;
            // A source that is no boss opens the form of its function (the dungeon store, say).
            var func = row.BossConfigId > 0 ? 0 : row.FuncId;
            button.SetInteractable(func > 0);
            button.SetClickAction(func > 0 ? () => GameEntry.UI?.OpenFunc(func) : null);
        }
    }

    private void CloseWithEntrances()
    {
        if (!IsActive() || GameEntry.UI is not { } ui) return;
        ui.CloseFormByName(nameof(FormTicketInfos));
        ui.CloseFormByName(nameof(FormDungeonEntrance));
        ui.CloseFormByName(nameof(FormDungeonType2Entrance));
        ui.CloseFormByName(nameof(FormDunResEnter));
    }

    public override void OnDestroyed()
    {
        _mapLoaded?.Dispose();
        base.OnDestroyed();
    }
}
