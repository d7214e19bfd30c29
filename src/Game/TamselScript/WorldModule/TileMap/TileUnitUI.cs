using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.WorldModule;

/// <summary>
/// The cost panel of one tile group on the drops overlay: a cell per cost (icon and amount, red while not held) or
/// the level it waits for, and the pay bar of the group's unit view. It follows the unit view the tile map keeps.
/// </summary>
public sealed class TileUnitUI : Behaviour, IDropItemWidget
{
    [Serialized] public SceneObject? ItemTemplate;
    [Serialized] public RectTransform? ListParent;
    [Serialized] public SceneObject? Head;
    [Serialized] public Label? LevelTxt;
    [Serialized] public Image? ProgressBar;
    [Serialized] public Image? Background;

    public static readonly Color Held = Color.White;
    public static readonly Color NotHeld = new(255, 110, 110);
    public static readonly Color Lit = new(84, 72, 34, 240);
    public const int RefreshEveryFrames = 30;

    private int _uid = -1;
    private int _frame;
    private Color _baseColor;
    private readonly List<FormDropsCellView> _cells = new();
    private readonly List<bool> _flags = new();
    // The level text as last formatted, kept while the level and the language's pattern stay the same.
    private string? _levelFormat;
    private int _levelShown;
    private string? _levelText;

    public DropUIKind WidgetKind => DropUIKind.TileUI;
    public int EntityId => _uid;
    public int GroupId { get; private set; }
    public TileMapMgr? Manager { get; private set; }
    /// <summary>The tile map's unit view of this panel; null before it is bound or once the group opened.</summary>
    public TileUnitView? View { get; private set; }
    public IReadOnlyList<FormDropsCellView> Cells => _cells;
    public bool CostRowShown => ListParent?.SceneObject.ActiveSelf ?? false;
    public string LevelText => LevelTxt?.Text ?? "";

    protected override void OnCreate()
    {
        _baseColor = Background?.Color ?? Color.White;
        // Over the map it must not hide the fight at the clouds' edge.
        UI.FadeOverFight.Attach(SceneObject);
    }

    /// <summary>Binds the panel to the unit view <paramref name="uid"/> of the manager and lays out its costs.</summary>
    public void Init(TileMapMgr manager, IReadOnlyList<string> tileIds, IReadOnlyList<ConsumeData> costs, int uid, int groupId)
    {
        Manager = manager;
        _uid = uid;
        GroupId = groupId;
        View = null;
        foreach (var v in manager.UnitViews)
            if (v.Uid == uid) { View = v; break; }
        ClearCells();
        if (ItemTemplate is not null && ListParent is not null)
            foreach (var cost in costs)
            {
                var copy = SceneObject.Instantiate(ItemTemplate, ListParent);
                copy.SetActive(true);
                if (copy.GetComponent<FormDropsCellView>() is not { } cell) continue;
                cell.SetData(cost.itemID, cost.num);
                _cells.Add(cell);
            }
        Refresh(costs);
    }

    /// <summary>Colours each cost by whether it is held and shows the level text in place of the row while the level is short.</summary>
    private void Refresh(IReadOnlyList<ConsumeData> costs)
    {
        if (Manager is null) return;
        Manager.CostFlags(costs, _flags, out var levelOk, out var level);
        for (var i = 0; i < _cells.Count; i++)
            if (_cells[i].count is { } text) text.Color = i < _flags.Count && _flags[i] ? Held : NotHeld;
        ListParent?.SceneObject.SetActive(levelOk);
        if (LevelTxt is null) return;
        LevelTxt.SceneObject.SetActive(!levelOk);
        if (levelOk) return;
        var format = UIExtension.GetString(TileMapWorld.TileLevelTextId);
        if (ReferenceEquals(format, _levelFormat) && level == _levelShown && ReferenceEquals(LevelTxt.Text, _levelText)) return;
        _levelFormat = format;
        _levelShown = level;
        LevelTxt.Text = _levelText = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, level);
    }

    protected override void OnLateUpdate()
    {
        if (View is not { } view) return;
        if (ProgressBar is not null) ProgressBar.FillAmount = view.Progress;
        if (Background is not null) Background.Color = view.IsHighlighted || view.Filling ? Lit : _baseColor;
        // The bag and the level change while the panel stands.
        if (++_frame % RefreshEveryFrames == 0) Refresh(view.Costs);
    }

    /// <summary>A pooled panel taken again starts empty.</summary>
    public void ResetView()
    {
        ClearCells();
        View = null;
        Manager = null;
        _uid = -1;
        if (ProgressBar is not null) ProgressBar.FillAmount = 0f;
        if (Background is not null) Background.Color = _baseColor;
    }

    private void ClearCells()
    {
        _cells.Clear();
        if (ListParent is not null) SceneObject.DestroyChildren(ListParent);
    }

    public void SetState(int state) { }

    public void HideWidget() => SceneObject.SetActive(false);
}
