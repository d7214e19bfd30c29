/*
 * Checks how heroes are drawn in the icon, the card-draw entry button, the hero item, the roster
 * and the draw form. The small parts are built by hand from bare nodes, while the roster and the
 * draw form are opened as forms. The entry button reads its board, result and clock through static
 * hooks, which the constructor points at this class's fields; tests then drive it by setting those
 * fields. Static state outlives a test, so Dispose and the finally blocks put it back.
 */
using Engine.Objects;
using Engine.UI;
using R3;
using TamselScript.Data;
using TamselScript.DrawCard;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Hero;

/// <summary>The hero icon's looks by quality and the card-draw entry's preview of the board, on the shipped tables.</summary>
public sealed class HeroIconTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly ReactiveProperty<ResponseDrawCard?> _boards = new(null);
    private readonly ReactiveProperty<ResponseDrawResult?> _results = new(null);
    /// <summary>
    /// The test's clock in seconds. The hook's lambda reads the field at each call, so raising it
    /// takes effect without installing the hook again.
    /// </summary>
    private long _now = 10_000;

    public HeroIconTests()
    {
        BtnDrawCardOnTop.Draws = () => (_boards, _results);
        BtnDrawCardOnTop.ServerNowSeconds = () => _now;
    }

    /// <summary>
    /// Puts the hooks back to the game's own sources before the forms go; left alone, they would
    /// keep serving this test's boards and clock to later tests.
    /// </summary>
    public void Dispose()
    {
        BtnDrawCardOnTop.Draws = static () => DrawCardMgr.Instance is { } d ? (d.DrawCardResponse, d.DrawResultResponse) : null;
        BtnDrawCardOnTop.ServerNowSeconds = new DrawCardEnvironment().Now;
        _c.Dispose();
    }

    private SceneObject Node(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent ?? _c.Root.Transform, false);
        return o;
    }

    /// <summary>
    /// Builds an icon with each part as a child node and wires the fields by hand. Both empty-slot
    /// animators start disabled, so finding one enabled later shows that the icon itself turned it
    /// on.
    /// </summary>
    private HeroIcon Icon(Transform? parent = null)
    {
        var o = Node("HeroIcon", parent);
        Image Part(string n) => Node(n, o.Transform).AddComponent<Image>();
        var (bg, head, frame, career, check) = (Part("Back"), Part("Head"), Part("Frame"), Part("Career"), Part("Check"));
        var icon = o.AddComponent<HeroIcon>();
        (icon._bg, icon._icon, icon._bound, icon._career, icon.IconCheck) = (bg, head, frame, career, check);
        icon._bgAnimForEmpty = bg.SceneObject.AddComponent<UIAnimator>();
        icon._boundAnimForEmpty = frame.SceneObject.AddComponent<UIAnimator>();
        icon._bgAnimForEmpty.Enabled = icon._boundAnimForEmpty.Enabled = false;
        return icon;
    }

    [Fact]
    public void The_quality_looks_have_their_own_icon_rows_and_no_portrait_uses_them()
    {
        var icons = _c.Tables.Sys_Icon!;
        for (var q = 1; q <= 4; q++)
            Assert.Equal(("Heroes", "card_bg_" + q, "hero_frame_" + q, "hero_back_" + q),
                (icons.Get(WorldConst.CardBackgroundIcon(q))!.UiAtlas, icons.Get(WorldConst.CardBackgroundIcon(q))!.UiSprite,
                 icons.Get(WorldConst.HeroFrameIcon(q))!.UiSprite, icons.Get(WorldConst.HeroBackingIcon(q))!.UiSprite));
        // Quality 4 is the last with a frame; beyond it the lookup answers 0 instead of failing.
        Assert.Equal(0, WorldConst.HeroFrameIcon(5));
        // Gathers the icon ids of the three looks into one set, so a single pass over the role
        // rows shows that no portrait shares an id with a background, frame or backing.
        var looks = WorldConst.CardBackgroundIcons.Concat(WorldConst.HeroFrameIcons).Concat(WorldConst.HeroBackingIcons).ToHashSet();
        Assert.DoesNotContain(_c.Tables.Proto_RoleConfig!.GetList(), r => looks.Contains(r.IconId));
        // Rows without a positive icon id have no portrait to look up and are left out.
        Assert.All(_c.Tables.Proto_RoleConfig!.GetList().Where(static r => r.IconId > 0), r => Assert.Equal("UI_head_48", icons.Get(r.IconId)!.UiAtlas));
    }

    [Fact]
    public void A_hero_shows_its_quality_an_id_below_one_the_empty_slot_and_zero_leaves_the_look()
    {
        var icon = Icon();
        _c.Step();
        icon.ProtoRoleID.Value = 1004201;                  // quality 3
        Assert.Equal(3, icon.ShownQuality);
        Assert.True(icon._career!.Enabled);
        Assert.False(icon._bgAnimForEmpty!.Enabled || icon._boundAnimForEmpty!.Enabled);
        // A negative id shows the empty slot: the career mark goes off and both animators come on,
        // while the last quality is kept.
        icon.ProtoRoleID.Value = -1;
        Assert.False(icon._career.Enabled);
        Assert.True(icon._bgAnimForEmpty.Enabled && icon._boundAnimForEmpty!.Enabled);
        Assert.Equal(3, icon.ShownQuality);                  // frame and backing stay as they were
        // Zero is no request for the empty slot: the animators stay on only because -1 turned them
        // on before.
        icon.ProtoRoleID.Value = 0;
        Assert.True(icon._bgAnimForEmpty.Enabled);
        icon.ProtoRoleID.Value = 1002201;
        Assert.Equal(2, icon.ShownQuality);
        Assert.False(icon._bgAnimForEmpty.Enabled);
        icon.ShowCheckMark(true);
        Assert.True(icon.IconCheck!.SceneObject.ActiveSelf && icon.IconCheck.Enabled);
    }

    /// <summary>
    /// Builds the entry button with three icons and three glows of each colour. The same index in
    /// every array belongs to one card of the board, which is how the tests read the results.
    /// </summary>
    private (BtnDrawCardOnTop Button, HeroIcon[] Icons, SceneObject[] Orange, SceneObject[] Purple) Preview()
    {
        var o = Node("DrawEntry");
        var icons = Enumerable.Range(0, 3).Select(_ => Icon(o.Transform)).ToArray();
        var orange = Enumerable.Range(0, 3).Select(i => Node("Orange" + i, o.Transform)).ToArray();
        var purple = Enumerable.Range(0, 3).Select(i => Node("Purple" + i, o.Transform)).ToArray();
        var button = o.AddComponent<BtnDrawCardOnTop>();
        (button.heroIconItems, button.lightsOrange, button.lighsPurple) = (icons, orange, purple);
        _c.Step(2);
        button.Refresh();                                   // as when shown with its slots set
        return (button, icons, orange, purple);
    }

    // Cards 1, 2 and 3 of Draw_CardConfig: rarity 2, 3 and 2.
    private ResponseDrawCard Board(long refreshed, bool secondPicked = false) => new()
    {
        RefreshTime = refreshed,
        CurrentCards = [new DrawCardInfo { ConfigId = 1 }, new DrawCardInfo { ConfigId = 2, Pick = secondPicked }, new DrawCardInfo { ConfigId = 3 }],
    };

    [Fact]
    public void A_valid_board_shows_its_heroes_glows_and_picks_and_an_expired_one_three_empty_slots()
    {
        var (button, icons, orange, purple) = Preview();
        Assert.All(icons, i => Assert.True(i._bgAnimForEmpty!.Enabled));    // no board yet: empty slots
        var life = global::TamselScript.Data.ParameterConstDefine.Instance?.DrawCardRefreshTime ?? 1800;
        // Time left is refresh time + life - now, here (now - life + 1) + life - now = 1, the last
        // second in which the board counts as valid.
        _boards.Value = Board(_now - life + 1, secondPicked: true);          // exactly 1 s left: still valid
        // Only the middle card has rarity 3 and gets a purple glow; the rarity 2 cards on either
        // side light neither colour.
        Assert.Equal([false, true, false], purple.Select(static p => p.ActiveSelf).ToArray());
        Assert.All(orange, o => Assert.False(o.ActiveSelf));
        Assert.All(icons, i => Assert.True(i.ShownQuality > 0));
        Assert.Equal([false, true, false], icons.Select(static i => i.IconCheck!.SceneObject.ActiveSelf).ToArray());
        // The draw result outranks the cards' own Pick flags: card 2 is still flagged, yet its
        // mark goes off and card 3 gets it.
        _results.Value = new ResponseDrawResult { ResultCardId = 3 };
        Assert.Equal([false, false, true], icons.Select(static i => i.IconCheck!.SceneObject.ActiveSelf).ToArray());
        _results.Value = new ResponseDrawResult { ResultCardId = 99 };          // no card of the board: every mark off
        Assert.All(icons, i => Assert.False(i.IconCheck!.SceneObject.ActiveSelf));
        // One second more brings the time left to 0, which already counts as expired. The boards
        // have not changed, so Refresh is called to look at the clock again.
        _now++;                                                               // less than a second left: expired
        button.Refresh();
        Assert.All(icons, i => Assert.True(i._bgAnimForEmpty!.Enabled));
        Assert.All(purple, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void An_expired_board_asks_for_the_next_once_a_board_life_and_shows_its_heroes_when_it_comes()
    {
        var asked = 0;
        // The hook returns the action that asks for a board, or null when there is none to ask.
        // Only running the inner lambda counts, so merely reading the hook does not raise the
        // number.
        BtnDrawCardOnTop.RefreshBoard = () => () => asked++;
        try
        {
            var life = global::TamselScript.Data.ParameterConstDefine.Instance?.DrawCardRefreshTime ?? 1800;
            // This board ran out 60 seconds ago, so the button finds it expired when first shown
            // and asks at once.
            _boards.Value = Board(_now - life - 60);                            // the board kept from an hour ago
            var (button, icons, _, _) = Preview();
            Assert.All(icons, i => Assert.True(i._bgAnimForEmpty!.Enabled));
            Assert.Equal(1, asked);
            button.Refresh();
            _c.Step(120);                                                       // still expired: no second ask
            Assert.Equal(1, asked);

            _boards.Value = Board(_now);                                        // the next board comes
            Assert.All(icons, i => Assert.True(i.ShownQuality > 0));
            // Moves the clock to exactly the new board's end. Refresh is not called this time: the
            // button has to notice by itself while frames run, and since this is another board's
            // life it may ask once more.
            _now += life;                                                       // and runs out while shown
            _c.Step(120);
            Assert.All(icons, i => Assert.True(i._bgAnimForEmpty!.Enabled));
            Assert.Equal(2, asked);
        }
        finally { BtnDrawCardOnTop.RefreshBoard = static () => DrawCardMgr.Instance is { } d ? () => d.RefreshCards(null) : null; }
    }

    [Fact]
    public void A_hero_item_greys_a_hero_not_owned_shows_its_parts_by_flag_and_follows_upgrades_of_the_same_hero()
    {
        var o = Node("HeroItem");
        var icon = Icon(o.Transform);
        var unowned = Node("Unobtained", o.Transform);
        var power = Node("Power", o.Transform).AddComponent<Label>();
        var item = o.AddComponent<HeroItem>();
        (item.HeroIcon, item.ObjUnobtaind, item.TitleAtk) = (icon, unowned, power);
        // Binding comes after the parts are assigned and before any value is set, so the changes
        // below reach the icon, the overlay and the power label.
        item.BindComponents();
        Assert.False(item.IsSameHero(new global::TamselScript.Data.HeroData(1, 1002201, 1)));   // nothing shown yet
        // An R3 reactive property publishes nothing when set to the value it already holds. Going
        // through true makes the following false a real change, whatever the starting value;
        // ShowPower is toggled below for the same reason.
        item.Owned.Value = true;
        item.Owned.Value = false;
        Assert.True(unowned.ActiveSelf);
        Assert.NotNull(icon._icon!.Material);                                                  // the grey look
        item.ShowPower.Value = true;
        item.ShowPower.Value = false;
        Assert.False(power.SceneObject.ActiveSelf);
        item.Data.Value = new global::TamselScript.Data.HeroData(7, 1002201, 3);
        Assert.Equal(2, icon.ShownQuality);
        // Sameness goes by the hero's config id: uid 8 at level 4 matches the shown uid 7, while
        // the next line's uid 7 with another config id does not.
        Assert.True(item.IsSameHero(new global::TamselScript.Data.HeroData(8, 1002201, 4)));    // any record of that hero
        Assert.False(item.IsSameHero(new global::TamselScript.Data.HeroData(7, 1003201, 3)));
    }

    /// <summary>
    /// Replaces the user data with a login object holding just these heroes. The first one becomes
    /// leader, by config id, and sole team member, by uid, so at least one must be given. Callers
    /// reset UserMgr in a finally block, as it is shared.
    /// </summary>
    private static UserMgr OwnedHeroes(params (int Uid, int ConfigId, int Level)[] heroes)
    {
        UserMgr.ResetInstance();
        var users = UserMgr.Instance;
        users.LoadLoginObject(new System.Text.Json.Nodes.JsonObject
        {
            ["team_leader"] = heroes[0].ConfigId,
            ["team_max"] = "4",
            ["main_team"] = "[" + heroes[0].Uid + "]",
            ["heros"] = new System.Text.Json.Nodes.JsonArray(heroes.Select(h => (System.Text.Json.Nodes.JsonNode)new HeroData(h.Uid, h.ConfigId, h.Level).ToJson()).ToArray()),
        });
        return users;
    }

    [Fact]
    public void Roster_cards_mark_heroes_not_owned_and_show_each_owned_heros_own_upgrade_dot()
    {
        try
        {
            // A checker left registered by an earlier test would recount the heroes' nodes under the test's feet.
            RedDotCheckMgr.ResetInstance();
            RedDotSystem.ResetInstance();
            OwnedHeroes((10, 1001201, 1), (11, 1005201, 1), (12, 1002201, 2));
            var form = _c.UI.OpenFormOfType<FormHeroList>()!;
            _c.Step(5);
            var cells = form.SceneObject.GetComponentsInChildren<FormHeroRowCellView>()
                .Where(c => c.SceneObject.ActiveInHierarchy && c.Hero is { ConfigId: > 0 }).ToList();
            // These two checks make sure that both an owned and an unowned hero are on show;
            // without them the loop below could pass having tested one side only.
            Assert.Contains(cells, c => c.Hero!.ConfigId == 1002201);
            Assert.Contains(cells, c => !UserMgr.Instance.HasHeroConfig(c.Hero!.ConfigId));
            foreach (var cell in cells)
            {
                var item = cell.HeroItem!;
                var owned = UserMgr.Instance.HasHeroConfig(cell.Hero!.ConfigId);
                Assert.Equal(!owned, item.ObjUnobtaind!.ActiveInHierarchy);
                Assert.False(item.ObjNew!.ActiveSelf);                                   // the roster never calls a hero new
                Assert.Equal(!owned, item.HeroIcon!._icon!.Material is not null);       // the grey look
                Assert.Equal(owned, item.ExpSlider!.SceneObject.ActiveSelf);
            }
            var unowned = cells.First(c => !UserMgr.Instance.HasHeroConfig(c.Hero!.ConfigId)).HeroItem!;
            Assert.Equal("Not owned", unowned.ObjUnobtaind!.GetComponentsInChildren<Label>().Single().Text);
            // Each owned card's dot follows its own hero's node.
            var knight = cells.Single(c => c.Hero!.ConfigId == 1002201).HeroItem!.ObjUpgrade!.GetComponent<RedDotViewForUI>()!;
            var archer = cells.Single(c => c.Hero!.ConfigId == 1005201).HeroItem!.ObjUpgrade!.GetComponent<RedDotViewForUI>()!;
            // Dot paths are keyed by the hero's uid, 12 and 11 here, not by its config id.
            Assert.Equal((RedDotCheckMgr.Instance.HeroNodeKey(12), RedDotCheckMgr.Instance.HeroNodeKey(11)), (knight.Path, archer.Path));
            // On, off and on again shows that the dot follows its count both ways. The archer's
            // count stays 0 throughout, so a dot listening to the wrong node would show up.
            foreach (var (knightCount, shown) in new[] { (1, true), (0, false), (1, true) })
            {
                RedDotSystem.Instance.QueueCount(RedDotCheckMgr.Instance.HeroNodeKey(12), knightCount);
                RedDotSystem.Instance.QueueCount(RedDotCheckMgr.Instance.HeroNodeKey(11), 0);
                // The counts are only queued above, so frames have to run before the dots are
                // read.
                _c.Step(3);
                Assert.Equal((shown, false), (knight._icon!.Enabled, archer._icon!.Enabled));
            }
        }
        finally
        {
            UserMgr.ResetInstance();
        }
    }

    // Quality 2 hero 1002201 is card item 20005; the shipped upgrade rows give each level its fragment count.
    [Theory]
    [InlineData(false, 0, 0, 1, 0, "0/{0}", true)]     // not owned: level 1, no fragments, marked new
    [InlineData(true, 3, 5, 3, 5, "5/{0}", false)]     // owned: its level and the fragments beyond it
    public void A_board_card_shows_the_heros_level_and_fragments_on_its_bar_and_its_rate(bool owned, int level, int surplus, int shownLevel, int exp, string text, bool isNew)
    {
        try
        {
            UserMgr.ResetInstance();
            // For the unowned case the user data is left freshly reset, with no heroes, so the
            // card has to fall back to level 1.
            if (owned) OwnedHeroes((11, 1001201, 1), (12, 1002201, level));
            var form = _c.UI.OpenFormOfType<FormDrawCard>()!;
            _c.Step(2);
            var card = form.Slots[0]!;
            // Answers for this hero's fragments only, with the total its level has used up plus
            // the surplus. The bar must show the surplus alone: at level 3 with 5 more it reads 5,
            // not the whole sum. It is set before the item id, which makes the card work out its
            // values.
            HeroServices.ItemCount = id => id == HeroData.FragmentItemId(1002201) ? HeroData.TotalFragmentsForLevel(level) + surplus : 0;
            card.ItemID.OnNext(20005);
            // The need is read from the upgrade table and put into the expected text's {0}, so the
            // test follows the shipped numbers.
            var max = _c.Tables.Sys_AttendantUpgrade!.Get(shownLevel)!.Fragments;
            // Below the top level the bar fills toward the next level's need, never "0/0".
            Assert.True(max > 0, $"level {shownLevel} needs no fragments for the next");
            Assert.Equal((isNew, shownLevel, exp, max), (card.IsNew.Value, card.expSlider!.Level.Value, card.expSlider.ExpCurrent.Value, card.expSlider.ExpMax.Value));
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, max), card.expSlider.TitleExp!.Text);
            Assert.Equal(shownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), card.expSlider.TitleLevel!.Text);
            Assert.All(card.objNew, o => Assert.Equal(isNew, o.ActiveSelf));
            card.Rate.Value = 35;
            Assert.Equal("35%", card.titleRate!.Text);
        }
        finally
        {
            // Both the item counter and the user data are static, so both are reset even when an
            // assert fails.
            HeroServices.Reset();
            UserMgr.ResetInstance();
        }
    }
}
