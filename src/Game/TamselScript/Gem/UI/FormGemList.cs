/*
 * Shows the player's gems and turns taps into equip swaps and merges, with GemService holding the
 * data. Equipped cards follow the add and remove events of the three equipped maps, while the grid
 * is refilled whenever UnequippedGems changes. Each grid change ends in SortOtherGems, whose
 * reload makes the scroller ask CellCount, CellSize and CellView for rows. Card taps meet in
 * OnGemClicked, which either opens a selector or, in replace mode, picks the equipped gem to give
 * up. BindComponents must have run for taps, filters and map events to work.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.Storage;
using Engine.UI;
using R3;
using TamselFramework;
using Main;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

namespace TamselScript.Gem;

/// <summary>
/// The gem screen: the equipped gems on the anchors of their three slot groups, a grid of the others (five per
/// row) with four filters and a stored sort direction, a selector per tapped card, replace mode with a flying
/// card, and the merge with the popup of the gems it made. One merge runs at a time: taps while it runs do nothing.
/// </summary>
public class FormGemList : UIFormBase, IRecyclingScrollerDelegate
{
    public const string SortOrderKey = "gem_sort_order";
    public const int GemsPerRow = 5;
    public const int LackTextId = 104;

    [Serialized] public GemEquipView? equipingView;
    [Serialized] public RecyclingScroller? otherGemView;
    [Serialized] public GemCellview? gemCell;
    [Serialized] public GemDetail? detailTemplate;
    [Serialized] public SceneObject[] HideWhenReplace = [];
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public GemReplace? _replaceChant;
    [Serialized] public OnButtonPressed? _emptyPlace;
    [Serialized] public UIAnimButton? btnMerge;
    [Serialized] public UIAnimButton? _sortOrderBtn;
    [Serialized] public UIToggle? _filterAll;
    [Serialized] public UIToggle? _filterLeader;
    [Serialized] public UIToggle? _filterHeros;
    [Serialized] public UIToggle? _filterCommon;
    [Serialized] public SceneObject[] _sortCategoryIcon = [];
    [Serialized] public Transform? animLayer;
    [Serialized] public float rowHeight;
    [Serialized] public int mergeAudioId = 355;

    /// <summary>
    /// The grid's rows read this list by offset, so a change to it has to be followed by a reload,
    /// as SortOtherGems does.
    /// </summary>
    private readonly List<GemData> _gemDataList = new();
    private readonly CompositeDisposable _watch = new();
    /// <summary>
    /// Each handler is kept beside its toggle because OnDestroyed can only remove the very delegate
    /// that was added.
    /// </summary>
    private readonly List<(UIToggle Toggle, Action<bool> Handler)> _toggleHandlers = new();
    /// <summary>
    /// One stored delegate, so that OnHidden removes the same instance OnShown added.
    /// </summary>
    private OnActionHandler? _onReplaceGem;
    /// <summary>
    /// Selector of the last tapped card. HideSelector leaves it set, so not null does not mean it
    /// is open.
    /// </summary>
    private GemSelector? _selector;
    private bool _guideLock;

    public bool Descending { get; private set; } = true;
    /// <summary>
    /// Group.None means no filter here: the grid then takes gems of all groups.
    /// </summary>
    public Group Filter { get; private set; } = Group.None;
    public bool Merging { get; private set; }
    public IReadOnlyList<GemData> Shown => _gemDataList;
    public GemSelector? Selector => _selector;

    private static GemService Gems => GemService.Instance;

    /// <summary>Quality, then level, then config id (by the direction), then unseen before seen whatever the direction.</summary>
    public static int CompareGems(GemData a, GemData b, bool descending)
    {
        // A gem without an item row, or a missing table, counts as quality 0 and level 0 instead
        // of failing. In descending order quality 5 against 3 gives -1, so the 5 comes first; in
        // ascending order it gives 1.
        var items = DataTableManager.Instance?.Sys_ItemId;
        var ra = items?.Get(a.ConfigId, log: false);
        var rb = items?.Get(b.ConfigId, log: false);
        int Directed(int x, int y) => descending ? -x.CompareTo(y) : x.CompareTo(y);
        if ((ra?.Quality ?? 0) != (rb?.Quality ?? 0)) return Directed(ra?.Quality ?? 0, rb?.Quality ?? 0);
        if ((ra?.Level ?? 0) != (rb?.Level ?? 0)) return Directed(ra?.Level ?? 0, rb?.Level ?? 0);
        if (a.ConfigId != b.ConfigId) return Directed(a.ConfigId, b.ConfigId);
        // False sorts before true, which puts unseen gems first. Two gems alike in this too
        // compare as 0, and List.Sort promises no fixed order for them.
        return a.Seen.Value.CompareTo(b.Seen.Value);
    }

    public override void BindComponents()
    {
        base.BindComponents();
        _onReplaceGem = OnReplaceGem;
        btnClose?.SetClickAction(Close);
        if (_emptyPlace is not null) _emptyPlace.OnBtnUp = _ => HideSelector();
        _sortOrderBtn?.SetClickAction(FlipSort);
        Wire(_filterAll, Group.None);
        Wire(_filterLeader, Group.Leader);
        Wire(_filterHeros, Group.Hero);
        Wire(_filterCommon, Group.Common);
        _watch.Add(CountChanges(Gems.UnequippedGems).Subscribe(_ => RebuildOtherGems()));
        foreach (var map in new[] { Gems.CommonGems, Gems.LeaderGems, Gems.HeroGems })
        {
            _watch.Add(map.ObserveAdd().Subscribe(e => { if (e.NewValue is { } gem) AddGemCard(gem); }));
            // The gem comes from the event's old value, since the map no longer holds it when the
            // removal is reported.
            _watch.Add(map.ObserveRemove().Subscribe(e => { if (e.OldValue is { } gem) RemoveGemCard(gem); }));
        }
        btnMerge?.SetClickAction(() =>
        {
            // The selector closes even when MergeGem then refuses to start.
            HideSelector();
            MergeGem();
        });
        if (otherGemView is not null) otherGemView.Delegate = this;
        // These scene objects serve as templates or wait for replace mode. CellView and
        // CreateGemCard turn on each copy themselves, as a copy of an inactive object starts
        // inactive.
        gemCell?.SceneObject.SetActive(false);
        detailTemplate?.SceneObject.SetActive(false);
        _replaceChant?.SceneObject.SetActive(false);
    }

    /// <summary>A signal per add, removal or reset of the map: its size may have changed.</summary>
    public static Observable<Unit> CountChanges(ReactiveDictionary<int, GemData> map) =>
        Observable.Merge(map.ObserveAdd().Select(static _ => Unit.Default), map.ObserveRemove().Select(static _ => Unit.Default), map.ObserveReset());

    private void Wire(UIToggle? toggle, Group filter)
    {
        if (toggle is null) return;
        Action<bool> handler = on =>
        {
            UIServices.PlaySound(UIAudioId.UITabCommon);
            // A toggle going off plays the sound but leaves the filter alone; only the one going
            // on sets it and refills the grid.
            if (!on) return;
            Filter = filter;
            RebuildOtherGems();
        };
        toggle.onValueChanged.AddListener(handler);
        _toggleHandlers.Add((toggle, handler));
    }

    // The gems and the slots' prices are in the first frame drawn.
    protected override void OnFirstOpen()
    {
        base.OnFirstOpen();
        // The loop runs over a copy of the values, so a map change while cards are being made
        // cannot break the enumeration. Later gems arrive through the add events.
        foreach (var gem in Gems.CommonGems.Values.ToList()) AddGemCard(gem);
        foreach (var gem in Gems.LeaderGems.Values.ToList()) AddGemCard(gem);
        foreach (var gem in Gems.HeroGems.Values.ToList()) AddGemCard(gem);
        equipingView?.ShowSlots(Group.Common, Gems.CommonSlotCount);
        equipingView?.ShowSlots(Group.Leader, Gems.LeaderSlotCount);
        equipingView?.ShowSlots(Group.Hero, Gems.HeroSlotCount);
        // A stored 0 or no stored value means descending, and anything else ascending; FlipSort
        // writes the same coding.
        Descending = Prefs.GetInt(SortOrderKey, 0) == 0;
        Filter = Group.None;
        RefreshSortIcons();
        RebuildOtherGems();
    }

    public override void OnShown()
    {
        base.OnShown();
        // This resets only the shared flag. The red dots of single gems follow their own Seen
        // value, which OnClose sets.
        Gems.NewGemFlag.Value = 0;
        // The request sent by FormGemPreview.OnEquip is heard only between OnShown and OnHidden.
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.ReplaceGem, _onReplaceGem);
    }

    public override void OnHidden()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.ReplaceGem, _onReplaceGem);
        base.OnHidden();
    }

    public override void OnClose()
    {
        base.OnClose();
        // Both are closed here so that no open selector or half-done replace outlives the screen.
        HideSelector();
        EndReplace();
        // Equipped gems may have changed the captain's skills: their slots are numbered again.
        var world = Equip.EquipWorld.Current;
        if (world.CaptainUid != 0) world.RenumberSkillSlots(world.CaptainUid);
        foreach (var gem in Gems.Gems)
        {
            if (gem.Seen.Value) continue;
            // Seen is set before the event goes out, so a card that redraws in response already
            // reads the new value. GemDetail matches the uid and hides its red dot.
            gem.Seen.Value = true;
            GameEntry.Event?.CommonEvent.Dispatch(GemDetail.SeenEvent, gem.Uid);
        }
    }

    public override void OnDestroyed()
    {
        _watch.Dispose();
        foreach (var (toggle, handler) in _toggleHandlers) toggle.onValueChanged.RemoveListener(handler);
        _toggleHandlers.Clear();
        base.OnDestroyed();
    }

    /// <summary>The guide's lock: card taps are ignored and the empty-area catcher is off.</summary>
    public void SetGuideLock(bool locked)
    {
        // OnGemClicked tests this before anything else, so the lock also stops the choice of a gem
        // in replace mode. Merge, sort and filter controls do not check it.
        _guideLock = locked;
        if (_emptyPlace is not null) _emptyPlace.Enabled = !locked;
    }

    public bool GuideLocked => _guideLock;

    public GemCellview? FirstOtherGemRow() => otherGemView?.GetCellViewAtDataIndex(0) as GemCellview;

    // ---- equipped cards ----

    private GemDetail? CreateGemCard()
    {
        if (detailTemplate is null) return null;
        var copy = SceneObject.Instantiate(detailTemplate.SceneObject, detailTemplate.Transform.Parent);
        var card = copy.GetComponent<GemDetail>()!;
        card.OnClick = OnGemClicked;
        copy.SetActive(true);
        // The copy starts with a neutral transform; AttachGem then gives it the position and scale
        // of its anchor.
        card.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        card.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        card.Transform.LocalScale = System.Numerics.Vector3.One;
        return card;
    }

    private void AddGemCard(GemData gem)
    {
        // The panel is tested before the card is made, so no copy is left behind without a place
        // to go.
        if (equipingView is null || CreateGemCard() is not { } card) return;
        card.SetData(gem, false);
        equipingView.AttachGem(card.Transform, GemService.SlotGroupOf(gem.ConfigId));
    }

    private void RemoveGemCard(GemData gem)
    {
        if (equipingView?.FindGem(gem.Uid) is not { } card) return;
        // Detaching comes before destroying because the panel finds the anchor to free from the
        // card's position.
        equipingView.DetachGem(card, GemService.SlotGroupOf(gem.ConfigId));
        SceneObject.Destroy(card.SceneObject);
    }

    // ---- grid ----

    public void RebuildOtherGems()
    {
        _gemDataList.Clear();
        foreach (var gem in Gems.UnequippedGems.Values)
            if (Filter == Group.None || GemService.SlotGroupOf(gem.ConfigId) == Filter) _gemDataList.Add(gem);
        SortOtherGems();
    }

    public void SortOtherGems()
    {
        // The direction is read once, so the comparison stays the same through the whole sort.
        var descending = Descending;
        _gemDataList.Sort((a, b) => CompareGems(a, b, descending));
        otherGemView?.ReloadData(0f);
    }

    private void FlipSort()
    {
        UIServices.PlaySound(UIAudioId.UITabCommon);
        Descending = !Descending;
        RefreshSortIcons();
        // The direction changes the order but not which gems are shown, so a sort is enough and
        // the filter need not run again.
        SortOtherGems();
        Prefs.SetInt(SortOrderKey, Descending ? 0 : 1);
    }

    private void RefreshSortIcons()
    {
        // Icon 0 belongs to ascending and icon 1 to descending; with fewer than two icons none is
        // switched.
        if (_sortCategoryIcon.Length < 2) return;
        _sortCategoryIcon[0].SetActive(!Descending);
        _sortCategoryIcon[1].SetActive(Descending);
    }

    /// <summary>
    /// Rounds up so that a partly filled row still counts: 11 gems give 15 / 5 = 3 rows, 10 give 14
    /// / 5 = 2, and none give 4 / 5 = 0.
    /// </summary>
    public int CellCount(RecyclingScroller scroller) => (_gemDataList.Count + GemsPerRow - 1) / GemsPerRow;

    public float CellSize(RecyclingScroller scroller, int dataIndex)
    {
        // A height set in the scene wins; zero means it is taken from the row template and kept
        // for later calls.
        if (rowHeight == 0 && gemCell?.Transform is RectTransform rect) rowHeight = rect.Size.Y;
        return rowHeight;
    }

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(gemCell!);
        view.SceneObject.SetActive(true);
        // Row 2 starts at gem 10, so with 12 gems its first two cards are filled and the rest
        // hide. GemsPerRow has to equal the number of cards in the row, or gems would be skipped
        // or shown twice.
        view.SetGems(_gemDataList, dataIndex * GemsPerRow, OnGemClicked);
        return view;
    }

    // ---- selection and replace ----

    public void HideSelector()
    {
        if (_selector is null) return;
        _selector.Hide();
        _selector.ResetSorting();
    }

    public void OnGemClicked(Transform? card, int uid)
    {
        if (_guideLock) return;
        // In replace mode a tap never opens a selector. A gem that cannot be swapped is ignored
        // and the mode stays on for another try.
        if (equipingView is { IsReplacing: true } view)
        {
            // The tapped card is the equipped gem; the one being placed is the replace view's.
            if (!Gems.CanSwapGems(uid, view.ReplaceGemUID) || card is null) return;
            // Kept in a local because the callback runs after the flight, and EndReplace sets
            // ReplaceGemUID back to 0.
            var candidate = view.ReplaceGemUID;
            var at = card.Position;
            _replaceChant?.MoveTo(at.X, at.Y, () =>
            {
                // The swap waits until the flying card arrives. The equipped gem goes first and
                // the new one second, as in CanSwapGems.
                Gems.ReplaceGem(uid, candidate);
                EndReplace();
            });
            return;
        }
        SelectGem(card, uid);
    }

    public void SelectGem(Transform? card, int uid)
    {
        var selector = card?.SceneObject.GetComponent<GemSelector>();
        // Another tap on the card whose selector is open changes nothing. The active test is
        // needed because a hidden selector is still held in the field and must be able to open
        // again.
        if (selector is not null && ReferenceEquals(selector, _selector) && selector.SceneObject.ActiveSelf) return;
        // This works on the old selector, so it has to come before the field is overwritten. A
        // card without a selector thus still closes the previous one.
        HideSelector();
        _selector = selector;
        if (selector is null) return;
        selector.OnReplace = BeginReplace;
        selector.OnShowInfo = ShowGemInfo;
        selector.Bind(uid);
        selector.Show();
        selector.RaiseSorting();
    }

    public void BeginReplace(int uid, RectTransform? from)
    {
        equipingView?.BeginReplace(uid);
        foreach (var o in HideWhenReplace) o.SetActive(false);
        if (_replaceChant is null) return;
        _replaceChant.SceneObject.SetActive(true);
        _replaceChant.OnCancle = EndReplace;
        // The position is taken now, since the card it belongs to may have moved or gone by the
        // next frame.
        var at = from?.Position;
        // The flight begins one frame after the view is switched on. The view may be destroyed in
        // between, hence the alive test; with no start position, as from OnReplaceGem, the card
        // appears at its anchor directly.
        MainThread.NextFrame(() =>
        {
            if (!EngineObject.IsAlive(_replaceChant)) return;
            if (at is { } p) _replaceChant.FlyToAnchor(uid, p.X, p.Y);
            else _replaceChant.ShowAtAnchor(uid);
        });
    }

    /// <summary>
    /// Serves as the cancel callback, the end of a finished swap and part of OnClose, so it must
    /// also work when no replace is running.
    /// </summary>
    public void EndReplace()
    {
        equipingView?.EndReplace();
        foreach (var o in HideWhenReplace) o.SetActive(true);
        _replaceChant?.SceneObject.SetActive(false);
    }

    private void OnReplaceGem(object? argument)
    {
        if (argument is int uid) BeginReplace(uid, null);
    }

    public static void ShowGemInfo(GemDetail? card) => card?.OpenPreview();

    // ---- merge ----

    /// <summary>
    /// Merges on the server, then shows the unseen gems (per config id) in the reward popup. A tap while a merge
    /// runs starts nothing: one request, one popup.
    /// </summary>
    public bool MergeGem()
    {
        if (Merging) return false;
        if (!Gems.CanMerge)
        {
            UIExtension.ShowFormattedTips(LackTextId, "");
            return false;
        }
        // Set before the request starts and cleared only in MergeDone, which is what makes the
        // test at the top turn away further taps.
        Merging = true;
        animLayer?.SceneObject.SetActive(true);
        GameEntry.Audio?.PlayAudio(mergeAudioId);
        var task = Gems.MergeGems();
        // A task that is already complete is finished here, so MergeDone, popup included, may have
        // run before this method returns true.
        if (task.IsCompleted) MergeDone();
        else task.OnCompleted(MergeDone);
        return true;
    }

    private void MergeDone()
    {
        Merging = false;
        animLayer?.SceneObject.SetActive(false);
        // Maps config id to amount: two unseen gems of one id go from 0 to 1 to 2. Gems without an
        // item row are left out.
        var counts = new Dictionary<int, int>();
        var items = DataTableManager.Instance?.Sys_ItemId;
        foreach (var gem in Gems.Gems)
            if (!gem.Seen.Value && items?.Get(gem.ConfigId, log: false) is not null)
                counts[gem.ConfigId] = counts.GetValueOrDefault(gem.ConfigId) + 1;
        GameEntry.UI?.OpenFormOfType<FormCommonGetItem>(new FormCommonGetItem.Info { Items = counts });
    }
}
