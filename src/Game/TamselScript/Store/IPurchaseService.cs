namespace TamselScript.Store;

/// <summary>
/// The in-app purchase service behind the real-money goods: the store reaches it through these six operations,
/// and it reports every purchase it started back to the listener it was initialised with.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Product id to its price.</summary>
    IReadOnlyDictionary<string, ProductMetadata> ProductMetadata { get; }

    bool IsInitialised { get; }

    void Initialise(IPurchaseListener listener);

    /// <summary>Starts a purchase; false when the service is not ready or does not know the product.</summary>
    bool Buy(string productId, string payload);

    void ConfirmPending(string productId);

    void Restore(Action<bool> callback);
}

/// <summary>What a purchase service tells the store of a purchase it started.</summary>
public interface IPurchaseListener
{
    /// <summary>The purchase went through and the server granted <paramref name="answer"/> (its reward answer).</summary>
    void OnPurchaseCompleted(string productId, System.Text.Json.Nodes.JsonObject answer);

    /// <summary>The purchase ended without a grant: cancelled by the player or failed.</summary>
    void OnPurchaseEnded(string productId, bool cancelled);
}
