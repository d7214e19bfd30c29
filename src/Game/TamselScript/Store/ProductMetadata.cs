namespace TamselScript.Store;

/// <summary>A product of the purchase service: its price as shown and as a number.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, decimal LocalizedPrice);
