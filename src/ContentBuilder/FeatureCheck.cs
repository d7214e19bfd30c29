using System.Globalization;
using System.Text.Json;
using Shared;
using TamselScript.Data;

namespace ContentBuilder;

/// <summary>
/// Every feature switch needs a way in that a player can reach: a scene mission that raises it when committed, a
/// scene-movie row that raises it (one without a dialog or a guide to start), a red training-camp step of the
/// unlock kind, or one of the raises the game's own code makes. A camp step counts only when its cost can be paid
/// from what a player earns, so the check follows items from the places that give them (mission rewards, drops of
/// the monsters and boxes on the maps, dungeon rewards, store and dungeon-store goods, daily tasks, ad rewards,
/// sign-ins, trade orders), each taken only once what it costs and the feature it hangs on are had, level by level.
/// </summary>
public static class FeatureCheck
{
    public const string MissionTable = "Sys_SceneMission.tsv";
    public const string MovieTable = "Sys_SceneMovie.tsv";
    public const string CampTable = "Sys_TrainingCamp.tsv";
    /// <summary>The training-camp effect kind that unlocks the feature named by its first value.</summary>
    public const int CampUnlockKind = 4;
    /// <summary>The first id of the camp's red track; blue steps lie below it.</summary>
    public const int CampRedIdOffset = 1000;
    /// <summary>Store goods paid with real money: a player who never pays does not get them.</summary>
    private const int PayTypeMoney = 0;
    public const string LevelTable = "Sys_LvTable.tsv";
    /// <summary>The item the player's level is counted in.</summary>
    public const int ExperienceItem = 7;

    /// <summary>One place that gives items or raises a feature, with what it needs first.</summary>
    private sealed class Source
    {
        public required string Name;
        public int Level = 1;
        public FeatureSwitch Needs;
        public List<(int Item, long Count)> Costs = new();
        public List<(int Item, long Count)> Gives = new();
        /// <summary>Gives again and again (a respawning monster, a daily task, a store good without a limit).</summary>
        public bool Repeats;
        public int Raises;
        public bool Taken;
    }

