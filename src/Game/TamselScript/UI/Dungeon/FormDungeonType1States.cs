using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The in-run status panel: the counters the run pushes (the loot so far, the floor, monsters, bosses and resources
/// left, the countdown with its fill and its last-seconds blink), the bag of the run's loot opened from the loot
/// counter, the resources gathered as icons with counts, a line saying why what is left stays, and the leave button
/// with its confirmation.
/// </summary>
public class FormDungeonType1States : UIFormBase, IDungeonStatesView, IRecyclingScrollerDelegate
{
    public const int CounterCount = 7;
    public const int KindTreasures = 1, KindFloors = 2, KindMonsters = 3, KindBosses = 4, KindTimer = 5, KindCollects = 6, KindDamage = 7;
    /// <summary>At this many seconds left or fewer the timer blinks red and white.</summary>
    public const int BlinkSeconds = 9;
    public const int TimeUpText = 30143;
    /// <summary>"Leave the dungeon? Progress in this run will be lost."</summary>
    public const int ExitDialogText = 156;
    public const int TipMonsters = 31254, TipBosses = 31255, TipCollects = 31256, TipFloors = 31259;
    /// <summary>The bag's words while the run has collected nothing.</summary>
    public const int TreasureBagEmptyText = 31261;
    /// <summary>Above the group's top form, below the next one opened (forms step by 10).</summary>
    public const int BagOverGroup = 5;
    /// <summary>The counters a close resets to 0 and hides; the floors and hurt counters keep theirs.</summary>
    private static readonly int[] ResetOnClose = [1, 3, 4, 5, 6];

    [Serialized] public Label? txtMonsters;
    [Serialized] public Label? txtBosses;
    [Serialized] public Label? txtTimer;
    [Serialized] public Engine.Objects.SceneObject? monstersRow;
    [Serialized] public Engine.Objects.SceneObject? bossesRow;
    [Serialized] public Engine.Objects.SceneObject? timerRow;
    [Serialized] public Image? timerFill;
    [Serialized] public UIAnimButton? btnExit;
    [Serialized] public Engine.Objects.SceneObject? resourcesRow;
    [Serialized] public Label? txtNotice;
    [Serialized] public Engine.Objects.SceneObject? collectsRow;
    [Serialized] public Label? txtCollects;
    [Serialized] public UIAnimButton? btnMonsters;
    [Serialized] public UIAnimButton? btnBosses;
    [Serialized] public UIAnimButton? btnCollects;
    [Serialized] public Engine.Objects.SceneObject[] dynamicRoots = [];
    [Serialized] public Image[] dynamicImages = [];
    [Serialized] public Label[] dynamicTexts = [];
    [Serialized] public Engine.Objects.SceneObject? damageRow;
    [Serialized] public Label? txtDamage;
    [Serialized] public UIAnimButton? btnClickShowTreasures;
    [Serialized] public Label? textForTreasures;
    [Serialized] public UIAnimButton? btnClickShowFloors;
    [Serialized] public Label? textForFloors;
    /// <summary>The bag of the run's loot: shown at scale one, hidden at scale zero.</summary>
    [Serialized] public RectTransform? transTreasureBag;
    [Serialized] public RecyclingScroller? scrollerTreasureBag;
    [Serialized] public FormBagCellView? scrollerTreasureBagCellItem;
    [Serialized] public UIAnimButton? btnTreasureHide;
    /// <summary>The bag's own canvas: the bag draws above the run's later panels (the minimap) of the same group.</summary>
    [Serialized] public Canvas? treasureBagCanvas;
    [Serialized] public Label? txtTreasureEmpty;
    [Serialized] public int cellViewColumnNum = 4;
    [Serialized] public float cellViewItemHeight = 112f;

    private readonly int[] _values = new int[CounterCount + 1];
    private readonly bool[] _shown = new bool[CounterCount + 1];
    private Action? _exit;
    private Action<bool>? _onDialog;
    private readonly List<(int ItemId, int Amount)> _resources = new();
    private bool _setUp;
    private bool _blinkRed;
    private int _tipShown = -1;
    private List<ItemModule.ItemDataObj> _treasures = new();

    /// <summary>What the bag lists: the run's loot as it stood when the bag was opened.</summary>
    public IReadOnlyList<ItemModule.ItemDataObj> Treasures => _treasures;

    public bool TreasureBagShown => transTreasureBag is not null && transTreasureBag.LocalScale.X > 0f;

    /// <summary>The counter kind whose tip shows (-1: none).</summary>
    public int TipShown => _tipShown;

    public int Counter(int kind) => kind is >= 1 and <= CounterCount ? _values[kind] : 0;
    public bool IsShown(int kind) => kind is >= 1 and <= CounterCount && _shown[kind];

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnExit?.SetClickAction(OpenExitDialog);
        btnMonsters?.SetClickAction(() => ShowTip(KindMonsters));
        btnBosses?.SetClickAction(() => ShowTip(KindBosses));
        btnCollects?.SetClickAction(() => ShowTip(KindCollects));
        btnClickShowFloors?.SetClickAction(() => ShowTip(KindFloors));
        btnClickShowTreasures?.SetClickAction(ShowTreasureBag);
        btnTreasureHide?.SetClickAction(HideTreasureBag);
        if (scrollerTreasureBag is not null) scrollerTreasureBag.Delegate = this;
        scrollerTreasureBagCellItem?.SceneObject.SetActive(false);
    }

    /// <summary>What the run has collected so far (items, then each piece of equipment).</summary>
    public Func<IReadOnlyList<ItemModule.ItemDataObj>> Loot { get; set; } = static () => GameEntry.Item?.RunCollectedItemList() ?? [];

    /// <summary>The bag lists what the run has collected so far, from its first row.</summary>
    public void ShowTreasureBag()
    {
        _treasures = [.. Loot()];
        if (txtTreasureEmpty is not null)
        {
            txtTreasureEmpty.Text = UIExtension.GetString(TreasureBagEmptyText);
            txtTreasureEmpty.SceneObject.SetActive(_treasures.Count == 0);
        }
        if (transTreasureBag is null) return;
        if (treasureBagCanvas is not null)
        {
            treasureBagCanvas.OverrideSorting = true;
            treasureBagCanvas.SortingOrder = (GameEntry.UI?.Layers.CurrentOrder(this) ?? FormCanvas?.SortingOrder ?? 0) + BagOverGroup;
        }
        transTreasureBag.LocalScale = System.Numerics.Vector3.One;
        scrollerTreasureBag?.ReloadData();
    }

    public void HideTreasureBag()
    {
        if (transTreasureBag is not null) transTreasureBag.LocalScale = System.Numerics.Vector3.Zero;
    }

    private int Columns => Math.Max(1, cellViewColumnNum);

    public int CellCount(RecyclingScroller scroller) => (_treasures.Count + Columns - 1) / Columns;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => cellViewItemHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(scrollerTreasureBagCellItem ?? throw new InvalidOperationException("the treasure bag has no row template"));
        view.SceneObject.SetActive(true);
        view.SetItems(_treasures, dataIndex * Columns);
        return view;
    }

    /// <summary>
    /// A tapped counter says what it counts in a bubble beside it (to the right: the panel stands at the screen's
    /// left edge); tapping the same counter again takes the tip back.
    /// </summary>
    public void ShowTip(int kind)
    {
        var (button, text) = kind switch
        {
            KindMonsters => (btnMonsters, TipMonsters),
            KindBosses => (btnBosses, TipBosses),
            KindCollects => (btnCollects, TipCollects),
            KindFloors => (btnClickShowFloors, TipFloors),
            _ => (null, 0),
        };
        if (button is null) return;
        var popup = GameEntry.UI?.GetForm<FormPopupTrans>(nameof(FormPopupTrans));
        if (_tipShown == kind)
        {
            _tipShown = -1;
            if (popup is not null && popup.IsActive()) popup.Close();
            return;
        }
        popup = popup is not null && popup.IsActive() ? popup : GameEntry.UI?.OpenFormOfType<FormPopupTrans>();
        if (popup is null) return;
        var rect = (RectTransform)button.Transform;
        var at = UIExtension.GetRectCenterWorld(rect);
        var offset = rect.Rect.Width * 0.5f * rect.LossyScale.X + 20f * rect.LossyScale.X;
        popup.ShowAt(UIExtension.GetString(text), at.X + offset, at.Y, false, 1);
        _tipShown = kind;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        _resources.Clear();
        Notice = null;
        RefreshResources();
        _treasures = new();
        HideTreasureBag();
    }

    public override void OnClose()
    {
        _onDialog = null;
        foreach (var kind in ResetOnClose) SetCounter(kind, 0, -1);
        HideTreasureBag();
        base.OnClose();
    }

    public void SetExitAction(Action exit) => _exit = exit;

    public void SetExitDialog(Action<bool> onDialog) => _onDialog = onDialog;

    /// <summary>The leave confirmation is a popup over every run panel (the minimap too): yes leaves, either answer closes it.</summary>
    public bool ExitDialogOpen => GameEntry.UI?.GetForm<FormChoosenTips>(nameof(FormChoosenTips)) is { } tips && tips.IsActive();

    public void OpenExitDialog()
    {
        _onDialog?.Invoke(true);
        UIExtension.ShowChoiceTips(ChoiceLayout.LeftYesRightNo, ExitDialogText, () =>
        {
            _exit?.Invoke();
            _onDialog?.Invoke(false);
        }, () => _onDialog?.Invoke(false));
    }

    public IReadOnlyList<(int ItemId, int Amount)> Resources => _resources;

    /// <summary>The line under the resources: why what is left stays (none: no line).</summary>
    public string? Notice { get; private set; }

    public void SetDynamicIcon(int index, int itemId, int iconId)
    {
        if (index < 0 || index > _resources.Count) return;
        if (index == _resources.Count) _resources.Add((itemId, 0));
        else _resources[index] = (itemId, _resources[index].Amount);
        if (index < dynamicImages.Length)
        {
            dynamicImages[index].Enabled = iconId > 0;
            if (iconId > 0) UIExtension.SetIcon(dynamicImages[index], iconId);
        }
        RefreshResources();
    }

    public void SetDynamicText(int index, int amount)
    {
        if (index < 0 || index >= _resources.Count) return;
        _resources[index] = (_resources[index].ItemId, amount);
        RefreshResources();
    }

    public void SetNotice(string? text)
    {
        Notice = string.IsNullOrEmpty(text) ? null : text;
        RefreshResources();
    }

    /// <summary>One cell per resource item the run gathers (its icon and how many so far), then the notice.</summary>
    private void RefreshResources()
    {
        resourcesRow?.SetActive(_resources.Count > 0 || Notice is not null);
        for (var i = 0; i < dynamicRoots.Length; i++) dynamicRoots[i].SetActive(i < _resources.Count);
        for (var i = 0; i < dynamicTexts.Length && i < _resources.Count; i++)
            dynamicTexts[i].Text = _resources[i].Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtNotice is not null) txtNotice.Text = Notice ?? "";
    }

    /// <summary>Writes a counter; its row shows when <paramref name="hidden"/> is 0 and hides for any other value.</summary>
    public void SetCounter(int kind, int value, int hidden)
    {
        if (kind is < 1 or > CounterCount) return;
        _values[kind] = value;
        _shown[kind] = hidden == 0;
        var (row, text) = kind switch
        {
            KindTreasures => (btnClickShowTreasures?.SceneObject, textForTreasures),
            KindFloors => (btnClickShowFloors?.SceneObject, textForFloors),
            KindMonsters => (monstersRow, txtMonsters),
            KindBosses => (bossesRow, txtBosses),
            KindTimer => (timerRow, txtTimer),
            KindCollects => (collectsRow, txtCollects),
            KindDamage => (damageRow, txtDamage),
            _ => (null, null),
        };
        if (row is not null && row.ActiveSelf != _shown[kind]) row.SetActive(_shown[kind]);
        if (text is null) return;
        text.Text = kind == KindTimer && value <= 0
            ? UIExtension.GetString(TimeUpText)
            : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown's fill; in its last seconds the timer turns red and white by turns, red first.</summary>
    public void SetTimerFill(int kind, int remaining, int total)
    {
        if (kind != KindTimer || timerFill is null) return;
        timerFill.FillAmount = total > 0 ? (float)remaining / total : 0f;
        if (remaining > BlinkSeconds) return;
        _blinkRed = !_blinkRed;
        timerFill.Color = _blinkRed ? new Color(255, 0, 0) : Color.White;
    }

    void IDungeonStatesView.Close() => Close();
}
