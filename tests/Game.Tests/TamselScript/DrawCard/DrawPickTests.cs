/*
 * Tests which card DrawCardLogic picks from a board, how passing over rare cards raises their
 * chance, and how stored cards and server answers are read from JSON. Pick chooses among the
 * unpicked cards of the highest tier present, then updates the fail counters through
 * IDrawCardRecords. It does not mark the card on the board, so a test that draws again must set
 * the flag itself. The constructor installs the tables and Dispose clears the static manager.
 */
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DrawCard;

namespace Game.Tests.TamselScript.DrawCard;

public sealed class DrawPickTests : IDisposable
{
    /// <summary>
    /// Keeps the counters in memory in a single record and ignores the event id it is given. Tests
    /// can set a counter beforehand and read it after a pick.
    /// </summary>
    private sealed class Records : IDrawCardRecords
    {
        public readonly DrawCardRecord Record = new() { EventId = 101 };
        public int GetFailCount(int quality, int eventId) => Record.GetFailCount(quality);
        public void AddFailCounts(IReadOnlyDictionary<int, int> counts, int eventId)
        {
            foreach (var (q, n) in counts) Record.AddFailCount(q, n);
        }
        public void ResetFailCount(int quality, int eventId) => Record.ResetFailCount(quality);
    }

    private readonly Records _records = new();

    public DrawPickTests() => DrawTables.Install();

    public void Dispose() => DataTableManager.Instance = null;

    private DrawCardLogic Logic(int seed = 3) => new(_records, new DrawRandom(new Random(seed)));

    private static DrawCardInfo Card(int id, DrawCardRarity tier = DrawCardRarity.Low, bool pick = false, int index = 0) =>
        new() { ConfigId = id, Priority = tier, Pick = pick, Index = index, Num = 2 };

    [Fact]
    public void Tiers_go_first_whatever_the_weights()
    {
        var logic = Logic();
        var board = new List<DrawCardInfo> { Card(1, DrawCardRarity.Low), Card(2, DrawCardRarity.High), Card(3, DrawCardRarity.Mid) };
        var order = new List<(int, int)>();
        for (var i = 0; i < 3; i++)
        {
            // The return value is the number of cards still unpicked after this choice, so three
            // cards give 2, 1 and 0.
            var left = logic.Pick(board, out int id);
            order.Add((id, left));
            // Without this mark the next Pick would see card 2 as free again and choose it once
            // more.
            board.Find(c => c.ConfigId == id)!.Pick = true;
        }
        Assert.Equal([(2, 2), (3, 1), (1, 0)], order);
        // With nothing left to pick, the result is -1 and the id is 0.
        Assert.Equal(-1, logic.Pick(board, out int none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void Passed_over_epic_and_legend_cards_grow_their_weight_until_one_is_chosen()
    {
        // Two epic cards and a legend beside a heavy common card: each pass-over adds one per card.
        var prd = DataTableManager.Instance!.Draw_Event!.Get(101)!.PrdByRarity;
        // WeightAt takes the fail counter, and the loop below relies on this growth: 5 at a count
        // of 2, but already 15 at 3.
        Assert.Equal(5f, prd[3].WeightAt(2));
        Assert.Equal(15f, prd[3].WeightAt(3));
        var logic = Logic(11);
        var picks = 0;
        while (true)
        {
            // The board is new on each pass, so the counter in _records is all that carries over.
            // Each time card 1 wins, both epic cards are passed over and the counter for quality 3
            // rises by 2.
            var board = new List<DrawCardInfo> { Card(DrawTables.EpicCard), Card(DrawTables.EpicCard, index: 1), Card(1, index: 2) };
            var epicBefore = _records.Record.GetFailCount(3);
            logic.Pick(board, out DrawCardInfo? chosen);
            picks++;
            if (chosen!.ConfigId == 1)
            {
                Assert.Equal(epicBefore + 2, _records.Record.GetFailCount(3));
                continue;
            }
            // An epic card chosen: its counter is back at 0 after the other epic card's pass-over.
            Assert.Equal(0, _records.Record.GetFailCount(3));
            break;
        }
        Assert.True(picks < 40, "the pity weight never won");
    }

    [Fact]
    public void Choosing_an_epic_card_leaves_the_legend_counter_alone_and_lower_tiers_never_count()
    {
        _records.Record.AddFailCount(4, 7);
        var logic = Logic();
        // A High epic card beside a Low legend: only the High tier takes part.
        var board = new List<DrawCardInfo> { Card(DrawTables.LegendA), Card(DrawTables.EpicCard, DrawCardRarity.High, index: 1) };
        // The legend does not compete, as its tier is lower, yet it still counts as the one card
        // left.
        Assert.Equal(1, logic.Pick(board, out int id));
        Assert.Equal(DrawTables.EpicCard, id);
        // Quality 3 is at 0 because an epic card was chosen; quality 4 keeps its 7 because the
        // legend took no part in the draw.
        Assert.Equal((0, 7), (_records.Record.GetFailCount(3), _records.Record.GetFailCount(4)));
    }

    [Theory]
    [InlineData("""{"config_id":3,"num":2,"pick":true,"priority":1,"index":2}""", true)]
    [InlineData("""{"config_id":3,"num":2,"pick":1,"priority":1,"index":2}""", true)]
    [InlineData("""{"config_id":3,"num":2,"pick":false,"priority":1,"index":2}""", false)]
    [InlineData("""{"config_id":3,"num":2,"pick":0,"priority":1,"index":2}""", false)]
    public void A_stored_card_reads_its_pick_from_true_or_one(string json, bool picked)
    {
        var card = DrawCardInfo.FromJson(JsonNode.Parse(json)!.AsObject());
        Assert.Equal((3, 2, picked, DrawCardRarity.Mid, 2), (card.ConfigId, card.Num, card.Pick, card.Priority, card.Index));
        // Pick is written back as true or false even when it was read as 1 or 0. The comparison is
        // on the exact text, so the order of the keys counts too.
        Assert.Equal("""{"config_id":3,"num":2,"pick":""" + (picked ? "true" : "false") + ""","priority":1,"index":2}""", card.ToJson().ToJsonString());
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("\"abc\"", 1)]
    [InlineData("0", 1)]
    [InlineData("\"3\"", 3)]
    public void A_multiple_that_is_missing_or_not_positive_reads_as_one(string? multiple, int expected)
    {
        var answer = new JsonObject { ["drawcard_need_reload"] = 1, ["drawcard_refresh_time"] = "1700000000" };
        // A null case leaves the key out altogether, which is different from a JSON value that
        // cannot be used.
        if (multiple is not null) answer["drawcard_multiple"] = JsonNode.Parse(multiple);
        var r = new ResponseDrawCard();
        NetDataDrawCard.ParseCardsAnswer(answer, r);
        // The time arrives as text and is read into a long, and the reload flag 1 becomes true.
        // The answer has no cards, so CurrentCards is null and not an empty list.
        Assert.Equal((101, true, 1700000000L, expected, (List<DrawCardInfo>?)null), (r.EventId, r.NeedReload, r.RefreshTime, r.Multiple, r.CurrentCards));
    }
}
