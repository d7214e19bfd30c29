using System.Text;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The result of a passed level: what the run collected (granted already when the run was finished, or when
/// this screen closes after a raid-ticket clear) as item cells in rows, one ad for the level's extra reward with
/// the items it would bring, and the way back to the map.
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
    [Serialized] public Label? txtConfirm;
    [Serialized] public AdButton? _adButton;
    [Serialized] public UIAnimButton? _adAnimButton;
    [Serialized] public FormBagRowCellView? _adMaterialButton;
    [Serialized] public RectTransform? _adMaterialParent;
    /// <summary>Shown until the ad was watched.</summary>
    [Serialized] public Engine.Objects.SceneObject?[] _visibleObjs = [];

    public const int TextNextFloor = 3704, TextNextFloorIn = 3705, TextConfirm = 3609, TextConfirmBesideAd = 30096;

    private readonly DungeonExitVM _vm = new();
    private List<ItemDataObj>? _adGranted;

    public DungeonExitVM VM => _vm;

    /// <summary>Whether this opening offers the ad.</summary>
    public bool AdOffered { get; private set; }

    /// <summary>The ad preview cells of this opening, in order.</summary>
    public IEnumerable<FormBagRowCellView> AdMaterialCells =>
        _adMaterialParent is null ? [] : _adMaterialParent.SceneObject.GetComponentsInChildren<FormBagRowCellView>();

    private DungeonService.TowerNextFloor? _next;

    /// <summary>The way up of a tower floor's result; none for other results.</summary>
    public DungeonService.TowerNextFloor? NextFloor => _next;

    private Action? _closed;
    private bool _setUp;

    private string _lootText = "";

    /// <summary>The collected items in words, one a line (the play-through's log).</summary>
    public string LootText => _lootText;

    /// <summary>The items the result rows show, in order.</summary>
    public IReadOnlyList<ItemDataObj> ShownDrops => _vm.ShownDrops;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnExit?.SetClickAction(OnExitClicked);
        if (ScrollerRewardsContent is not null) ScrollerRewardsContent.Delegate = this;
        ScrollerCellViewInBag?.SceneObject.SetActive(false);
        _btnEnterNext?.SetClickAction(() => _next?.TryContinue());
        _adMaterialButton?.SceneObject.SetActive(false);
        if (_adButton is not null && _adAnimButton is not null)
        {
            _adButton._btn = _adAnimButton;
            _adButton.AdShowCount ??= _adButton.GetComponent<AdShowCount>() ?? _adButton.SceneObject.AddComponent<AdShowCount>();
            _adAnimButton.SetClickAction(_adButton.OnClick);
        }
        _vm.AdWatchedChanged = OnAdWatchedChanged;
    }

    private void OnAdWatchedChanged(bool watched)
    {
        if (_adButton is not null)
        {
            _adButton.SetInteractable(!watched);
            _adButton.Enabled = !watched;
        }
        foreach (var o in _visibleObjs) if (IsAlive(o)) o!.SetActive(!watched);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        var level = (userData as Dungeon_Type1_EnterEntity)?.Level ?? 0;
        if (txtTitle is not null) txtTitle.Text = UIExtension.GetString(DungeonTextIds.Passed) + (level > 0 ? "  " + string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.LevelName), level) : "");
        var collected = GameEntry.Item?.RunCollectedItemList() ?? [];
        _lootText = Describe(collected);
        var row = userData as DataTableEntityBase;
        foreach (var o in _visibleObjs) if (IsAlive(o)) o!.SetActive(true);
        // A tower floor goes on upwards and a level without an ad preview has no ad.
        AdOffered = row is not Dungeon_Type4_EnterEntity && !(row is Dungeon_Type5_EnterEntity && DungeonExitVM.PreviewTextOf(row).Length == 0)
            && _adButton is not null;
        _adGranted = null;
        _adButton?.SceneObject.SetActive(AdOffered);
        if (AdOffered)
        {
            _adButton!.Setup(true, OnAdResult);
            _adButton.AdShowCount!.reason = DungeonExitVM.AdReasonOf(row);
            _adButton.WatchAdFinal = OnAdFinal;
        }
        if (txtConfirm is not null) txtConfirm.Text = UIExtension.GetString(AdOffered ? TextConfirmBesideAd : TextConfirm);
        _vm.Setup(collected, row);
        ShowAdMaterials(row, collected);
        _vm.AddDrops(collected);
        if (txtLoot is not null)
        {
            txtLoot.Text = collected.Count == 0 ? _lootText : "";
            txtLoot.SceneObject.SetActive(collected.Count == 0);
        }
        // To the end and back to the start, so every row has been laid out once.
        ScrollerRewardsContent?.ReloadData(1f);
        ScrollerRewardsContent?.ReloadData(0f);
        _next?.Cancel();
        _next = userData is Dungeon_Type4_EnterEntity floor && GameEntry.Dungeon is { } service ? new DungeonService.TowerNextFloor(service, floor, CloseOnceCovered) : null;
        _btnEnterNext?.SceneObject.SetActive(_next is { HasNextFloor: true });
        ShowNextCountdown((int)(_next?.Countdown ?? 0));
    }

    private void ShowAdMaterials(DataTableEntityBase? row, IReadOnlyList<ItemDataObj> collected)
    {
        if (_adMaterialParent is null || _adMaterialButton is null) return;
        GameEntry.DestroyChildren(_adMaterialParent);
        List<ItemDataObj> previews = row switch
        {
            Dungeon_Type4_EnterEntity => [],
            Dungeon_TypeResources_EnterEntity => collected.Select(c => new ItemDataObj { ItemId = c.ItemId, Count = c.Count }).ToList(),
            // With the amounts the ad would bring: an icon alone says nothing of what the ad is worth.
            _ => DungeonExitVM.PreviewOf(DungeonExitVM.PreviewTextOf(row), DungeonExitVM.ExtraRewardOf(row)),
        };
        foreach (var item in previews)
        {
            var cell = Engine.Objects.SceneObject.Instantiate(_adMaterialButton, _adMaterialParent);
            cell.SceneObject.SetActive(true);
            cell.SetItem(item);
        }
    }

    /// <summary>The ad's result: a watched ad grants the extra reward, shown once its final step ran.</summary>
    public void OnAdResult(bool success)
    {
        var granted = _vm.GrantAdReward(success);
        if (success) _adGranted = granted;
    }

    public void OnAdFinal(bool success)
    {
        if (GameEntry.Analytics is { } a)
        {
            a.SetParam(AnalyticsProperty.AD_COMPLETE, success ? 1 : 0);
            a.SetParam(AnalyticsProperty.DUNGEON_ENTRY_ID, WorldModule.WorldManager.Current?.CurrentDungeonEntryId ?? 0);
            a.SetEventTrigger(AnalyticsEvent.WATCH_AD_DUNGEON_FOR_EXTRA_REWARD, "FormDungeonExit/_adButton/WatchAdFinal");
            a.SendEvent(AnalyticsEvent.WATCH_AD_DUNGEON_FOR_EXTRA_REWARD);
        }
        if (_adGranted is not { } granted) return;
        _adGranted = null;
        _vm.AddDrops(granted);
        ScrollerRewardsContent?.ReloadData(1f);
    }

    public override void OnClose()
    {
        _next?.Cancel();
        _next = null;
        _closeWhenCovered = false;
        if (FormCanvasGroup is { } group) group.Interactable = true;
        base.OnClose();
    }

    private bool _closeWhenCovered;

    /// <summary>
    /// The climb's close: the next floor's map switch brings the loading screen's iris down over this screen, which goes
    /// once the iris has shut (and takes no press meanwhile), so the cleared floor is not seen bare under the next
    /// floor's counters. A next floor on the same map has no loading screen: the screen goes at once.
    /// </summary>
    private void CloseOnceCovered()
    {
        if (LoadingUp() is null)
        {
            Close();
            return;
        }
        _closeWhenCovered = true;
        if (FormCanvasGroup is { } group) group.Interactable = false;
    }

    private static FormLoading? LoadingUp() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } loading && loading.IsActive() ? loading : null;

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_closeWhenCovered && LoadingUp() is not { IsHoleClosed: false })
        {
            Close();
            return;
        }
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

    public int CellCount(RecyclingScroller scroller) => (_vm.ShownDrops.Count + PerRow - 1) / PerRow;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => CellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(ScrollerCellViewInBag!);
        view.SceneObject.SetActive(true);
        view.SetItemsFromSmallList(_vm.ShownDrops, dataIndex * PerRow);
        // The last row ends with the loot: a slot past it would read as a reward with nothing in it.
        foreach (var slot in view.rowCellViews) slot.SceneObject.SetActive(slot.Item is not null);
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
