/*
 * Runs a hero pick from opening to grant. OnOpen loads the offer into the view model, builds one
 * card per offered item and starts two timers, one revealing the cards and one showing the finger
 * hint. The view model's IsBusy gates clicks: it is set until Reveal, and again from a click until
 * the save fails. A successful save grants, removes the point and closes, in that order.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A one-time pick of one hero card at a choice point: one card per offered hero, shown after a short reveal; a
/// click saves the pick, grants it with the row's extra drops, removes the point and closes the form.
/// </summary>
public sealed class FormHeroChoice : UIFormBase
{
    public const float RevealDelay = 0.3f;
    public const float FingerDelay = 1f;

    [Serialized] public SceneObject? templateCard;
    [Serialized] public Transform? parent;
    [Serialized] public SceneObject? finger;

    private IDisposable? _reveal;
    private IDisposable? _fingerTimer;

    public HeroChoiceViewModel ViewModel { get; } = new();
    public List<CardWillDraw> Cards { get; } = new();
    /// <summary>Whether no hero was ever picked; decides the finger hint.</summary>
    public Func<bool> NoHeroChosen { get; set; } = static () =>
        GameEntry.NetData is null || Data.WorldStores.Instance.MapDataMgr.NoHeroChosen;
    public SceneObject? Finger { get; private set; }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ViewModel.IsBusy = false;
        if (userData is int id) ViewModel.Load(id);
        BuildCards();
        ViewModel.IsBusy = true;
        // Reopening without OnHidden in between would otherwise leave the earlier timer running,
        // and it would reveal the new cards too soon.
        _reveal?.Dispose();
        _reveal = UIScheduler.Delay(RevealDelay, Reveal);
        _fingerTimer?.Dispose();
        if (NoHeroChosen() && parent is not null && parent.ChildCount > 1) _fingerTimer = UIScheduler.Delay(FingerDelay, ShowFinger);
    }

    private void BuildCards()
    {
        // The hint hangs under a card, so it goes with the old cards and only the reference needs
        // clearing.
        Finger = null;
        if (parent is not null) GameEntry.DestroyChildren(parent);
        Cards.Clear();
        if (templateCard is null || parent is null) return;
        foreach (var offer in ViewModel.Offered)
        {
            var copy = SceneObject.Instantiate(templateCard, parent);
            copy.SetActive(true);
            // A copy without this component stays under the parent but is not listed, so it gets
            // no item, reveal or click.
            if (copy.GetComponent<CardWillDraw>() is not { } card) continue;
            card.ItemID.Value = offer.DropItemId;
            card.SetCount(offer.DropItemNum);
            card.ShowUIRender.Value = false;
            card.SetClickAction(OnCardClicked);
            Cards.Add(card);
        }
    }

    private void Reveal()
    {
        _reveal = null;
        foreach (var card in Cards) card.ShowUIRender.Value = true;
        ViewModel.IsBusy = false;
    }

    private void ShowFinger()
    {
        _fingerTimer = null;
        // Checked again because a second has passed since OnOpen. The hint sits on the second
        // child, hence at least two.
        if (finger is null || parent is null || parent.ChildCount < 2 || !IsAlive(parent)) return;
        Finger = SceneObject.Instantiate(finger, parent.GetChild(1));
        Finger.SetActive(true);
        Finger.Transform.LocalPosition = Vector3.Zero;
    }

    public void OnCardClicked(int itemId)
    {
        if (ViewModel.IsBusy) return;
        ViewModel.ChosenItemId = itemId;
        ViewModel.IsBusy = true;
        // Taken before the save, so the point removed is the one the pick was saved under,
        // whatever the view model holds when the answer arrives.
        var uid = ViewModel.PointUid;
        // Nothing is granted until the save succeeds. A failure only lifts the busy flag, so the
        // player can pick again.
        ViewModel.SaveChoice(uid, itemId, () =>
        {
            ViewModel.GrantChoice();
            ViewModel.RemoveChoicePoint(uid);
            Close();
        }, () => ViewModel.IsBusy = false);
    }

    public override void OnHidden()
    {
        base.OnHidden();
        // Stops pending timers, so neither callback runs on a hidden form.
        _reveal?.Dispose();
        _reveal = null;
        _fingerTimer?.Dispose();
        _fingerTimer = null;
    }
}
