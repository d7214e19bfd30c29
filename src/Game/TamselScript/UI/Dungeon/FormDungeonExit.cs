using System.Text;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The result of a passed level: what the run collected (granted already when the run was finished, or when
/// this screen closes after a raid-ticket clear) as item cells in rows, and the way back to the map.
/// </summary>
public class FormDungeonExit : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public Label? txtTitle;
    /// <summary>The words shown when the run collected nothing.</summary>
    [Serialized] public Label? txtLoot;
    [Serialized] public RecyclingScroller? ScrollerRewardsContent;
    [Serialized] public FormBagCellView? ScrollerCellViewInBag;
    [Serialized] public int _numberOfCellsPerColumn = 5;
    [Serialized] public float CellHeight = 231;
    [Serialized] public UIAnimButton? btnExit;
    [Serialized] public UIAnimButton? _btnEnterNext;
    [Serialized] public Label? txtEnterNext;

    public const int TextNextFloor = 3704, TextNextFloorIn = 3705;

    private DungeonService.TowerNextFloor? _next;

    /// <summary>The way up of a tower floor's result; none for other results.</summary>
    public DungeonService.TowerNextFloor? NextFloor => _next;

    private Action? _closed;
    private bool _setUp;

    private readonly List<ItemDataObj> _shown = new();
    private string _lootText = "";

    /// <summary>The collected items in words, one a line (the play-through's log).</summary>
    public string LootText => _lootText;

    /// <summary>The items the result rows show, in order.</summary>
    public IReadOnlyList<ItemDataObj> ShownDrops => _shown;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnExit?.SetClickAction(OnExitClicked);
        if (ScrollerRewardsContent is not null) ScrollerRewardsContent.Delegate = this;
        ScrollerCellViewInBag?.SceneObject.SetActive(false);
        _btnEnterNext?.SetClickAction(() => _next?.TryContinue());
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        var level = (userData as Dungeon_Type1_EnterEntity)?.Level ?? 0;
        if (txtTitle is not null) txtTitle.Text = UIExtension.GetString(DungeonTextIds.Passed) + (level > 0 ? "  " + string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.LevelName), level) : "");
        var collected = GameEntry.Item?.RunCollectedItemList() ?? [];
        _lootText = Describe(collected);
        _shown.Clear();
        _shown.AddRange(collected);
        if (txtLoot is not null)
        {
            txtLoot.Text = _shown.Count == 0 ? _lootText : "";
            txtLoot.SceneObject.SetActive(_shown.Count == 0);
        }
        // To the end and back to the start, so every row has been laid out once.
        ScrollerRewardsContent?.ReloadData(1f);
        ScrollerRewardsContent?.ReloadData(0f);
        _next?.Cancel();
        _next = userData is Dungeon_Type4_EnterEntity floor && GameEntry.Dungeon is { } service ? new DungeonService.TowerNextFloor(service, floor, Close) : null;
        _btnEnterNext?.SceneObject.SetActive(_next is { HasNextFloor: true });
        ShowNextCountdown((int)(_next?.Countdown ?? 0));
    }

    public override void OnClose()
    {
        _next?.Cancel();
        _next = null;
        base.OnClose();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_next?.Step(Engine.Timing.Time.DeltaTime) is >= 0 and var left) ShowNextCountdown(left);
    }

    private void ShowNextCountdown(int seconds)
    {
        if (txtEnterNext is null) return;
        txtEnterNext.Text = UIExtension.GetString(TextNextFloor) + "  " + string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(TextNextFloorIn), seconds);
    }

    /// <summary>The headline becomes a text id's words (a run that ran out of time).</summary>
    public void SetExitWords(int textId)
    {
        if (txtTitle is not null) txtTitle.Text = UIExtension.GetString(textId);
    }

    public int CellCount(RecyclingScroller scroller) => (_shown.Count + PerRow - 1) / PerRow;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => CellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(ScrollerCellViewInBag!);
        view.SceneObject.SetActive(true);
        view.SetItemsFromSmallList(_shown, dataIndex * PerRow);
        return view;
    }

    private int PerRow => Math.Max(1, _numberOfCellsPerColumn);

    /// <summary>Runs once when the screen closes (the raid-ticket clear grants its loot then).</summary>
    public void SetClosed(Action? closed) => _closed = closed;

    private static string Describe(IReadOnlyList<ItemDataObj> items)
    {
        if (items.Count == 0) return UIExtension.GetString(DungeonTextIds.NoLoot);
        var text = new StringBuilder();
        foreach (var item in items)
        {
            var row = DataTableManager.Instance?.Sys_ItemId?.Get(item.ItemId, log: false);
            text.Append(row is null ? "#" + item.ItemId : UIExtension.GetString(row.NameId)).Append("  x").Append(item.Count).Append('\n');
        }
        return text.ToString().TrimEnd();
    }

    public void OnExitClicked()
    {
        var closed = _closed;
        _closed = null;
        Close();
        closed?.Invoke();
        // Back to the map when this closes a run (a raid-ticket clear has none).
        if (GameEntry.Dungeon?.CurrentRun is not null) GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
    }
}
