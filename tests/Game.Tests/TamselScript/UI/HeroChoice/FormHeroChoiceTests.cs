/*
 * Checks the hero choice twice: first as a bare view model fed by a two-row table, then as the
 * form opened under id 1021, with its save, grant, world, team and next-turn hooks replaced by
 * recorders. In the second test the order of calls matters: the form is stepped until its cards
 * are revealed before a click counts, and a save finishes when the test invokes the callback it
 * captured. The first test replaces the static table manager and sets it back to null whatever the
 * outcome.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.UI.HeroChoice;

public sealed class FormHeroChoiceTests
{
    private const int A = 20005, B = 20006, C = 20009;

    /// <summary>
    /// Chosen candidates are left out before the count is applied: with count 2 and A chosen, B and
    /// C fill both places. A count of 0 still offers one candidate.
    /// </summary>
    [Theory]
    [InlineData(2, false, new int[0], new[] { A, B })]
    [InlineData(2, true, new[] { A }, new[] { B, C })]
    [InlineData(0, false, new int[0], new[] { A })]
    [InlineData(5, true, new[] { A, B, C }, new int[0])]
    public void The_offer_takes_candidates_in_order_up_to_the_count_leaving_out_chosen_ones_when_asked(int count, bool exclude, int[] chosen, int[] offered)
    {
        using var _ = new TestHost();
        TableFixture.Manager((typeof(HeroChoiceDBModel), [
            new HeroChoiceEntity { Id = 1, DropEventId = $"1:({A},1,100|{B},1,100|{C},1,100)", ChoiceCount = count, ExcludeChosen = exclude },
            new HeroChoiceEntity { Id = 2 },
        ]));
        try
        {
            var model = new HeroChoiceViewModel { IsHeroItemChosen = chosen.Contains };
            model.Load(1);
            Assert.Equal(offered, model.Offered.Select(o => o.DropItemId));
            Assert.All(model.Offered, o => Assert.Equal(1, o.DropItemNum));
            // A row without candidates keeps the previous offer.
            using var log = new LogCapture();
            model.Load(2);
            Assert.Equal(offered, model.Offered.Select(o => o.DropItemId));
            Assert.Contains(log.Errors, e => e.EndsWith("HeroChoiceDBModel configID >>2, DropEventId is null or empty", StringComparison.Ordinal));
        }
        finally { DataTableManager.Instance = null; }
    }

    [Fact]
    public void The_shipped_choice_reveals_two_cards_shows_the_finger_and_a_saved_pick_grants_it_removes_the_point_and_closes()
    {
        using var forms = new ContentForms();
        var world = new WorldManager();
        // The point's Uid is the key the save is expected to carry, and this entity is the one a
        // saved pick destroys.
        var point = new BuildingOwner { Uid = 3310062 };
        world.Data.Entities.Add(point);

        var form = Assert.IsType<FormHeroChoice>(forms.UI.OpenFunc(1021));
        var saves = new List<(int Key, int Item, Action Ok, Action Failed)>();
        IReadOnlyDictionary<int, int>? granted = null;
        form.ViewModel.SaveChoice = (key, item, ok, failed) => saves.Add((key, item, ok, failed));
        form.ViewModel.Grant = items => granted = items;
        form.ViewModel.World = () => world.Data;
        var shown = new List<int>();
        var team = new global::TamselScript.Role.TeamEntry { ShowNewHero = (role, _) => shown.Add(role) };
        var nextTurn = new List<Action>();
        form.ViewModel.Team = () => team;
        form.ViewModel.NextTurn = nextTurn.Add;

        Assert.Equal([A, B], form.Cards.Select(c => c.ItemID.Value));
        Assert.All(form.Cards, c => Assert.Equal("x1", c.CountText));
        Assert.All(form.Cards, c => Assert.False(c.ShowUIRender.Value));
        // The cards are not revealed yet, so this click must send no save.
        form.OnCardClicked(A);
        Assert.Empty(saves);

        forms.Step(70);
        Assert.All(form.Cards, c => Assert.True(c.ShowUIRender.Value));
        Assert.NotNull(form.Finger);
        Assert.Same(form.Cards[1].Transform, form.Finger!.Transform.Parent);

        // Two quick clicks: only the first is sent; a failed save lets the player click again.
        form.OnCardClicked(B);
        form.OnCardClicked(A);
        Assert.Equal([(3310062, B)], saves.Select(s => (s.Key, s.Item)));
        // The failure neither grants nor destroys the point. It does open the form to clicks
        // again, without which saves[1] below would not exist.
        saves[0].Failed();
        Assert.Null(granted);
        Assert.False(point.IsDestroyed);
        form.OnCardClicked(A);
        saves[1].Ok();

        // The grant holds the picked card once, plus 200 of item 2, which is on neither card.
        Assert.Equal(new Dictionary<int, int> { [2] = 200, [A] = 1 }, granted);
        Assert.True(point.IsDestroyed);
        // The picked card is left pending; its new-hero popup (registered by the grant) shows on the next turn.
        Assert.Equal(A, team.PendingActionId);
        // Registering only queues an action; the popup shows when the test runs it. It then
        // receives 1002, not the item id 20005, and the pending mark is cleared.
        team.RegisterAction(A);
        Assert.Empty(shown);
        Assert.Single(nextTurn);
        nextTurn[0]();
        Assert.Equal([1002], shown);
        Assert.Equal(global::TamselScript.Role.TeamEntry.NoPendingAction, team.PendingActionId);
        forms.Step(30);
        Assert.False(forms.UI.IsFormOpen(21113));
    }
}
