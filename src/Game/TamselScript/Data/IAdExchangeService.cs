namespace TamselScript.Data;

/// <summary>The watch record of a rewarded-ad offer as the offer check needs it.</summary>
public readonly record struct AdExchangeState(int WatchCount, bool Enabled);

/// <summary>
/// What <see cref="Ad_GetItemDBModel.OfferAdExchange"/> needs of the ad-exchange service: the watch record of an
/// offer, answered on a later frame (null when the server has none), and the form that offers it.
/// </summary>
public interface IAdExchangeService
{
    void GetExchangeItem(int offerId, Action<AdExchangeState?> callback);

    /// <summary>Opens the rewarded-ad resource offer form showing the offer.</summary>
    void ShowOfferForm(int offerId);
}
