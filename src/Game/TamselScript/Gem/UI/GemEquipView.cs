/*
 * Places the cards of equipped gems on fixed anchors and keeps track of which anchors are taken.
 * FormGemList makes and destroys the cards; AttachGem claims an anchor for one, and DetachGem
 * frees it by comparing positions, so a card must stay where it was put and be detached before it
 * is destroyed. Replace mode only remembers the chosen uid and starts or stops the card
 * animations, while the swap itself is left to the caller.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

namespace TamselScript.Gem;

/// <summary>
/// The panel of equipped gems: one anchor per slot of each group, the lock over every slot not yet open, and a
/// replace mode that sets the cards a chosen gem may replace spinning. A card takes the first free anchor of its
/// group; a group without anchors (or None) places nothing.
/// </summary>
public sealed class GemEquipView : Behaviour
{
    [Serialized] public Transform[] commonGemAnchors = [];
    [Serialized] public Transform[] leaderGemAnchors = [];
    [Serialized] public Transform[] heroGemAnchors = [];
    [Serialized] public GemUnlockSlot[] commonGemLockSlots = [];
    [Serialized] public GemUnlockSlot[] leaderGemLockSlots = [];
    [Serialized] public GemUnlockSlot[] heroGemLockSlots = [];

    /// <summary>
    /// Flag i of a group belongs to anchor i of the same group; the lists are made on first use by
    /// OccupancyOf.
    /// </summary>
    private readonly Dictionary<Group, List<bool>> _occupancy = new();
    /// <summary>
    /// Holds each attached card, including one that found no free anchor, so FindGem and the
    /// highlights reach it too.
    /// </summary>
    private readonly List<Transform> _shown = new();

    public bool IsReplacing { get; private set; }
    public int ReplaceGemUID { get; private set; }
    public int ShownCount => _shown.Count;

    public Transform[]? AnchorsOf(Group group) => group switch
    {
        Group.Common => commonGemAnchors,
        Group.Leader => leaderGemAnchors,
        Group.Hero => heroGemAnchors,
        _ => null,
    };

    /// <summary>One flag per anchor of the group (taken by a card); none for a group without anchors.</summary>
    public List<bool>? OccupancyOf(Group group)
    {
        if (AnchorsOf(group) is not { Length: > 0 } anchors) return null;
        // The list is created once and then filled up with free flags to the number of anchors;
        // flags already set are kept.
        if (!_occupancy.TryGetValue(group, out var taken)) _occupancy[group] = taken = new List<bool>();
        while (taken.Count < anchors.Length) taken.Add(false);
        return taken;
    }

    private GemUnlockSlot[] LocksOf(Group group) => group switch
    {
        Group.Common => commonGemLockSlots,
        Group.Leader => leaderGemLockSlots,
        Group.Hero => heroGemLockSlots,
        _ => [],
    };

    public void AttachGem(Transform card, Group group)
    {
        card.SetParent(Transform, false);
        // This scale remains only if no anchor is free, as PlaceInAnchor otherwise copies the
        // anchor's.
        card.LocalScale = Vector3.One;
        _shown.Add(card);
        PlaceInAnchor(card, AnchorsOf(group), OccupancyOf(group));
    }

    private static void PlaceInAnchor(Transform card, Transform[]? anchors, List<bool>? taken)
    {
        if (anchors is null || taken is null) return;
        for (var i = 0; i < anchors.Length && i < taken.Count; i++)
        {
            // With flags taken, free, taken the card goes to anchor 1, so a gap left by a removed
            // gem is filled first. When all are taken the card keeps its position.
            if (taken[i]) continue;
            taken[i] = true;
            card.LocalScale = anchors[i].LocalScale;
            card.Position = anchors[i].Position;
            return;
        }
    }

    public void DetachGem(Transform card, Group group)
    {
        // The anchor is freed while the card is still under the panel, since changing the parent
        // could alter the position being compared.
        FreeAnchor(card, AnchorsOf(group), OccupancyOf(group));
        _shown.Remove(card);
        card.SetParent(null);
    }

    private static void FreeAnchor(Transform card, Transform[]? anchors, List<bool>? taken)
    {
        var at = card.Position;
        if (anchors is not null && taken is not null)
        {
            for (var i = 0; i < anchors.Length && i < taken.Count; i++)
            {
                var p = anchors[i].Position;
                // Positions are compared by X and Y cut to whole units: 120.7 matches 120.2 but
                // not 121.0. Anchors of one group therefore have to differ in whole units, or the
                // wrong flag could be freed.
                if ((int)p.X != (int)at.X || (int)p.Y != (int)at.Y) continue;
                taken[i] = false;
                return;
            }
        }
        // Reached when no anchor matches or the group has none. It is only logged, and DetachGem
        // still removes the card.
        EngineLog.Error($"RemoveEnchantInternal not find child: {at}");
    }

    /// <summary>
    /// Cards are matched by the uid of the gem they show now. Destroyed ones are passed over before
    /// their components are read, and no match gives null.
    /// </summary>
    public Transform? FindGem(int uid) =>
        _shown.FirstOrDefault(card => EngineObject.IsAlive(card) && card.SceneObject.GetComponent<GemDetail>()?.Data?.Uid == uid);

    /// <summary>Hides the locks of the open slots and sets up the others as slots open-count + 1, + 2, ...</summary>
    public void ShowSlots(Group group, int openCount)
    {
        var locks = LocksOf(group);
        for (var i = 0; i < locks.Length; i++)
        {
            // With 2 open slots and 4 locks, locks 0 and 1 are hidden and locks 2 and 3 are set up
            // as slots 3 and 4.
            if (i < openCount) HideLock(locks, i);
            else locks[i].Setup(group, i + 1);
        }
    }

    private static void HideLock(GemUnlockSlot[] locks, int index)
    {
        if (index >= 0 && index < locks.Length) locks[index].SceneObject.SetActive(false);
    }

    public void BeginReplace(int uid)
    {
        // The mode is on even if the uid is unknown to the service; then no card is highlighted.
        IsReplacing = true;
        ReplaceGemUID = uid;
        var gem = GemService.Instance.GetGem(uid);
        if (gem is not null) HighlightGroup(GemService.SlotGroupOf(gem.ConfigId), uid);
    }

    public void EndReplace()
    {
        IsReplacing = false;
        ReplaceGemUID = 0;
        StopHighlights();
    }

    private void HighlightGroup(Group group, int uid)
    {
        var service = GemService.Instance;
        foreach (var card in _shown)
        {
            if (!EngineObject.IsAlive(card) || card.SceneObject.GetComponent<GemDetail>()?.Data is not { } data) continue;
            // Only cards of the chosen gem's own group that the service lets it swap with are set
            // spinning, the same test FormGemList applies to the tap.
            if (GemService.SlotGroupOf(data.ConfigId) != group || !service.CanSwapGems(data.Uid, uid)) continue;
            if (card.SceneObject.GetComponentInChildren<TweenAnimation>(includeInactive: true) is not { } spin) continue;
            spin.Enabled = true;
            spin.Restart();
        }
    }

    private void StopHighlights()
    {
        foreach (var card in _shown)
        {
            // Only animations that are enabled need stopping, so a call outside replace mode
            // passes over the cards at rest. Inactive children are searched as in HighlightGroup,
            // so both find the same component.
            if (!EngineObject.IsAlive(card) || card.SceneObject.GetComponentInChildren<TweenAnimation>(includeInactive: true) is not { Enabled: true } spin) continue;
            spin.Tween?.Pause();
            spin.Enabled = false;
        }
    }
}
