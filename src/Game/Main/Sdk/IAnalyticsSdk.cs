namespace Main;

/// <summary>What the game asks of the analytics SDK: track an event by name, with or without properties.</summary>
public interface IAnalyticsSdk
{
    void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null);
}
