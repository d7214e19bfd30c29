using TamselFramework;
using TamselScript.AdModule;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The result screen's state: the run's collected items, the rows its list shows, and the one ad of an opening
/// that grants the level's extra reward (a resource level's: what the run collected, once more).
/// </summary>
public sealed class DungeonExitVM
{
    private readonly List<ItemDataObj> _collected = new();
    private List<ItemDataObj>? _shown;

    public IReadOnlyList<ItemDataObj> Collected => _collected;
    public DataTableEntityBase? Row { get; private set; }
    public bool AdWatched { get; private set; }

    /// <summary>Runs when the ad-watched value changes, and once at once when set.</summary>
    public Action<bool>? AdWatchedChanged
    {
        get => _adWatchedChanged;
        set
        {
            _adWatchedChanged = value;
            value?.Invoke(AdWatched);
        }
    }
    private Action<bool>? _adWatchedChanged;

    /// <summary>The form's drop-showing step.</summary>
    public Action<List<ItemDataObj>>? DropsChanged;

    /// <summary>The rows the result list shows, in order.</summary>
    public IReadOnlyList<ItemDataObj> ShownDrops => _shown ??= new();

    public void Setup(IReadOnlyList<ItemDataObj> collected, DataTableEntityBase? row)
    {
        _collected.Clear();
        _collected.AddRange(collected);
        Row = row;
        SetAdWatched(false);
        (_shown ??= new()).Clear();
    }

    public void AddDrops(IEnumerable<ItemDataObj> list) => (_shown ??= new()).AddRange(list);

    public static AdReason AdReasonOf(DataTableEntityBase? row) => row switch
    {
        Dungeon_Type1_EnterEntity => AdReason.ExtraRewardDungeon_Equip,
        Dungeon_Type2_EnterEntity => AdReason.ExtraRewardDungeon_Enchant,
        Dungeon_TypeResources_EnterEntity => AdReason.ExtraRewardDungeon_Resource,
        _ => AdReason.ExtraRewardDungeon,
    };

    /// <summary>The item ids of a level's ad preview; a resource level previews what the run collected.</summary>
    public static string PreviewTextOf(DataTableEntityBase? row) => row switch
    {
        Dungeon_Type1_EnterEntity r => r.Param10,
        Dungeon_Type2_EnterEntity r => r.Param12,
        Dungeon_Type5_EnterEntity r => r.Param14,
        _ => "",
    };

    /// <summary>
    /// The preview cells' entries: "(a,b)" as item ids, each with the amount the level's extra reward gives of it
    /// (the first drop of that item); an item the extra reward does not name shows no count, and a part that is no
    /// number is id 0.
    /// </summary>
    public static List<ItemDataObj> PreviewOf(string text, IReadOnlyList<DropItemStruct>? extra)
    {
        var list = PreviewOf(text);
        if (extra is null) return list;
        foreach (var item in list)
            foreach (var drop in extra)
                if (drop.DropItemId == item.ItemId && drop.DropItemNum > 0)
                {
                    item.Count = drop.DropItemNum;
                    break;
                }
        return list;
    }

    /// <summary>The extra reward a watched ad rolls for a level (none for other rows).</summary>
    public static IReadOnlyList<DropItemStruct>? ExtraRewardOf(DataTableEntityBase? row) => row switch
    {
        Dungeon_Type1_EnterEntity r => r.ExtraRewardList,
        Dungeon_Type2_EnterEntity r => r.ExtraRewardList,
        Dungeon_Type5_EnterEntity r => r.ExtraRewardList,
        _ => null,
    };

    /// <summary>The preview cells' entries: "(a,b)" as ids without counts; a part that is no number is id 0.</summary>
    public static List<ItemDataObj> PreviewOf(string text)
    {
        var list = new List<ItemDataObj>();
        var bare = text.Replace("(", "").Replace(")", "");
        if (bare.Length == 0) return list;
        foreach (var part in bare.Split(','))
        {
            var id = int.TryParse(part.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
            list.Add(new ItemDataObj { ItemId = id, Count = -1 });
        }
        return list;
    }

    /// <summary>
    /// A watched ad: the level's extra drops rolled and granted; a resource level's collected items drop once more
    /// with certainty. Nothing for a failed ad, nor for a tower floor or no level.
    /// </summary>
    public List<ItemDataObj>? GrantAdReward(bool success)
    {
        if (!success) return null;
        SetAdWatched(true);
        var result = new List<ItemDataObj>();
        IReadOnlyList<DropItemStruct>? drops = Row switch
        {
            Dungeon_Type1_EnterEntity r => r.ExtraRewardList,
            Dungeon_Type2_EnterEntity r => r.ExtraRewardList,
            Dungeon_Type5_EnterEntity r => r.ExtraRewardList,
            Dungeon_TypeResources_EnterEntity => _collected.Select((c, i) => new DropItemStruct
            { DropType = 1, DropGroup = i + 1, DropItemId = c.ItemId, DropItemNum = c.Count, DropItemProperty = 1 }).ToList(),
            _ => null,
        };
        if (drops is null) return result;
        var (items, equips) = ItemTools.RollAndGrantDrops(drops);
        if (items is not null) foreach (var (id, count) in items) result.Add(new ItemDataObj { ItemId = id, Count = count, IsNew = true });
        if (equips is not null) foreach (var e in equips) result.Add(new ItemDataObj { ItemId = e.ItemId, Uid = e.Uid, Count = 1, IsNew = true });
        return result;
    }

    private void SetAdWatched(bool watched)
    {
        if (AdWatched == watched) return;
        AdWatched = watched;
        _adWatchedChanged?.Invoke(watched);
    }
}
