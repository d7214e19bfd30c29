namespace TamselScript.DrawCard;

/// <summary>The pity counters of one draw event: how often cards of each quality were passed over. Memory only.</summary>
public sealed class DrawCardRecord
{
    public int EventId;
    public readonly Dictionary<int, int> FailCounts = new();

    public int GetFailCount(int quality) => FailCounts.GetValueOrDefault(quality);

    public void AddFailCount(int quality, int n) => FailCounts[quality] = GetFailCount(quality) + n;

    public void ResetFailCount(int quality) => FailCounts[quality] = 0;
}
