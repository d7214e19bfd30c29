using TamselFramework;

namespace TamselScript.Data;

/// <summary>A rentable tool, enchantment, hero or pet, with its price and duration.</summary>
public sealed class Rent_ConfigEntity : DataTableEntityBase
{
    /// <summary>1 collect tools, 2 enchantment, 3 role card, 4 pet.</summary>
    [Column] public int RentType;
    /// <summary>"(kind,amount,third)" groups; the last counts. Kind 2: paid by watching amount ads.</summary>
    [Column] public string PriceText = "";
    [Column] public int ToolItemId;
    [Column] public int ToolTarget;
    [Column] public int HeroConfigId;
    [Column] public int EnchantId;
    [Column] public int DurationSeconds;

    public (int X, int Y, int Z) Price;
}

public sealed class Rent_ConfigDBModel : DataTableDBModelBase<Rent_ConfigDBModel, Rent_ConfigEntity>
{
    public override string DataTableName => "Rent_Config";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            if (row.PriceText.Length > 0)
                row.Price = this.Parse(row, nameof(row.PriceText), row.PriceText, Triples);
    }

    /// <summary>Format I: each "(x,y,z)" group overwrites the one before; a group with fewer than three parts fails.</summary>
    internal static (int, int, int) Triples(string text)
    {
        (int, int, int) value = default;
        Span<Range> p = stackalloc Range[3];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 3, g, strict: true);
            value = (TableText.PartInt(g[p[0]]), TableText.PartInt(g[p[1]]), TableText.PartInt(g[p[2]]));
        }
        return value;
    }
}