    /// <summary>
    /// Checks the tables under <paramref name="contentDir"/>; returns the summary line ("features: N of M reachable").
    /// <paramref name="lines"/>, when given, gets one line per feature: its first reachable source and the player
    /// level where it can first be had, or why none can be reached.
    /// </summary>
    public static string Check(string contentDir, List<string> errors, List<string>? lines = null)
    {
        var tables = Path.Combine(contentDir, "tables");
        var sources = new List<Source>();
        foreach (var feature in FeatureUnlockSources.RaisedByCode) sources.Add(new Source { Name = "the game", Raises = (int)feature });
        var boxes = Boxes(tables, errors);
        var equipment = EquipmentItems(tables);
        void AddGives(Source s, string dropText, bool countBoxes = true)
        {
            var entries = new List<DropEntry>();
            DropTextFormat.Parse(dropText, 0, entries);
            foreach (var e in entries)
            {
                // The bag cannot take equipment: granting such a drop throws in the middle of a kill or a reward.
                if (e.Type == 1 && equipment.Contains(e.Id))
                    errors.Add($"{s.Name}: item {e.Id} is equipment but drops as a plain item (type 1); equipment drops as type {EquipmentDropType}");
                if (e.Type == 1 && e.Id > 0) s.Gives.Add((e.Id, Math.Max(1, e.Num)));
                else if (e.Type == 2 && countBoxes && boxes.TryGetValue(e.Id, out var box))
                    foreach (var text in box) AddGives(s, text, countBoxes: false);
            }
        }

        foreach (var row in Rows(Path.Combine(tables, MissionTable), errors))
        {
            // A mission of no map is never offered.
            if (Int(row, "MapId") <= 0) continue;
            var s = new Source { Name = "mission " + row["Id"], Level = Math.Max(1, Int(row, "RequireLevel")), Raises = Int(row, "UnlockFeature"), Repeats = Bool(row, "Repeatable") };
            AddGives(s, row.GetValueOrDefault("Reward", ""));
            if (Int(row, "DropTreasureId") is > 0 and var boxId && boxes.TryGetValue(boxId, out var box))
                foreach (var text in box) AddGives(s, text, countBoxes: false);
            sources.Add(s);
        }
        foreach (var row in Rows(Path.Combine(tables, MovieTable), errors))
        {
            // A row with a dialog or a guide plays that instead of raising its feature.
            if (Int(row, "DialogId") != 0 || row.GetValueOrDefault("GuideName", "").Length > 0) continue;
            if (Int(row, "UnlockFeature") is > 0 and var f) sources.Add(new Source { Name = "scene movie " + row["Id"], Raises = f });
        }
        AddCamp(sources, Rows(Path.Combine(tables, CampTable), errors).ToList());

        AddRewards(sources, tables, "Sys_MainlineMission.tsv", "main-line mission", "Reward", repeats: false, AddGives);
        foreach (var table in new[] { "Dungeon_Type1_Enter.tsv", "Dungeon_Type2_Enter.tsv", "Dungeon_Type5_Enter.tsv", "Dungeon_TypeResources_Enter.tsv" })
            AddRewards(sources, tables, table, "dungeon " + table[..^4], "Reward", repeats: true, AddGives, costColumn: "EnterCost");
        AddRewards(sources, tables, "Dungeon_Type4_Enter.tsv", "boss dungeon", "Reward", repeats: true, AddGives);
        AddRewards(sources, tables, "Dungeon_EventRewards.tsv", "dungeon score reward", "Reward", repeats: true, AddGives);
        AddRewards(sources, tables, "Dungeon_Type2_RestRoomInfo.tsv", "dungeon rest room", "Reward", repeats: true, AddGives);
        AddRewards(sources, tables, "DailyTask_Basic.tsv", "daily task", "Reward", repeats: true, AddGives, needs: FeatureSwitch.EnableDailyTask);
        AddRewards(sources, tables, "DailyTask_Progress.tsv", "daily task chest", "Reward", repeats: true, AddGives, needs: FeatureSwitch.EnableDailyTask);
        AddRewards(sources, tables, "Ad_GetItem.tsv", "ad reward", "Reward", repeats: true, AddGives);
        AddRewards(sources, tables, "CheckIn_Base.tsv", "sign-in", "Reward", repeats: false, AddGives);
        foreach (var row in OptionalRows(Path.Combine(tables, "Mall_ShopResources.tsv")))
        {
            if (Int(row, "PayType") == PayTypeMoney) continue;
            var limit = Int(row, "BuyLimit");
            var s = new Source { Name = "store good " + row["Id"], Repeats = limit <= 0, Costs = Pairs(row.GetValueOrDefault("Cost", "")) };
            // An ad good names its ad row where a cost would stand.
            if (Int(row, "PayType") != 1) s.Costs.Clear();
            AddGives(s, row.GetValueOrDefault("Rewards", ""));
            if (limit > 1) s.Gives = s.Gives.Select(g => (g.Item, g.Count * limit)).ToList();
            sources.Add(s);
        }
        foreach (var row in OptionalRows(Path.Combine(tables, "Dungeon_StoreConfig.tsv")))
            sources.Add(new Source
            {
                Name = "dungeon store good " + row["Id"], Repeats = true,
                Costs = [(Int(row, "CostItemId"), Int(row, "CostNum"))],
                Gives = Pairs(row.GetValueOrDefault("Goods", "")),
            });
        foreach (var row in OptionalRows(Path.Combine(tables, "Sys_OrderCandidate.tsv")))
            sources.Add(new Source
            {
                Name = "trade order " + row["Id"], Repeats = true,
                Costs = Pairs(row.GetValueOrDefault("Cost", "")),
                Gives = [(Int(row, "RewardItemId"), Math.Max(1, Int(row, "RewardCount")))],
            });
        AddMapUnits(sources, contentDir, tables, boxes, AddGives, errors);

        var thresholds = OptionalRows(Path.Combine(tables, LevelTable)).ToDictionary(r => Int(r, "Id"), r => (long)Int(r, "ExpThreshold"));
        var had = Reach(sources, thresholds);
        if (thresholds.Count > 0)
            lines?.Add($"player level {had.LevelReached} of {thresholds.Keys.Max()} on experience earned once ({had.Amount.GetValueOrDefault(ExperienceItem)})");
        var features = Enum.GetValues<FeatureSwitch>().Where(static f => f != FeatureSwitch.Invalid).ToList();
        var covered = 0;
        foreach (var feature in features)
        {
            if (had.Features.TryGetValue((int)feature, out var first))
            {
                covered++;
                lines?.Add($"feature {(int)feature} {feature}: {first.Source}, player level {first.Level}");
                continue;
            }
            var raisers = sources.Where(s => s.Raises == (int)feature).ToList();
            var why = raisers.Count == 0
                ? "no unlock source (a mission, a scene movie or a camp step)"
                : "no reachable unlock source: " + string.Join("; ", raisers.Select(s => s.Name + " " + WhyNot(s, had)));
            lines?.Add($"feature {(int)feature} {feature}: {why}");
            errors.Add($"features: {feature} ({(int)feature}) has {why}");
        }
        foreach (var unknown in sources.Where(s => s.Raises > 0 && !Enum.IsDefined((FeatureSwitch)s.Raises)).GroupBy(s => s.Raises).OrderBy(g => g.Key))
            errors.Add($"features: {string.Join(", ", unknown.Select(s => s.Name))} raise{(unknown.Count() == 1 ? "s" : "")} {unknown.Key}, which is no feature");
        return $"features: {covered} of {features.Count} reachable";
    }

