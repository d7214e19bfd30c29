namespace Server.Modules;

/// <summary>A scene mission as the server needs it: its type keyword, its reward drop text and whether it starts again once done.</summary>
public sealed record SceneMissionRow(int Id, string MissionType, string Reward, bool Repeatable = false)
{
    /// <summary>Pay-box missions give their reward through the box, not on finishing.</summary>
    public bool IsPayBox => MissionType == "PayBox";
}

/// <summary>A treasure-box kind: its sub-type and its daily limit "(group,max)" (0, 0 when it has none).</summary>
public sealed record TreasureBoxRow(int Id, int SubType, int LimitGroup, int LimitMax)
{
    /// <summary>Only group 1 is limited per day.</summary>
    public bool IsDailyLimited => LimitGroup == 1 && LimitMax > 0;
}

/// <summary>A reward of the dungeons reached by damage: its dungeon type (3: the boss), threshold and drop text.</summary>
public sealed record DungeonEventRow(int Id, int DungeonType, long NeedScore, string Reward);

/// <summary>
/// The rows of the authored data tables that the server's rules read, loaded once at start from the tables
/// folder (content/tables). A folder without a table gives that table no rows.
/// </summary>
public sealed class GameTables
{
    public const string SceneMissionFile = "Sys_SceneMission.tsv";
    public const string TreasureBoxFile = "Sys_TreasureBox.tsv";
    public const string DungeonEventFile = "Dungeon_EventRewards.tsv";
    public const string AdOfferFile = "Ad_GetItem.tsv";

    private GameTables(string? folder, Dictionary<int, SceneMissionRow> missions, Dictionary<int, TreasureBoxRow> boxes, List<DungeonEventRow> events,
        Dictionary<int, int> adLimits, Dictionary<int, int>? adCooldowns = null)
    {
        AdCooldowns = adCooldowns ?? new Dictionary<int, int>();
        Folder = folder;
        SceneMissions = missions;
        TreasureBoxes = boxes;
        DungeonEvents = events;
        AdWatchLimits = adLimits;
    }

    /// <summary>No tables at all (a server started without content).</summary>
    public static GameTables Empty { get; } = new(null, new(), new(), new(), new());

    /// <summary>Where the tables were read from; none for <see cref="Empty"/>.</summary>
    public string? Folder { get; }

    public IReadOnlyDictionary<int, SceneMissionRow> SceneMissions { get; }
    public IReadOnlyDictionary<int, TreasureBoxRow> TreasureBoxes { get; }

    /// <summary>In file order.</summary>
    public IReadOnlyList<DungeonEventRow> DungeonEvents { get; }

    /// <summary>Rewarded-ad offer id to its daily watch limit (0: none).</summary>
    public IReadOnlyDictionary<int, int> AdWatchLimits { get; }

    /// <summary>Rewarded-ad offer id to the seconds after a watch before the next (0: none).</summary>
    public IReadOnlyDictionary<int, int> AdCooldowns { get; }

    /// <summary>
    /// The tables of <paramref name="folder"/>; with no folder, the content of the source checkout the server
    /// runs from, or none. A malformed table raises <see cref="InvalidDataException"/>.
    /// </summary>
    public static GameTables Load(string? folder)
    {
        folder ??= FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null) return Empty;
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The tables folder {folder} does not exist.");

        var missions = new Dictionary<int, SceneMissionRow>();
        foreach (var row in Rows(folder, SceneMissionFile))
            missions[row.Id] = new SceneMissionRow(row.Id, row.Text("MissionTypeName"), row.Text("Reward"),
                string.Equals(row.Text("Repeatable").Trim(), "true", StringComparison.OrdinalIgnoreCase));

        var boxes = new Dictionary<int, TreasureBoxRow>();
        foreach (var row in Rows(folder, TreasureBoxFile))
        {
            var (group, max) = Pair(row.Text("LimitRule"));
            boxes[row.Id] = new TreasureBoxRow(row.Id, row.Int("SubType"), group, max);
        }

        var events = new List<DungeonEventRow>();
        foreach (var row in Rows(folder, DungeonEventFile))
            events.Add(new DungeonEventRow(row.Id, row.Int("DungeonType"), row.Int("NeedScore"), row.Text("Reward")));

        var adLimits = new Dictionary<int, int>();
        var adCooldowns = new Dictionary<int, int>();
        foreach (var row in Rows(folder, AdOfferFile))
        {
            adLimits[row.Id] = row.Int("LimitTimes");
            adCooldowns[row.Id] = row.Int("CoolDown");
        }

        return new GameTables(folder, missions, boxes, events, adLimits, adCooldowns);
    }

    /// <summary>"content/tables" beside the solution file, looked for from <paramref name="startDir"/> upwards.</summary>
    public static string? FindCheckoutTables(string startDir)
    {
        for (var d = new DirectoryInfo(Path.GetFullPath(startDir)); d is not null; d = d.Parent)
        {
            var tables = Path.Combine(d.FullName, "content", "tables");
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx")) && Directory.Exists(tables)) return tables;
        }
        return null;
    }

    private static IEnumerable<TableFile.Row> Rows(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        return File.Exists(path) ? TableFile.Load(path).Rows : [];
    }

    /// <summary>"(a,b)" as two whole numbers; (0, 0) for an empty or unreadable text.</summary>
    private static (int, int) Pair(string text)
    {
        var open = text.IndexOf('(');
        var close = text.IndexOf(')');
        if (open < 0 || close < open) return (0, 0);
        var parts = text[(open + 1)..close].Split(',');
        return (Num(parts[0]), parts.Length > 1 ? Num(parts[1]) : 0);

        static int Num(string s) => int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
