namespace TamselScript.Equip;

/// <summary>The equipment detail as opened from a worn slot or for a piece not owned: the same popup under its second name.</summary>
public sealed class FormEquipment_Equipped : FormEquipment;
