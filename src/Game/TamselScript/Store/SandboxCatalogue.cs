using Engine.Assets;

namespace TamselScript.Store;

/// <summary>The desktop build's test-purchase price list (a built-in resource): the price shown for each product id.</summary>
public sealed class SandboxCatalogue : Asset
{
    public const string ResourceName = "SandboxCatalogue";

    public List<SandboxProduct> Products = new();
}

/// <summary>One product of the test-purchase price list.</summary>
public sealed class SandboxProduct
{
    public string ProductId = "";
    public string Price = "";
    public double Value;
}
