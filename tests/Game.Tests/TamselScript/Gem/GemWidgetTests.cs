/*
 * Checks the gem widgets on scene objects assembled by hand, with fields that a scene would
 * normally fill set directly. Load puts gems into the shared GemService through its Recover path,
 * and the widgets are then given gems or uids and read their state from that service and from the
 * worn equipment. The last test also needs a bag behind GameEntry.Item, because opening a slot
 * costs items. Services and tables are static, so Dispose resets them after each test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Game.Tests.Support;
using Game.Tests.TamselScript.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;
using static Game.Tests.TamselScript.Equip.EquipContent;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

// Not "...TamselScript.Gem": that name would hide the item tests' gem constant.
namespace Game.Tests.TamselScript.Gems;

/// <summary>The gem card, the equipped-gem panel, the selector and the slot lock.</summary>
public sealed class GemWidgetTests : IDisposable
{
    private readonly TestHost _host = new();

    private static GemService Gems => GemService.Instance;

    /// <summary>The gems of a login: the leader and common gems as given, the others unequipped.</summary>
    private static void Load(params (int Uid, int Config, string? List)[] gems)
    {
        // Each gem goes into gem_list, whether equipped or not.
        var data = new JsonObject { ["gem_list"] = new JsonArray(gems.Select(g => (JsonNode)new JsonObject { ["gem_uid"] = g.Uid, ["config_id"] = g.Config }).ToArray()) };
        // List is the login key of an equipped group. Gems sharing a key are joined into one text,
        // so 3001 under "gem_equiping_common" gives that key the uid list of 3001 alone, while a
        // null List leaves the gem unequipped.
        foreach (var list in gems.Where(g => g.List is not null).GroupBy(g => g.List!))
            data[list.Key] = EquipJson.IntArrayText(list.Select(g => g.Uid));
        Gems.Recover(ref data);
    }

    /// <summary>
    /// Builds a card with the parts SetData touches. Four stars by default leave one over for a
    /// three-star gem, so a test can see that the surplus star is switched off.
    /// </summary>
    private static GemDetail Card(int stars = 4)
    {
        var card = new SceneObject("Card", typeof(RectTransform));
        var detail = card.AddComponent<GemDetail>();
        detail._level = new SceneObject("Level", typeof(RectTransform)).AddComponent<Label>();
        detail._skillUnMatch = new SceneObject("Unmatched").Transform;
        detail.reddot = new SceneObject("Dot").Transform;
        detail.StarObjs = Enumerable.Range(0, stars).Select(i => new SceneObject("Star" + i)).ToArray();
        return detail;
    }

    [Fact]
    public void A_card_without_a_gem_hides_and_a_gem_of_three_stars_shows_Lv3_and_three_stars()
    {
        LoadClient();
        Load((3001, Common7S3, null));
        var card = Card();
        // The same card is hidden first and filled afterwards, which proves that a card without a
        // gem can be used again.
        card.SetData(null, true);
        Assert.False(card.SceneObject.ActiveSelf);

        card.SetData(Gems.GetGem(3001), true);
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Equal("Lv3", card._level!.Text);
        Assert.Equal([true, true, true, false], card.StarObjs.Select(s => s.ActiveSelf));
        Assert.True(card.reddot!.SceneObject.ActiveSelf == !Gems.GetGem(3001)!.Seen.Value);
    }

    [Fact]
    public void Only_an_equipped_leader_or_common_gem_shows_that_its_skill_does_not_suit_the_worn_weapon()
    {
        LoadClient();
        var equip = RoleEquipService.Instance;
        var sword = equip.CreateFromTemplate(SwordTemplate)!;
        var sword2 = equip.CreateFromTemplate(Sword2Template)!;
        equip.WearEquip(sword.Uid, send: false);
        // Both gems have the same config, so being equipped is the one difference between the two
        // cards. The sword already worn doesn't suit their skill, and the second sword does.
        Load((3001, Leader9S1, "gem_equiping_leader"), (3002, Leader9S1, null));
        var equipped = Card();
        var spare = Card();
        equipped.SetData(Gems.GetGem(3001), true);
        spare.SetData(Gems.GetGem(3002), true);

        Assert.True(equipped._skillUnMatch!.SceneObject.ActiveSelf);
        Assert.False(spare._skillUnMatch!.SceneObject.ActiveSelf);
        equip.WearEquip(sword2.Uid, send: false);
        // Refresh judges the same gem against the weapon worn now, with no new SetData.
        equipped.Refresh();
        Assert.False(equipped._skillUnMatch.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_hides_the_open_slots_locks_and_sets_up_the_others_and_places_no_more_cards_than_anchors()
    {
        LoadClient();
        var panel = new SceneObject("Panel", typeof(RectTransform));
        var locks = Enumerable.Range(0, 4).Select(i => new SceneObject("Lock" + i).AddComponent<GemUnlockSlot>()).ToArray();
        var anchors = Enumerable.Range(0, 2).Select(i => new SceneObject("Anchor" + i) { Transform = { Position = new Vector3(100 * i, 50, 0) } }.Transform).ToArray();
        var view = panel.AddComponent<GemEquipView>();
        view.heroGemLockSlots = locks;
        view.heroGemAnchors = anchors;

        // With two slots open, the locks at index 0 and 1 hide. Those at index 2 and 3 stay
        // visible and take the slot numbers 3 and 4, one more than their index.
        view.ShowSlots(Group.Hero, 2);
        Assert.Equal([false, false, true, true], locks.Select(l => l.SceneObject.ActiveSelf));
        Assert.Equal([(Group.Hero, 3), (Group.Hero, 4)], locks[2..].Select(l => (l.SlotGroup, l.SlotNumber)));

        // The cards start at (7, 7, 0), a place no anchor has, so a card that was not moved can be
        // told apart. The third card finds both anchors taken: it stays where it was but still
        // counts in ShownCount.
        var cards = Enumerable.Range(0, 3).Select(i => new SceneObject("Card" + i) { Transform = { Position = new Vector3(7, 7, 0) } }.Transform).ToArray();
        foreach (var card in cards) view.AttachGem(card, Group.Hero);
        Assert.Equal(3, view.ShownCount);
        Assert.Equal([new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(7, 7, 0)], cards.Select(c => c.Position));
        Assert.Equal([true, true], view.OccupancyOf(Group.Hero)!);

        // Detaching frees the anchor of that card alone; the second card keeps its own place.
        view.DetachGem(cards[0], Group.Hero);
        Assert.Equal([false, true], view.OccupancyOf(Group.Hero)!);
        Assert.Null(view.AnchorsOf(Group.None));
    }

    [Fact]
    public void Adding_a_gem_to_a_full_group_asks_for_a_replacement_and_replace_mode_spins_the_cards_it_may_replace()
    {
        LoadClient();
        // Gem 3001 fills the common group. The spare 3002 and 3003 are common as well, while 3004
        // is a hero gem.
        Load((3001, Common7S1, "gem_equiping_common"), (3002, Common7S2, null), (3003, Common8S1, null), (3004, Hero10S1, null));
        var selector = new SceneObject("Selector", typeof(RectTransform)).AddComponent<GemSelector>();
        var asked = new List<int>();
        selector.OnReplace = (uid, _) => asked.Add(uid);

        selector.Bind(3003);
        // With no free slot, OnAdd hands the uid to OnReplace and equips nothing itself.
        selector.OnAdd();
        Assert.Equal([3003], asked);
        Assert.False(Gems.IsGemEquipped(3003));

        var view = new SceneObject("Panel", typeof(RectTransform)).AddComponent<GemEquipView>();
        var card = Card();
        card.SetData(Gems.GetGem(3001), true);
        var spin = new SceneObject("Spin").AddComponent<TweenAnimation>();
        // The view is given the card's transform and nothing else, so the animation has to hang
        // below it to be reached.
        spin.Transform.SetParent(card.Transform);
        spin.AutoPlay = false;
        spin.Enabled = false;
        view.AttachGem(card.Transform, Group.Common);

        // A hero gem cannot take a common gem's place, so the card stays still for 3004 and spins
        // for the common gem 3002.
        view.BeginReplace(3004);
        Assert.False(spin.Enabled);
        view.BeginReplace(3002);
        Assert.True(spin.Enabled);
        view.EndReplace();
        Assert.False(spin.Enabled);
        // Zero means that no replacement is under way.
        Assert.Equal(0, view.ReplaceGemUID);
    }

    [Fact]
    public void A_lock_tapped_out_of_order_shows_its_tip_and_spends_nothing()
    {
        using var forms = new ContentForms();
        var bag = new BagMgr((_, _, _, _, _) => { }, null);
        bag.Recover(new JsonObject { ["bag"] = new JsonArray(new JsonObject { ["item_id"] = 2, ["item_uid"] = 2, ["num"] = 5000 }) });
        GameEntry.Item = new ItemFactory(bag);
        // Dispose leaves GameEntry.Item alone, so it is cleared here even when an assertion fails.
        try
        {
            var slot = new SceneObject("Lock").AddComponent<GemUnlockSlot>();
            // Slot 3 comes before its turn while slot 2 is closed. The tip needs the two form
            // steps to appear, and the 5000 items stay whole.
            slot.Setup(Group.Hero, 3);
            slot.TryUnlock();
            forms.Step(2);
            Assert.Equal("Coming soon", forms.UI.GetForm<FormTips>(nameof(FormTips))?.LastText);
            Assert.Equal(5000, GameEntry.Item.GetItemCount(2));

            // Slot 2 is the next one: opening it takes 1000 of the 5000 items, raises the count to
            // 2 and hides the lock.
            slot.Setup(Group.Hero, 2);
            slot.TryUnlock();
            Assert.Equal((4000, 2), (GameEntry.Item.GetItemCount(2), Gems.HeroSlotCount));
            Assert.False(slot.SceneObject.ActiveSelf);
        }
        finally { GameEntry.Item = null; }
    }

    /// <summary>
    /// Clears the static state that the next test would otherwise inherit, and releases the host
    /// last.
    /// </summary>
    public void Dispose()
    {
        NetDataRun.Reset();
        DataTableManager.Instance = null;
        _host.Dispose();
    }
}
