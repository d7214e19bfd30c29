using System.Globalization;
using TamselScript.Data;

namespace TamselScript.FakeServerLogic;

/// <summary>The teleport door of each map, saved in the named dictionary "teleport_point" by map id.</summary>
public sealed class FakeServerTeleport(NetDataManager hub) : FakeServerBase(hub)
{
    public const string PointDict = "teleport_point";

    public void SyncPoint(int mapId, string point) => SyncDict(PointDict, mapId.ToString(CultureInfo.InvariantCulture), point);
}
