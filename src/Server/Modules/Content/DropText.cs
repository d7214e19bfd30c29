using Shared;

namespace Server.Modules;

/// <summary>What a roll of drop texts yields that the server can hand out.</summary>
public sealed class DropRoll
{
    /// <summary>Items and hero cards: item id → count.</summary>
    public SortedDictionary<int, int> Items { get; } = new();

    /// <summary>Treasure boxes, each id once.</summary>
    public List<int> Boxes { get; } = new();

    /// <summary>Entries the server does not make (equipment, gems): the client's own services make those.</summary>
    public List<DropEntry> Skipped { get; } = new();

    public void AddItem(int id, int count)
    {
        if (count <= 0) return;
        Items[id] = checked(Items.GetValueOrDefault(id) + count);
    }
}

/// <summary>
/// The drop texts of the tables, as the game writes them: "1:(5,100,60|6,50,40)|2:(1001,1,100)" is group 1
/// with two weighted entries and group 2 with one. Each group yields one entry chosen by weight; a lone
/// entry drops whenever its weight is at least 1.
/// </summary>
public static class DropText
{
    public const int ItemType = 1;
    public const int BoxType = 2;
    public const int HeroCardType = 200;

    /// <summary>The entries of a text, groups numbered from 1; missing or non-numeric parts read as 0.</summary>
    public static List<DropEntry> Parse(string? text)
    {
        var list = new List<DropEntry>();
        DropTextFormat.Parse(text, 0, list);
        return list;
    }

    /// <summary>
    /// Rolls a list into <paramref name="into"/>. <paramref name="percent"/> answers a whole number from 0 to
    /// 100; an entry's chance is its share of its group's total weight.
    /// </summary>
    public static void Roll(IReadOnlyList<DropEntry> list, Func<int> percent, DropRoll into)
    {
        var last = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Weight < 1) continue;
            if (last >= 1 && e.Group == last) continue;
            if (i == list.Count - 1 || list[i + 1].Group != e.Group)
            {
                Add(e, into);
                last = 0;
                continue;
            }
            var total = 0f;
            for (var j = i; j < list.Count && list[j].Group == e.Group; j++) total += list[j].Weight;
            // Held to the total: for some totals the top draw rounds a hair above it and the walk would drop nothing.
            var x = MathF.Min(total, total / 100f * Math.Clamp(percent(), 0, 100));
            if (x <= e.Weight) Add(e, into);
            else
            {
                x -= e.Weight;
                for (var j = i + 1; j < list.Count; j++)
                {
                    var f = list[j];
                    if (f.Weight < 1) continue;
                    if (f.Group != e.Group) break;
                    if (x <= f.Weight)
                    {
                        Add(f, into);
                        break;
                    }
                    x -= f.Weight;
                }
            }
            last = e.Group;
        }
    }

    private static void Add(DropEntry e, DropRoll into)
    {
        switch (e.Type)
        {
            case ItemType or HeroCardType: into.AddItem(e.Id, e.Num); break;
            case BoxType:
                if (!into.Boxes.Contains(e.Id)) into.Boxes.Add(e.Id);
                break;
            default: into.Skipped.Add(e); break;
        }
    }

}
