using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The ad button of the ticket sources: asks the offer's record and opens the resource offer form while the day's
/// ads are not used up; otherwise the not-enough tip.
/// </summary>
public class BtnTicket : Engine.Objects.Behaviour
{
    public const int NotAvailableTip = 104;

    [Serialized] public int configID = 1011;
    [Serialized] public UIAnimButton? button;

    protected override void OnCreate() => button?.SetClickAction(OnClick);

    public void OnClick()
    {
        if (DataTableManager.Instance?.Ad_GetItem is not { } offers)
        {
            AnalyticsModule.GameServices.ShowFormattedTips(NotAvailableTip, "");
            return;
        }
        offers.OfferAdExchange(configID, ok =>
        {
            if (!ok) AnalyticsModule.GameServices.ShowFormattedTips(NotAvailableTip, "");
        });
    }
}
