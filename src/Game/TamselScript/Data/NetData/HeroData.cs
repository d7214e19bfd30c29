using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Role;

namespace TamselScript.Data;

/// <summary>
/// One owned hero: uid (the repository key), hero config id (its Proto_Role id), level, the two hero skill levels
/// and two flags that are never stored. Screens also build short-lived records that never enter the repository.
/// </summary>
public sealed class HeroData
{
    public const string UidKey = "hero_uid";
    public const string ConfigIdKey = "config_id";
    public const string LevelKey = "level";
    public const string SkillsKey = "skills_level";

    private static readonly IReadOnlyList<int> s_noSkills = Array.Empty<int>();

    public HeroData(int uid, int configId, int level)
    {
        Uid = uid;
        ConfigId = configId;
        Level = ClampLevel(level);
        ResetSkillLevels();
    }

    public int Uid { get; set; }
    public int ConfigId { get; set; }
    public int Level { get; set; }

    /// <summary>The last upgrade check to the next level answered Success.</summary>
    public bool CanUpgrade { get; set; }

    /// <summary>Set by the team's leave node; nothing here reads it.</summary>
    public bool LeftTeam { get; set; }

    /// <summary>
    /// Element 0: the level of hero skill 1, element 1: of hero skill 2. Often the level row's own list, shared by
    /// every hero of that level: read it, never change it in place.
    /// </summary>
    public IReadOnlyList<int> SkillLevels { get; set; } = s_noSkills;

    private static Sys_AttendantUpgradeDBModel? Levels => DataTableManager.Instance?.Sys_AttendantUpgrade;

    /// <summary>The highest hero level: the id of the last level row (1 without a table).</summary>
    public static int MaxLevel => Math.Max(1, Levels?.MaxLevel ?? 1);

    /// <summary>The fragments needed to reach a level from level 1 (T(level)).</summary>
    public static int TotalFragmentsForLevel(int level) => Levels?.TotalFragmentsForLevel(level) ?? 0;

    public static int ClampLevel(int level) => Math.Clamp(level, 1, MaxLevel);

    /// <summary>The skill levels become those of the level's row; without a row they stay as they are.</summary>
    public void ResetSkillLevels()
    {
        if (Levels?.Get(Level, log: false) is { } row) SkillLevels = row.SkillLevelList;
    }

    /// <summary>The bag count of the hero's fragment item (Hero_Config); 0 without one.</summary>
    public int FragmentCount() => HeroManager.ItemCount(FragmentItemId(ConfigId));

    public int SurplusFragments() => HeroManager.SurplusFragments(FragmentItemId(ConfigId), Level);

    /// <summary>Refreshes the hero's attribute set after a level change.</summary>
    public void UpdateNumbers() => HeroServices.Systems.UpdateCreatureNumbers(this);

    /// <summary>The fragment item of a hero config, 0 when the hero has none.</summary>
    public static int FragmentItemId(int configId) => DataTableManager.Instance?.Hero_Config?.Get(configId, log: false)?.FragmentItemId ?? 0;

    public JsonObject ToJson() => new()
    {
        [UidKey] = Uid,
        [ConfigIdKey] = ConfigId,
        [LevelKey] = Level,
        [SkillsKey] = ListText(SkillLevels),
    };

    /// <summary>
    /// What a save of the record says, taken when it is sent: written as <see cref="ToJson"/> gives it, with no tree
    /// and no text. The skill list is never changed in place (a level takes its row's list), so it is held as it is.
    /// </summary>
    public readonly record struct Saved(int Uid, int ConfigId, int Level, IReadOnlyList<int> SkillLevels)
    {
        public static Saved Of(HeroData hero) => new(hero.Uid, hero.ConfigId, hero.Level, hero.SkillLevels);

        public static readonly NetDataManager.BodyWriter<Saved> Write = static (writer, saved) =>
        {
            writer.WriteStartObject();
            writer.WriteNumber(UidKey, saved.Uid);
            writer.WriteNumber(ConfigIdKey, saved.ConfigId);
            writer.WriteNumber(LevelKey, saved.Level);
            // "[1,1]": at most 12 characters a level.
            var levels = saved.SkillLevels;
            if (levels.Count > 16)
            {
                writer.WriteString(SkillsKey, ListText(levels));
            }
            else
            {
                Span<char> text = stackalloc char[2 + levels.Count * 12];
                var n = 0;
                text[n++] = '[';
                for (var i = 0; i < levels.Count; i++)
                {
                    if (i > 0) text[n++] = ',';
                    levels[i].TryFormat(text[n..], out var written, default, CultureInfo.InvariantCulture);
                    n += written;
                }
                text[n++] = ']';
                writer.WriteString(SkillsKey, text[..n]);
            }
            writer.WriteEndObject();
        };
    }

    /// <summary>The compact JSON array text of a list, e.g. [1,1].</summary>
    public static string ListText(IReadOnlyList<int> levels)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < levels.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(levels[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// A record from hero JSON: the level is clamped and the skill levels first come from the level row, then
    /// from "skills_level" (a text holding an array, or an array). A record without a whole-number uid, config id
    /// or level is refused with <see cref="FormatException"/>; a missing or unreadable skill list keeps the row's.
    /// </summary>
    public static HeroData FromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var uid = Need(json, UidKey);
        var configId = Need(json, ConfigIdKey);
        var level = Need(json, LevelKey);
        var hero = new HeroData(uid, configId, level);
        if (ReadSkills(json[SkillsKey]) is { } skills) hero.SkillLevels = skills;
        return hero;
    }

    private static int Need(JsonObject json, string key) =>
        NetJson.TryInt(json[key], out var value) ? value : throw new FormatException($"the hero record has no whole number \"{key}\"");

    private static List<int>? ReadSkills(JsonNode? node)
    {
        if (NetJson.ArrayOrText(node) is not JsonArray array) return null;
        var list = new List<int>(array.Count);
        foreach (var element in array)
        {
            if (!NetJson.TryInt(element, out var level)) return null;
            list.Add(level);
        }
        return list;
    }

    /// <summary>
    /// Compares two skill-level lists: false with index 1 for lists of different counts, true for two empty or
    /// equal lists (index 1), false with the first differing position otherwise.
    /// </summary>
    public static bool CompareIntLists(IReadOnlyList<int>? a, IReadOnlyList<int>? b, out int index)
    {
        index = 1;
        a ??= s_noSkills;
        b ??= s_noSkills;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] == b[i]) continue;
            index = i;
            return false;
        }
        return true;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "<Uid>{0}</Uid>\n", Uid)
        + string.Format(CultureInfo.InvariantCulture, "<ConfigId>{0}</ConfigId>\n", ConfigId)
        + string.Format(CultureInfo.InvariantCulture, "<Level>{0}</Level>\n", Level)
        + string.Format(CultureInfo.InvariantCulture, "<CanUpgrade>{0}</CanUpgrade>\n", CanUpgrade);
}
