using System.Text.Json.Nodes;

namespace ContentBuilder;

/// <summary>The checks of authored content that a build does not need but a player sees: text contrast, languages, teleports, hero fragments, tower rooms.</summary>
public static class ContentChecks
{
    /// <summary>The languages the settings' language list offers (the string table's language columns).</summary>
    public static readonly IReadOnlyList<string> Languages =
        Enum.GetNames<TamselFramework.Language>().Where(n => n != nameof(TamselFramework.Language.MaxCount)).ToArray();

    public static (List<string> Errors, List<string> Notes) Run(string contentDir)
    {
        var errors = new List<string>();
        var notes = new List<string>();
        foreach (var file in Directory.EnumerateFiles(contentDir, "*.template", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            try
            {
                if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject root) ContrastCheck.Check(name, root, errors);
            }
            catch (System.Text.Json.JsonException e)
            {
                errors.Add($"{name}: not valid JSON: {e.Message}");
            }
        }
        var table = Path.Combine(contentDir, "tables", LanguageCheck.TableFile);
        if (File.Exists(table)) LanguageCheck.Check(File.ReadAllLines(table), Languages, errors, notes);
        else errors.Add($"tables/{LanguageCheck.TableFile}: missing");
        TeleportCheck.Check(contentDir, errors);
        HeroFragmentCheck.Check(contentDir, errors);
        TowerRoomCheck.Check(contentDir, errors);
        return (errors, notes);
    }
}
