/*
 * Shows enchantment cards and keeps them in step with EnchantService. OnFirstOpen builds a card
 * for each held record and for each collectible table row not held; after that, cards are moved
 * between the three views instead of being rebuilt. BindComponents subscribes to the service's
 * collections, so an equip, a removal or a new enchantment reaches the screen through Move or
 * OnOwned, not through the tap handlers. A tap goes through OnCardClicked, which either selects
 * the card or, while _equipEnchants is replacing, asks the service for a swap. SortViews and
 * RefreshCollection both finish with LayoutBelow, because the unowned block is placed by the
 * height of the standby view.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Storage;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Gem;
using TamselScript.UI;
using Sort = TamselScript.Equip.EquipEnchantView.SortKind;
using FilterKind = TamselScript.Equip.EquipEnchantView.FilterKind;

namespace TamselScript.Equip;

/// <summary>
/// Every enchantment in three views: the equipped ones on their slots, the owned ones on standby and the
/// collectible ones not owned (greyed). Sorting (category and order, kept in the preferences) and filtering apply
/// to the standby and unowned views; a selector equips, takes off or shows a card; replace mode swaps an equipped
/// card of the same group for the one waiting.
/// </summary>
public class FormEnchantmentList : UIFormBase
{
    public const string SortCategoryKey = "sort_category";
    public const string SortOrderKey = "sort_order";
    public const string MissingName = "未配置";
    public const int ExchangeTab = 2;

    /// <summary>
    /// The order in which the sort button steps. A category's index here also picks its text in
    /// _sortTypeTxtCandidate, so both lists must be reordered together, and a stored category
    /// missing from this list is rejected in OnFirstOpen.
    /// </summary>
    public static readonly Sort[] SortCycle = [Sort.ByQuanlity, Sort.ByLevel, Sort.ByWeaponType, Sort.ByNatrueElement];

    [Serialized] public EquipEnchantView? _equipEnchants;
    [Serialized] public EquipEnchantView? _standbyEnchants;
    [Serialized] public EquipEnchantView? _unownedEnchants;
    [Serialized] public SceneObject? _unownedLine;
    /// <summary>The scrolled content holding the held cards, the unowned line and the unowned cards, one under the other.</summary>
    [Serialized] public RectTransform? _belowContent;
    /// <summary>
    /// Objects switched off by BeginReplace. EndReplace switches all of them on whatever their
    /// state was before, and it also runs on close, so an object that should sometimes stay hidden
    /// does not belong here.
    /// </summary>
    [Serialized] public SceneObject[] HideWhenReplace = [];
    [Serialized] public EnchantDetail? _enchantTemplate;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnGotoExchange;
    [Serialized] public EnchantReplace? _replaceChant;
    [Serialized] public OnButtonPressed? _emptyPlace;
    [Serialized] public Label? _collectTxt;
    [Serialized] public UIAnimButton? _sortBtn;
    [Serialized] public UIAnimButton? _sortOrderBtn;
    [Serialized] public Label? _sortTypeTxt;
    /// <summary>
    /// Text ids parallel to SortCycle. A category past the end of a shorter list shows MissingName,
    /// while an empty list leaves the label untouched.
    /// </summary>
    [Serialized] public int[] _sortTypeTxtCandidate = [];
    [Serialized] public UIToggle? _filterAll;
    [Serialized] public UIToggle? _filterActive;
    [Serialized] public UIToggle? _filterPassive;
    /// <summary>
    /// Entry 0 is shown for descending order and entry 1 for ascending; with fewer than two entries
    /// neither is switched.
    /// </summary>
    [Serialized] public SceneObject[] _sortCategoryIcon = [];
    [Serialized] public SceneObject? _unMatchPromp;

    private readonly CompositeDisposable _watch = new();
    /// <summary>
    /// Keeps each delegate beside its toggle, since OnDestroyed can remove a listener only with the
    /// same delegate that was added.
    /// </summary>
    private readonly List<(UIToggle Toggle, Action<bool> Handler)> _toggleHandlers = new();
    /// <summary>
    /// Held in a field so that OnHidden removes the very delegate OnShown added; a fresh lambda
    /// would not match.
    /// </summary>
    private OnActionHandler? _onReplace;
    /// <summary>
    /// The selector of the last selected card. HideSelector hides it but keeps the reference, so
    /// SelectCard has to check that it is active before treating a second tap as a repeat.
    /// </summary>
    private EnchantSelector? _selector;
    private bool _guideLock;

    public Sort Category { get; private set; } = Sort.ByQuanlity;
    public bool Ascending { get; private set; }
    /// <summary>
    /// Counts the table rows with EnchantFlag 1, owned or not; set in OnFirstOpen and the base of
    /// the collected figure.
    /// </summary>
    public int CollectTotal { get; private set; }
    public EnchantSelector? Selector => _selector;

    private static EnchantService Enchants => EnchantService.Instance;

    public override void BindComponents()
    {
        base.BindComponents();
        // The event argument is untyped, and anything but an int is ignored. No source rectangle
        // comes with it, so BeginReplace takes the start position from the standby card or falls
        // back to zero.
        _onReplace = a => { if (a is int id) BeginReplace(id, null); };
        btnClose?.SetClickAction(Close);
        if (_emptyPlace is not null) _emptyPlace.OnBtnUp = _ => HideSelector();
        _sortBtn?.SetClickAction(NextCategory);
        _sortOrderBtn?.SetClickAction(ToggleOrder);
        WireFilter(_filterAll, FilterKind.None);
        WireFilter(_filterActive, FilterKind.ByActive);
        WireFilter(_filterPassive, FilterKind.ByPassive);
        if (_unMatchPromp is not null) _watch.Add(Enchants.UnfitFlag.Subscribe(v => _unMatchPromp.SetActive(v)));
        WatchGroup(Enchants.ActiveEnchants, true);
        WatchGroup(Enchants.PassiveEnchants, false);
        // Listens for additions; the enchantments already held get their cards in OnFirstOpen.
        _watch.Add(Enchants.UnequippedEnchants.ObserveAdd().Subscribe(e => OnOwned(e.Key)));
        btnGotoExchange?.SetClickAction(static () => GameEntry.UI?.OpenFormByName("FormExchange", ExchangeTab));
        // The template stays hidden and serves as the source of copies, which is why CreateCard
        // activates each copy itself.
        _enchantTemplate?.SceneObject.SetActive(false);
        _replaceChant?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Connects one toggle to one filter kind for the standby and unowned views; the equipped view
    /// is never filtered. A missing toggle is skipped.
    /// </summary>
    private void WireFilter(UIToggle? toggle, FilterKind kind)
    {
        if (toggle is null) return;
        Action<bool> handler = on =>
        {
            // Played before the check, so a toggle going off sounds as well; the filter changes
            // only when one goes on.
            UIServices.PlaySound(UIAudioId.UITabCommon);
            if (!on) return;
            _standbyEnchants?.Filter(kind);
            _unownedEnchants?.Filter(kind);
        };
        toggle.onValueChanged.AddListener(handler);
        _toggleHandlers.Add((toggle, handler));
    }

    /// <summary>
    /// Turns changes of one equipped group into card moves: an added key goes from standby to the
    /// slots, a removed key goes back. The way back asks for a new sort because SortViews orders
    /// the standby view but not the slots.
    /// </summary>
    private void WatchGroup(ReactiveDictionary<int, EnchantData> group, bool active)
    {
        _watch.Add(group.ObserveAdd().Subscribe(e => Move(_standbyEnchants, _equipEnchants, e.Key, active, false)));
        _watch.Add(group.ObserveRemove().Subscribe(e => Move(_equipEnchants, _standbyEnchants, e.Key, active, true)));
    }

    /// <summary>
    /// Hands the existing card from one view to the other and refreshes it there. Nothing happens
    /// when the card is not in the source view or the target is missing, so an event for an id
    /// without a card is harmless here.
    /// </summary>
    private void Move(EquipEnchantView? from, EquipEnchantView? to, int id, bool active, bool resort)
    {
        if (from?.FindCard(id) is not { } card || to is null) return;
        from.RemoveEnchant(card.Transform, active);
        to.AddEnchant(card.Transform, active);
        card.GetComponent<EnchantDetail>()?.Refresh();
        if (resort) SortViews();
    }

    /// <summary>
    /// Turns the grey card of a newly gained enchantment into a held one. An id that already has a
    /// card in the standby or equipped view is left alone, so an enchantment returning from a slot
    /// does not get a second treatment.
    /// </summary>
    private void OnOwned(int id)
    {
        if (_standbyEnchants?.FindCard(id) is not null || _equipEnchants?.FindCard(id) is not null) return;
        if (_unownedEnchants?.FindCard(id) is not { } card || Enchants.GetEnchant(id) is not { } record) return;
        var detail = card.GetComponent<EnchantDetail>()!;
        detail.SetRecord(record, false);
        detail.SetGray(false);
        _unownedEnchants.RemoveEnchant(card.Transform, EnchantService.IsActiveEnchant(record.ConfigId));
        _standbyEnchants?.AddEnchant(card.Transform, EnchantService.IsActiveEnchant(record.ConfigId));
        SortViews();
        // Has to follow the removal above, as the collected figure is worked out from the cards
        // left in the unowned view.
        RefreshCollection();
    }

    // The cards and the slots' levels and prices are in the first frame drawn.
    protected override void OnFirstOpen()
    {
        base.OnFirstOpen();
        // ToList takes a snapshot, so the loop does not depend on the dictionary staying unchanged
        // while cards are built.
        foreach (var e in Enchants.ActiveEnchants.Values.ToList()) AddCard(_equipEnchants, e, true);
        foreach (var e in Enchants.PassiveEnchants.Values.ToList()) AddCard(_equipEnchants, e, false);
        _equipEnchants?.SetSlotLocks(Enchants.ActiveSlotCount.Value, Enchants.PassiveSlotCount.Value, EnchantService.ActiveSlotLimit);
        // Skip(1) drops the value delivered on subscribing, which the SetSlotLocks call above has
        // already applied.
        _watch.Add(Enchants.ActiveSlotCount.Skip(1).Subscribe(_ => RefreshLocks()));
        _watch.Add(Enchants.PassiveSlotCount.Skip(1).Subscribe(_ => RefreshLocks()));
        foreach (var e in Enchants.UnequippedEnchants.Values.ToList()) AddCard(_standbyEnchants, e, EnchantService.IsActiveEnchant(e.ConfigId));
        _unMatchPromp?.SetActive(Enchants.UnfitFlag.Value);
        CollectTotal = 0;
        foreach (var row in DataTableManager.Instance?.Equip_Enchantment?.GetList() ?? [])
        {
            if (row.EnchantFlag != 1) continue;
            // Counted before the ownership test, so the total covers held and missing
            // enchantments; rows with another flag value count for neither.
            CollectTotal++;
            if (Enchants.HasEnchant(row.Id)) continue;
            if (CreateCard() is not { } card) continue;
            card.SetConfigId(row.Id);
            card.SetGray(true);
            _unownedEnchants?.AddEnchant(card.Transform, EnchantService.IsActiveEnchant(row.Id));
        }
        var stored = Prefs.GetInt(SortCategoryKey, (int)Sort.ByQuanlity);
        // A stored number that is not in SortCycle gives index -1 and falls back to ByQuanlity, so
        // an unknown preference cannot reach the sort.
        Category = Array.IndexOf(SortCycle, (Sort)stored) >= 0 ? (Sort)stored : Sort.ByQuanlity;
        Ascending = Prefs.GetInt(SortOrderKey, 0) == 1;
        RefreshOrderIcons();
        SortViews();
        RefreshCollection();
    }

    private void RefreshLocks() =>
        _equipEnchants?.SetSlotLocks(Enchants.ActiveSlotCount.Value, Enchants.PassiveSlotCount.Value, EnchantService.ActiveSlotLimit);

    public override void OnShown()
    {
        base.OnShown();
        Enchants.NewEnchantFlag.Value = 0;
        RefreshCollection();
        // Added on show and removed in OnHidden, so replace requests are handled only while the
        // form is up.
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.ReplaceEnchant, _onReplace);
    }

    public override void OnHidden()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.ReplaceEnchant, _onReplace);
        base.OnHidden();
    }

    public override void OnClose()
    {
        base.OnClose();
        // Leaves replace mode on every close, so the hidden objects and the replace panel are not
        // carried into the next opening.
        EndReplace();
        var world = EquipWorld.Current;
        if (world.CaptainUid != 0) world.RenumberSkillSlots(world.CaptainUid);
    }

    public override void OnDestroyed()
    {
        _watch.Dispose();
        foreach (var (toggle, handler) in _toggleHandlers) toggle.onValueChanged.RemoveListener(handler);
        _toggleHandlers.Clear();
        base.OnDestroyed();
    }

    /// <summary>
    /// Copies the hidden template beside itself, resets the local transform and wires the tap. The
    /// caller fills in a record or config id and then gives the card to a view. Returns null when
    /// there is no template.
    /// </summary>
    private EnchantDetail? CreateCard()
    {
        if (_enchantTemplate is null) return null;
        var copy = SceneObject.Instantiate(_enchantTemplate.SceneObject, _enchantTemplate.Transform.Parent);
        var card = copy.GetComponent<EnchantDetail>()!;
        copy.SetActive(true);
        card.Transform.LocalPosition = Vector3.Zero;
        card.Transform.LocalRotation = Quaternion.Identity;
        card.Transform.LocalScale = Vector3.One;
        card.OnClick = OnCardClicked;
        return card;
    }

    private void AddCard(EquipEnchantView? view, EnchantData record, bool active)
    {
        if (view is null || CreateCard() is not { } card) return;
        card.SetRecord(record, false);
        view.AddEnchant(card.Transform, active);
    }

    public IReadOnlyList<EnchantDetail> GetEnchantCards(bool equipped) => (equipped ? _equipEnchants : _standbyEnchants)?.Cards ?? [];

    /// <summary>
    /// While locked, card taps are dropped in OnCardClicked and the empty area no longer hides the
    /// selector.
    /// </summary>
    public void SetGuideLock(bool locked)
    {
        _guideLock = locked;
        if (_emptyPlace is not null) _emptyPlace.Enabled = !locked;
    }

    // ---- sorting ----

    public void SortViews()
    {
        _standbyEnchants?.Sort(Category, Ascending);
        _unownedEnchants?.Sort(Category, Ascending);
        RefreshCategoryName();
        LayoutBelow();
    }

    /// <summary>
    /// The unowned line and cards go right under the held cards' rows, and the scrolled content is as tall as all
    /// of them, so the last row scrolls into the panel instead of standing past its edge.
    /// </summary>
    public void LayoutBelow()
    {
        if (_belowContent is null || _standbyEnchants?.Transform is not RectTransform standby) return;
        var y = standby.AnchoredPosition.Y - standby.SizeDelta.Y;
        foreach (var part in new[] { _unownedLine?.Transform as RectTransform, _unownedEnchants?.Transform as RectTransform })
        {
            // A hidden part takes no room: with everything collected, the same example gives a
            // content height of 420.
            if (part is null || !part.SceneObject.ActiveSelf) continue;
            part.AnchoredPosition = new System.Numerics.Vector2(part.AnchoredPosition.X, y);
            y -= part.SizeDelta.Y;
        }
        _belowContent.SizeDelta = new System.Numerics.Vector2(_belowContent.SizeDelta.X, -y + BelowMargin);
    }

    public const float BelowMargin = 20f;

    private void RefreshCategoryName()
    {
        if (_sortTypeTxt is null || _sortTypeTxtCandidate.Length == 0) return;
        var i = Array.IndexOf(SortCycle, Category);
        _sortTypeTxt.Text = i >= 0 && i < _sortTypeTxtCandidate.Length ? UIExtension.GetString(_sortTypeTxtCandidate[i]) : MissingName;
    }

    public static Sort Next(Sort category)
    {
        // The last entry wraps round, (3 + 1) % 4 = 0, and a category not in the list has index -1
        // and so also leads to the first entry.
        var i = Array.IndexOf(SortCycle, category);
        return SortCycle[(i + 1) % SortCycle.Length];
    }

    public void NextCategory()
    {
        UIServices.PlaySound(UIAudioId.UITabCommon);
        Category = Next(Category);
        SavePrefs();
        SortViews();
    }

    public void ToggleOrder()
    {
        UIServices.PlaySound(UIAudioId.UITabCommon);
        Ascending = !Ascending;
        RefreshOrderIcons();
        SortViews();
        SavePrefs();
    }

    /// <summary>
    /// Writes both keys whichever one changed; OnFirstOpen reads them back, taking 1 as ascending
    /// and anything else as descending.
    /// </summary>
    private void SavePrefs()
    {
        Prefs.SetInt(SortCategoryKey, (int)Category);
        Prefs.SetInt(SortOrderKey, Ascending ? 1 : 0);
    }

    private void RefreshOrderIcons()
    {
        if (_sortCategoryIcon.Length < 2) return;
        _sortCategoryIcon[0].SetActive(!Ascending);
        _sortCategoryIcon[1].SetActive(Ascending);
    }

    private void RefreshCollection()
    {
        if (_collectTxt is null) return;
        // Owned is what remains after the unowned cards: 40 in total with 12 unowned gives 28/40.
        // When none are left, the unowned view and its line are hidden before the layout is worked
        // out.
        var owned = CollectTotal - (_unownedEnchants?.CardCount ?? 0);
        _collectTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, CollectTotal);
        var all = owned == CollectTotal;
        _unownedEnchants?.SceneObject.SetActive(!all);
        _unownedLine?.SetActive(!all);
        RefreshCategoryName();
        LayoutBelow();
    }

    // ---- taps, selection and replace ----

    public void OnCardClicked(Transform? selector, int id)
    {
        if (_guideLock) return;
        if (_equipEnchants is not { IsReplacing: true } view)
        {
            SelectCard(selector, id);
            return;
        }
        // Despite the local's name this is the enchantment waiting to go in, while id is the
        // tapped card, which must be in the equipped view to be swapped out.
        var replaced = view.ReplaceEnchantId;
        // Groups are compared by config id; an id without a record stands for its own config id. A
        // card of another group is ignored and replace mode goes on.
        if (!EnchantService.SameGroup(Enchants.GetEnchant(id)?.ConfigId ?? id, Enchants.GetEnchant(replaced)?.ConfigId ?? replaced)) return;
        if (_equipEnchants.FindCard(id) is null) return;
        var at = selector?.Position ?? Vector3.Zero;
        // Without a confirmation panel the swap happens at once; otherwise it waits for the
        // callback, and replace mode lasts until then.
        if (_replaceChant is null)
        {
            Enchants.ReplaceEnchant(id, replaced);
            EndReplace();
            return;
        }
        _replaceChant.ConfirmAt(at, () =>
        {
            Enchants.ReplaceEnchant(id, replaced);
            EndReplace();
        });
    }

    public void HideSelector()
    {
        if (_selector is null) return;
        _selector.Hide();
        _selector.ResetSorting();
    }

    public void SelectCard(Transform? cardSelector, int id)
    {
        var selector = cardSelector?.SceneObject.GetComponent<EnchantSelector>();
        if (_selector is not null)
        {
            // A tap on the card whose selector is already showing changes nothing. After
            // HideSelector the same card passes this test and is shown again.
            if (ReferenceEquals(selector, _selector) && _selector.SceneObject.ActiveSelf) return;
            HideSelector();
        }
        _selector = selector;
        if (selector is null) return;
        selector.OnReplace = BeginReplace;
        selector.OnShowInfo = ShowInfo;
        selector.SetEnchant(id);
        // An enchantment not held has nothing to equip or replace, so its tap goes straight to the
        // information view.
        if (!Enchants.HasEnchant(id))
        {
            selector.Hide();
            selector.OnInfo();
            return;
        }
        selector.Show();
        selector.RaiseSorting();
    }

    /// <summary>
    /// Passes the cards of all three views in the order equipped, standby, unowned, whichever view
    /// the card came from.
    /// </summary>
    public void ShowInfo(EnchantDetail? card)
    {
        var all = new List<EnchantDetail>();
        foreach (var v in new[] { _equipEnchants, _standbyEnchants, _unownedEnchants })
            if (v is not null) all.AddRange(v.Cards);
        card?.ShowInfo(all);
    }

    /// <summary>
    /// Puts the equipped view into replace mode for the waiting id and hides the surrounding
    /// objects. The replace panel is optional; without it the mode still works through card taps.
    /// </summary>
    public void BeginReplace(int id, RectTransform? from)
    {
        if (_equipEnchants is null) return;
        _equipEnchants.SceneObject.SetActive(true);
        _equipEnchants.BeginReplace(id);
        foreach (var o in HideWhenReplace) o.SetActive(false);
        if (_replaceChant is null) return;
        _replaceChant.SceneObject.SetActive(true);
        _replaceChant.OnCancle = EndReplace;
        var at = _standbyEnchants?.FindCard(id)?.Transform.Position ?? from?.Position ?? Vector3.Zero;
        // ShowIncoming waits one frame after the panel is activated; the form may be destroyed in
        // between, hence the alive check.
        MainThread.NextFrame(() =>
        {
            if (EngineObject.IsAlive(_replaceChant)) _replaceChant.ShowIncoming(id, at);
        });
    }

    /// <summary>
    /// Also called from OnClose when no replace was started, so each step must tolerate running
    /// outside replace mode.
    /// </summary>
    public void EndReplace()
    {
        _equipEnchants?.EndReplace();
        _standbyEnchants?.EndReplace();
        foreach (var o in HideWhenReplace) o.SetActive(true);
        _replaceChant?.SceneObject.SetActive(false);
    }
}
