/*
 * Turns each pool's card text into a map from card id to weight once the rows are in m_List, so
 * that CardWeights can be read without parsing the text again.
 */
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One weighted card pool.</summary>
public sealed class Draw_CardPoolEntity : DataTableEntityBase
{
    /// <summary>"(card id,weight)" groups.</summary>
    [Column] public string Cards = "";

    /// <summary>Card id to weight; a repeated card keeps its last weight.</summary>
    public Dictionary<int, float> CardWeights = new();
}

public sealed class Draw_CardPoolDBModel : DataTableDBModelBase<Draw_CardPoolDBModel, Draw_CardPoolEntity>
{
    public override string DataTableName => "Draw_CardPool";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.CardWeights = this.Parse(row, nameof(row.Cards), row.Cards, static text =>
            {
                var map = new Dictionary<int, float>();
                // One buffer serves every group, because a stackalloc inside the loop would take
                // more stack on each pass.
                Span<Range> p = stackalloc Range[2];
                foreach (var g in TableText.Groups(text))
                {
                    var n = TableText.Split(g, ',', p);
                    TableText.NeedParts(n, 2, g, strict: false);
                    var key = TableText.PartInt(g[p[0]]);
                    if (map.ContainsKey(key)) TableText.Suspect($"the card {key} is given twice");
                    // Weights are replaced, not summed: (7,1) then (7,3) leaves 7 at 3. A one-part
                    // group stores 0, since p[1] may still hold the previous group's range.
                    map[key] = n > 1 ? TableText.PartFloat(g[p[1]]) : 0f;
                }
                return map;
            });
    }
}
