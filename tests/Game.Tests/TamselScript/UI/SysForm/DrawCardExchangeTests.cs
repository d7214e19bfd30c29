using System.Numerics;
using Engine.UI;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.SysForm;

/// <summary>The draw screen's way to the exchange, where the draw's exchange currency (item 8) flies while it is open.</summary>
public sealed class DrawCardExchangeTests : IDisposable
{
    private const int ExchangeCurrency = 8;
    private readonly ContentForms _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void The_exchange_currency_flies_to_the_open_draw_screens_exchange_button_and_else_to_the_bag()
    {
        // No draw screen and no top bar: the bag button's place, which is not there.
        Assert.Equal(Vector2.Zero, ShowScreenRewardMgr.TargetPointOf(ExchangeCurrency));
        var form = _c.UI.OpenFormOfType<FormDrawCard>()!;
        _c.Step(3);
        var button = form.ExchangeButtonRect!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.Contains("Exchange", _c.DrawnTexts);
        var center = UIExtension.GetRectCenterWorld(button);
        Assert.NotEqual(Vector2.Zero, center);
        Assert.Equal(center, ShowScreenRewardMgr.TargetPointOf(ExchangeCurrency));
        // Other resources keep their own places.
        Assert.NotEqual(center, ShowScreenRewardMgr.TargetPointOf(1));
        form.btnExchange!.ClickAction!();
        _c.Step(3);
        Assert.True(_c.UI.GetForm<FormExchange>(nameof(FormExchange))?.IsActive());
        form.Close();
        _c.Step(2);
        Assert.Equal(Vector2.Zero, ShowScreenRewardMgr.TargetPointOf(ExchangeCurrency));
    }
}
