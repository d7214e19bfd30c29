/*
 * Pairs a row type of eleven text columns with the model that names its table; unlike
 * Sys_StringIdEntity, the row has no GetText, so nothing here maps a language value to a column.
 */
using TamselFramework;

namespace TamselScript.Data;

/// <summary>Mail texts in the eleven language columns; the table is never created or loaded.</summary>
public sealed class mail_stringidsEntity : DataTableEntityBase
{
    /// <summary>
    /// Starts as empty text, not null, like the ten below.
    /// </summary>
    [Column] public string Text1 = "";
    [Column] public string Text2 = "";
    [Column] public string Text3 = "";
    [Column] public string Text4 = "";
    [Column] public string Text5 = "";
    [Column] public string Text6 = "";
    [Column] public string Text7 = "";
    [Column] public string Text8 = "";
    [Column] public string Text9 = "";
    [Column] public string Text10 = "";
    [Column] public string Text11 = "";
}

public sealed class mail_stringidsDBModel : DataTableDBModelBase<mail_stringidsDBModel, mail_stringidsEntity>
{
    public override string DataTableName => "mail_stringids";
}
