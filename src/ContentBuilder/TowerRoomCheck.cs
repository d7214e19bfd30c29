namespace ContentBuilder;

/// <summary>
/// A tower floor whose entry has no room of its own is played in the table's first room (floor 1's monsters and
/// map at the floor's level), which no player would take for that floor: so every floor entry needs its room.
/// </summary>
public static class TowerRoomCheck
{
    public const string EnterTable = "Dungeon_Type4_Enter.tsv";
    public const string RoomTable = "Dungeon_Type4_MonsterRoomInfo.tsv";

    public static void Check(string contentDir, List<string> errors)
    {
        var tables = Path.Combine(contentDir, "tables");
        var roomed = FeatureCheck.OptionalRows(Path.Combine(tables, RoomTable))
            .Select(r => r.GetValueOrDefault("DungeonId", "")).ToHashSet(StringComparer.Ordinal);
        foreach (var floor in FeatureCheck.OptionalRows(Path.Combine(tables, EnterTable)))
            if (!roomed.Contains(floor["Id"]))
                errors.Add($"tables/{EnterTable}: floor {floor.GetValueOrDefault("Floor", "?")} of week {floor.GetValueOrDefault("Week", "?")} (row {floor["Id"]}) has no room in {RoomTable}, so it would play the first room's monsters");
    }
}
