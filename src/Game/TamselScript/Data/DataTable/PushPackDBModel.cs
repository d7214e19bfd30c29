using TamselFramework;

namespace TamselScript.Data;

/// <summary>A gift pack pushed to the player when its trigger behaviours add up.</summary>
public sealed class PushPackEntity : DataTableEntityBase
{
    /// <summary>At most one pack of a group is active at a time.</summary>
    [Column] public int GroupId;
    /// <summary>Among packs of a group ready together, the highest is pushed.</summary>
    [Column] public int Priority;
    /// <summary>Scene mission to finish before the pack can be armed.</summary>
    [Column] public int MissionId;
    /// <summary>Player level from which the pack counts its points.</summary>
    [Column] public int MinLevel;
    /// <summary>"(id,id,...)" PushPack_Behaviour rows that feed the pack.</summary>
    [Column] public string TriggerBehaviours = "";
    /// <summary>Points needed before the pack is pushed.</summary>
    [Column] public int TriggerCount;
    [Column] public int Param7;
    /// <summary>Mall_ShopResources id of the product the pack sells.</summary>
    [Column] public int StoreItemId;
    [Column] public int DurationSeconds;
    /// <summary>1: straight to the side bar; otherwise the pack's form opens first.</summary>
    [Column] public int ShowMode;
    [Column] public int FormId;
    [Column] public int Param12;
    /// <summary>UI_UnlockEntry id of the side-bar entry the pack occupies.</summary>
    [Column] public int SideBarEntry;
    [Column] public int IconId;

    public IReadOnlyList<int>? TriggerBehaviourList;

    public bool IsInstant() => ShowMode == 1;
}

public sealed class PushPackDBModel : DataTableDBModelBase<PushPackDBModel, PushPackEntity>
{
    public override string DataTableName => "PushPack";

    /// <summary>Behaviour id to the packs that list it, in row order (a pack once per occurrence).</summary>
    public Dictionary<int, List<PushPackEntity>> PacksByBehaviour { get; } = new();

    /// <summary>Store item to the last pack that sells it.</summary>
    public Dictionary<int, PushPackEntity> PackByStoreItem { get; } = new();

    public override void OnLoadListComplete()
    {
        PacksByBehaviour.Clear();
        PackByStoreItem.Clear();
        foreach (var row in m_List)
        {
            var ids = this.Parse(row, nameof(row.TriggerBehaviours), row.TriggerBehaviours, IdList);
            row.TriggerBehaviourList = ids?.AsReadOnly();
            if (ids is not null)
                foreach (var id in ids)
                {
                    if (!PacksByBehaviour.TryGetValue(id, out var packs)) PacksByBehaviour[id] = packs = new List<PushPackEntity>();
                    packs.Add(row);
                }
            PackByStoreItem[row.StoreItemId] = row;
        }
    }

    protected override void TakeIndexes(PushPackDBModel completed)
    {
        Refill(PacksByBehaviour, completed.PacksByBehaviour);
        Refill(PackByStoreItem, completed.PackByStoreItem);
    }

    /// <summary>Format G: the ids of the first group; null without one.</summary>
    internal static List<int>? IdList(string text)
    {
        if (!TableText.FirstGroup(text, out var g))
        {
            if (text.Length > 0) TableText.Suspect("the ids must be written \"(id,id,...)\"");
            return null;
        }
        var list = new List<int>();
        foreach (var part in TableText.Parts(g)) list.Add(TableText.PartInt(part));
        return list;
    }
}
