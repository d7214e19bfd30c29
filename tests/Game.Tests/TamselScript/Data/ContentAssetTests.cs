/*
 * Checks the authored constant assets and behaviour-tree scripts on disk against the types and ids
 * that the game code uses. ReadSettings turns a settings document into a typed object by
 * reflection, failing on a field the type lacks, and the tests then check selected values. Parse
 * turns a script's indented lines into a tree of Node records, asserting the grammar as it goes,
 * and All flattens that tree for counting. Paths start from ContentSetTests.ContentDir, so the
 * tests need the repository's content folder above the test output.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data;

/// <summary>The constant assets and the behaviour-tree scripts of the content set.</summary>
public class ContentAssetTests
{
    private static string Config(string file) => Path.Combine(ContentSetTests.ContentDir(), "bundles", "common", "Config", file);

    /// <summary>Reads a settings document the way the bundle loader does: its type, then each named public field.</summary>
    private static T ReadSettings<T>(string file) where T : new()
    {
        // The document has two parts: "type", which must equal the class name, and "fields", whose
        // entries are applied one by one. A field the document omits keeps the default set by the
        // constructor.
        var doc = (JsonObject)JsonNode.Parse(File.ReadAllText(Config(file)))!;
        Assert.Equal(typeof(T).Name, (string?)doc["type"]);
        var result = new T();
        // System.Text.Json skips public fields unless IncludeFields is set. Disallow covers
        // unknown names inside nested values; names at the top level are caught by the GetField
        // check below.
        var options = new JsonSerializerOptions { IncludeFields = true, UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };
        foreach (var (name, value) in (JsonObject)doc["fields"]!)
        {
            var field = typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(field is not null, $"{file}: {typeof(T).Name} has no field {name}");
            // A Vector2 is written as a two-number array, [x, y], so it is built by hand; other
            // types go through the deserializer.
            object? v = field!.FieldType == typeof(Vector2)
                ? new Vector2(value![0]!.GetValue<float>(), value[1]!.GetValue<float>())
                : value.Deserialize(field.FieldType, options);
            field.SetValue(result, v);
        }
        return result;
    }

    [Fact]
    public void The_constant_assets_name_their_types_and_only_fields_those_types_have()
    {
        var battle = ReadSettings<BattleConstDefine>("BattleConst.asset");
        Assert.Equal(40016u, battle.Buff_ForTeamReborn);
        Assert.True(battle.Hero_See_Radius > 0 && battle.Team_InNoAttackMode_Duration > 0);

        var parameters = ReadSettings<ParameterConstDefine>("ParameterConst.asset");
        Assert.Equal(1800, parameters.DrawCardRefreshTime);
        Assert.True(parameters.BroadcastWaitingInterval > 0 && parameters.BroadcastTeamUpgradeInterval > 0);
        Assert.All(parameters.FirstCardPoolPreset!, e => Assert.Equal("starter", e.Group));

        var map = ReadSettings<MapConstDefine>("MapConst.asset");
        Assert.Equal(101, map.SpaceIslandMapId);
        Assert.Equal(new Vector2(0, -2), map.SpaceIslandTransform);
    }

    [Fact]
    public void The_constant_assets_are_where_their_resource_rows_say()
    {
        // The first line is the header. Column 0 is the id and column 1 the path; ToDictionary
        // throws on a repeated id, so duplicates fail here as well.
        var res = File.ReadAllLines(Path.Combine(ContentSetTests.ContentDir(), "tables", "Sys_Res.tsv")).Skip(1).Select(l => l.Split('\t'))
            .ToDictionary(c => int.Parse(c[0]), c => c[1]);
        const string root = "Assets/Game/Download0/Common/";
        Assert.Equal(root + "Config/BattleConst.asset", res[ConstConfig.BattleResId]);
        Assert.Equal(root + "Config/ParameterConst.asset", res[ConstConfig.ParameterResId]);
        Assert.Equal(root + "Config/MapConst.asset", res[ConstConfig.MapResId]);
        // The asset path's folder is not used for the disk check: just the file name is taken, and
        // Config looks for it in the common bundle's Config folder.
        foreach (var id in new[] { ConstConfig.BattleResId, ConstConfig.ParameterResId, ConstConfig.MapResId })
            Assert.True(File.Exists(Config(Path.GetFileName(res[id]))), res[id]);
    }

    /// <summary>A script line: a composite (Selector/Sequence and a label) or a leaf (Condition/Action, a node class, optional [arguments]).</summary>
    private sealed record Node(string Kind, string Name, int Depth, List<Node> Children);

    private static Node Parse(string text)
    {
        // Holds the path from the root to the latest node, so stack[i] is the most recent node at
        // depth i and a new line's parent is stack[depth - 1].
        var stack = new List<Node>();
        Node? root = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd();
            if (line.Length == 0) continue;
            var indent = line.Length - line.TrimStart(' ').Length;
            // Four spaces make one level, so 8 spaces mean depth 2, while 6 spaces or a tab
            // anywhere in the line fail.
            Assert.True(indent % 4 == 0 && !line.Contains('\t'), $"bad indentation: \"{line}\"");
            var depth = indent / 4;
            // Splits at the first space only, so a label or an argument list after the keyword
            // stays whole in parts[1].
            var parts = line.Trim().Split(' ', 2);
            Assert.Contains(parts[0], new[] { "Selector", "Sequence", "Condition", "Action" });
            // A leaf is two names of letters joined by a dot, then optional unsigned numbers:
            // "Action A.B [1.5,3]" matches, while "[1, 3]" fails on the space and "[-1]" on the
            // sign.
            if (parts[0] is "Condition" or "Action")
                Assert.Matches(@"^[A-Za-z]+\.[A-Za-z]+( \[[0-9.]+(,[0-9.]+)*\])?$", parts[1]);
            var node = new Node(parts[0], parts[1], depth, new List<Node>());
            if (depth == 0)
            {
                // A second line at depth 0 would start another tree, so it is refused.
                Assert.Null(root);
                root = node;
            }
            else
            {
                // After a node at depth d the stack holds d + 1 entries. A line at depth d + 1 is
                // thus its child, and one at d + 2 has no parent to attach to.
                Assert.True(depth <= stack.Count, $"\"{line}\" is indented more than one level below its parent");
                var parent = stack[depth - 1];
                Assert.True(parent.Kind is "Selector" or "Sequence", $"\"{line}\" is a child of the leaf \"{parent.Name}\"");
                parent.Children.Add(node);
            }
            // Drops the previous node at this depth and whatever lay below it. With entries for
            // depths 0 to 2, a line at depth 1 removes two and adds itself, leaving two.
            stack.RemoveRange(depth, stack.Count - depth);
            stack.Add(node);
        }
        Assert.NotNull(root);
        return root!;
    }

    /// <summary>
    /// Yields the node itself and then its descendants depth first, so the root is included in the
    /// counts.
    /// </summary>
    private static IEnumerable<Node> All(Node n) => new[] { n }.Concat(n.Children.SelectMany(All));

    /// <summary>
    /// The two numbers are the expected composites, root included, and leaves. They must be updated
    /// together with the script whenever a node is added or removed.
    /// </summary>
    [Theory]
    [InlineData("TeamScript", 5, 12, "TeamBehavior")]
    [InlineData("TeamMemberScript", 10, 18, "TeamBehavior")]
    [InlineData("TeamMemberRoguelikeScript", 9, 16, "TeamBehavior")]
    [InlineData("DogScript", 10, 16, "TeamBehavior")]
    [InlineData("PetScript", 8, 14, "PetBehavior")]
    [InlineData("SummonScript", 4, 8, "SummonBehavior")]
    [InlineData("SummonAttackOnceScript", 4, 9, "SummonBehavior")]
    [InlineData("CleverMonsterScript", 12, 21, "MonsterBehavior")]
    [InlineData("MonsterAroundScript", 13, 23, "MonsterBehavior")]
    [InlineData("MonsterInCircleScript", 13, 23, "MonsterBehavior")]
    [InlineData("MonsterCanRetreatScript", 13, 23, "MonsterBehavior")]
    [InlineData("MonsterInBuildingSkinScript", 9, 13, "MonsterBehavior")]
    [InlineData("StupidMonsterScript", 5, 7, "MonsterBehavior")]
    [InlineData("RunAwayScript", 6, 7, "MonsterBehavior")]
    public void Each_behaviour_script_is_a_well_formed_tree_of_its_size(string script, int composites, int leaves, string rootLabel)
    {
        var path = Path.Combine(ContentSetTests.ContentDir(), "ai", script + ".txt");
        var root = Parse(File.ReadAllText(path));
        Assert.Equal(("Selector", rootLabel), (root.Kind, root.Name));
        var nodes = All(root).ToList();
        Assert.Equal(composites, nodes.Count(n => n.Kind is "Selector" or "Sequence"));
        Assert.Equal(leaves, nodes.Count(n => n.Kind is "Condition" or "Action"));
        // A Selector or Sequence without children parses without complaint, so empty composites
        // are caught here.
        Assert.All(nodes.Where(n => n.Kind is "Selector" or "Sequence"), n => Assert.NotEmpty(n.Children));
    }

    [Fact]
    public void The_ai_folder_holds_exactly_the_fourteen_scripts_and_they_load_by_asset_path()
    {
        var dir = Path.Combine(ContentSetTests.ContentDir(), "ai");
        // Both sides are sorted because the directory order is not guaranteed. A missing script
        // and a stray file each break the equality.
        Assert.Equal(AIDefine.ScriptNames.OrderBy(n => n), Directory.GetFiles(dir).Select(Path.GetFileNameWithoutExtension).OrderBy(n => n));
        // The loader keeps just the file name of the requested asset path and reads it from the ai
        // folder.
        AIDefine.Load(path => File.ReadAllText(Path.Combine(dir, Path.GetFileName(path))));
        Assert.StartsWith("Selector MonsterBehavior", AIDefine.RunAwayScript);
        Assert.Contains("Action Monster.MoveToRetreatPoint", AIDefine.MonsterCanRetreatScript);
        Assert.All(AIDefine.ScriptNames, n => Assert.NotEqual("", AIDefine.Get(n)));
    }
}
