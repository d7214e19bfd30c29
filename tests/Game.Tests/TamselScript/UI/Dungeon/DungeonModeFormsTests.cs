/*
 * Opens the dungeon screens on a 540 by 960 ContentForms rig and checks what they show. The usual
 * path is to prepare tables or stored progress, open a form by name with its user data, step a few
 * frames, read its cells, labels and drawn texts, and close it. Preparation comes first because
 * forms read their data while opening. Closed forms can be handed out again from a pool, so
 * several tests open one twice to catch state left over. A few static helpers, such as the icon
 * parser and the slot list, are tested without any form.
 */
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The boss, node-map, store, overview, portal, ticket and roguelike screens from their own templates.</summary>
public sealed class DungeonModeFormsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// rig and Dispose tears it down afterwards.
    /// </summary>
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    /// <summary>
    /// The middle value is what the form expects as user data: a row id for the portals, a ticket's
    /// item id for the ticket sources, and damage by fighter id for the fight result, which would
    /// close at once without it.
    /// </summary>
    public static TheoryData<string, object?, string> Screens => new()
    {
        { nameof(FormDungeonBossEntrance), null, "Boss challenge" },
        { nameof(FormDungeonType2Entrance), null, "Secret expedition" },
        { nameof(FormDungeonType2BuffChoice), null, "Choose one reward" },
        { nameof(FormDungeonStore), null, "Store" },
        { nameof(FormDungeonGather), null, "All dungeons" },
        { nameof(FormDungeonEntrance_World), 1, "Dungeon portal" },
        { nameof(FormDungeonType2Entrance_World), 2001, "Expedition portal" },
        { nameof(FormDunResEnter_World), 3001, "Resource portal" },
        { nameof(FormDungeonEntrance_Roguelike), null, "Trials" },
        { nameof(FormTicketInfos), 15, "Ticket sources" },
        { nameof(FormBossDungeonExit), new Dictionary<int, int> { [7] = 300, [3] = 700 }, "Fight result" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_dungeon_screen_opens_with_its_title_and_closes(string name, object? userData, string title)
    {
        var form = _forms.UI.OpenFormByName(name, userData);
        Assert.NotNull(form);
        // Drawn texts exist only after frames have run, so the form is stepped before its title is
        // looked for.
        _forms.Step(3);
        Assert.True(form!.IsActive());
        Assert.Contains(title, _forms.DrawnTexts);
        form.Close();
        _forms.Step();
        Assert.False(form.IsActive());
    }

    [Fact]
    public void The_damage_screen_lists_the_attackers_highest_first_with_their_shares()
    {
        var form = (FormBossDungeonExit)_forms.UI.OpenFormByName(nameof(FormBossDungeonExit), new Dictionary<int, int> { [7] = 300, [3] = 300, [9] = 400 })!;
        _forms.Step(2);
        Assert.Equal(1000, form.TotalDamage);
        // The total is 300 + 300 + 400 = 1000, which gives the shares 0.4, 0.3 and 0.3. Fighters 3
        // and 7 tie, and the lower id comes first although 7 was added to the dictionary before
        // it.
        Assert.Equal([(9, 400, 0.4f), (3, 300, 0.3f), (7, 300, 0.3f)], Enumerable.Range(0, form.RowCount).Select(form.Row));
        // Each row is a bar of its share with the share and the damage written on it.
        var rows = form.scroller!.ActiveCellViews.OrderBy(v => -v.Transform.Position.Y).ToList();
        // The views were sorted by falling Y, so they can be compared with the expected rows in
        // order.
        Assert.Equal(3, rows.Count);
        Assert.Equal([(0.4f, "40%", "400"), (0.3f, "30%", "300"), (0.3f, "30%", "300")], rows.Select(r => (
            r.Transform.Find("Slider")!.SceneObject.GetComponent<Engine.UI.Slider>()!.Value,
            r.Transform.Find("Slider/hurt_percent")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text,
            r.Transform.Find("Slider/hurt_value")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text)));
        Assert.DoesNotContain(_forms.DrawnTexts, t => t.Contains('#', StringComparison.Ordinal));
        // The count is read straight after Close with no step between, so the exit action has to
        // run once within Close itself.
        var exits = 0;
        form.ExitAction = () => exits++;
        form.Close();
        Assert.Equal(1, exits);
        // Opened without a damage list it closes at once.
        var empty = _forms.UI.OpenFormByName(nameof(FormBossDungeonExit));
        _forms.Step();
        Assert.False(empty!.IsActive());
    }

    /// <summary>
    /// The values are id, count, kind, expected name and expected icon. An empty name means that
    /// the text is not checked for that case, only the icon.
    /// </summary>
    public static TheoryData<int, int, int, string, int> Cards => new()
    {
        { 18, 40, 1, "Red crystal", 1007 },   // an item's own name and icon
        { 1001, 1, 2, "", 1090 },             // a box: a chest
        { 99999, 1, 1, "", 0 },               // no row: no icon
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_reward_card_shows_its_offers_name_and_icon(int id, int count, int kind, string name, int icon)
    {
        var (text, _, iconId) = FormDungeonType2BuffChoice.Describe((id, count, kind));
        if (name.Length > 0) Assert.Equal(name, text);
        Assert.Equal(icon, iconId);
        // The title and the ad label are written by the time the form is first drawn.
        var form = (FormDungeonType2BuffChoice)_forms.UI.OpenFormByName(nameof(FormDungeonType2BuffChoice))!;
        // No step comes between opening and this check, so the texts must be filled in while the
        // form opens.
        Assert.All(form.I18NTexts, t => Assert.NotEqual("", t.Text!.Text));
        form.Close();
    }

    [Fact]
    public void The_run_panel_shows_gathered_resources_as_icons_with_counts_and_why_resources_stay()
    {
        var form = (FormDungeonType1States)_forms.UI.OpenFormByName(nameof(FormDungeonType1States))!;
        // Slots 0 and 1 of the four get an icon and so become visible. Only slot 1 is given a
        // count; slot 0 has to read "0" without one.
        form.SetDynamicIcon(0, 5, 1004);
        form.SetDynamicIcon(1, 6, 1005);
        form.SetDynamicText(1, 12);
        form.SetCounter(FormDungeonType1States.KindCollects, 3, 0);
        // Fighting done, three left that need an axe the team lacks: the line says so; while monsters stand it does not.
        Assert.Null(global::TamselScript.DungeonService.DungeonResourcesFactory.MissingToolsNotice(1, 3, [20]));
        // The arguments are the monsters still standing, the resources left and the ids of the
        // missing tools. One monster left, or an empty tool list, gives null; 0, 3 and [20, 21]
        // give the full line, with 20 named as an axe and 21 as a pickaxe.
        Assert.Null(global::TamselScript.DungeonService.DungeonResourcesFactory.MissingToolsNotice(0, 3, []));
        var notice = global::TamselScript.DungeonService.DungeonResourcesFactory.MissingToolsNotice(0, 3, [20, 21]);
        Assert.Equal("3 left to gather: the team needs an axe, a pickaxe", notice);
        form.SetNotice(notice);
        _forms.Step(2);
        Assert.Equal([true, true, false, false], form.dynamicRoots.Select(r => r.ActiveSelf));
        Assert.Equal(["0", "12"], form.dynamicTexts.Take(2).Select(t => t.Text));
        Assert.True(form.dynamicImages[0].Enabled);
        Assert.Equal(notice, form.txtNotice!.Text);
        Assert.Contains(_forms.DrawnTexts, t => t.StartsWith("3 left to gather", StringComparison.Ordinal));
        Assert.Contains("Resources left", _forms.DrawnTexts);
        Assert.Contains("3", _forms.DrawnTexts);
        // A tapped counter says what it counts; the same tap again takes the tip back.
        form.btnCollects!.ClickAction!();
        _forms.Step(2);
        Assert.Equal(FormDungeonType1States.KindCollects, form.TipShown);
        var tip = _forms.UI.GetForm<FormPopupTrans>(nameof(FormPopupTrans));
        Assert.True(tip!.IsActive());
        Assert.Equal("Trees and stones still to gather; they need the right tools", tip.txtDynamic!.Text);
        // A tap on another counter while a tip is up switches the tip instead of closing it:
        // TipShown goes from KindCollects to KindMonsters, and the second tap on the same button
        // sets it to -1.
        form.btnMonsters!.ClickAction!();
        Assert.Equal(FormDungeonType1States.KindMonsters, form.TipShown);
        form.btnMonsters.ClickAction!();
        Assert.Equal(-1, form.TipShown);
        form.Close();
    }

    [Fact]
    public void The_boss_rewards_are_item_cells_in_a_horizontal_list_over_a_bar_as_wide_as_the_cells()
    {
        var form = (FormDungeonBossEntrance)_forms.UI.OpenFormByName(nameof(FormDungeonBossEntrance))!;
        _forms.Step(3);
        Assert.NotEmpty(form.Rewards);
        var cells = form.dungeonRewardItemScroller!.ActiveCellViews.OfType<FundRewardItem>().ToList();
        // Assert.All passes on an empty list, so the cells have to be proven present first.
        Assert.NotEmpty(cells);
        // A fresh account has dealt no damage: every cell shows its reward item, locked.
        Assert.All(cells, c => Assert.Equal((FundRewardState.LockedByLevel, true), (c.State, c.Item?.ItemId > 0)));
        var width = ((Engine.UI.RectTransform)form.RewardSlider!.Transform).SizeDelta.X;
        // A row of n cells has n - 1 gaps, so one spacing is taken off the end: three cells of 100
        // with a spacing of 10 would make 3 * 110 - 10 = 320.
        Assert.Equal((form.RegCellSize + form.RegCellSpacing) * form.Rewards.Count - form.RegCellSpacing, width);
        Assert.Equal(0f, form.SliderValue);
        form.Close();
    }

    // Every boss fight of the day adds its damage to the day's figure (the rewards are judged by it), while the
    // ranking keeps the best fight: after fights of 3,500 and 4,833 the line said "Best damage today 8.3K" beside a
    // ranking of 4,833.
    [Fact]
    public void The_boss_entrance_calls_its_figure_the_damage_of_all_the_days_fights()
    {
        var dungeons = global::TamselScript.Data.WorldStores.Instance.DungeonMgr;
        const string hurt = global::TamselScript.Data.DungeonMgr.FightHurtKey;
        // The form takes its figure from this shared store when it opens, so the progress is
        // written first. The second write adds to the first: 3500 + 4833 = 8333, shown as 8.3K.
        dungeons.SetProgressLocal(hurt, 3500);
        dungeons.SetProgressLocal(hurt, dungeons.GetProgress(hurt) + 4833);
        // The ranking key gets a very different value, so a figure taken from it could not read
        // 8.3K.
        dungeons.SetProgressLocal(global::TamselScript.Data.DungeonMgr.FightRankingKey, 5);
        var form = (FormDungeonBossEntrance)_forms.UI.OpenFormByName(nameof(FormDungeonBossEntrance))!;
        _forms.Step(3);
        Assert.Equal("Damage today  8.3K", form.txtNowScoreAim!.Text);
        form.Close();
    }

    public static TheoryData<int[], int, float> Shares => new()
    {
        { [100, 200, 400], 200, 1f / 3 },   // a threshold equal to the damage is not yet passed
        { [100, 200, 400], 401, 1f },
        { [], 500, 0f },                     // no rewards: nothing to fill
    };

    /// <summary>
    /// The share is the number of thresholds below the damage divided by their count: for 200 only
    /// 100 is below, so 1 of 3. The comparison uses four decimals because a third has no exact
    /// float value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shares))]
    public void The_reward_bar_fills_by_the_rewards_passed(int[] thresholds, int bestDamage, float share) =>
        Assert.Equal(share, FormDungeonBossEntrance.Progress(thresholds, bestDamage, thresholds.Length), 4);

    [Fact]
    public void Ticket_sources_are_rows_of_a_list_a_boss_not_built_yet_and_a_store_to_go_to()
    {
        var form = (FormTicketInfos)_forms.UI.OpenFormByName(nameof(FormTicketInfos), 15)!;
        _forms.Step(3);
        var cells = form.SourceCells.ToList();
        Assert.Equal(form.Rows.Count, cells.Count);
        // Each pair is the normal button and the missing button, of which a row shows one. Cells
        // are sorted by data index because the list of active views need not follow the order of
        // the rows.
        Assert.Equal([(false, true), (true, false)],
            cells.OrderBy(c => c.DataIndexOf()).Select(c => (c._normalBtn!.SceneObject.ActiveSelf, c._missingBtn!.SceneObject.ActiveSelf)));
        // Every source names its picture: the store's row stood as an empty dark square.
        foreach (var row in form.Rows)
        {
            // A boss source takes its icon from the boss's role row, any other source from its own
            // row. The lookup below does not log, so a missing icon comes back as null and the
            // message can name the source.
            var icon = row.BossConfigId > 0 ? _forms.Tables.Proto_RoleConfig!.Get(row.BossConfigId)!.IconId : row.IconId;
            Assert.True(_forms.Tables.Sys_Icon!.Get(icon, log: false) is not null, $"ticket source {row.Id} names no icon");
        }
        form.Close();
    }

    [Fact]
    public void The_ticket_strip_shows_each_listed_ticket_once_a_used_one_only_says_so()
    {
        // The rows have to be in the table before the form opens. Ids 1 and 2 name the same
        // ticket, id 3 is hidden, and id 4 is flagged as signed.
        Game.Tests.TamselScript.Data.TableFixture.AddTo(_forms.Tables, (typeof(global::TamselScript.Data.Dungeon_Type2_EnterMatsLinkDBModel), [
            new global::TamselScript.Data.Dungeon_Type2_EnterMatsLinkEntity { Id = 1, ShowInEntrance = 1, TicketItemId = 15 },
            new global::TamselScript.Data.Dungeon_Type2_EnterMatsLinkEntity { Id = 2, ShowInEntrance = 1, TicketItemId = 15, BossConfigId = 50001 },
            new global::TamselScript.Data.Dungeon_Type2_EnterMatsLinkEntity { Id = 3, ShowInEntrance = 0, TicketItemId = 16 },
            new global::TamselScript.Data.Dungeon_Type2_EnterMatsLinkEntity { Id = 4, ShowInEntrance = 1, TicketItemId = 16, SignFlag = true }]));
        var form = (FormDungeonType2Entrance)_forms.UI.OpenFormByName(nameof(FormDungeonType2Entrance))!;
        _forms.Step(3);
        // The two rows for ticket 15 fold into one entry with state 1. Ticket 16 comes from row 4,
        // since row 3 is hidden, and its sign flag turns the state to -1, which shows the used
        // mark.
        Assert.Equal([(15, 1), (16, -1)], form.EnterMaterials);
        var rows = form.enterMatScroller!.ActiveCellViews.OrderBy(v => v.DataIndex).ToList();
        // Children: button, icon, usable mark, used mark, count.
        Assert.Equal([(true, false), (false, true)], rows.Select(r => (r.Transform.GetChild(2).SceneObject.ActiveSelf, r.Transform.GetChild(3).SceneObject.ActiveSelf)));
        Assert.All(rows, r => Assert.Equal("0", r.Transform.GetChild(4).GetComponent<Engine.UI.Label>()!.Text));
        var buttons = form.MaterialButtons.ToList();
        // The used ticket is pressed first: once the usable one has opened the sources form, the
        // null check could no longer tell whether this press had opened it.
        buttons[1].ClickAction!();
        Assert.Null(_forms.UI.GetForm<FormTicketInfos>(nameof(FormTicketInfos)));
        buttons[0].ClickAction!();
        _forms.Step(2);
        // Distinct before Single allows any number of source rows as long as they all belong to
        // ticket 15; the rows for ticket 16 must be filtered out.
        Assert.Equal(15, Assert.Single(_forms.UI.GetForm<FormTicketInfos>(nameof(FormTicketInfos))!.Rows.Select(r => r.TicketItemId).Distinct()));
    }

    [Fact]
    public void The_overview_shows_each_cards_drops_with_what_playing_the_next_level_through_gives()
    {
        // A new player's next levels: normal level 1 (300 gold on the clear; its layout's three sure and two likely
        // monsters add 45-115 gold and 15-25 experience: its first goblin has never died and drops its 5 diamonds in
        // place of its 15 gold), the first mine and forest levels (their monsters and pickings), the boss's score
        // rewards, tower floor 1, node-map level 2001 and roguelike level 600000 (400 gold and 20 wood on the clear,
        // twelve goblins, the first of them a first kill, and three slimes in its rooms).
        // Every drop shown carries its amount; one the next level does not give is not shown and leaves no gap.
        var amounts = new Dictionary<int, (int ItemId, string Amount)[]>
        {
            // Keys are the cards' DungeonNameId and the pairs are listed in slot order. An amount
            // is one number when it is certain and a range when it depends on the drops: 300 gold
            // for the clear plus 45 to 115 from monsters reads "345-415".
            [31001] = [(1, "345-415"), (2, "5"), (7, "15-25")],
            [31101] = [(5, "21"), (6, "13")],
            [31107] = [(1, "60"), (2, "2")],
            [31202] = [(1, "200"), (2, "5"), (15, "1")],
            [31220] = [(1, "150"), (2, "3")],
            [31052] = [(1, "550-670"), (5, "56")],
        };
        var gather = (FormDungeonGather)_forms.UI.OpenFormByName(nameof(FormDungeonGather))!;
        _forms.Step(3);
        // The sets of cards are compared first, so a missing or extra card fails by its id before
        // any amounts are looked at.
        Assert.Equal(amounts.Keys.Order(), gather.Cards.Select(c => c.DungeonNameId).Order());
        string Text(IEnumerable<(int ItemId, string Amount)> drops) => string.Join(",", drops.Select(d => $"{d.ItemId}:{d.Amount}"));
        // A visible slot without an item is written with id -1, so it shows up in the comparison
        // instead of throwing.
        var all = gather.Cards.OrderBy(c => c.DungeonNameId).Select(c => $"{c.DungeonNameId}=" + Text(c._dungeonDropsItemComp.Where(s => s.SceneObject.ActiveSelf).Select(s => (s.Item?.ItemId ?? -1, s._count!.Text))));
        var expected = string.Join(" ", amounts.OrderBy(a => a.Key).Select(a => $"{a.Key}=" + Text(a.Value)));
        var actual = string.Join(" ", all);
        // All cards are joined into one string, so a single failure reports the amounts of every
        // card.
        Assert.True(expected == actual, $"the cards show {actual}, not {expected}");
        foreach (var card in gather.Cards)
        {
            // If slots 0 and 2 were visible and slot 1 hidden, the count would be 2 and the check
            // of the first two slots would fail on slot 1.
            var shown = card._dungeonDropsItemComp.Count(s => s.SceneObject.ActiveSelf);
            // Side by side from the first slot, no hole where a drop was left out.
            Assert.All(card._dungeonDropsItemComp.Take(shown), s => Assert.True(s.SceneObject.ActiveSelf));
        }
        gather.Close();
    }

    [Fact]
    public void The_overview_names_its_cards_in_the_language_in_use_after_a_change()
    {
        var gather = (FormDungeonGather)_forms.UI.OpenFormByName(nameof(FormDungeonGather))!;
        _forms.Step(3);
        Assert.Contains("Trial Tower", gather.Cards.Select(c => c._dungeonNameComp!.Text));
        // The language is a static value shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        try
        {
            // The form is still open here: its cards must be renamed by the change itself, without
            // being opened again.
            global::TamselFramework.GameEntry.CurrLanguage.Value = global::TamselFramework.Language.Japanese;
            _forms.Step();
            Assert.Contains("試練の塔", gather.Cards.Select(c => c._dungeonNameComp!.Text));
            gather.Close();
            _forms.Step();
            // Opened again from the pool, it still speaks the new language.
            gather = (FormDungeonGather)_forms.UI.OpenFormByName(nameof(FormDungeonGather))!;
            _forms.Step(3);
            Assert.DoesNotContain("Trial Tower", gather.Cards.Select(c => c._dungeonNameComp!.Text));
        }
        finally { global::TamselFramework.GameEntry.CurrLanguage.Value = global::TamselFramework.Language.English; }
        gather.Close();
    }

    [Fact]
    public void The_rewarded_redraw_stays_hidden_and_without_a_run_draws_nothing()
    {
        var form = (FormDunPlayThreeBuffChoice)_forms.UI.OpenFormByName(nameof(FormDunPlayThreeBuffChoice))!;
        _forms.Step(3);
        Assert.NotNull(form.adButton);
        Assert.False(form.adButton!.SceneObject.ActiveSelf);
        Assert.Same(form.adAnimButton, form.adButton._btn);
        // With no run behind the form there is nothing to draw from: Redraw refuses, and a
        // finished ad, which would grant the redraw, must leave the card list empty without
        // throwing.
        Assert.False(form.ViewModel!.Redraw(true));
        form.OnAdFinished(true);
        Assert.Empty(form.ViewModel.Cards);
        form.Close();
        _forms.Step();
    }

    [Fact]
    public void The_hud_hides_its_developer_button_from_the_first_frame()
    {
        var form = (FormDunPlay2MainStates)_forms.UI.OpenFormByName(nameof(FormDunPlay2MainStates))!;
        _forms.Step(3);
        Assert.NotNull(form.btnGMTool);
        Assert.False(form.btnGMTool!.SceneObject.ActiveSelf);
        // The exit button is checked as visible too, so the hidden developer button cannot pass
        // merely because all the buttons are off.
        Assert.True(form.btnExitDungeon!.SceneObject.ActiveSelf);
        form.Close();
        _forms.Step();
    }
}

internal static class TicketCellOrder
{
    /// <summary>
    /// The index comes from the recycling view on the same object. A cell without one gets -1 and
    /// would sort before the real rows.
    /// </summary>
    public static int DataIndexOf(this global::TamselScript.UI.UICellTicketBoss cell) =>
        cell.GetComponent<Engine.UI.RecyclingCellView>()?.DataIndex ?? -1;
}

/// <summary>The boss and element icons of the boss and tower entrances, from the shipped tables and templates.</summary>
public sealed class DungeonIconsTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    /// <summary>
    /// A field that is not a number becomes 0 and keeps its place, so "1, x,-1" still gives three
    /// ids, and a negative id passes through unchanged. An empty text gives no ids rather than a
    /// single 0.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("2103", new[] { 2103 })]
    [InlineData("(2102,2103)", new[] { 2102, 2103 })]
    [InlineData("1, x,-1", new[] { 1, 0, -1 })]
    public void Icon_texts_read_with_or_without_brackets(string text, int[] ids) => Assert.Equal(ids, DungeonIcons.ParseIds(text));

    /// <summary>
    /// Gives the visibility of each image in slot order, so a test can compare a whole row of icons
    /// at once.
    /// </summary>
    private static bool[] Shown(IEnumerable<Engine.UI.Image> images) => images.Select(i => i.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void The_highest_reached_reward_is_worked_out_again_at_every_opening()
    {
        var dungeons = global::TamselScript.Data.WorldStores.Instance.DungeonMgr;
        dungeons.SetProgressLocal(global::TamselScript.Data.DungeonMgr.FightHurtKey, 1500);
        var form = (FormDungeonBossEntrance)_forms.UI.OpenFormByName(nameof(FormDungeonBossEntrance))!;
        _forms.Step(2);
        Assert.Equal(2, form.HighestReachedRewardId);
        form.Close();
        // The step lets the close finish, so that the next opening can take the same form back
        // from the pool.
        _forms.Step();

        // The daily reset clears today's damage: the pooled form must not claim yesterday's reward.
        dungeons.SetProgressLocal(global::TamselScript.Data.DungeonMgr.FightHurtKey, 0);
        var again = (FormDungeonBossEntrance)_forms.UI.OpenFormByName(nameof(FormDungeonBossEntrance))!;
        _forms.Step(2);
        // The second opening must return the same object; with a new form, a reward id of 0 would
        // prove nothing about leftover state.
        Assert.Same(form, again);
        Assert.Equal(0, again.HighestReachedRewardId);
        again.Close();
    }

    [Fact]
    public void The_weekly_boss_shows_its_icon_and_elements_and_hides_the_empty_slots()
    {
        var form = (FormDungeonBossEntrance)_forms.UI.OpenFormByName(nameof(FormDungeonBossEntrance))!;
        _forms.Step(3);
        Assert.Equal(1, form.BossRow!.Id);
        // There are three slots for bosses and three for elements. This row names one boss and two
        // elements, and the unused slots must be switched off.
        Assert.Equal([true, false, false], Shown(form.TriBossIcons));
        Assert.Equal([true, true, false], Shown(form.TriBossElementIcons));
        form.Close();
    }

    /// <summary>
    /// Both floors fill two of the three boss slots; they differ in the special mark, which only
    /// 4103 carries.
    /// </summary>
    [Theory]
    [InlineData(4101, new[] { true, true, false }, false)]
    [InlineData(4103, new[] { true, true, false }, true)]
    public void A_tower_floor_shows_its_bosses_on_their_frames_its_element_and_the_special_mark(int floorRow, bool[] bosses, bool special)
    {
        var form = (FormDungeonTowerEntrance)_forms.UI.OpenFormByName(nameof(FormDungeonTowerEntrance), floorRow)!;
        _forms.Step(3);
        Assert.Equal(bosses, Shown(form.img_bossIcons));
        Assert.Equal(bosses, form.trans_bossFlag.Select(f => f.ActiveSelf));
        Assert.True(form.img_ElementType!.SceneObject.ActiveSelf);
        Assert.Equal(special, form.SpecialBossFlag!.ActiveSelf);
        // The floor's two rewards (gold, diamonds) stand in item cells; the other cells are hidden, and so is the reward button.
        Assert.Equal([true, true, false, false], form.cellview_Items.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal([1, 2], form.cellview_Items.Take(2).Select(c => c.Item!.ItemId));
        // Each with the amount the floor's drops give of it.
        var drops = FormDungeonTowerEntrance.FloorDrops(_forms.Tables.Dungeon_Type4_Enter!.Get(floorRow)!.Reward);
        var amounts = new[] { 1, 2 }.Select(id => FormDungeonTowerEntrance.AmountOf(id, drops)).ToList();
        // Two zeros would also agree in the comparisons below, so the amounts have to be positive
        // first.
        Assert.All(amounts, n => Assert.True(n > 0));
        Assert.Equal(amounts, form.cellview_Items.Take(2).Select(c => c.Item!.Count));
        Assert.Equal(amounts.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), form.cellview_Items.Take(2).Select(c => c._count!.Text));
        Assert.False(form.btnReward!.SceneObject.ActiveSelf);
        Assert.All(new[] { form.btnRanking, form.btnTeam, form.btnUp }, b => Assert.NotNull(b!.ClickAction));
        form.Close();
    }

    /// <summary>Every boss and element icon the boss and tower rows name is a drawn sprite of its atlas.</summary>
    [Fact]
    public void Every_boss_and_element_icon_the_dungeon_rows_name_has_its_picture()
    {
        var tables = _forms.Tables;
        // Collects icon ids from both tables. Boss icons are used as they stand, while elements go
        // through Element_Config to their icon, with negative ones skipped as naming no element.
        // An element without a row is kept as its negated id, so a missing element 7 is reported
        // below as icon -7 instead of being dropped.
        var ids = tables.Dungeon_Type3_Enter!.GetList().SelectMany(r => DungeonIcons.ParseIds(r.BossIcons))
            .Concat(tables.Dungeon_Type4_Enter!.GetList().SelectMany(r => DungeonIcons.ParseIds(r.BossIcons)))
            .Concat(tables.Dungeon_Type3_Enter.GetList().SelectMany(r => DungeonIcons.ParseIds(r.BossElements))
                .Concat(tables.Dungeon_Type4_Enter.GetList().Select(r => r.ElementId))
                .Where(e => e >= 0).Select(e => tables.Element_Config!.Get(e, log: false)?.IconId ?? -e))
            .Distinct().ToList();
        // An empty id list would let the loop below pass without checking anything.
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            // Two things can be missing and each has its own message: the icon's table row, and
            // the sprite's PNG in the folder of its atlas.
            var row = tables.Sys_Icon!.Get(id, log: false);
            Assert.True(row is not null, $"icon {id} has no Sys_Icon row");
            Assert.True(File.Exists(Path.Combine(Game.Tests.Support.TestHost.RepoContent, "ui", "Atlas", row!.UiAtlas, row.UiSprite + ".png")), $"icon {id} has no picture {row.UiAtlas}/{row.UiSprite}");
        }
    }

    /// <summary>
    /// Cost row 999 does not exist, so the dialog has no ticket to picture and hides the icon. For
    /// the known rows "0/1" is the number held over the number needed.
    /// </summary>
    [Theory]
    [InlineData(101, true)]
    [InlineData(102, true)]
    [InlineData(999, false)]
    public void The_ticket_dialog_shows_the_icon_of_its_own_ticket(int costRow, bool shown)
    {
        var form = (FormDungeonAutoTicket)_forms.UI.OpenFormByName(nameof(FormDungeonAutoTicket), costRow)!;
        _forms.Step(2);
        Assert.Equal(shown, form._costItemIcon!.SceneObject.ActiveSelf);
        if (shown) Assert.Equal("0/1", form.txtTicket!.Text);
        form.Close();
    }

    // Opens a form from inside a frame's updates, as a press on a button does: the frame is drawn before its next starts.
    private sealed class OpenOnUpdate : Engine.Objects.Behaviour
    {
        public Action? Open;

        protected override void OnUpdate()
        {
            // The action is cleared after it has run, so later frames do not open the form a
            // second time.
            Open?.Invoke();
            Open = null;
        }
    }

    [Fact]
    public void The_ticket_dialog_is_drawn_with_its_title_and_button_words_in_the_frame_it_opens()
    {
        var opener = new Engine.Objects.SceneObject("opener").AddComponent<OpenOnUpdate>();
        // A step with no action set brings the component into the running scene, so that the next
        // step is sure to call its update.
        _forms.Step();
        FormDungeonAutoTicket? form = null;
        opener.Open = () => form = (FormDungeonAutoTicket)_forms.UI.OpenFormByName(nameof(FormDungeonAutoTicket), 101)!;
        // Exactly one step: the form opens in its updates and is drawn at its end, so the drawn
        // texts are those of the form's first frame. A second step would hide words that arrive a
        // frame late.
        _forms.Step();
        Assert.True(form is not null, "the ticket dialog did not open in the frame's updates");
        var drawn = _forms.DrawnTexts.ToList();
        foreach (var words in new[] { "Dungeon", "Enter", "Use a ticket", "0/1" })
            Assert.True(drawn.Contains(words), $"the ticket dialog's first frame lacks \"{words}\"; drawn: {string.Join(" | ", drawn)}");
        form!.Close();
    }

    /// <summary>
    /// Neither a negative element nor 0 may leave an empty picture behind. The image stands on a
    /// bare object, since ShowElement needs no form.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void An_element_that_names_no_row_hides_its_image(int element)
    {
        var image = new Engine.Objects.SceneObject("element", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Image>();
        DungeonIcons.ShowElement(image, element);
        Assert.False(image.SceneObject.ActiveSelf);
    }
}

/// <summary>The cards of the three-buff choice, from the shipped template.</summary>
public sealed class DungeonSkillCardTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    /// <summary>
    /// Opens the choice form and returns its first card after a single step, while the card's cover
    /// is still playing. Tests that need the faces have to step further, and table rows a test
    /// relies on are added before this call.
    /// </summary>
    private DungeonSkillCard FirstCard()
    {
        var form = (FormDunPlayThreeBuffChoice)_forms.UI.OpenFormByName(nameof(FormDunPlayThreeBuffChoice))!;
        _forms.Step();
        Assert.Equal(3, form.dungeonBuffCards.Length);
        return form.dungeonBuffCards[0];
    }

    /// <summary>
    /// The quality icon is 29990 plus the quality, so quality 3 gives 29993. Quality 3 plays the
    /// purple glow, 4 the orange one, and 1 and 2 neither. A HideRole of 1 hides the hero picture.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 29991, false, false)]
    [InlineData(2, 0, 29992, false, false)]
    [InlineData(3, 0, 29993, false, true)]
    [InlineData(4, 1, 29994, true, false)]
    public void A_card_shows_its_quality_icon_and_glow_and_the_hero_unless_the_row_hides_it(int quality, int hideRole, int icon, bool orange, bool purple)
    {
        Game.Tests.TamselScript.Data.TableFixture.AddTo(_forms.Tables, (typeof(global::TamselScript.Data.SkillTree_ParamsDBModel),
            [new global::TamselScript.Data.SkillTree_ParamsEntity { Id = 77, Quality = quality, HideRole = hideRole }]));
        var card = FirstCard();
        card.SetSkill(77);
        Assert.Equal(icon, global::TamselScript.DungeonService.RolePickSkillMgr.QualityIcon(quality));
        Assert.NotNull(_forms.Tables.Sys_Icon!.Get(icon, log: false));
        Assert.True(card.qualityIcon!.SceneObject.ActiveSelf);
        Assert.Equal((orange, purple), (card.particle_OrangePlay!.ActiveSelf, card.particle_PurplePlay!.ActiveSelf));
        Assert.Equal(hideRole == 0, card.roleIcons!.SceneObject.ActiveSelf);
        // A tag icon of 0 shows nothing rather than an empty square.
        Assert.False(card.tagIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_card_shown_again_folds_its_faces_until_its_cover_has_played()
    {
        var card = FirstCard();
        _forms.Step(40);
        Assert.True(card.FacesShown);
        Assert.Equal(1f, card.cardBuffDescTxts!.Transform.LocalScale.X);
        // Switching the object off and on stands for showing the card again. The faces must be
        // folded at once, before any step, or they would flash up ahead of the cover.
        card.SceneObject.SetActive(false);
        card.SceneObject.SetActive(true);
        Assert.False(card.FacesShown);
        Assert.Equal(0f, card.roleIcons!.Transform.LocalScale.X);
        Assert.Equal(0f, card.cardBuffDescTxts.Transform.LocalScale.X);
        // Five steps are too few for the cover to finish and forty more are enough, so the faces
        // appear somewhere between the 5th and the 45th step.
        _forms.Step(5);
        Assert.False(card.FacesShown);
        _forms.Step(40);
        Assert.True(card.FacesShown);
        Assert.Equal(System.Numerics.Vector3.One, card.roleIcons.Transform.LocalScale);
    }

    [Fact]
    public void The_minimap_pools_the_markers_of_those_gone_and_keeps_the_rest_through_repeated_passes()
    {
        var minimap = (FormDungeonMinimap)_forms.UI.OpenFormByName(nameof(FormDungeonMinimap))!;
        _forms.Step(2);
        // The scale turns world units into panel units: the marker placed at (0, 4) further down
        // ends at 4 * 6 = 24 on the panel.
        minimap.SetScale(6);
        for (var id = 1; id <= 3; id++) minimap.UpdateMarker(id, FormDungeonMinimap.ModeShow, FormDungeonMinimap.KindEnemy, new System.Numerics.Vector2(id, 0));
        Assert.Equal(3, minimap.Markers.Count);
        // The same pass twice: the second finds nothing more to drop.
        for (var pass = 0; pass < 2; pass++)
        {
            // Keeping only 2 sends markers 1 and 3 to the pool. On the second pass the pool count
            // must still be 2; a marker returned twice would raise it.
            minimap.RemoveAllBut(new HashSet<int> { 2 });
            Assert.Equal([2], minimap.Markers.Keys);
            Assert.Equal(2, minimap.PooledCount);
        }
        // Marker 4 reuses a pooled marker, so the pool falls from 2 to 1, although it shows a boss
        // and the pooled ones were enemies.
        minimap.UpdateMarker(4, FormDungeonMinimap.ModeShow, FormDungeonMinimap.KindBoss, new System.Numerics.Vector2(0, 4));
        Assert.Equal(1, minimap.PooledCount);
        minimap.RemoveAllBut(new HashSet<int> { 2, 4 });
        Assert.Equal([2, 4], minimap.Markers.Keys.Order());
        Assert.Equal(new System.Numerics.Vector3(0, 24, 0), minimap.Markers[4].RectTransform!.AnchoredPosition3D);
    }
}

/// <summary>
/// Covers the static SlotItems, which turns a level row of either type into pairs of item id and
/// chance for the cell's slots.
/// </summary>
public sealed class EntranceCellSlotTests
{
    /// <summary>
    /// Normal materials carry no chance and get -1 in its place, while node-map rewards keep the
    /// number from their text. A row without rewards and a null row both give an empty list, not
    /// null.
    /// </summary>
    public static TheoryData<global::TamselFramework.DataTableEntityBase?, (int, int)[]> Rows => new()
    {
        { new global::TamselScript.Data.Dungeon_Type1_EnterEntity { Id = 1, MaterialIds = "(5,6)" }, [(5, -1), (6, -1)] },
        { new global::TamselScript.Data.Dungeon_Type2_EnterEntity { Id = 2, RewardPoints = "(1,100)|(2,30)" }, [(1, 100), (2, 30)] },
        { new global::TamselScript.Data.Dungeon_Type2_EnterEntity { Id = 3 }, [] },
        { null, [] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_level_cell_shows_normal_materials_or_node_map_rewards_with_their_chance(global::TamselFramework.DataTableEntityBase? row, (int, int)[] slots) =>
        Assert.Equal(slots, FormDungeonEntranceType1CellView.SlotItems(row));
}
