/*
 * Loads the element rows that equipment templates refer to by id through their ElementId, where 0
 * means no element.
 */
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One element: its icon and its name.</summary>
public sealed class Element_ConfigEntity : DataTableEntityBase
{
    [Column] public int IconId;
    [Column] public int NameTextId;
}

public sealed class Element_ConfigDBModel : DataTableDBModelBase<Element_ConfigDBModel, Element_ConfigEntity>
{
    public override string DataTableName => "Element_Config";
}
