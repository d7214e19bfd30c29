using TamselFramework;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>The test-purchase question through the game's form system: <see cref="FormTestPurchase"/>, opened for each question.</summary>
public sealed class TestPurchaseDialog : IPurchaseDialog
{
    public void Ask(string productId, string price, Action confirm, Action cancel)
    {
        if (GameEntry.UI?.OpenFormOfType<FormTestPurchase>() is { } form) form.Ask(productId, price, confirm, cancel);
        else cancel();
    }
}
