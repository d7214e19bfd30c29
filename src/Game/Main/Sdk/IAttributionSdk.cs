namespace Main;

/// <summary>What the game asks of the attribution SDK: in-app events with text parameters.</summary>
public interface IAttributionSdk
{
    /// <summary>The SDK's standard event of a viewed ad.</summary>
    const string AdViewEvent = "ad_view";

    /// <summary>The SDK's standard revenue parameter.</summary>
    const string RevenueParameter = "revenue";

    void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}