    private sealed class Had
    {
        public readonly Dictionary<int, (string Source, int Level)> Features = new();
        public readonly HashSet<int> Endless = new();
        public readonly Dictionary<int, long> Amount = new();
        public int MaxLevel;
        /// <summary>The level the experience earned once lifts the player to; repeats (a monster that comes back) are grinding, not pace.</summary>
        public int LevelReached;
        public long NextThreshold;

        public bool Affords((int Item, long Count) cost) =>
            cost.Count <= 0 || Endless.Contains(cost.Item) || Amount.GetValueOrDefault(cost.Item) >= cost.Count;
    }

    /// <summary>
    /// Takes every source that can be taken at player level 1, then 2, and so on; a one-off gift adds its count once.
    /// With level thresholds the next level is entered only once the experience earned once reaches it.
    /// </summary>
    private static Had Reach(List<Source> sources, Dictionary<int, long> thresholds)
    {
        var had = new Had { MaxLevel = sources.Max(s => s.Level) };
        for (var level = 1; level <= had.MaxLevel; level++)
        {
            if (thresholds.TryGetValue(level, out var need) && had.Amount.GetValueOrDefault(ExperienceItem) < need)
            {
                had.NextThreshold = need;
                break;
            }
            had.LevelReached = level;
            for (var changed = true; changed;)
            {
                changed = false;
                foreach (var s in sources)
                {
                    if (s.Taken || s.Level > level) continue;
                    if (s.Needs != FeatureSwitch.Invalid && !had.Features.ContainsKey((int)s.Needs)) continue;
                    if (!s.Costs.All(had.Affords)) continue;
                    s.Taken = changed = true;
                    foreach (var (item, count) in s.Gives)
                    {
                        if (s.Repeats) had.Endless.Add(item);
                        else had.Amount[item] = had.Amount.GetValueOrDefault(item) + count;
                    }
                    if (s.Raises > 0) had.Features.TryAdd(s.Raises, (s.Name, level));
                }
            }
        }
        return had;
    }

