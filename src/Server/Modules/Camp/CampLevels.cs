using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Camp;

/// <summary>
/// The training camp's saves, "blue_lv" and "red_lv": a whole number from 0 to the track's last step in
/// Sys_TrainingCamp (blue rows 1 to 999, red rows 1001 and up), never below the level already stored.
/// </summary>
public sealed class CampLevels(int blueMax, int redMax)
{
    public const string File = "Sys_TrainingCamp.tsv";
    public const string BlueKey = "blue_lv";
    public const string RedKey = "red_lv";
    public const int RedBase = 1000;
    /// <summary>A level below the one stored.</summary>
    public const int Lowered = 4150;
    /// <summary>A level past the track's last step, or not a whole number.</summary>
    public const int BadLevel = 4151;

    public int BlueMax { get; } = blueMax;
    public int RedMax { get; } = redMax;

    public static bool IsCampKey(string name) => name is BlueKey or RedKey;

    /// <summary>The table's last step of each track; none without tables (then every level above 0 is refused).</summary>
    public static CampLevels Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        var path = folder is null ? null : Path.Combine(folder, File);
        if (path is null || !System.IO.File.Exists(path)) return new CampLevels(0, 0);
        var ids = TableFile.Load(path).Rows.Select(static r => r.Id).ToList();
        return new CampLevels(ids.Where(static id => id is > 0 and < RedBase).DefaultIfEmpty(0).Max(),
            ids.Where(static id => id > RedBase).Select(static id => id - RedBase).DefaultIfEmpty(0).Max());
    }

    /// <summary>The level sent, when it is allowed after <paramref name="storedJson"/> (the stored value's JSON, or none).</summary>
    public int Check(string name, JsonNode value, string? storedJson)
    {
        var level = LevelOf(value) ?? throw new BizException(BadLevel, $"\"{name}\" must be a whole number.");
        var max = name == BlueKey ? BlueMax : RedMax;
        if (level < 0 || level > max) throw new BizException(BadLevel, $"\"{name}\" is 0 to {max}, not {level}.");
        var stored = storedJson is null ? null : LevelOf(JsonNode.Parse(storedJson));
        if (stored is { } s && level < s) throw new BizException(Lowered, $"\"{name}\" is {s}; it is never lowered to {level}.");
        return level;
    }

    private static int? LevelOf(JsonNode? node) => node switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) => n,
        JsonValue v when v.GetValueKind() == JsonValueKind.String && int.TryParse(v.GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };
}
