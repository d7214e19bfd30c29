using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>
/// The scripted starter boards: each build takes the next preset group not used yet and places its first entries
/// in slots 0, 1, 2. A group once taken is marked used (and saved) and never offered again.
/// </summary>
public sealed class CardGetterPoolStatic(NetDataDrawCard data, Func<ParameterConstDefine?> parameters) : IDrawCardGetter
{
    public readonly HashSet<int> UsedCardIds = new();
    public readonly List<FirstCardPoolInfo> Entries = new();
    public string CollectingGroup = "";
    public string UsedGroup = "";

    public void FillCards(DrawCardInfo?[] slots)
    {
        if (Entries.Count == 0) Collect();
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not null) continue;
            if (i >= Entries.Count) break;
            var entry = Entries[i];
            UsedGroup = entry.Group;
            // A repeated card ends the group's fill; the other getters fill the rest.
            if (!UsedCardIds.Add(entry.CardID)) break;
            slots[i] = new DrawCardInfo { ConfigId = entry.CardID, Num = entry.Num, Priority = (DrawCardRarity)entry.Priority, Index = i };
        }
        if (UsedGroup.Length > 0)
        {
            data.MarkFirstPoolUsed(UsedGroup);
            UsedGroup = "";
        }
        Entries.Clear();
        UsedCardIds.Clear();
    }

    private void Collect()
    {
        var preset = parameters()?.FirstCardPoolPreset;
        if (preset is null) return;
        foreach (var entry in preset)
        {
            if (string.IsNullOrEmpty(entry.Group) || data.UsedFirstPools.Contains(entry.Group)) continue;
            if (CollectingGroup.Length == 0) CollectingGroup = entry.Group;
            else if (entry.Group != CollectingGroup) break;
            Entries.Add(entry);
        }
        CollectingGroup = "";
    }
}
