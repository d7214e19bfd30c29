namespace TamselScript.Equip;

/// <summary>
/// One slot of the smithing store: a product of the catalogue (order id 0) or a running order. A product id of 0
/// or less is an empty slot.
/// </summary>
public sealed record EquipStoreSlotData(int OrderId, int ProductId, int Index, int Star, long StartTicks, int Level);
