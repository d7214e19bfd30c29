using System.Text.Json;

namespace ContentBuilder;

/// <summary>
/// The teleport fund counts the teleport-kind buildings that are built, and the teleport list shows the points of
/// Building_Teleport: so every teleport-kind building must stand on a map, and every listed point must be one.
/// </summary>
public static class TeleportCheck
{
    public const int TeleportKind = 1;

    public static void Check(string contentDir, List<string> errors)
    {
        var tables = Path.Combine(contentDir, "tables");
        var kinds = FeatureCheck.OptionalRows(Path.Combine(tables, "Sys_Building.tsv"))
            .ToDictionary(r => r["Id"], r => r.GetValueOrDefault("BuildingType", ""));
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var maps = Path.Combine(contentDir, "maps");
        if (Directory.Exists(maps))
            foreach (var file in Directory.GetFiles(maps, "map_*.json"))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    if (doc.RootElement.TryGetProperty("units", out var units) && units.ValueKind == JsonValueKind.Object)
                        foreach (var id in FeatureCheck.ConfigIds(units, "buildings")) placed.Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (JsonException) { } // the map check reports a broken map
            }
        foreach (var (id, kind) in kinds.OrderBy(k => k.Key, StringComparer.Ordinal))
            if (kind == "1" && !placed.Contains(id))
                errors.Add($"tables/Sys_Building.tsv: row {id} is a teleport but stands on no map, so the teleport fund would count it built");
        foreach (var row in FeatureCheck.OptionalRows(Path.Combine(tables, "Building_Teleport.tsv")))
            if (kinds.GetValueOrDefault(row["Id"]) != "1")
                errors.Add($"tables/Building_Teleport.tsv: point {row["Id"]} is no teleport-kind building, so the teleport fund never counts it");
    }
}
