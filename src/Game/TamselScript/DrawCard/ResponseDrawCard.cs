namespace TamselScript.DrawCard;

/// <summary>A parsed board answer (a board request, a refresh or a switch to a rebuilt board).</summary>
public class ResponseDrawCard
{
    public int EventId;
    public bool NeedReload;
    /// <summary>Null when the answer carried no board.</summary>
    public List<DrawCardInfo>? CurrentCards;
    /// <summary>Seconds since 1970 on the server clock when the board was built.</summary>
    public long RefreshTime;
    public int Multiple = 1;
}

/// <summary>A parsed draw answer.</summary>
public sealed class ResponseDrawResult : ResponseDrawCard
{
    public int ResultCardId;
    public int ResultCardNum;
    /// <summary>The player held none of the card's item before the draw.</summary>
    public bool FirstGet;
    public int AccumulateLegend;
    /// <summary>Everything the draw granted: the step's extra items and the card's own items.</summary>
    public Dictionary<int, int> Items = new();
}
