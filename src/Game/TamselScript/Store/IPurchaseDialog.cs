namespace TamselScript.Store;

/// <summary>The "test purchase" question of the desktop stand-in for a store: confirm or cancel one product at its price.</summary>
public interface IPurchaseDialog
{
    /// <summary>Asks; exactly one of the two actions runs, once.</summary>
    void Ask(string productId, string price, Action confirm, Action cancel);
}
