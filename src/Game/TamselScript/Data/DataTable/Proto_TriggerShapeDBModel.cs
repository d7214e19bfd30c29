using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// The size of a trigger shape. Nothing in the game reads a shape's size, so the table ships with no rows.
/// </summary>
public sealed class Proto_TriggerShapeEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>"(x,y)": the size.</summary>
    [Column] public string SizeText = "";
    [Column] public float Param3;

    public Vector2 Size;
}

public sealed class Proto_TriggerShapeDBModel : DataTableDBModelBase<Proto_TriggerShapeDBModel, Proto_TriggerShapeEntity>
{
    public override string DataTableName => "Proto_TriggerShape";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.Size = this.Parse(row, nameof(row.SizeText), row.SizeText, t => { var v = row.Size; TableText.TryPoint(t, ref v); return v; });
    }
}
