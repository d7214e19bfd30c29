using System.Text.Json.Nodes;

namespace TamselScript.Equip;

/// <summary>
/// One smithing order (or one preview entry of the store, with pid 0): the product, when it started in server
/// ticks, the star its equipment gets, the store level, and the equipment once it is made.
/// </summary>
public sealed class EquipProduct
{
    public int Pid;
    public int ConfigId;
    public long CreateTime;
    public int Star;
    public RoleEquipData? Record;
    public int Level;

    public bool IsDone => Record is not null;

    /// <summary>"pid", "config_id", "create_time", "star", "level", and "eid" once made.</summary>
    public JsonObject ToJson()
    {
        var obj = new JsonObject
        {
            ["pid"] = Pid,
            ["config_id"] = ConfigId,
            ["create_time"] = CreateTime,
            ["star"] = Star,
            ["level"] = Level,
        };
        if (Record is not null) obj["eid"] = Record.Uid;
        return obj;
    }

    public JsonObject ToJsonObject() => ToJson();

    /// <summary>An order from its JSON; its equipment is looked up in the equipment bag (none when the bag lacks it).</summary>
    public static EquipProduct FromJson(JsonObject obj)
    {
        var order = new EquipProduct
        {
            Pid = EquipJson.Int(obj["pid"]),
            ConfigId = EquipJson.Int(obj["config_id"]),
            CreateTime = EquipJson.Long(obj["create_time"]),
            Star = EquipJson.Int(obj["star"]),
            Level = EquipJson.Int(obj["level"]),
        };
        if (obj.ContainsKey("eid") && EquipJson.IsInteger(obj["eid"])) order.Record = RoleEquipService.Instance.GetEquip(EquipJson.Int(obj["eid"]));
        return order;
    }

    public override string ToString() => $"EquipProduct(pid {Pid}, product {ConfigId}, started {CreateTime}, {(IsDone ? "made " + Record!.Uid : "running")})";
}
