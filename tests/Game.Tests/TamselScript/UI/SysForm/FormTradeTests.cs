/*
 * Sells wood for coins through an opened trade form and checks the bag, the coin label and the
 * order list around each sale. The bag and item factory are put in place and the order manager is
 * reset before the form opens, so the form starts on known stock. Refused sales run first, so the
 * balance after the accepted one also shows that they took nothing.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Trade;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.SysForm;

public sealed class FormTradeTests
{
    private const int Wood = 5, Coin = 1;

    [Fact]
    public async Task A_sale_pays_coins_takes_the_resource_and_draws_new_orders_and_bad_sales_change_nothing()
    {
        using var forms = new ContentForms();
        var bag = new BagMgr((_, _, _, _, _) => { }, (_, _) => R3.Disposable.Empty);
        // With 30 wood and a coin row at 0, every coin counted later must come from a sale.
        bag.Recover(new JsonObject { ["bag"] = new JsonArray(
            new JsonObject { ["item_id"] = Wood, ["item_uid"] = Wood, ["num"] = 30 },
            new JsonObject { ["item_id"] = Coin, ["item_uid"] = Coin, ["num"] = 0 }) });
        GameEntry.Item = new ItemFactory(bag);
        OrderMgr.ResetInstance();
        try
        {
            var form = forms.UI.OpenFormOfType<FormTrade>()!;
            forms.Step(3);
            // Level 1 offers three of its open orders, each with what the player holds of its resource.
            Assert.Equal(3, form.TradeList.Count);
            Assert.Equal(form.TradeList.OrderBy(t => t.CandidateId), form.TradeList);
            Assert.All(form.TradeList, t => Assert.Equal(GameEntry.Item.GetItemCount(Tables(t.CandidateId).CostItems![0].ItemId), t.Amount));
            Assert.Equal("0", form.CoinNumber!.Text);
            Assert.NotNull(form.guideBtn_Close);

            // Order 1 takes wood in lots of 2 for 1 coin; the request's own reward is not trusted.
            Assert.False(await form.MakeTradeAsync(new TradeData(1, 0, 50), Vector2.Zero));
            // 31 is one more than the wood held, while the request above tries to sell nothing.
            Assert.False(await form.MakeTradeAsync(new TradeData(1, 31, 50), Vector2.Zero));
            Assert.Equal((30, 0), (GameEntry.Item.GetItemCount(Wood), GameEntry.Item.GetItemCount(Coin)));

            // 20 wood make 10 lots of 2 at 1 coin each, so wood goes from 30 to 10 and coins from
            // 0 to 10, whatever the 999 says.
            Assert.True(await form.MakeTradeAsync(new TradeData(1, 20, 999), Vector2.Zero));
            Assert.Equal((10, 10), (GameEntry.Item.GetItemCount(Wood), GameEntry.Item.GetItemCount(Coin)));
            Assert.Equal("10", form.CoinNumber.Text);
            Assert.Equal(3, form.TradeList.Count);
            Assert.All(form.TradeList, t => Assert.Equal(GameEntry.Item.GetItemCount(Tables(t.CandidateId).CostItems![0].ItemId), t.Amount));
        }
        finally
        {
            // Both are static state, so they are cleared even when a check fails; otherwise a
            // later test could meet this bag and its orders.
            OrderMgr.ResetInstance();
            GameEntry.Item = null;
        }
    }

    private static Sys_OrderCandidateEntity Tables(int id) => DataTableManager.Instance!.Sys_OrderCandidate!.Get(id)!;
}
