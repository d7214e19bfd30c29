namespace TamselScript.Equip;

/// <summary>A material of a smithing product: held (never below 0) and needed counts.</summary>
public sealed record EquipStoreMaterialData(int ItemId, int Owned, int Needed);
