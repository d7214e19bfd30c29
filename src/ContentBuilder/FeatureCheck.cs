using TamselScript.Data;

namespace ContentBuilder;

/// <summary>
/// Every feature switch needs a way in that a player meets: a scene mission that raises it when committed, a
/// scene-movie row that raises it (one without a dialog or a guide to start), a red training-camp step of the
/// unlock kind, or one of the raises the game's own code makes. A feature with none stays locked for good.
/// </summary>
public static class FeatureCheck
{
    public const string MissionTable = "Sys_SceneMission.tsv";
    public const string MovieTable = "Sys_SceneMovie.tsv";
    public const string CampTable = "Sys_TrainingCamp.tsv";
    /// <summary>The training-camp effect kind that unlocks the feature named by its first value.</summary>
    public const int CampUnlockKind = 4;

    /// <summary>Checks the tables under <paramref name="contentDir"/>; returns the summary line ("features: N of M have an unlock source").</summary>
    public static string Check(string contentDir, List<string> errors)
    {
        var sources = new Dictionary<int, List<string>>();
        void Add(int feature, string source)
        {
            if (!sources.TryGetValue(feature, out var list)) sources[feature] = list = new List<string>();
            list.Add(source);
        }
        foreach (var feature in FeatureUnlockSources.RaisedByCode) Add((int)feature, "the game");
        var tables = Path.Combine(contentDir, "tables");
        foreach (var row in Rows(Path.Combine(tables, MissionTable), errors))
            if (Int(row, "UnlockFeature") is > 0 and var f) Add(f, "mission " + row["Id"]);
        foreach (var row in Rows(Path.Combine(tables, MovieTable), errors))
        {
            // A row with a dialog or a guide plays that instead of raising its feature.
            if (Int(row, "DialogId") != 0 || row.GetValueOrDefault("GuideName", "").Length > 0) continue;
            if (Int(row, "UnlockFeature") is > 0 and var f) Add(f, "scene movie " + row["Id"]);
        }
        foreach (var row in Rows(Path.Combine(tables, CampTable), errors))
        {
            if (Int(row, "EffectKind") != CampUnlockKind) continue;
            var first = row.GetValueOrDefault("EffectValuesText", "").Split(',')[0].Trim();
            if (int.TryParse(first, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var f) && f > 0)
                Add(f, "camp step " + row["Id"]);
        }
        var features = Enum.GetValues<FeatureSwitch>().Where(static f => f != FeatureSwitch.Invalid).ToList();
        var covered = 0;
        foreach (var feature in features)
        {
            if (sources.ContainsKey((int)feature)) covered++;
            else errors.Add($"features: {feature} ({(int)feature}) has no unlock source (a mission, a scene movie or a camp step)");
        }
        foreach (var unknown in sources.Keys.Where(k => !Enum.IsDefined((FeatureSwitch)k)).Order())
            errors.Add($"features: {string.Join(", ", sources[unknown])} raise{(sources[unknown].Count == 1 ? "s" : "")} {unknown}, which is no feature");
        return $"features: {covered} of {features.Count} have an unlock source";
    }

    private static int Int(Dictionary<string, string> row, string column) =>
        int.TryParse(row.GetValueOrDefault(column, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The table's rows by column name; a missing table is an error and has no rows.</summary>
    private static IEnumerable<Dictionary<string, string>> Rows(string path, List<string> errors)
    {
        if (!File.Exists(path))
        {
            errors.Add($"tables/{Path.GetFileName(path)}: missing");
            yield break;
        }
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
