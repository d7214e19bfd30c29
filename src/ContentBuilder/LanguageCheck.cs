using System.Text.RegularExpressions;

namespace ContentBuilder;

/// <summary>
/// Holds the string table to the languages the game offers: every row has a text in every language, with the
/// same placeholders ("{0}") and rich-text tags as its Chinese source. Rows whose text in another language is
/// still the English one are listed as untranslated, so they are seen rather than passed in silence.
/// </summary>
public static partial class LanguageCheck
{
    public const string TableFile = "Sys_StringId.tsv";
    private const string Source = "Chinese";
    private const string Reference = "English";

    [GeneratedRegex(@"\{\d+\}|<\/?[a-zA-Z]+(=[^>]*)?>")]
    private static partial Regex Markup();

    /// <summary>Checks the table's lines; errors fail the check, notes list untranslated rows per language.</summary>
    public static void Check(IReadOnlyList<string> lines, IReadOnlyList<string> languages, List<string> errors, List<string> notes)
    {
        if (lines.Count == 0) { errors.Add($"{TableFile}: the table is empty"); return; }
        var header = lines[0].Split('\t');
        var column = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < header.Length; i++) column[header[i]] = i;
        foreach (var language in languages.Where(l => !column.ContainsKey(l)))
            errors.Add($"{TableFile}: no column for the offered language {language}");
        if (!column.TryGetValue(Source, out var source) || !column.ContainsKey(Reference)) return;

        var copies = languages.Where(column.ContainsKey).ToDictionary(l => l, _ => new List<string>());
        for (var n = 1; n < lines.Count; n++)
        {
            if (lines[n].Length == 0) continue;
            var cells = lines[n].Split('\t');
            var id = cells[0];
            string Cell(int i) => i < cells.Length ? cells[i] : "";
            var wanted = Signature(Cell(source));
            var english = Cell(column[Reference]);
            foreach (var language in languages)
            {
                if (!column.TryGetValue(language, out var c)) continue;
                var text = Cell(c);
                if (string.IsNullOrWhiteSpace(text))
                {
                    errors.Add($"{TableFile}: row {id} (line {n + 1}): no {language} text");
                    continue;
                }
                var got = Signature(text);
                if (got != wanted)
                    errors.Add($"{TableFile}: row {id} (line {n + 1}): {language} has placeholders and tags [{got}], the Chinese text [{wanted}]");
                if (language != Reference && language != Source && text == english && HasWords(english)) copies[language].Add(id);
            }
        }
        foreach (var (language, ids) in copies.Where(kv => kv.Value.Count > 0))
            notes.Add($"{TableFile}: {ids.Count} row(s) of {language} are still the English text: {string.Join(", ", ids.Take(40))}{(ids.Count > 40 ? ", ..." : "")}");
    }

    /// <summary>Placeholders sorted (translations may reorder them), tags in order.</summary>
    private static string Signature(string text)
    {
        var marks = Markup().Matches(text).Select(m => m.Value).ToList();
        var placeholders = marks.Where(m => m[0] == '{').Order(StringComparer.Ordinal);
        var tags = marks.Where(m => m[0] == '<');
        return string.Join(" ", placeholders.Concat(tags));
    }

    // Numbers, names in Latin capitals and symbols read the same in every language.
    private static bool HasWords(string text) => Regex.IsMatch(text, "[a-z]{2,}");
}
