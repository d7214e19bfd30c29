using System.Globalization;
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

/// <summary>
/// The hub's wandering monsters hurt the team by their own attack: none of their skills hangs a buff on a hero that
/// calls down a skill dealing a share of the hero's max HP (that damage ignores the monster's level, so a level-1
/// monster would fell a team of any strength).
/// </summary>
public class HubMonsterSkillContentTests
{
    // Direct-cast kind whose damage is a share of the target's max HP.
    private const int EnvironmentSkill = 22;
    private const int ReleaseDirectSkill = 14;

    private static Dictionary<string, Dictionary<string, string>> Table(string name)
    {
        var lines = File.ReadAllLines(Path.Combine(ContentSetTests.ContentDir(), "tables", name + ".tsv"));
        var head = lines[0].Split('\t');
        var rows = new Dictionary<string, Dictionary<string, string>>();
        foreach (var line in lines.Skip(1).Where(static l => l.Length > 0))
        {
            var cells = line.Split('\t');
            rows[cells[0]] = head.Select((h, i) => (h, v: i < cells.Length ? cells[i] : "")).ToDictionary(static p => p.h, static p => p.v);
        }
        return rows;
    }

    private static IEnumerable<string> Ids(string text) =>
        text.Split(['|', ',', '#', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(static s => s.Length > 1 && s.All(char.IsAsciiDigit));

    [Fact]
    public void No_hub_monster_skill_calls_down_a_share_of_a_heros_max_hp()
    {
        var roles = Table("Proto_Role");
        var groups = Table("Proto_RoleSkillGroup");
        var parameters = Table("Sys_SkillParams");
        var buffs = Table("Sys_Buff");
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentSetTests.ContentDir(), "maps", "map_331.json")))!;
        var monsters = map["units"]!["enemies"]!.AsArray().Select(static e => ((int)e!["configId"]!).ToString(CultureInfo.InvariantCulture)).Distinct().ToList();
        Assert.NotEmpty(monsters);

        var found = new List<string>();
        foreach (var roleId in monsters)
        {
            if (!roles.TryGetValue(roleId, out var role) || !groups.TryGetValue(role["ConfigId"], out var group)) continue;
            var skills = new Queue<string>(new[] { "Slot0Skills", "Slot1Skills", "Slot2Skills", "Slot3Skills" }.SelectMany(c => Ids(group[c])));
            var seen = new HashSet<string>();
            while (skills.TryDequeue(out var skill))
            {
                if (!seen.Add(skill) || !parameters.TryGetValue(skill, out var row)) continue;
                foreach (var next in Ids(row["ConnectSkillIdText"])) skills.Enqueue(next);
                // Buff text: "id,target#id,target" per level; the buff ids are the first of each pair.
                var buffIds = row["BuffText"].Split(['|', '#'], StringSplitOptions.RemoveEmptyEntries).Select(static b => b.Split(',')[0].Trim());
                foreach (var buffId in buffIds)
                {
                    if (!buffs.TryGetValue(buffId, out var buff) || buff["ModifierType"] != ReleaseDirectSkill.ToString(CultureInfo.InvariantCulture)) continue;
                    var called = buff["Values"].TrimStart('#').Split(',')[0];
                    if (parameters.TryGetValue(called, out var calledRow) && calledRow["SkillType"] == EnvironmentSkill.ToString(CultureInfo.InvariantCulture))
                        found.Add($"{roleId}: skill {skill} buff {buffId} calls {called}");
                }
            }
        }
        Assert.Empty(found);
    }
}
