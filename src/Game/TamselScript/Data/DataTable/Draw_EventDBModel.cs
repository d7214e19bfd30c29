using TamselFramework;

namespace TamselScript.Data;

/// <summary>The settings of one card-draw event; the board refresh uses row 101.</summary>
public sealed class Draw_EventEntity : DataTableEntityBase
{
    /// <summary>"(pool id,weight)" groups; a weight is read as an int.</summary>
    [Column] public string Pools = "";
    /// <summary>"(rarity,base weight,free draws,weight step)" groups.</summary>
    [Column] public string PrdList = "";
    /// <summary>"(rarity,min,max)" groups: copy counts from min up to but not including max.</summary>
    [Column] public string RarityNum = "";
    /// <summary>"(item id,count)" groups, one per draw step.</summary>
    [Column] public string StepItems = "";

    public Dictionary<int, float> PoolWeights = new();
    public Dictionary<int, PrdData> PrdByRarity = new();
    public Dictionary<int, int[]> NumRanges = new();
    public List<(int ItemId, int Count)> StepItemList = new();

    /// <summary>The step item of a draw that leaves <paramref name="cardsLeft"/> cards unpicked: the first pair for three, the second for two, the third otherwise.</summary>
    public (int ItemId, int Count) GetStepItem(int cardsLeft)
    {
        var i = cardsLeft >= 3 ? 0 : cardsLeft == 2 ? 1 : 2;
        return i < StepItemList.Count ? StepItemList[i] : default;
    }
}

public sealed class Draw_EventDBModel : DataTableDBModelBase<Draw_EventDBModel, Draw_EventEntity>
{
    /// <summary>The event row that the card board refresh reads.</summary>
    public const int BoardRefreshEventId = 101;

    public override string DataTableName => "Draw_Event";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.PrdByRarity = this.Parse(row, nameof(row.PrdList), row.PrdList, ParsePrdList);
            row.PoolWeights = this.Parse(row, nameof(row.Pools), row.Pools, ParsePools);
            row.NumRanges = this.Parse(row, nameof(row.RarityNum), row.RarityNum, ParseRarityNum);
            row.StepItemList = this.Parse(row, nameof(row.StepItems), row.StepItems, static t => TableText.IntPairs(t) ?? new List<(int, int)>());
        }
    }

    private static Dictionary<int, PrdData> ParsePrdList(string text)
    {
        var map = new Dictionary<int, PrdData>();
        Span<Range> p = stackalloc Range[4];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 4, g, strict: false);
            var prd = new PrdData
            {
                Rarity = TableText.PartInt(g[p[0]]),
                BaseWeight = n > 1 ? TableText.PartInt(g[p[1]]) : 0,
                FreeCount = n > 2 ? TableText.PartInt(g[p[2]]) : 0,
                WeightStep = n > 3 ? TableText.PartFloat(g[p[3]]) : 0f,
            };
            if (map.ContainsKey(prd.Rarity)) TableText.Suspect($"the rarity {prd.Rarity} is given twice");
            map[prd.Rarity] = prd;
        }
        return map;
    }

    private static Dictionary<int, float> ParsePools(string text)
    {
        var map = new Dictionary<int, float>();
        Span<Range> p = stackalloc Range[2];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 2, g, strict: false);
            var key = TableText.PartInt(g[p[0]]);
            if (map.ContainsKey(key)) TableText.Suspect($"the pool {key} is given twice");
            // The weight is read as a whole number: a weight of 0.5 is 0 and never picked.
            map[key] = n > 1 ? TableText.PartInt(g[p[1]]) : 0;
        }
        return map;
    }

    private static Dictionary<int, int[]> ParseRarityNum(string text)
    {
        var map = new Dictionary<int, int[]>();
        Span<Range> p = stackalloc Range[3];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 3, g, strict: false);
            var key = TableText.PartInt(g[p[0]]);
            if (map.ContainsKey(key)) TableText.Suspect($"the rarity {key} is given twice");
            map[key] = new[] { n > 1 ? TableText.PartInt(g[p[1]]) : 0, n > 2 ? TableText.PartInt(g[p[2]]) : 0 };
        }
        return map;
    }
}
