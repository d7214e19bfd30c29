using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using TamselFramework;
using TamselScript.FakeServerLogic;

namespace TamselScript.Data;

/// <summary>
/// One teleport door per map: the portal door of the home map 101, and the player's own door, which stands on
/// at most one other map at a time. Saved per map in the named dictionary "teleport_point". Main thread.
/// </summary>
public sealed class NetDataTeleport : NetDataManager.INetDataRecovery
{
    public const string MapIdKey = "map_id";
    public const string ActiveKey = "active";
    public const string WorldPosKey = "world_pos";
    public const string PointDict = "teleport_point";
    public const int HomeMapId = 101;

    private readonly NetDataManager _hub;
    private readonly LatestSaves _saves;
    private readonly Dictionary<int, TeleportPointInfo> _points = new();

    public NetDataTeleport(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
    }

    public IReadOnlyDictionary<int, TeleportPointInfo> Points => _points;

    public void Register() => _hub.RegisterRecovery(NetDataSlot.NetDataTeleport, this);

    public void Recover(ref JsonObject data)
    {
        if (data[NetDataConst.DictData]?[PointDict] is not JsonObject saved) return;
        foreach (var (map, text) in saved)
            if (int.TryParse(map, NumberStyles.Integer, CultureInfo.InvariantCulture, out var mapId)) _points[mapId] = ParsePoint(NetJson.Text(text) ?? "");
    }

    /// <summary>Stores and saves a door; an active door outside map 101 takes down the other one first.</summary>
    public void SavePoint(TeleportPointInfo point)
    {
        _points[point.MapId] = point;
        if (point.MapId != HomeMapId && point.Active)
            foreach (var other in _points.Values.ToArray())
            {
                if (other.MapId == HomeMapId || other.MapId == point.MapId || !other.Active) continue;
                other.Active = false;
                Save(other);
            }
        Save(point);
    }

    /// <summary>The save of FakeServerTeleport.SyncPoint, one under way per map so that an older door never lands after a newer one.</summary>
    private void Save(TeleportPointInfo point)
    {
        var key = NetJson.Decimal(point.MapId);
        var value = SavedForm(point);
        _saves.Send(key, NetDataConst.CmdUpdateDict,
            new JsonObject { [NetDataConst.Dict] = FakeServerTeleport.PointDict, [NetDataConst.Key] = key, [NetDataConst.Value] = value },
            (_, _, _) => EngineLog.Info($"SyncDict 保存 {key} {value} 成功"),
            (_, _, _) => EngineLog.Info($"SyncDict 保存 {key} {value} 失败"));
    }

    public bool IsActive(int mapId) => _points.TryGetValue(mapId, out var p) && p.Active;

    /// <summary>The first standing door outside map 101, or none.</summary>
    public TeleportPointInfo? ActivePoint => _points.Values.FirstOrDefault(static p => p.Active && p.MapId != HomeMapId);

    public void Deactivate(int mapId)
    {
        if (!_points.TryGetValue(mapId, out var point)) return;
        point.Active = false;
        SavePoint(point);
    }

    public void DeactivateMap101Point() => Deactivate(HomeMapId);

    /// <summary>Map 101: its home door point; another map: its door while it stands; else (0, 0).</summary>
    public Vector2 PointPosition(int mapId)
    {
        if (mapId == HomeMapId)
        {
            foreach (var row in DataTableManager.Instance?.Map_PointSpecific?.GetList() ?? [])
                if (row.MapId == HomeMapId && row.PointType == Map_PointSpecificEntity.TeleportPoint) return row.WorldPos;
            return Vector2.Zero;
        }
        return _points.TryGetValue(mapId, out var p) && p.Active ? p.WorldPos : Vector2.Zero;
    }

    /// <summary>The JSON text of a door: {"map_id", "active": 1 or 0, "world_pos": the JSON text of [⌊x·1000⌋, ⌊y·1000⌋]}.</summary>
    public static string SavedForm(TeleportPointInfo point) => new JsonObject
    {
        [MapIdKey] = point.MapId,
        [ActiveKey] = point.Active ? 1 : 0,
        [WorldPosKey] = EncodePosition(point.WorldPos),
    }.ToJsonString();

    /// <summary>"[1234.0,-3250.0]": thousandths, cut down to whole numbers, written with a fraction.</summary>
    public static string EncodePosition(Vector2 pos) =>
        string.Format(CultureInfo.InvariantCulture, "[{0:0.0},{1:0.0}]", Math.Floor((double)pos.X * 1000), Math.Floor((double)pos.Y * 1000));

    public static Vector2 DecodePosition(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonArray { Count: >= 2 } xy)
                return new Vector2(NetJson.Int(xy[0]) / 1000f, NetJson.Int(xy[1]) / 1000f);
        }
        catch (JsonException) { }
        return Vector2.Zero;
    }

    /// <summary>A saved door; a missing or unreadable member keeps its default (0, false, (0, 0)).</summary>
    public static TeleportPointInfo ParsePoint(string text)
    {
        var point = new TeleportPointInfo();
        JsonObject? obj = null;
        try { obj = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { }
        if (obj is null)
        {
            GameEntry.LogError(LogCategory.World, "a saved teleport door is not an object: {0}", text);
            return point;
        }
        point.MapId = NetJson.Int(obj[MapIdKey]);
        point.Active = NetJson.TryInt(obj[ActiveKey], out var active) && active == 1;
        if (NetJson.Text(obj[WorldPosKey]) is { } pos) point.WorldPos = DecodePosition(pos);
        return point;
    }
}
