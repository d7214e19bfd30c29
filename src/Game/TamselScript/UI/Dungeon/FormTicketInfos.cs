using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>Where a dungeon ticket comes from: its description and every boss or store that gives it. Arriving on another map closes it with the screens that led here.</summary>
public class FormTicketInfos : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public RecyclingScroller? regScroller;
    [Serialized] public RecyclingCellView? scrollerView;
    [Serialized] public Image? _mainIcon;
    [Serialized] public Label? _mainDescTxt;
    [Serialized] public float RegScrollerSize = 120f;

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
        var icon = _mainIcon;
        if (item is not null) UIExtension.TryLoadIcon(item.IconId, sprite => { if (icon is not null && Engine.Objects.EngineObject.IsAlive(icon)) icon.OverrideSprite = sprite; });
        if (regScroller is not null)
        {
            regScroller.Delegate = this;
            regScroller.ReloadData(0f);
        }
    }

    public int CellCount(RecyclingScroller scroller) => _rows.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => RegScrollerSize;

    /// <summary>A source row: the boss to beat (or the store to buy from) and how many tickets it gives.</summary>
    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(scrollerView!);
        if (dataIndex < _rows.Count) view.GetComponent<UICellTicketBoss>()?.SetData(_rows[dataIndex]);
        return view;
    }

    /// <summary>The source rows on screen.</summary>
    public IEnumerable<UICellTicketBoss> SourceCells =>
        regScroller?.ActiveCellViews.Select(v => v.GetComponent<UICellTicketBoss>()).OfType<UICellTicketBoss>() ?? [];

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