    private static string WhyNot(Source s, Had had)
    {
        if (s.Needs != FeatureSwitch.Invalid && !had.Features.ContainsKey((int)s.Needs)) return $"needs {s.Needs}";
        var short_ = s.Costs.Where(c => !had.Affords(c)).Select(c => $"{c.Count} of item {c.Item} (a player can earn {had.Amount.GetValueOrDefault(c.Item)})").ToList();
        if (short_.Count > 0) return "costs " + string.Join(" and ", short_);
        return s.Level > had.LevelReached && had.NextThreshold > 0
            ? $"needs player level {s.Level} (the experience a player earns once, {had.Amount.GetValueOrDefault(ExperienceItem)}, reaches level {had.LevelReached}; the next needs {had.NextThreshold})"
            : $"needs player level {s.Level}";
    }

    /// <summary>
    /// The camp's two tracks: each step needs the ones before it, so it costs what they all cost together and the
    /// highest level among them; the camp's first-open guide hands out the first step's cost of each track once.
    /// </summary>
    private static void AddCamp(List<Source> sources, List<Dictionary<string, string>> rows)
    {
        foreach (var red in new[] { false, true })
        {
            var track = rows.Where(r => Int(r, "Id") > 0 && (Int(r, "Id") > CampRedIdOffset) == red).OrderBy(r => Int(r, "Id")).ToList();
            var spent = new Dictionary<int, long>();
            var level = 1;
            foreach (var row in track)
            {
                var cost = Pairs(row.GetValueOrDefault("Cost", ""));
                if (row == track[0] && cost.Count > 0)
                    sources.Add(new Source { Name = "camp guide", Level = Math.Max(1, Int(row, "RequireLevel")), Needs = FeatureSwitch.EnableTranningCamp, Gives = [cost[0]] });
                foreach (var (item, count) in cost) spent[item] = spent.GetValueOrDefault(item) + count;
                level = Math.Max(level, Int(row, "RequireLevel"));
                var first = row.GetValueOrDefault("EffectValuesText", "").Split(',')[0].Trim();
                var raises = red && Int(row, "EffectKind") == CampUnlockKind && int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 0;
                sources.Add(new Source
                {
                    Name = "camp step " + row["Id"], Level = level, Needs = FeatureSwitch.EnableTranningCamp, Raises = raises,
                    Costs = spent.Select(kv => (kv.Key, kv.Value)).ToList(),
                });
            }
        }
    }

    private static void AddRewards(List<Source> sources, string tables, string table, string name, string column, bool repeats,
        Action<Source, string, bool> addGives, string? costColumn = null, FeatureSwitch needs = FeatureSwitch.Invalid)
    {
        foreach (var row in OptionalRows(Path.Combine(tables, table)))
        {
            var s = new Source { Name = $"{name} {row["Id"]}", Repeats = repeats, Needs = needs };
            if (costColumn is not null) s.Costs = Pairs(row.GetValueOrDefault(costColumn, ""));
            addGives(s, row.GetValueOrDefault(column, ""), true);
            if (s.Gives.Count > 0) sources.Add(s);
        }
    }

    /// <summary>The reward texts of each treasure box (its own and the one for watching an ad).</summary>
    private static Dictionary<int, List<string>> Boxes(string tables, List<string> errors)
    {
        var boxes = new Dictionary<int, List<string>>();
        foreach (var row in OptionalRows(Path.Combine(tables, "Sys_TreasureBox.tsv")))
            boxes[Int(row, "Id")] = [row.GetValueOrDefault("Reward", ""), row.GetValueOrDefault("AdReward", "")];
        return boxes;
    }

