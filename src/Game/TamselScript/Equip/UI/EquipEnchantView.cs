/*
 * Keeps the enchantment cards in one list and places them in one of two ways, chosen once in
 * OnCreate: on anchors when the active anchor array has entries, otherwise in computed rows.
 * AddEnchant and RemoveEnchant change the list, Filter changes which cards are shown, and Sort
 * changes their order; after each of them PlaceInFlow runs again if there are no anchors.
 * LayoutHeight then fits the container to the shown cards, except after Sort. BeginReplace and
 * EndReplace bracket a replacement by starting and stopping the wobble on the cards.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Equip;

/// <summary>
/// A container of enchantment cards: on slot anchors (active, then passive) when it has anchors, else in the
/// order it holds them; it filters, sorts, sets the cards of one group wobbling during a replacement and shows the
/// locks of the slots not yet open. Each card keeps the anchor it took, so removal frees exactly that anchor.
/// </summary>
public sealed class EquipEnchantView : Behaviour
{
    /// <summary>
    /// Flags can be combined, for example ByQuanlity | ByLevel = 6. Which key wins is decided by
    /// the order of the checks in Compare, not by these values.
    /// </summary>
    [Flags]
    public enum SortKind { ByQuanlity = 2, ByLevel = 4, ByWeaponType = 8, ByNatrueElement = 16 }

    public enum FilterKind { None = 0, ByActive = 2, ByPassive = 4 }

    [Serialized] public Transform[] _anchors = [];
    [Serialized] public Transform[] _passiveAnchors = [];
    [Serialized] public EnchantLockSlot[] _slotLocks = [];
    [Serialized] public bool AutoLayoutHeight;
    [Serialized] public float HeightPerRow = 400;
    [Serialized] public float RowSpace = 400;
    [Serialized] public float HeightOffSet = 400;
    [Serialized] public int CardsPerRow = 4;
    [Serialized] public float CardSpacing = 128;

    /// <summary>
    /// Taken flags, index for index with _anchors and _passiveAnchors; they are filled in OnCreate
    /// only when there are anchors.
    /// </summary>
    private readonly List<bool> _active = new();
    private readonly List<bool> _passive = new();
    private readonly List<Transform> _cards = new();
    private readonly Dictionary<Transform, (bool Active, int Index)> _anchorOf = new();
    private bool _anchored;

    public bool IsReplacing { get; private set; }
    public int ReplaceEnchantId { get; private set; }
    public int CardCount => _cards.Count;
    /// <summary>
    /// Builds a new list on each read, in the current card order. Cards without an EnchantDetail
    /// are left out, so it can be shorter than CardCount.
    /// </summary>
    public IReadOnlyList<EnchantDetail> Cards => _cards.Select(static c => c.SceneObject.GetComponent<EnchantDetail>()).OfType<EnchantDetail>().ToList();

    protected override void OnCreate()
    {
        _anchored = _anchors.Length > 0;
        if (_anchored)
        {
            _active.AddRange(Enumerable.Repeat(false, _anchors.Length));
            _passive.AddRange(Enumerable.Repeat(false, _passiveAnchors.Length));
        }
        LayoutHeight();
    }

    public void AddEnchant(Transform card, bool active)
    {
        card.SetParent(Transform, false);
        card.LocalScale = Vector3.One;
        _cards.Add(card);
        if (_anchored)
        {
            var (anchors, taken) = active ? (_anchors, _active) : (_passiveAnchors, _passive);
            // The first free anchor wins, so an anchor freed earlier is reused before later ones.
            // If all are taken, the card still joins the list but gets no entry in _anchorOf, and
            // removing it logs the error.
            for (var i = 0; i < anchors.Length && i < taken.Count; i++)
            {
                if (taken[i]) continue;
                taken[i] = true;
                _anchorOf[card] = (active, i);
                card.LocalScale = anchors[i].LocalScale;
                card.Position = anchors[i].Position;
                break;
            }
        }
        else PlaceInFlow();
        LayoutHeight();
    }

    public void RemoveEnchant(Transform card, bool active)
    {
        if (_anchored)
        {
            if (_anchorOf.Remove(card, out var at)) (at.Active ? _active : _passive)[at.Index] = false;
            else EngineLog.Error($"RemoveEnchantInternal not find child: {card.Position}");
        }
        _cards.Remove(card);
        card.SetParent(null);
        if (!_anchored) PlaceInFlow();
        LayoutHeight();
    }

    /// <summary>Without anchors the shown cards sit in rows from the top left, in list order.</summary>
    private void PlaceInFlow()
    {
        // Counts shown cards only, so cards hidden by Filter leave no gap in the rows.
        var k = 0;
        foreach (var card in _cards)
        {
            if (!card.SceneObject.ActiveSelf) continue;
            var row = k / CardsPerRow;
            var col = k % CardsPerRow;
            // Centres the columns around x = 0: with 4 cards per row and a spacing of 128 they sit
            // at -192, -64, 64 and 192.
            var x = (col - (CardsPerRow - 1) / 2f) * CardSpacing;
            // Rows go downwards, so y is negative: with the defaults of 400 for all three heights,
            // row 0 lies at -400 and row 1 at -1200.
            var y = -HeightOffSet / 2 - row * (HeightPerRow + RowSpace) - HeightPerRow / 2;
            card.LocalPosition = new Vector3(x, y, 0);
            k++;
        }
    }

    private void LayoutHeight()
    {
        if (!AutoLayoutHeight || Transform is not RectTransform rect) return;
        var n = _cards.Count(static c => c.SceneObject.ActiveSelf);
        // Integer division rounded up: with 4 per row, 4 shown cards give 1 row and 5 give 2.
        // CardsPerRow must not be 0, here and in PlaceInFlow.
        var rows = (n + CardsPerRow - 1) / CardsPerRow;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, HeightFor(rows));
    }

    /// <summary>
    /// Space lies only between rows, hence rows - 1. With the defaults, 1 row gives 800, 2 rows
    /// give 1600 and 0 rows give 0.
    /// </summary>
    public float HeightFor(int rows) => HeightOffSet + HeightPerRow * rows + RowSpace * (rows - 1);

    /// <summary>
    /// Hides cards without removing them: they stay in the list, and with anchors they keep their
    /// place, so a later call with None shows them again.
    /// </summary>
    public void Filter(FilterKind kind)
    {
        foreach (var card in _cards)
        {
            var id = card.SceneObject.GetComponent<EnchantDetail>()?.ConfigId ?? 0;
            var active = EnchantService.IsActiveEnchant(id);
            card.SceneObject.SetActive(kind switch { FilterKind.ByActive => active, FilterKind.ByPassive => !active, _ => true });
        }
        if (!_anchored) PlaceInFlow();
        LayoutHeight();
    }

    public void Sort(SortKind kind, bool ascending)
    {
        _cards.Sort((a, b) => Compare(a.SceneObject.GetComponent<EnchantDetail>(), b.SceneObject.GetComponent<EnchantDetail>(), kind, ascending));
        // Brings the hierarchy into list order. With anchors this is the only effect, since the
        // cards stay at their anchor positions.
        for (var i = 0; i < _cards.Count; i++) _cards[i].SetSiblingIndex(i);
        if (!_anchored) PlaceInFlow();
    }

    /// <summary>Level, weapon type, quality, element (higher first, lower first when ascending), then the lower row id.</summary>
    public static int Compare(EnchantDetail? a, EnchantDetail? b, SortKind kind, bool ascending)
    {
        if (a is null || b is null) return 0;
        int Directed(int x, int y) => ascending ? x.CompareTo(y) : y.CompareTo(x);
        // Levels are compared only when both cards have a record; otherwise the comparison falls
        // through to the table values.
        if (kind.HasFlag(SortKind.ByLevel) && a.Record is { } ra && b.Record is { } rb && ra.Level.Value != rb.Level.Value)
            return Directed(ra.Level.Value, rb.Level.Value);
        var table = DataTableManager.Instance?.Equip_Enchantment;
        var x = table?.Get(a.ConfigId, log: false);
        var y = table?.Get(b.ConfigId, log: false);
        if (x is not null && y is not null)
        {
            if (kind.HasFlag(SortKind.ByWeaponType) && x.WeaponType != y.WeaponType) return Directed(x.WeaponType, y.WeaponType);
            if (kind.HasFlag(SortKind.ByQuanlity) && x.Quality != y.Quality) return Directed(x.Quality, y.Quality);
            if (kind.HasFlag(SortKind.ByNatrueElement) && x.ElementId != y.ElementId) return Directed(x.ElementId, y.ElementId);
        }
        // The id decides last and ignores the ascending flag, so otherwise equal cards keep the
        // lower id first in both directions.
        return a.ConfigId < b.ConfigId ? -1 : 1;
    }

    public void BeginReplace(int configId)
    {
        IsReplacing = true;
        ReplaceEnchantId = configId;
        var active = EnchantService.IsActiveEnchant(configId);
        foreach (var card in _cards)
        {
            // Only cards of the same kind, active or passive, as the incoming enchantment are set
            // wobbling.
            if (EnchantService.IsActiveEnchant(card.SceneObject.GetComponent<EnchantDetail>()?.ConfigId ?? 0) != active) continue;
            if (card.SceneObject.GetComponentInChildren<TweenAnimation>(includeInactive: true) is not { } wobble) continue;
            wobble.Enabled = true;
            wobble.Restart();
        }
    }

    public void EndReplace()
    {
        IsReplacing = false;
        ReplaceEnchantId = 0;
        foreach (var card in _cards)
        {
            // Touches only the wobbles that are running. The rotation is reset because a paused
            // tween would leave the card tilted where it stopped.
            if (card.SceneObject.GetComponentInChildren<TweenAnimation>(includeInactive: true) is not { Enabled: true } wobble) continue;
            wobble.Tween?.Pause();
            wobble.Enabled = false;
            card.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Lock i stands for slot id i + 1: active slots first, then the passive ones.</summary>
    public void SetSlotLocks(int activeCount, int passiveCount, int activeSlots)
    {
        for (var i = 0; i < _slotLocks.Length; i++)
        {
            // With activeSlots 4, activeCount 2 and passiveCount 1, indexes 0 and 1 are open, 2
            // and 3 locked, 4 open (4 - 4 < 1) and 5 locked, shown as slot 6.
            var open = i < activeSlots ? i < activeCount : i - activeSlots < passiveCount;
            _slotLocks[i].SceneObject.SetActive(!open);
            if (!open) _slotLocks[i].SetSlot(i + 1);
        }
    }

    /// <summary>
    /// Accepts either a record uid or a config id and returns the first match in list order, or
    /// null when there is none.
    /// </summary>
    public SceneObject? FindCard(int id) =>
        _cards.FirstOrDefault(c => c.SceneObject.GetComponent<EnchantDetail>() is { } d && (d.Record?.Uid == id || d.ConfigId == id))?.SceneObject;
}
