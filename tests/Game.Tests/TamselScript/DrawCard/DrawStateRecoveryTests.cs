/*
 * Feeds hand-built login data to NetDataDrawCard.Recover and checks the state that comes out, with
 * no server involved. Login builds the JSON, and the tests vary only the board text and the
 * used-groups text. One test covers readable data, the other shows that damage in those two fields
 * is logged and does not cost the remaining values.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.DrawCard;

public sealed class DrawStateRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the static tables are installed before it
    /// and cleared by Dispose after it.
    /// </summary>
    public DrawStateRecoveryTests() => DrawTables.Install();

    public void Dispose() => DataTableManager.Instance = null;

    /// <summary>
    /// The board and the used groups are JSON text inside the JSON, so each can be broken on its
    /// own. Event 999 is not in the draw tables, and the default used list has an empty entry that
    /// recovery must drop.
    /// </summary>
    private static JsonObject Login(string board, string used = "[\"a\",\"\",\"b\"]") => new()
    {
        ["dict_data"] = new JsonObject
        {
            ["drawcard_refresh_time"] = new JsonObject { ["101"] = "1714564800", ["999"] = "5" },
            ["drawcard_current_cards"] = new JsonObject { ["101"] = board },
            ["drawcard_multiple"] = new JsonObject { ["101"] = "2" },
            ["drawcard_accumulate_legend"] = new JsonObject { ["101"] = "19" },
            ["drawcard_accumulate_target_legend"] = new JsonObject { ["101"] = "6" },
        },
        ["drawcard_first_pool_used"] = used,
    };

    [Fact]
    public void A_saved_board_comes_back_in_slot_order_and_unknown_events_are_ignored()
    {
        var data = new NetDataDrawCard();
        // The pick flag is given once as the number 1 and once as a boolean, and both forms must
        // be read.
        var login = Login("""[{"config_id":4,"num":2,"pick":1,"priority":0,"index":0},{"config_id":1,"num":3,"pick":false,"priority":0,"index":1}]""");
        data.Recover(ref login);
        Assert.Equal([(4, true), (1, false)], data.GetCards(101)!.Select(c => (c.ConfigId, c.Pick)));
        Assert.Equal((1714564800L, 2, 19, 6), (data.GetRefreshTime(101), data.Multiples[101], data.AccumulateLegend, data.DrawAccumulateTarget.Value));
        Assert.False(data.RefreshTimes.ContainsKey(999));
        Assert.Equal(["a", "b"], data.UsedFirstPoolOrder);
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, an object where an array is due, and an
    /// array whose entries are not objects.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"config_id\":1}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_saved_board_is_an_error_and_the_rest_of_the_state_still_comes_back(string board)
    {
        using var log = new LogCapture();
        var data = new NetDataDrawCard();
        var login = Login(board, used: "broken");
        data.Recover(ref login);
        // The event still has a board after the failure, an empty one and not null.
        Assert.Empty(data.GetCards(101)!);
        Assert.Equal((1714564800L, 2, 19, 6), (data.GetRefreshTime(101), data.Multiples[101], data.AccumulateLegend, data.DrawAccumulateTarget.Value));
        Assert.Contains(log.Messages, m => m.Message.Contains("saved board of draw event 101"));
        Assert.Contains(log.Messages, m => m.Message.Contains("used starter groups"));
    }
}
