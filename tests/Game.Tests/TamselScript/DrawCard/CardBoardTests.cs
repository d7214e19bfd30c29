/*
 * Checks how CardPoolMgr fills a board of three cards from starter groups, the legend card and
 * weighted random draws. The constructor installs the draw tables and Dispose clears the static
 * DataTableManager.Instance, so the tests depend on that shared state. Used starter groups are
 * recorded in _data and outlast a single board. The legend flag sits in the pool object, so
 * UpdateLegendProgress has to run on the same pool before BuildBoard.
 */
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DrawCard;

namespace Game.Tests.TamselScript.DrawCard;

public sealed class CardBoardTests : IDisposable
{
    private readonly NetDataDrawCard _data = new();
    private readonly ParameterConstDefine _parameters = new();

    public CardBoardTests() => DrawTables.Install();

    public void Dispose() => DataTableManager.Instance = null;

    /// <summary>
    /// A fixed seed makes the random cards repeatable from run to run.
    /// </summary>
    private CardPoolMgr Pool(int seed = 1) => new(_data, () => _parameters, new DrawRandom(new Random(seed)));

    private static FirstCardPoolInfo Preset(int card, string group, int priority = 2) => new() { CardID = card, Num = 3, Priority = priority, Group = group };

    [Fact]
    public void Starter_groups_are_used_in_list_order_once_each()
    {
        // A group is a run of neighbouring entries. Card 4 also says "a" but stands after "b", so
        // it joins no board: the first takes 1 and 2, the second takes 3, and by then "a" counts
        // as used.
        _parameters.FirstCardPoolPreset = [Preset(1, "a"), Preset(2, "a", 1), Preset(3, "b"), Preset(4, "a")];
        var pool = Pool();

        var first = pool.BuildBoard();
        Assert.Equal([(1, DrawCardRarity.High, 0), (2, DrawCardRarity.Mid, 1)], first.Take(2).Select(c => (c.ConfigId, c.Priority, c.Index)));
        Assert.Equal((DrawCardRarity.Low, 2), (first[2].Priority, first[2].Index));
        Assert.Equal(["a"], _data.UsedFirstPoolOrder);

        var second = pool.BuildBoard();
        Assert.Equal(3, second[0].ConfigId);
        Assert.Equal(["a", "b"], _data.UsedFirstPoolOrder);
        // Every group used: only random cards from now on.
        Assert.All(pool.BuildBoard(), c => Assert.Equal(DrawCardRarity.Low, c.Priority));
        Assert.Equal(2, _data.UsedFirstPools.Count);
    }

    [Fact]
    public void A_repeated_starter_card_ends_the_group_and_random_cards_fill_the_rest()
    {
        // The second card 1 closes the group, so card 2 behind it is never reached and two random
        // Low cards follow.
        _parameters.FirstCardPoolPreset = [Preset(1, "a"), Preset(1, "a"), Preset(2, "a")];
        var board = Pool().BuildBoard();
        Assert.Equal(1, board[0].ConfigId);
        Assert.Equal([DrawCardRarity.High, DrawCardRarity.Low, DrawCardRarity.Low], board.Select(c => c.Priority));
        Assert.Equal([0, 1, 2], board.Select(c => c.Index));
    }

    /// <summary>
    /// Three unpicked cards mean a fresh board, which adds one. At 20 a partly picked board keeps
    /// both the progress and the legend, while a fresh one wraps to 0. A value above 20 goes to 0
    /// even when the board is not fresh.
    /// </summary>
    [Theory]
    [InlineData(19, 3, 20, true)]
    [InlineData(20, 2, 20, true)]
    [InlineData(20, 3, 0, false)]
    [InlineData(5, 1, 5, false)]
    [InlineData(25, 2, 0, false)]
    public void Legend_progress_counts_fresh_boards_and_wraps_after_twenty(int before, int unpicked, int after, bool legend)
    {
        var pool = Pool();
        var p = before;
        pool.UpdateLegendProgress(ref p, unpicked);
        Assert.Equal((after, legend), (p, pool.ControlGetter.FillLegend));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(DrawTables.LegendB)]
    public void At_progress_twenty_every_board_carries_one_legend_card(int target)
    {
        // With target 0 any legend card will do; otherwise the legend must be the target itself.
        // Thirty seeds try different draws.
        _data.DrawAccumulateTarget.Value = target;
        for (var seed = 0; seed < 30; seed++)
        {
            var pool = Pool(seed);
            // Going from 19 to 20 with a fresh board is what turns the legend flag on.
            var p = 19;
            pool.UpdateLegendProgress(ref p, 3);
            var board = pool.BuildBoard();
            var legend = board[0];
            Assert.Equal(4, legend.Quality);
            if (target != 0) Assert.Equal(target, legend.ConfigId);
            Assert.InRange(legend.Num, 35, 42);
            Assert.DoesNotContain(board.Skip(1), c => c.Quality == 4);
        }
    }

    [Fact]
    public void Random_cards_follow_the_pool_weights_and_counts()
    {
        var seen = new Dictionary<int, int>();
        var pool = Pool(7);
        for (var i = 0; i < 300; i++)
            foreach (var card in pool.BuildBoard())
            {
                seen[card.ConfigId] = seen.GetValueOrDefault(card.ConfigId) + 1;
                var range = card.Quality switch { 1 => (2, 4), 2 => (1, 3), _ => (1, 2) };
                Assert.InRange(card.Num, range.Item1, range.Item2);
                Assert.True(card.Weight > 0);
            }
        Assert.Equal([1, 2, 3, 4], seen.Keys.Order());
        // Card 4 weighs a third of each other card and can come only once per board.
        Assert.InRange(seen[4], 60, 200);
        // Three draws without repeats at weights 3, 3, 3 and 1 miss card 4 with a chance of 9/10 ×
        // 6/7 × 3/4, about 0.58. It is thus expected on some 126 of the 300 boards, against about
        // 258 for each other card.
        Assert.True(seen[1] > seen[4] && seen[2] > seen[4] && seen[3] > seen[4]);
    }

    [Fact]
    public void A_pool_of_one_card_repeats_it_after_twenty_redraws_with_an_error()
    {
        DrawTables.Install(pools: "(2,100)");
        using var log = new LogCapture();
        var board = Pool().BuildBoard();
        Assert.Equal([3, 3, 3], board.Select(c => c.ConfigId));
        // The first card has nothing to repeat; the second and the third each run out of redraws,
        // which makes two errors.
        Assert.Equal(2, log.Messages.Count(m => m.Message.Contains("卡池生成卡池重复20次")));
    }
}
