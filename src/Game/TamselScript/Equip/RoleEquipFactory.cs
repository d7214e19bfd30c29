using System.Text.Json.Nodes;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// The equipment bag: every record in insertion order, at most one per uid, and the allocator of the uids the
/// client makes (1001 to 2000 once the service has set the base offset). The starter pieces of templates 900 to
/// 999 carry their template id as uid, so there is never a second one of them. A removed uid is free again only
/// 20 seconds later, so a late answer or update about the old record cannot hit a new one.
/// </summary>
public sealed class RoleEquipFactory
{
    public const int Capacity = 1000;
    public const int FixedUidMin = 900;
    public const int FixedUidMax = 999;
    public const float UidReleaseDelaySeconds = 20f;

    public List<RoleEquipData> Records { get; } = new();

    public UidGenerator Uids { get; } = new(Capacity);

    public RoleEquipData? Find(int uid) => Records.Find(r => r.Uid == uid);

    /// <summary>Appends the record unless the bag holds it already; true when appended.</summary>
    public bool Add(RoleEquipData record)
    {
        if (Records.Contains(record)) return false;
        Records.Add(record);
        return true;
    }

    /// <summary>The record of the object's uid: the one in the bag (unchanged), else a new one read from the object.</summary>
    public RoleEquipData? AddFromJson(JsonObject obj)
    {
        var uid = RoleEquipData.ReadEid(obj);
        if (Find(uid) is { } existing) return existing;
        var record = RoleEquipData.FromJson(obj);
        if (record.Uid > Uids.BaseOffset) Uids.MarkUsed(record.Uid);
        return Add(record) ? record : null;
    }

    /// <summary>The record of the uid when there is one (its template is not compared), else a new one added.</summary>
    public RoleEquipData? CreateRecord(int uid, int templateId)
    {
        if (Find(uid) is { } existing) return existing;
        var record = new RoleEquipData(uid, templateId);
        return Add(record) ? record : null;
    }

    /// <summary>A record of the template: a starter template keeps its id as uid, any other gets the next free uid.</summary>
    public RoleEquipData? CreateFromTemplate(int templateId)
    {
        var uid = templateId is >= FixedUidMin and <= FixedUidMax ? templateId : Uids.Allocate();
        return CreateRecord(uid, templateId);
    }

    /// <summary>Takes the record out at once; its uid is released 20 seconds later on the main thread.</summary>
    public bool Remove(int uid)
    {
        var record = Find(uid);
        if (record is null) return false;
        Records.Remove(record);
        // A record of the same uid read back in the meantime keeps it.
        MainThread.After(UidReleaseDelaySeconds, () =>
        {
            if (Find(uid) is null) Uids.Release(uid);
        });
        return true;
    }

    public List<RoleEquipData> FindAllByKind(ItemDefine.ItemType kind) => Records.FindAll(r => r.ItemKind == kind);

    /// <summary>The records that have a bag entry, as a JSON array.</summary>
    public JsonArray ToJsonArray()
    {
        var array = new JsonArray();
        foreach (var r in Records)
            if (EquipItems.Source.HasBagEntry(r.Uid)) array.Add(r.ToJson());
        return array;
    }

    public void Clear() => Records.Clear();
}
