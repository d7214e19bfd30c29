/*
 * Runs the trade guide's script on the trade form, with a fake record store. Each test first sets
 * up the static item factory, order manager and guide manager, then opens the form and alternates
 * frame steps with taps. One test goes from the first line through the sell and close buttons to
 * the end; the other removes the sell button and checks that the guide stops and the form takes
 * touches again. The finally blocks clear the statics even when an assertion fails.
 */
using System.Text.Json.Nodes;
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Trade;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class TradeGuideTests
{
    [Fact]
    public void The_trade_guide_points_at_sell_then_close_with_the_form_deaf_until_the_hole_settles_and_is_recorded_once()
    {
        using var forms = new ContentForms();
        var bag = new BagMgr((_, _, _, _, _) => { }, (_, _) => R3.Disposable.Empty);
        bag.Recover(new JsonObject { ["bag"] = new JsonArray(new JsonObject { ["item_id"] = 5, ["item_uid"] = 5, ["num"] = 30 }) });
        GameEntry.Item = new ItemFactory(bag);
        OrderMgr.ResetInstance();
        var records = new FakeGuideRecords();
        var overlay = new FormHollowOverlay(() => forms.UI, static () => { });
        var guide = TestGuides.Create(records, overlay);
        GuideScripts.Install(guide);
        GuideManager.Instance = guide;
        // Must be set before the form opens, because the form starts its own guide through this
        // hook; the id arrives in another type and is cast to GuideId.
        FormTrade.TryStartGuide = id => guide.TryStartGuide((GuideId)id);
        try
        {
            var trade = forms.UI.OpenFormOfType<FormTrade>()!;
            forms.Step(3);
            Assert.Equal(GuideId.FormTrade, guide.CurrentGuideId);
            var hollow = overlay.Form!;
            // Gives the line time to finish typing, since a tap made while it still types does not
            // move the guide on.
            forms.Step(70);
            Assert.Contains("resources you gather", string.Join(" ", forms.DrawnTexts));
            forms.Tap(new System.Numerics.Vector2(360, 640));
            // The next frame the sell button is under the hole; the trade form takes touches again once it settled.
            forms.Step();
            Assert.Same(trade.guideBtn_Sell!.Transform, hollow.Target);
            forms.Step(3);
            Assert.True(trade.FormRaycaster!.Enabled);
            forms.Click((RectTransform)trade.guideBtn_Sell.Transform);
            forms.Step(2);
            Assert.Null(hollow.Target);
            // While a line shows there is no target and the mask's alpha is down at 0x1a (26 of
            // 255); once the guide has ended it is 0x8f (143), as checked below.
            Assert.Equal(0x1a, hollow.RecastGraphic!.Color.A);
            forms.Step(70);
            forms.Tap(new System.Numerics.Vector2(360, 640));
            forms.Step(3);
            Assert.Same(trade.guideBtn_Close!.Transform, hollow.Target);
            forms.Click((RectTransform)trade.guideBtn_Close.Transform);
            forms.Step(3);
            Assert.False(guide.IsGuideRunning);
            Assert.Equal(new[] { GuideId.FormTrade }, records.Recorded);
            Assert.Equal(0x8f, hollow.RecastGraphic.Color.A);
            // The finished guide is on record, so a second start is refused.
            Assert.False(guide.TryStartGuide(GuideId.FormTrade));
        }
        finally
        {
            FormTrade.TryStartGuide = null;
            GuideManager.Instance = null;
            OrderMgr.ResetInstance();
            GameEntry.Item = null;
        }
    }

    [Fact]
    public void A_trade_guide_without_a_sell_button_stops_and_gives_the_form_its_touches_back()
    {
        using var forms = new ContentForms();
        GameEntry.Item = new ItemFactory(new BagMgr((_, _, _, _, _) => { }, (_, _) => R3.Disposable.Empty));
        OrderMgr.ResetInstance();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FormHollowOverlay(() => forms.UI, static () => { }));
        GuideScripts.Install(guide);
        GuideManager.Instance = guide;
        try
        {
            var trade = forms.UI.OpenFormOfType<FormTrade>()!;
            forms.Step(3);
            // Removed after the form has opened but before the guide starts, so the script finds
            // no button when it comes to point at it. The form's start hook is not set in this
            // test, which is why the guide is started by hand.
            trade.guideBtn_Sell = null;
            Assert.True(guide.TryStartGuide(GuideId.FormTrade));
            forms.Step(70);
            forms.Tap(new System.Numerics.Vector2(360, 640));
            forms.Step(3);
            Assert.False(guide.IsGuideRunning);
            Assert.True(trade.FormRaycaster!.Enabled);
            // A guide that stops early is still recorded, exactly once.
            Assert.Equal(new[] { GuideId.FormTrade }, records.Recorded);
        }
        finally
        {
            GuideManager.Instance = null;
            OrderMgr.ResetInstance();
            GameEntry.Item = null;
        }
    }
}
