/*
 * Tests three HUD widgets apart from the running game: the row of dead-hero cards, the rental
 * board with its slots, and the price button. The first two have a disposable fixture that plugs
 * fakes into the widget's static hooks, builds a small object tree by hand and steps the host so
 * that the widget starts. The tests then push events or reactive values in and read back card
 * states, texts and fill amounts. Because the hooks are static and outlive a test, the fixtures
 * must be disposed, which puts neutral values back.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Main;
using R3;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class HudWidgetTests
{
    // ---- dead-hero list ----

    private sealed class World : IHeroWorld
    {
        public readonly Dictionary<int, int> Entities = new();
        public readonly Dictionary<int, float> Revive = new();
        public bool TryGetEntityConfigId(int uid, out int configId) => Entities.TryGetValue(uid, out configId);
        /// <summary>
        /// A uid without an entry gives null, not 0, and the two differ for the bar: null makes it
        /// run for 5 seconds, while a stored 0 leaves it empty at once.
        /// </summary>
        public float? ReviveSeconds(int uid) => Revive.TryGetValue(uid, out var s) ? s : null;
    }

    private sealed class DieRow : IDisposable
    {
        public readonly ContentForms Forms = new();
        public readonly CommonEvent Bus = new();
        public readonly World World = new();
        public readonly UIDieList List;
        public readonly UIDieCard[] Cards;

        public DieRow(int cards = 3)
        {
            // The bus and the world are set before the list is added, so the list finds these
            // fakes whenever it starts up.
            UIDieList.EventBus = Bus;
            UIDieList.World = World;
            // Knight and Archer are in the world (entity config = Proto_Role id).
            World.Entities[1001201] = 1001201;
            World.Entities[1002201] = 1002201;
            World.Entities[1004201] = 1004201;
            var row = new SceneObject("DieList", typeof(RectTransform));
            Cards = Enumerable.Range(0, cards).Select(i =>
            {
                var o = new SceneObject("Card" + i, typeof(RectTransform));
                o.Transform.SetParent(row.Transform, false);
                var card = o.AddComponent<UIDieCard>();
                card.icon = o.AddComponent<Image>();
                var bar = new SceneObject("Bar", typeof(RectTransform));
                bar.Transform.SetParent(o.Transform, false);
                card.countdown = bar.AddComponent<FormResurrectionTrans>();
                card.countdown.fill = bar.AddComponent<Image>();
                return card;
            }).ToArray();
            // The cards can be handed over only once the component exists; two frames then run
            // before a test sends its first death.
            List = row.AddComponent<UIDieList>();
            List.dieRoles = Cards;
            Forms.Step(2);
        }

        /// <summary>
        /// The uid travels as a float in Z, next to a position in X and Y. Seven digits such as
        /// 1001201 survive this, as a float holds whole numbers exactly up to 16,777,216.
        /// </summary>
        public void Die(int uid) => Bus.Dispatch(CommonEventDefine.HeroDie, new Vector3(3.5f, -2f, uid));
        /// <summary>
        /// Takes an object so that a test can also send a uid of the wrong type, such as a long.
        /// </summary>
        public void Reborn(object uid) => Bus.Dispatch(CommonEventDefine.HeroReborn, uid);
        /// <summary>
        /// Gives one entry per card in row order: "-" for an inactive card, otherwise the bound
        /// hero's id, which is 0 for a card that is open but not bound.
        /// </summary>
        public string State => string.Join(",", Cards.Select(c => c.SceneObject.ActiveSelf ? c.HeroId.ToString() : "-"));

        public void Dispose()
        {
            UIDieList.EventBus = null;
            UIDieList.World = new NoHeroWorld();
            Forms.Dispose();
        }
    }

    /// <summary>
    /// Cards fill from the end of the row, so the first death lands at index 2 and the second at
    /// index 1. A second death of a hero already on a card changes neither the cards nor DeadList,
    /// which keeps the order of the deaths.
    /// </summary>
    [Fact]
    public void Deaths_take_the_last_free_card_and_a_return_frees_it()
    {
        using var r = new DieRow();
        Assert.Equal("-,-,-", r.State);
        r.Die(1001201);
        Assert.Equal("-,-,1001201", r.State);
        r.Die(1002201);
        Assert.Equal("-,1002201,1001201", r.State);
        r.Die(1002201);
        Assert.Equal("-,1002201,1001201", r.State);
        Assert.Equal([1001201, 1002201], r.List.DeadList);

        r.Reborn(1001201);
        Assert.Equal("-,1002201,-", r.State);
        r.Reborn(1005201);   // no card: nothing changes
        Assert.Equal("-,1002201,-", r.State);
        Assert.Equal([1002201], r.List.DeadList);
    }

    /// <summary>
    /// DeadList is not limited by the number of cards: the third hero is recorded although both
    /// cards are taken, and no earlier hero is pushed out for it.
    /// </summary>
    [Fact]
    public void With_every_card_bound_a_death_shows_nothing_but_is_still_recorded()
    {
        using var r = new DieRow(cards: 2);
        r.Die(1001201);
        r.Die(1002201);
        r.Die(1004201);
        Assert.Equal("1002201,1001201", r.State);
        Assert.Equal([1001201, 1002201, 1004201], r.List.DeadList);
    }

    /// <summary>
    /// 777 has no entry in the fake world, so the last card becomes active but keeps id 0. It still
    /// counts as free, and the next known hero is bound to it instead of to the card before it.
    /// </summary>
    [Fact]
    public void A_hero_the_world_does_not_know_opens_a_card_that_stays_free()
    {
        using var r = new DieRow();
        r.Die(777);
        Assert.Equal("-,-,0", r.State);
        r.Die(1001201);   // the open free card is the last free one: it is taken
        Assert.Equal("-,-,1001201", r.State);
    }

    [Theory]
    [InlineData("text")]
    [InlineData(12.5f)]
    [InlineData(null)]
    public void Event_parameters_of_the_wrong_kind_are_ignored(object? parameter)
    {
        using var r = new DieRow();
        r.Bus.Dispatch(CommonEventDefine.HeroDie, parameter);
        // Y holds a uid the world knows, so it is the type alone that makes the event be ignored.
        r.Bus.Dispatch(CommonEventDefine.HeroDie, new Vector2(1, 1001201));
        Assert.Equal("-,-,-", r.State);
        // A real death comes first so that there is a bound card which a bad return event could
        // wrongly free.
        r.Die(1001201);
        r.Bus.Dispatch(CommonEventDefine.HeroReborn, parameter);
        // The number is right but boxed as a long, which is not accepted in place of an int.
        r.Reborn(1001201L);
        Assert.Equal("-,-,1001201", r.State);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]   // no revive time: empty at once, nothing counts
    public void The_bar_drains_in_100_steps_over_the_revive_time(bool stored, float seconds)
    {
        using var r = new DieRow();
        // When nothing is stored, the fake answers null and the bar falls back to 5 seconds, which
        // is why that case passes 5 as its time.
        if (stored) r.World.Revive[1001201] = seconds;
        r.Die(1001201);
        // The first death takes the last of the three cards, hence index 2.
        var bar = r.Cards[2].countdown!;
        if (seconds <= 0f)
        {
            Assert.Equal(0f, bar.fill!.FillAmount);
            bar.Advance(1f);
            Assert.Equal(0f, bar.fill.FillAmount);
            return;
        }
        // The first step comes at once; a quarter of the time later 26 of the 100 steps are done.
        Assert.Equal(0.99f, bar.fill!.FillAmount, 3);
        // A step lasts a hundredth of the time. 25.5 step lengths complete 25 more steps after the
        // first, and the odd half keeps the check away from a step's edge, where rounding could
        // tip it.
        bar.Advance(seconds * 0.255f);
        Assert.Equal(0.74f, bar.fill.FillAmount, 3);
        // Now 98.5 step lengths have passed, so 99 steps are done and 0.01 is left. The next
        // advance brings the total to 99.51, past the edge of the hundredth step.
        bar.Advance(seconds * 0.73f);
        Assert.Equal(0.01f, bar.fill.FillAmount, 3);
        bar.Advance(seconds * 0.0101f);
        Assert.Equal(0f, bar.fill.FillAmount, 3);
        // Another whole revive time must leave the bar at 0 and not take it below or start it
        // again.
        bar.Advance(seconds);
        Assert.Equal(0f, bar.fill.FillAmount, 3);
        // The card unbinds when its hero comes back.
        r.Reborn(1001201);
        Assert.Equal(0, bar.HeroUid);
        // Once switched off and destroyed, the list must have given up its death listener, or the
        // bus would keep calling a dead component.
        r.List.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(r.List.SceneObject);
        Assert.Equal(0, r.Bus.ListenerCount(CommonEventDefine.HeroDie));
    }

    // ---- rental board ----

    private sealed class Board : ILeaseBoard
    {
        /// <summary>
        /// The tests change this list first and Count afterwards, because Count publishes at once
        /// and its listeners must find the list already up to date.
        /// </summary>
        public readonly List<LeaseItem> List = new();
        public readonly ReactiveProperty<int> Count = new(0);
        public readonly ReactiveProperty<LeaseItem?> Started = new(null);
        public readonly ReactiveProperty<LeaseItem?> Renewed = new(null);
        public IReadOnlyList<LeaseItem> Leases => List;
        public ReadOnlyReactiveProperty<int> LeaseCount => Count;
        public ReadOnlyReactiveProperty<LeaseItem?> StartedLease => Started;
        public ReadOnlyReactiveProperty<LeaseItem?> RenewedLease => Renewed;
    }

    private sealed class Rentals : IDisposable
    {
        public readonly ContentForms Forms = new();
        public readonly Board Leases = new();
        public readonly List<(int Icon, Vector2 Size, Vector2 End)> Notices = new();
        public readonly RentBoard Board;

        public Rentals(params (int Target, int Icon, float Total)[] leases)
        {
            foreach (var (target, icon, total) in leases)
                Leases.List.Add(new LeaseItem { TargetId = target, IconId = icon, TotalSeconds = total });
            RentBoard.Leases = Leases;
            RentBoard.PostNotice = (icon, size, end) => Notices.Add((icon, size, end));
            var template = new SceneObject("Slot", typeof(RectTransform));
            var slot = template.AddComponent<RentItem>();
            slot._cover = template.AddComponent<Image>();
            var text = new SceneObject("Time", typeof(RectTransform));
            text.Transform.SetParent(template.Transform, false);
            slot._textTime = text.AddComponent<Label>();
            var boardObject = new SceneObject("Board", typeof(RectTransform));
            boardObject.Transform.Position = new Vector3(40, -120, 0);
            template.Transform.SetParent(boardObject.Transform, false);
            Board = new SceneObject("BoardHost", typeof(RectTransform)).AddComponent<RentBoard>();
            boardObject.Transform.SetParent(Board.Transform, false);
            Board.rentItemTemplate = slot;
            // The template can be assigned only after the board was added, so the object is
            // switched off and on to be enabled again with its template in place.
            Board.SceneObject.SetActive(false);
            Board.SceneObject.SetActive(true);
            Forms.Step();
        }

        public List<string> Texts => Board.Slots.Select(s => s._textTime!.Text).ToList();

        public void Dispose()
        {
            RentBoard.Leases = new NoLeases();
            RentBoard.PostNotice = static (_, _, _) => { };
            // One test freezes this clock, so it goes back to the real time, in Unix seconds with
            // a fraction.
            RentItem.ServerNow = static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
            Forms.Dispose();
        }
    }

    /// <summary>
    /// Seconds are cut, not rounded: 125.9 becomes 125, which is 2 minutes and 5 seconds, and 0.4
    /// reads as zero. Minutes do not roll over into hours, so 3600 gives 60:00.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "02:05")]
    [InlineData(59f, "00:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(3600f, "60:00")]
    public void The_time_left_reads_minutes_and_seconds(float left, string text) =>
        Assert.Equal(text, RentItem.FormatRemaining(left));

    [Fact]
    public void The_board_keeps_one_slot_per_lease_in_the_service_order()
    {
        using var r = new Rentals((11, 1011, 300f), (12, 1012, 600f), (13, 1013, 900f));
        r.Leases.Count.Value = 3;
        Assert.Equal([11, 12, 13], r.Board.Slots.Select(s => s.TargetId));
        Assert.Equal(["05:00", "10:00", "15:00"], r.Texts);

        r.Leases.List.RemoveRange(0, 2);
        r.Leases.Count.Value = 1;
        r.Forms.Step();
        Assert.Equal([13], r.Board.Slots.Select(s => s.TargetId));
        // Looks at the child objects as well as Slots, since the slot of a removed lease that
        // stayed active would still be seen on the screen.
        Assert.Single(r.Board.Transform.Children, c => c.SceneObject.GetComponent<RentItem>() is { } s && s.SceneObject.ActiveSelf);

        r.Leases.List.Clear();
        r.Leases.Count.Value = 0;
        r.Forms.Step();
        Assert.Empty(r.Board.Slots);
    }

    [Fact]
    public void A_slot_counts_down_and_keeps_its_last_text_once_the_lease_ran_out()
    {
        using var r = new Rentals((11, 1011, 90f));
        r.Leases.Count.Value = 1;
        var slot = r.Board.Slots.Single();
        slot.Advance(30.5f);
        // The cover fills with the share of time used up, here 30.5 of 90 seconds. That leaves
        // 59.5, which is cut to 00:59.
        Assert.Equal(30.5f / 90f, slot._cover!.FillAmount, 3);
        slot.RefreshTime();
        Assert.Equal("00:59", slot._textTime!.Text);
        // 90.5 seconds have now passed, more than the lease's 90. The slot lets go of its lease,
        // and a later refresh leaves the old text alone instead of writing 00:00.
        slot.Advance(60f);
        Assert.True(slot.Expired);
        Assert.Null(slot.Lease);
        slot.RefreshTime();
        Assert.Equal("00:59", slot._textTime.Text);
    }

    [Fact]
    public void A_board_counting_down_times_it_has_shown_before_makes_nothing_a_second()
    {
        using var r = new Rentals((11, 1011, 90f));
        r.Leases.Count.Value = 1;
        var slot = r.Board.Slots.Single();
        // A lease shows every second's text on its way down, the board refreshing it each second; a later lease of
        // the same length shows the same texts.
        void CountDown()
        {
            // These 170 half-second steps cover 85 of the 90 seconds. The rest runs out in the
            // frames stepped afterwards, so the board's own updating is measured too.
            for (var s = 0; s < 170; s++)
            {
                slot.Advance(0.5f);
                slot.RefreshTime();
            }
            r.Forms.Step(600);
        }
        // The first run is the warm-up that shows each text once; only the second run, on an equal
        // lease, has to measure 0 bytes.
        CountDown();
        Assert.Equal("00:00", slot._textTime!.Text);
        // Count stays at 1 and so announces nothing, which is why the new lease is bound to the
        // slot by hand.
        r.Leases.List[0] = new LeaseItem { TargetId = 11, IconId = 1011, TotalSeconds = 90f };
        slot.Bind(r.Leases.List[0]);

        Assert.Equal(0, ThreadBytes.Of(CountDown));
        Assert.Equal("00:00", slot._textTime.Text);
    }

    [Fact]
    public void A_lease_that_knows_its_end_follows_the_server_clock_even_after_time_away()
    {
        using var r = new Rentals((11, 1011, 600f));
        var now = 1_000_000.0;
        RentItem.ServerNow = () => now;
        // The end time is set before Count publishes the lease. It wins over TotalSeconds: 500
        // seconds are left, giving 08:20, although the total of 600 would read about 10:00.
        r.Leases.List[0].EndTime = now + 500;
        r.Leases.Count.Value = 1;
        var slot = r.Board.Slots.Single();
        slot.Advance(0.016f);
        slot.RefreshTime();
        Assert.Equal("08:20", slot._textTime!.Text);
        // Only 0.016 seconds are advanced after this, yet the text drops by 200 seconds to 300, or
        // 05:00: the time left comes from the clock and not from adding up frames.
        now += 200;   // the board was hidden meanwhile: no frames reached the slot
        slot.Advance(0.016f);
        slot.RefreshTime();
        Assert.Equal("05:00", slot._textTime.Text);
    }

    [Fact]
    public void A_started_or_renewed_lease_flies_its_icon_to_its_slot_on_the_next_frame()
    {
        using var r = new Rentals((11, 1011, 300f), (12, 1012, 600f));
        r.Leases.Count.Value = 2;
        r.Leases.Renewed.Value = r.Leases.List[1];
        // Setting the value posts nothing by itself. The notice comes with the next step and
        // carries the lease's icon, a size of 95 by 95 and the position of its slot.
        Assert.Empty(r.Notices);
        r.Forms.Step();
        var slot = r.Board.Slots.Last();
        Assert.Equal([(1012, new Vector2(95, 95), new Vector2(slot.Transform.Position.X, slot.Transform.Position.Y))], r.Notices);

        // Lease 99 is not in the service's list, so there is no slot to fly to and the number of
        // notices stays at 1.
        r.Leases.Started.Value = new LeaseItem { TargetId = 99, IconId = 1099, TotalSeconds = 60 };
        r.Forms.Step();
        Assert.Single(r.Notices);
    }

    // ---- price button ----

    [Fact]
    public void A_price_button_follows_its_four_values_and_starts_disabled_at_0()
    {
        using var forms = new ContentForms();
        var o = new SceneObject("Price", typeof(RectTransform));
        // The object stays inactive while it is put together, so the button starts with its
        // images, label and colours already assigned.
        o.SetActive(false);
        var btn = o.AddComponent<PriceBtn>();
        btn._btnBg = o.AddComponent<Image>();
        var t = new SceneObject("Num", typeof(RectTransform));
        t.Transform.SetParent(o.Transform, false);
        btn._txtNum = t.AddComponent<Label>();
        var texture = forms.Host.Recorder.CreateTexture(File.ReadAllBytes(Path.Combine(Support.TestHost.RepoContent, "ui", "Bundle", "Sprites", "dot.png")));
        // Both sprites share one texture, so the checks tell them apart by name.
        btn._bgEnable = new Sprite(texture) { Name = "on" };
        btn._bgDisable = new Sprite(texture) { Name = "off" };
        btn._colorEnable = new Color(1, 2, 3);
        btn._colorDisable = new Color(200, 0, 0);
        o.SetActive(true);

        // No value has been set yet: the look and the text come from the defaults alone, painted
        // when the object was activated.
        Assert.Equal("off", btn._btnBg.Sprite!.Name);
        Assert.Equal(new Color(200, 0, 0), btn._txtNum.Color);
        Assert.Equal("0", btn._txtNum.Text);

        btn.NumPrice.Value = 1250;
        btn.Clickable.Value = true;
        btn.Payable.Value = true;
        Assert.Equal("1250", btn._txtNum.Text);
        Assert.Equal("on", btn._btnBg.Sprite!.Name);
        Assert.Equal(new Color(1, 2, 3), btn._txtNum.Color);
        // A count to reach reads "held/needed" (the hero's fragments for its next level), until it is taken off again.
        btn.Needed.Value = 10;
        // With Needed above 0, NumPrice is the amount held, so the text reads 0/10. Payable alone
        // turns the number to the disabled colour here, as Clickable is still true.
        btn.NumPrice.Value = 0;
        btn.Payable.Value = false;
        Assert.Equal("0/10", btn._txtNum.Text);
        Assert.Equal(new Color(200, 0, 0), btn._txtNum.Color);
        // 0 means there is no count to reach, and the text goes back to the plain price.
        btn.Needed.Value = 0;
        btn.NumPrice.Value = 300;
        Assert.Equal("300", btn._txtNum.Text);
    }
}
