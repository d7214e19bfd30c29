using System.Text.RegularExpressions;

namespace ContentBuilder;

/// <summary>
/// Holds the string table to the languages the game offers: every row has a text in every language, with the
/// same placeholders ("{0}") and rich-text tags as its Chinese source. Rows whose text in another language is
/// still the English one are listed as untranslated, so they are seen rather than passed in silence. A Traditional
/// Chinese text holding characters only Simplified Chinese writes is an error: it was left in the other script.
/// </summary>
public static partial class LanguageCheck
{
    public const string TableFile = "Sys_StringId.tsv";
    private const string Source = "Chinese";
    private const string Reference = "English";
    private const string Traditional = "ChineseTraditional";

    // Characters written only in Simplified Chinese (their Traditional forms differ); none of them belongs in a
    // Traditional text. Forms both scripts use (后, 里, 台, 只, 准, 范) are left out.
    private const string SimplifiedOnly =
        "确认级达载时说这们为对发开关门间会过还进选买卖现经动东长书见问题点话请让给钱银铁战斗击伤灵龙宝数奖励领务签获双币钻装备验号帮邮队" +
        "乐业从亿仅优体兑决况减则创删势单历压厅县参变吗启员响围图场坏块声处复头夺实宁导层岁岛师带帧广库应废归录总惊扩扫执扬扰护报抢拥择挂" +
        "损换据摄无旧显术杀条来杂权极构标树样检欢残气汇没泽测浓满灭灯热爱犹状环画畅疗盖础离种积称稳竞笔简类纪线练组细终绑结绝统继续绿缓编" +
        "缩网罗职联肤胜脑艺节药虽补观规视览触计订记设评识诉试详语误调谢负败质购费资赋赏赛赢转轮软轻辆边运远连迟适递释钟钥铸锁锻镜闪闭闲闻" +
        "阵阶阳阴际陆随隐难页项顺须顾频颜额风飞饰饱马驱骑鱼鸟鸡黄齐龄错仓个剑险档钮戏价馈摇敌传预";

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
                if (language == Traditional && text.Where(ch => SimplifiedOnly.Contains(ch)).Distinct().ToArray() is { Length: > 0 } simplified)
                    errors.Add($"{TableFile}: row {id} (line {n + 1}): {language} is written with Simplified characters ({new string(simplified)})");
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
