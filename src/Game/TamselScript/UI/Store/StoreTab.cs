namespace TamselScript.UI;

/// <summary>The store's tabs and jump targets.</summary>
public enum StoreTab
{
    None = 0,
    Resource = 1,
    Vip = 2,
    Package = 3,
    NewCommerPack = 4,
    Charge = 5,
    Enchant = 6,
}
