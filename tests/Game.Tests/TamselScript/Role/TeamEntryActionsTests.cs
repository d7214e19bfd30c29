/*
 * Exercises the one-shot actions a TeamEntry keeps by item id, and the callers that register and
 * run them. Registering a hero card adds an entry, invoking it shows the hero and removes the
 * entry, and a flush does the same for the id left in PendingActionId. Some tests use a bare team;
 * others initialise a WorldManager and check that the hero service, the item code and cut-scene
 * drops reach that world's team. Static services outlive a test, so Dispose resets them before it
 * lets the forms go.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.UI;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.Timeline;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Npc;

namespace Game.Tests.TamselScript.Role;

/// <summary>The team's registered actions on the shipped tables: hero cards met for the first time show their hero.</summary>
public sealed class TeamEntryActionsTests : IDisposable
{
    // Item 20006 is the mage's card (role config 1003, quality 3); 20005 the archer's (1002, quality 2).
    private const int MageCard = 20006, ArcherCard = 20005, Gold = 1;

    private readonly ContentForms _c = new();
    /// <summary>
    /// Filled by the recorder that stands in for the popup. xUnit creates the class anew for each
    /// test case, so it starts empty.
    /// </summary>
    private readonly List<(int Role, int Quality)> _shown = new();

    public void Dispose()
    {
        ItemServices.Reset();
        HeroSetupReset();
        _c.Dispose();
    }

    /// <summary>
    /// Reset is not public and is found by its name: after a rename GetMethod returns null and
    /// Dispose throws in each test here.
    /// </summary>
    private static void HeroSetupReset() => typeof(HeroSetup).GetMethod("Reset", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null);

    private TeamEntry Team() => new() { ShowNewHero = (role, quality) => _shown.Add((role, quality)) };

    [Fact]
    public void An_action_is_registered_once_and_announces_its_hero_once_while_an_unregistered_id_runs_nothing()
    {
        var team = Team();
        team.RegisterAction(MageCard);
        team.RegisterAction(MageCard);
        Assert.Equal([MageCard], team.Actions.Keys);
        team.InvokeRegisteredAction(ArcherCard);
        Assert.Empty(_shown);
        team.InvokeRegisteredAction(MageCard);
        // The first call took the entry out, so this one finds nothing and _shown keeps a single
        // pair.
        team.InvokeRegisteredAction(MageCard);
        Assert.Equal([(1003, 3)], _shown);
        Assert.Empty(team.Actions);
    }

    [Fact]
    public void A_hero_the_draw_already_announced_is_not_announced_again_by_a_later_drop_of_its_card()
    {
        var world = new WorldManager();
        world.Init();
        var team = world.Comps.GetOrCreate<TeamEntry>();
        team.RegisterAction(MageCard);
        team.RegisterAction(ArcherCard);
        // The draw opens the popup itself, through the hero service.
        Assert.NotNull(HeroManager.ShowNewHero(1003, 3));
        // The draw's announcement removed the entry of the hero it showed and left the archer's
        // alone.
        Assert.Equal([ArcherCard], team.Actions.Keys);
        // Recording starts only after the draw, so a pair in _shown could come only from the
        // invoke below.
        team.ShowNewHero = (role, quality) => _shown.Add((role, quality));
        team.InvokeRegisteredAction(MageCard);
        Assert.Empty(_shown);
    }

    [Theory]
    // pending id, registered ids, shown heroes
    [InlineData(0, new[] { MageCard }, new int[0])]            // nobody set it yet: 0 names no action
    [InlineData(MageCard, new[] { MageCard }, new[] { 1003 })]
    [InlineData(ArcherCard, new[] { MageCard }, new int[0])]   // a card met before (not new) registered nothing
    [InlineData(TeamEntry.NoPendingAction, new[] { MageCard }, new int[0])]
    public void A_pending_action_runs_once_at_the_flush_and_the_id_is_cleared(int pending, int[] registered, int[] shown)
    {
        var team = Team();
        foreach (var id in registered) team.RegisterAction(id);
        team.PendingActionId = pending;
        team.FlushPendingAction();
        Assert.Equal(TeamEntry.NoPendingAction, team.PendingActionId);
        // With 20006 pending, the first flush shows role 1003 and this one adds nothing, so the
        // list stays [1003]. An id without an entry is cleared just the same.
        team.FlushPendingAction();
        Assert.Equal(shown, _shown.Select(s => s.Role));
    }

    [Fact]
    public void The_default_action_opens_the_new_hero_popup_and_an_item_without_rows_shows_nothing()
    {
        var team = new TeamEntry();
        team.RegisterAction(MageCard);
        team.RegisterAction(424242);
        // The capture opens after both registrations, so the error it finds comes from running the
        // action, not from registering an item without rows.
        using (var log = new LogCapture())
        {
            team.InvokeRegisteredAction(424242);
            Assert.Contains(log.Errors, e => e.Contains("item 424242", StringComparison.Ordinal));
        }
        Assert.Null(_c.UI.GetForm<FormNewHero>("FormNewHero"));
        team.InvokeRegisteredAction(MageCard);
        // The popup's texts are checked as drawn, so frames have to run before they are read.
        _c.Step(2);
        var form = _c.UI.GetForm<FormNewHero>("FormNewHero");
        Assert.NotNull(form);
        Assert.Equal(1003, form!.ShownHero);
        Assert.Contains("Mage", _c.DrawnTexts);
    }

    [Fact]
    public void The_item_code_registers_with_the_worlds_team_and_publishes_every_new_hero_even_the_same_one_again()
    {
        var world = new WorldManager();
        world.Init();
        var users = UserMgr.Instance;
        var heroes = new UserMgrHeroes(users);
        heroes.RegisterAction(MageCard);
        // UserMgrHeroes is handed no team, yet the entry lands in the world's own, which is also
        // TeamEntry.Current.
        Assert.Equal([MageCard], world.Comps.GetOrCreate<TeamEntry>().Actions.Keys);
        Assert.Same(world.Comps.GetOrCreate<TeamEntry>(), TeamEntry.Current);

        var mage = users.GetOrCreateHero(1004201);
        var seen = new List<HeroData?>();
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(HeroManager.NewHero, seen.Add);
        heroes.ShowNewHero(mage.Uid);
        heroes.ShowNewHero(mage.Uid);
        heroes.ShowNewHero(-5);
        // The leading null is the value held when the subscription began. The same hero is then
        // published twice, not dropped as unchanged, and the uid -5 publishes nothing.
        Assert.Equal([null, mage, mage], seen);
    }

    [Fact]
    public void A_change_of_the_team_size_reaches_the_worlds_team_and_every_change_notifies_though_the_flag_stays_set()
    {
        var world = new WorldManager();
        world.Init();
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var seen = new List<bool>();
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(team.TeamChanged, seen.Add);
        HeroServices.Systems = new NumbersHeroSystems();
        HeroServices.Systems.MarkTeamChanged();
        HeroServices.Systems.MarkTeamChanged();
        // The false arrives on subscribing; the second true shows that setting a flag already set
        // still notifies.
        Assert.Equal([false, true, true], seen);
    }

    [Fact]
    public void A_cut_scene_drop_of_a_hero_card_runs_the_cards_action_and_other_items_run_none()
    {
        var world = new WorldManager();
        world.Init();
        var team = world.Comps.GetOrCreate<TeamEntry>();
        team.ShowNewHero = (role, quality) => _shown.Add((role, quality));
        team.RegisterAction(MageCard);
        // Gold gets an entry too, so the empty list after its drop is not down to a missing
        // registration.
        team.RegisterAction(Gold);
        GameMovieWorld.Instance.AddDrop(Gold);
        Assert.Empty(_shown);
        GameMovieWorld.Instance.AddDrop(MageCard);
        Assert.Equal([(1003, 3)], _shown);
    }

    [Theory]
    // a reward list, the item its NPC leaves pending
    [InlineData("1:(1,200,100)", 1)]
    [InlineData("1:(20006,1,100)|1:(1,50,100)", 20006)]
    [InlineData("2:(1005,1,100)|1:(1,50,100)", 1)]          // a box is not an item
    [InlineData("1:(1,0,0)", null)]                          // an entry that can never drop
    [InlineData("", null)]
    public void A_mission_npc_leaves_the_first_item_of_its_rewards_pending(string rewards, int? pending)
    {
        var list = new List<DropItemStruct>();
        DropHelper.ParseDropString(rewards, list);
        // The order of the list decides: the second row holds two items and gives 20006 because it
        // stands first, while the third skips its leading box and gives 1. Null means there is no
        // item to leave pending, as with an empty string, which parses to no entries.
        Assert.Equal(pending, NpcLogic.FirstRewardItem(list));
    }
}
