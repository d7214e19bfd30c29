/*
 * Lets the player mark pieces in a grid and trade them for statue experience. A tap goes through
 * OnCellViewClick to ViewModel.Toggle, and a drop-down choice goes through ChoiceMade to
 * ViewModel.SelectUpTo. The view model owns the selection and reports back through its streams:
 * expToAdd redraws the bar and texts in DrawExp, listChanged reloads the grid, and splitResult
 * picks the tip and effect. The form is the delegate of three scrollers, so CellCount, CellSize
 * and CellView first check which one is asking.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The weapon statue: pick unworn pieces of low quality (by taps, or every piece up to a quality and a level) and
/// split them into statue experience and reward items; the bar shows the held and the selected experience, the
/// texts the stage and its bonus now and at the next stage.
/// </summary>
public class FormWeaponStatue : UIFormBase, IRecyclingScrollerDelegate
{
    public const string Atlas = "UI_Main_1024";
    public const string ClickKey = "OnCellViewClick";
    public const int SplitTipId = 25545;
    public const int NothingSelectedTipId = 25546;
    public const int RewardTextId = 10033;

    /// <summary>
    /// The position in this array is the quality number given to SelectUpTo, and its length is the
    /// row count of the quality list, so order and size both matter.
    /// </summary>
    public static readonly string[] QualitySprites = ["UI_Main_1024_116", "UI_Main_1024_358", "UI_Main_1024_429", "UI_Main_1024_430", "UI_Main_1024_431"];
    /// <summary>
    /// Position 0 holds -1, which ChooseLevel shows as an empty text with the cancel mark; it is
    /// also the starting value of ChosenLevel.
    /// </summary>
    public static readonly int[] Levels = [-1, 10, 20, 30, 40, 50, 60, 70];

    [Serialized] public FormBagCellView? bagItem;
    [Serialized] public RecyclingScroller? bagScroller;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnEnsureForSplits;
    [Serialized] public RectTransform? fgSlider;
    [Serialized] public RectTransform? bgSlider;
    [Serialized] public RectTransform? expDoubleSliderRect;
    [Serialized] public RecyclingScroller? qualityScroller;
    [Serialized] public CellViewFormSelection? qualityCellTemplate;
    [Serialized] public RecyclingScroller? levelScroller;
    [Serialized] public CellViewFormSelection? levelCellTemplate;
    [Serialized] public UIAnimButton? btnQualitySelection;
    [Serialized] public Image? imgQualitySelection;
    [Serialized] public Transform? transQualityNormalSelection;
    [Serialized] public Transform? transQualityCancelSelection;
    [Serialized] public UIAnimButton? btnLevelSelection;
    [Serialized] public Label? txtLevelSelection;
    [Serialized] public Transform? transLevelCancelSelection;
    [Serialized] public Label? expNums;
    [Serialized] public Label? txtStatueLv;
    [Serialized] public Label? txtAttrDesc1;
    [Serialized] public Label? txtAttrDesc2;
    [Serialized] public Label? txtNxtAttrDesc1;
    [Serialized] public Label? txtNxtAttrDesc2;
    [Serialized] public Label? txtSplitNum;
    [Serialized] public SceneObject? _upgradeParticles;
    [Serialized] public UIAnimButton? btnScrollerClose;
    [Serialized] public SceneObject? imgScrollerClose;
    [Serialized] public UIAnimButton? btnGotoExchange;
    [Serialized] public int numberOfCellsPerRow = 5;
    [Serialized] public float cellHeight = 212;
    [Serialized] public float cellHeightForQuality = 212;
    [Serialized] public float cellHeightForLevel = 212;
    [Serialized] public int[] attributeIds = [10002, 10012];

    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// These two flags make each drop-down load its rows once, at its first opening. Closing only
    /// scales the list, so the rows are still there the next time.
    /// </summary>
    private bool _qualityLoaded;
    private bool _levelLoaded;

    public WeaponStatueVM ViewModel { get; } = new();
    public int ChosenQuality { get; private set; }
    public int ChosenLevel { get; private set; } = -1;
    public float ForegroundWidth => fgSlider?.Size.X ?? 0;
    public float PreviewWidth => bgSlider?.Size.X ?? 0;

    public override void BindComponents()
    {
        base.BindComponents();
        _subscriptions.Add(ViewModel.listChanged.Where(static v => v).Subscribe(_ => bagScroller?.ReloadData(0f)));
        _subscriptions.Add(ViewModel.splitResult.Subscribe(OnSplitResult));
        _subscriptions.Add(ViewModel.expToAdd.Subscribe(DrawExp));
        btnEnsureForSplits?.SetClickAction(OnSplitClicked);
        btnClose?.SetClickAction(Close);
        btnGotoExchange?.SetClickAction(static () => GameEntry.UI?.OpenFormByName("FormExchange"));
        btnQualitySelection?.SetClickAction(() => OpenDropDown(qualityScroller, ref _qualityLoaded));
        btnLevelSelection?.SetClickAction(() => OpenDropDown(levelScroller, ref _levelLoaded));
        btnScrollerClose?.SetClickAction(CloseDropDowns);
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
        foreach (var s in new[] { bagScroller, qualityScroller, levelScroller })
            if (s is not null) s.Delegate = this;
        // The templates are hidden here, so CellView has to activate each cell it gets from them.
        foreach (var t in new RecyclingCellView?[] { bagItem, qualityCellTemplate, levelCellTemplate }) t?.SceneObject.SetActive(false);
        CloseDropDowns();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Reset comes before the reload and the drawing, because both read the view model.
        ViewModel.Reset();
        _upgradeParticles?.SetActive(false);
        bagScroller?.ReloadData(0f);
        // Called directly so that the bar and texts are drawn even if Reset raised no change of
        // expToAdd.
        DrawExp(ViewModel.expToAdd.Value);
    }

    public override void OnDestroyed()
    {
        // The subscriptions end before the view model is disposed, so its disposal cannot call
        // back into the form.
        _subscriptions.Dispose();
        ViewModel.Dispose();
        base.OnDestroyed();
    }

    // ---- drop-downs ----

    private void OpenDropDown(RecyclingScroller? list, ref bool loaded)
    {
        if (list is null) return;
        list.Transform.LocalScale = Vector3.One;
        if (!loaded)
        {
            loaded = true;
            list.ReloadData(0f);
        }
        imgScrollerClose?.SetActive(true);
    }

    private void CloseDropDowns()
    {
        // A horizontal scale of 0 hides a list without deactivating it; OpenDropDown sets the
        // scale back to one.
        foreach (var list in new[] { qualityScroller, levelScroller })
            if (list is not null) list.Transform.LocalScale = new Vector3(0, 1, 1);
        imgScrollerClose?.SetActive(false);
    }

    /// <summary>
    /// The index must be a position in QualitySprites, 0 to 4. From 1 up the normal mark shows, at
    /// 0 the cancel mark does.
    /// </summary>
    public void ChooseQuality(int index)
    {
        ChosenQuality = index;
        if (imgQualitySelection is not null)
        {
            var image = imgQualitySelection;
            // The sprite is delivered through a callback, by which time the image may be
            // destroyed, hence the check that it is alive.
            UIExtension.LoadSprite(Atlas, QualitySprites[index], s => { if (EngineObject.IsAlive(image)) image.OverrideSprite = s; });
        }
        if (transQualityNormalSelection is not null) transQualityNormalSelection.LocalScale = index >= 1 ? Vector3.One : new Vector3(0, 1, 1);
        if (transQualityCancelSelection is not null) transQualityCancelSelection.LocalScale = index >= 1 ? new Vector3(0, 1, 1) : Vector3.One;
        ChoiceMade();
    }

    /// <summary>
    /// Takes a position in Levels, not a level: 3 gives level 30, and 0 gives -1 with a blank text.
    /// </summary>
    public void ChooseLevel(int index)
    {
        ChosenLevel = Levels[index];
        if (txtLevelSelection is not null) txtLevelSelection.Text = index == 0 ? "" : ChosenLevel.ToString(CultureInfo.InvariantCulture);
        transLevelCancelSelection?.SceneObject.SetActive(index == 0);
        ChoiceMade();
    }

    /// <summary>
    /// Passes both limits whichever one changed, so they combine: quality 2 followed by level
    /// position 3 calls SelectUpTo(2, -1) and then SelectUpTo(2, 30). The reload is last so that
    /// the grid draws the new order and marks.
    /// </summary>
    private void ChoiceMade()
    {
        CloseDropDowns();
        ViewModel.SelectUpTo(ChosenQuality, ChosenLevel);
        ViewModel.SortList();
        bagScroller?.ReloadData(0f);
    }

    // ---- split ----

    public void OnSplitClicked()
    {
        if (ViewModel.selected.Count == 0)
        {
            UIExtension.ShowFormattedTips(NothingSelectedTipId, "");
            return;
        }
        // A null reward opens no window. The tip and effect do not depend on this return value;
        // they come from splitResult.
        var reward = ViewModel.Split();
        if (reward is not null) GameEntry.UI?.OpenFormOfType<FormCommonGetItem>(reward);
    }

    /// <summary>
    /// Both known results show the same tip; a new stage adds particles and the animation, a plain
    /// split adds the sound. Other values are ignored.
    /// </summary>
    private void OnSplitResult(int result)
    {
        if (result == WeaponStatueVM.StageUpResult)
        {
            UIExtension.ShowFormattedTips(SplitTipId, "");
            _upgradeParticles?.SetActive(true);
            PlayAnim(BirthClip, true);
        }
        else if (result == WeaponStatueVM.SplitDoneResult)
        {
            UIExtension.ShowFormattedTips(SplitTipId, "");
            UIServices.PlaySound(UIAudioId.UISplit_Succ);
        }
    }

    /// <summary>
    /// Draws held experience against held plus selected. With 120 held, 30 selected, a threshold of
    /// 200 and a slider 400 wide, the text is "120 +30/200", the foreground is 240 wide and the
    /// preview 300.
    /// </summary>
    private void DrawExp(int add)
    {
        var vm = ViewModel;
        // Without a next stage there is nothing to measure against, so what is drawn stays as it
        // is.
        if (vm.nextStage == 0) return;
        // At the last stage the next stage is the stage itself; the text becomes MAX and the
        // next-stage lines read that same stage's row.
        var max = vm.nextStage == vm.stage;
        if (expNums is not null)
            expNums.Text = max ? "MAX" : string.Format(CultureInfo.InvariantCulture, "{0} +{1}/{2}", (float)vm.currentExp, Math.Max(0, add), (float)vm.nextThreshold);
        var width = expDoubleSliderRect?.Size.X ?? 0;
        // At least 1, so a threshold of 0 cannot cause a division by zero. The clamps below keep
        // both bars within the slider when the experience exceeds the threshold.
        var threshold = Math.Max(1, vm.nextThreshold);
        SetWidth(fgSlider, Math.Clamp(vm.currentExp / (float)threshold, 0, 1) * width);
        SetWidth(bgSlider, add < 1 ? 0 : Math.Clamp((add + vm.currentExp) / (float)threshold, 0, 1) * width);
        if (txtStatueLv is not null) txtStatueLv.Text = UIExtension.LevelText(vm.stage);
        var pool = NumbersDataFactory.GetWeaponStatuesNumbersDataPool();
        var next = new Dictionary<int, float>();
        if (DataTableManager.Instance?.WeaponStatue_Main?.Get(vm.nextStage, log: false) is { } row)
        {
            // If the attribute text cannot be parsed, pairs already read are dropped too, so the
            // next-stage values show as 0 rather than a partial mix.
            try { Main.StringHelper.ParseIntFloatPairs(row.Attributes, next); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException) { next.Clear(); }
        }
        var labels = new[] { (txtAttrDesc1, txtNxtAttrDesc1), (txtAttrDesc2, txtNxtAttrDesc2) };
        // Stops at the shorter of the label pairs and attributeIds, as the ids are set on the form
        // and may be fewer than two.
        for (var i = 0; i < labels.Length && i < attributeIds.Length; i++)
        {
            var id = attributeIds[i];
            SetText(labels[i].Item1, AttributeText(id, pool?.GetNumberData(id) ?? 0));
            SetText(labels[i].Item2, AttributeText(id, next.GetValueOrDefault(id)));
        }
        if (txtSplitNum is not null) txtSplitNum.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(RewardTextId), vm.rewardCount);
    }

    /// <summary>The attribute's own format text with the value; the plain value without a format.</summary>
    public static string AttributeText(int attributeId, float value)
    {
        var format = DataTableManager.Instance?.Sys_Attribute?.Get(attributeId, log: false) is { } row ? UIExtension.GetString(row.TextId) : "";
        var number = EquipDescription.Number(value);
        // Three cases for the number 12: a format "Attack +{0}" gives "Attack +12", a text
        // "Attack" gives "Attack 12", and an empty text gives "12". Only a plain {0} counts as a
        // placeholder.
        return format.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, format, number) : (format.Length > 0 ? format + " " + number : number);
    }

    private static void SetWidth(RectTransform? rect, float width)
    {
        if (rect is not null) rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    // ---- lists ----

    public int CellCount(RecyclingScroller scroller)
    {
        if (scroller == qualityScroller) return QualitySprites.Length;
        if (scroller == levelScroller) return Levels.Length;
        var count = ViewModel.items.Count;
        return count == 0 ? 0 : count <= numberOfCellsPerRow ? 1 : count / numberOfCellsPerRow + 1;
    }

    public float CellSize(RecyclingScroller scroller, int dataIndex) =>
        scroller == qualityScroller ? cellHeightForQuality : scroller == levelScroller ? cellHeightForLevel : cellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        if (scroller == qualityScroller || scroller == levelScroller)
        {
            var quality = scroller == qualityScroller;
            var cell = scroller.GetCellView((quality ? qualityCellTemplate : levelCellTemplate)!);
            cell.SceneObject.SetActive(true);
            var index = dataIndex;
            if (quality) cell.SetImage(Atlas, QualitySprites[index], index);
            else cell.SetCount(Levels[index], index);
            // Set on every call because cells are reused; a recycled cell would otherwise still
            // choose the index it showed before.
            cell.SetClickAction(quality ? () => ChooseQuality(index) : () => ChooseLevel(index));
            return cell;
        }
        var row = scroller.GetCellView(bagItem!);
        row.SceneObject.SetActive(true);
        // The last argument is the first item of the row: with 5 cells per row, row 2 starts at
        // item 10.
        row.SetItemsWithSelection(ViewModel.items, ViewModel.selected, dataIndex * numberOfCellsPerRow);
        // A reused row keeps its subscription, and the key check stops a second one. With two, one
        // tap would toggle the piece twice and leave it unchanged.
        if (!row.ClickSubscribe.ContainsKey(ClickKey))
            row.ClickSubscribe[ClickKey] = row.CellClickable.Where(static i => i >= 0).Subscribe(i => OnCellViewClick(i, row));
        return row;
    }

    /// <summary>
    /// The index counts through the whole list, so with 5 per row index 12 is slot 2 of its row.
    /// The mark is read back from the selection after Toggle, so it shows what the view model
    /// holds. Without a row only the selection changes.
    /// </summary>
    public void OnCellViewClick(int index, FormBagCellView? row = null)
    {
        if (index < 0 || index >= ViewModel.items.Count) return;
        var entry = ViewModel.items[index];
        ViewModel.Toggle(entry);
        if (row?.GetSlot(index % numberOfCellsPerRow) is { } slot) slot.SetSelected(ViewModel.selected.Contains(entry.Uid));
    }
}
