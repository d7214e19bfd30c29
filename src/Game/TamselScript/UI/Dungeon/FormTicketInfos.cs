using System.Globalization;
using System.Text;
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
    [Serialized] public Label? txtSources;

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
        var item = DataTableManager.Instance?.Sys_ItemId?.Get(ticket);
        if (_mainDescTxt is not null) _mainDescTxt.Text = item is null ? "" : UIExtension.GetString(item.NameId) + "\n" + UIExtension.GetString(item.DescId);
        if (txtSources is null) return;
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        foreach (var row in _rows)
        {
            var name = row.BossConfigId > 0 && DataTableManager.Instance?.Proto_RoleConfig?.Get(row.BossConfigId, log: false) is { } boss
                ? string.Format(inv, UIExtension.GetString(TextBossSource), UIExtension.GetString(boss.NameId))
                : string.Format(inv, UIExtension.GetString(TextOtherSource), UIExtension.GetString(row.NameTextId));
            text.Append(name);
            if (row.DropNum >= 1) text.Append("   x").Append(row.DropNum.ToString(inv));
            text.Append('\n');
        }
        txtSources.Text = text.ToString().TrimEnd();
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