    /// <summary>What the monsters, resources and boxes standing on the maps give.</summary>
    private static void AddMapUnits(List<Source> sources, string contentDir, string tables, Dictionary<int, List<string>> boxes,
        Action<Source, string, bool> addGives, List<string> errors)
    {
        var maps = Path.Combine(contentDir, "maps");
        if (!Directory.Exists(maps)) return;
        var roles = OptionalRows(Path.Combine(tables, "Proto_Role.tsv")).ToDictionary(r => Int(r, "Id"));
        foreach (var file in Directory.GetFiles(maps, "map_*.json").Order(StringComparer.Ordinal))
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file)); }
            catch (JsonException e)
            {
                errors.Add($"maps/{Path.GetFileName(file)}: {e.Message}");
                continue;
            }
            using (doc)
            {
                if (!doc.RootElement.TryGetProperty("units", out var units) || units.ValueKind != JsonValueKind.Object) continue;
                var map = Path.GetFileNameWithoutExtension(file);
                foreach (var kind in new[] { "enemies", "collects" })
                    foreach (var id in ConfigIds(units, kind))
                    {
                        if (!roles.TryGetValue(id, out var role)) continue;
                        var first = new Source { Name = $"first kill of {id} on {map}" };
                        addGives(first, role.GetValueOrDefault("FirstDrops", ""), true);
                        var again = new Source { Name = $"drop of {id} on {map}", Repeats = Int(role, "RebornSeconds") > 0 };
                        addGives(again, role.GetValueOrDefault("Drops", ""), true);
                        sources.Add(first);
                        sources.Add(again);
                    }
                foreach (var id in ConfigIds(units, "treasureBoxes"))
                {
                    if (!boxes.TryGetValue(id, out var texts)) continue;
                    var s = new Source { Name = $"box {id} on {map}" };
                    foreach (var text in texts) addGives(s, text, false);
                    sources.Add(s);
                }
            }
        }
    }

    internal static IEnumerable<int> ConfigIds(JsonElement units, string kind)
    {
        if (!units.TryGetProperty(kind, out var list) || list.ValueKind != JsonValueKind.Array) yield break;
        foreach (var unit in list.EnumerateArray())
            if (unit.ValueKind == JsonValueKind.Object && unit.TryGetProperty("configId", out var id) && id.TryGetInt32(out var n)) yield return n;
    }

    /// <summary>Item and count pairs of a cost text: "18,100", "(1,40)" or "(1,40)|(2,3)".</summary>
    private static List<(int Item, long Count)> Pairs(string text)
    {
        var numbers = text.Split(['(', ')', ',', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0).ToList();
        var pairs = new List<(int, long)>();
        for (var i = 0; i + 1 < numbers.Count; i += 2)
            if (numbers[i] > 0) pairs.Add((numbers[i], numbers[i + 1]));
        return pairs;
    }

    private static int Int(Dictionary<string, string> row, string column) =>
        int.TryParse(row.GetValueOrDefault(column, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static bool Bool(Dictionary<string, string> row, string column) => row.GetValueOrDefault(column, "") is "true" or "1";

    /// <summary>The drop type of an equipment item, made by the equipment service.</summary>
    public const int EquipmentDropType = 101;

    /// <summary>Items of the equipment kinds (axe 20, pickaxe 21, equipment 100).</summary>
    private static HashSet<int> EquipmentItems(string tables) =>
        OptionalRows(Path.Combine(tables, "Sys_ItemId.tsv")).Where(static r => Int(r, "Kind") is 20 or 21 or 100).Select(static r => Int(r, "Id")).ToHashSet();

    /// <summary>The table's rows by column name; a missing table is an error and has no rows.</summary>
    private static IEnumerable<Dictionary<string, string>> Rows(string path, List<string> errors)
    {
        if (!File.Exists(path))
        {
            errors.Add($"tables/{Path.GetFileName(path)}: missing");
            return [];
        }
        return OptionalRows(path);
    }

    /// <summary>The table's rows by column name; a missing table has none.</summary>
    internal static IEnumerable<Dictionary<string, string>> OptionalRows(string path)
    {
        if (!File.Exists(path)) yield break;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) yield break;
        var header = lines[0].Split('\t');
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < header.Length; i++) row[header[i]] = i < cells.Length ? cells[i] : "";
            yield return row;
        }
    }
}
