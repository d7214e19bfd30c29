/*
 * Checks what the system tables do with valid, malformed and repeated rows. Each test builds
 * entities in memory, loads them, then reads a row by id or through a second lookup such as name,
 * monster, or kind and level. Bad input ends in one of three ways: a quiet default, a logged line
 * with an empty or partial value, or a DataTableFormatException that fails the whole load. Tests
 * that check logging open their LogCapture before loading, because some lines are written while
 * the rows load, and compare lines in the form category, bar, message.
 */
using System.Numerics;
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

// Atlas to item tables, levels, missions, orders, resources, scenes, texts and forms.
public class SystemTableTests
{
    /// <summary>
    /// The id doubles as the level number in the totals below. The empty default cost must load
    /// without an error.
    /// </summary>
    private static Sys_AttendantUpgradeEntity Level(int id, int fragments, string cost = "") => new() { Id = id, Fragments = fragments, UpgradeCost = cost };

    [Fact]
    public void Fragment_totals_sum_the_levels_below_and_belong_to_each_table()
    {
        // A total covers the levels below the one asked for, so level 3 needs 10 + 20 = 30. Level
        // 4 lies past MaxLevel and gives 0, not 60.
        var t = Load<Sys_AttendantUpgradeDBModel>(Level(1, 10), Level(2, 20), Level(3, 30));
        Assert.Equal(3, t.MaxLevel);
        Assert.Equal(new[] { 0, 10, 30, 0 }, new[] { 1, 2, 3, 4 }.Select(t.TotalFragmentsForLevel));
        // Loading a second, empty table and then asking the first one again shows that totals
        // belong to the instance; keeping them in static state would break the last assertion.
        var other = Load<Sys_AttendantUpgradeDBModel>();
        Assert.Equal(0, other.MaxLevel);
        Assert.Equal(0, other.TotalFragmentsForLevel(2));
        Assert.Equal(10, t.TotalFragmentsForLevel(2));
    }

    [Fact]
    public void Hero_level_costs_skill_levels_and_team_bonus_parse_their_groups()
    {
        // In each cost group the first number is the outer key, the second the inner key and the
        // third the value, so the first two groups both land under key 1.
        var row = Load<Sys_AttendantUpgradeDBModel>(new Sys_AttendantUpgradeEntity
        {
            Id = 1, UpgradeCost = "(1,100,5)(1,101,2)(2,100,8)", SkillLevels = "(2)(1)", TeamBonus = "(10002,1.5)",
        }).Get(1)!;
        Assert.Equal(new Dictionary<int, int> { [100] = 5, [101] = 2 }, row.UpgradeCostMap[1]);
        Assert.Equal(8, row.UpgradeCostMap[2][100]);
        Assert.Equal(new[] { 2, 1 }, row.SkillLevelList);
        Assert.Equal(new Vector2(10002, 1.5f), row.TeamBonusList!.Single());
    }

    /// <summary>
    /// Both cases throw instead of skipping the group. A repeat means the same first two numbers,
    /// even when the amount differs, so the 6 never replaces the 5.
    /// </summary>
    [Theory]
    [InlineData("(1,100)", "needs 3 parts")]
    [InlineData("(1,100,5)(1,100,6)", "given twice")]
    public void A_bad_hero_level_cost_fails_the_table(string cost, string reason) =>
        Assert.Contains(reason, Assert.Throws<DataTableFormatException>(() => Load<Sys_AttendantUpgradeDBModel>(Level(1, 0, cost))).Message);

    [Fact]
    public void Sounds_and_music_are_found_by_clip_name_and_a_repeated_music_name_is_logged()
    {
        using var log = new LogCapture();
        // The lookup name is the last path segment without its extension, so both sound rows are
        // called hit_01. The first row wins, and the sound repeat goes unlogged: the single line
        // found below comes from the music table.
        var audio = Load<Sys_AudioDBModel>(new Sys_AudioEntity { Id = 1, Path = "Audio/Fight/hit_01.mp3" }, new Sys_AudioEntity { Id = 2, Path = "hit_01" });
        Assert.Equal(1, audio.GetByName("hit_01")!.Id);
        var music = Load<Sys_BGMDBModel>(new Sys_BGMEntity { Id = 1, Path = "Music/home.ogg", Loop = 2 }, new Sys_BGMEntity { Id = 2, Path = "Other/home.mp3" });
        Assert.Equal(1, music.GetByName("home")!.Id);
        Assert.Equal("Framework|名称有重复! ==home", Assert.Single(log.Lines));
        Assert.NotEqual(1, music.Get(1)!.Loop);
        // A failed lookup returns null and also writes a line, which is why only the newest line
        // is compared.
        Assert.Null(audio.GetByName("none"));
        Assert.Equal("Framework|没有找到资源, Name==none", log.Lines[^1]);
    }

    [Fact]
    public void An_unknown_atlas_path_is_empty_and_logged_each_time()
    {
        using var log = new LogCapture();
        // The repeated name Common keeps its first path and logs nothing. The count of two
        // therefore comes from the two failed lookups, which shows that a miss is reported again
        // on a second request.
        var t = Load<Sys_AtlasPathDBModel>(new Sys_AtlasPathEntity { Id = 1, AtlasName = "Common", Path = "UI/Atlas/Common" }, new Sys_AtlasPathEntity { Id = 2, AtlasName = "Common", Path = "x" });
        Assert.Equal("UI/Atlas/Common", t.GetPath("Common"));
        Assert.Equal("", t.GetPath("Missing"));
        Assert.Equal("", t.GetPath("Missing"));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Buildings_read_their_offsets_in_two_forms_and_their_exchange_tag_in_any_case()
    {
        // BoardPosition needs brackets, and "1,2" quietly becomes zero. The offsets accept both
        // forms, with and without brackets.
        var row = Load<Sys_BuildingDBModel>(new Sys_BuildingEntity
        {
            Id = 1, BoardPositionText = "1,2", PointOffsetText = "1.5,2", TitleOffsetText = "(0,3)", MissionIds = "(11,12)", FuncTag = "Exchange",
        }).Get(1)!;
        Assert.Equal(Vector2.Zero, row.BoardPosition);
        Assert.Equal(new Vector2(1.5f, 2), row.PointOffset);
        Assert.Equal(new Vector2(0, 3), row.TitleOffset);
        Assert.Equal(new[] { 11, 12 }, row.MissionIdList);
        Assert.True(row.HasExchangeTag);
        // A single number for this offset fails the load, unlike the unbracketed board position
        // above.
        Assert.Throws<DataTableFormatException>(() => Load<Sys_BuildingDBModel>(new Sys_BuildingEntity { Id = 1, PointOffsetText = "5" }));
    }

    /// <summary>
    /// OpenUI is the fallback for empty and unrecognised text, so an action with the wrong case
    /// opens a form and raises no error.
    /// </summary>
    [Theory]
    [InlineData("Heal", FuncActionKind.Heal)]
    [InlineData("heal", FuncActionKind.OpenUI)]
    [InlineData("", FuncActionKind.OpenUI)]
    [InlineData("EnterDungeon", FuncActionKind.EnterDungeon)]
    public void Function_actions_are_matched_exactly(string action, FuncActionKind kind) =>
        Assert.Equal(kind, Load<Sys_FuncDBModel>(new Sys_FuncEntity { Id = 1, Action = action }).Get(1)!.ActionKind);

    [Fact]
    public void Items_are_found_by_kind_and_level_first_in_file_order()
    {
        // Both rows share kind 20 and level 1, so the answer 5 depends on keeping file order.
        var t = Load<Sys_ItemIdDBModel>(new Sys_ItemIdEntity { Id = 5, Kind = 20, Level = 1 }, new Sys_ItemIdEntity { Id = 6, Kind = 20, Level = 1 });
        Assert.Equal(5, t.FindByKindAndLevel(20, 1)!.Id);
        Assert.Null(t.FindByKindAndLevel(21, 1));
        // The leader's tool tip looks its tool up every few seconds.
        Assert.Equal(0, Game.Tests.Support.ThreadBytes.Of(() =>
        {
            // Alternating 20 and 21 covers hits and misses, so neither path may allocate. A LINQ
            // search with a capturing lambda, for example, would allocate on each call.
            for (var i = 0; i < 100; i++) t.FindByKindAndLevel(i % 2 == 0 ? 20 : 21, 1);
        }));
    }

    /// <summary>
    /// One part leaves the point at zero and logs the mission id, but the row still loads.
    /// </summary>
    [Theory]
    [InlineData("(1.5)", false, "invalid mission config id 9")]
    [InlineData("(2,3)", true, "")]
    public void A_trace_point_needs_two_parts(string text, bool parsed, string error)
    {
        using var log = new LogCapture();
        var row = Load<Sys_MainlineMissionDBModel>(new Sys_MainlineMissionEntity { Id = 9, TracePointText = text }).Get(9)!;
        Assert.Equal(parsed ? new Vector2(2, 3) : Vector2.Zero, row.TracePoint);
        // Takes the message after the category. Single also makes the test fail if one bad value
        // is reported more than once.
        Assert.Equal(error, log.Lines.Count == 0 ? "" : log.Lines.Single().Split('|')[1]);
    }

    /// <summary>
    /// The flat list is read two by two as type and key. Three parts reject everything, including
    /// the complete pair 2,3001. Keys stay text, since A12 is not a number.
    /// </summary>
    [Theory]
    [InlineData("(2,3001,4)", "", "invalid mission finish target config id 9")]
    [InlineData("(2,3001,4,A12)", "Collect:3001 UnlockFogTile:A12", "")]
    public void Mission_targets_come_in_type_key_pairs(string text, string targets, string error)
    {
        using var log = new LogCapture();
        var row = Load<Sys_MainlineMissionDBModel>(new Sys_MainlineMissionEntity { Id = 9, TargetsText = text }).Get(9)!;
        // Targets is an empty collection after an error, not null, or this Select would throw.
        Assert.Equal(targets, string.Join(' ', row.Targets.Select(t => $"{t.Type}:{t.Key}")));
        Assert.Equal(error, log.Lines.Count == 0 ? "" : log.Lines.Single().Split('|')[1]);
    }

    /// <summary>
    /// Each bracket is judged alone: the zero item id in "(0,3)" drops that pair and logs once,
    /// while (101,5) survives. Three parts in one bracket make it invalid, leaving an empty list.
    /// </summary>
    [Theory]
    [InlineData("(101,5)(0,3)", "101:5", 1)]
    [InlineData("(101,5,7)", "", 1)]
    [InlineData("(101,5)", "101:5", 0)]
    public void Order_costs_keep_valid_pairs_and_report_the_others(string cost, string items, int errors)
    {
        using var log = new LogCapture();
        var row = Load<Sys_OrderCandidateDBModel>(new Sys_OrderCandidateEntity { Id = 4, Cost = cost, RequireMissionText = "(2,3)" }).Get(4)!;
        Assert.Equal(items, string.Join(',', row.CostItems!.Select(c => $"{c.ItemId}:{c.Count}")));
        Assert.Equal(errors, log.Lines.Count(l => l == "Order|invalid Sys_OrderCandidate config id 4"));
        Assert.Equal(new[] { 2, 3 }, row.RequireMissions);
    }

    [Fact]
    public void A_repeated_form_name_is_logged_once_and_the_first_row_keeps_it()
    {
        using var log = new LogCapture();
        // Both paths reduce to FormX once folder and extension are removed. The repeat is logged
        // at load, and the later lookup adds no second line.
        var t = Load<Sys_UIFormDBModel>(new Sys_UIFormEntity { Id = 1, AssetPath = "UI/A/FormX.ui", UIGroupId = 200 }, new Sys_UIFormEntity { Id = 2, AssetPath = "UI/B/FormX.ui" });
        Assert.Equal(1, t.GetByName("FormX")!.Id);
        Assert.Equal("Framework|名称有重复! ==FormX", Assert.Single(log.Lines));
        Assert.Equal("UI/A/FormX.ui", t.Get(1)!.LoadPath);
        Assert.Equal(200, t.Get(1)!.UIGroupId);
    }

    [Fact]
    public void A_repeated_template_name_keeps_the_first_row_silently()
    {
        using var log = new LogCapture();
        // The second Hero cannot be reached by name but must remain available by id. Unlike forms,
        // templates treat a repeated name as normal and log nothing.
        var t = Load<Sys_ObjectTemplateDBModel>(new Sys_ObjectTemplateEntity { Id = 1, AssetPath = "A/Hero.tpl" }, new Sys_ObjectTemplateEntity { Id = 2, AssetPath = "B/Hero.tpl" });
        Assert.Equal(1, t.GetByName("Hero")!.Id);
        Assert.Empty(log.Lines);
        Assert.NotNull(t.Get(2));
    }

    [Fact]
    public void Scenes_are_grouped_counted_and_named()
    {
        // The folder "A.b" contains a dot, so the extension must be cut from the file name only;
        // cutting at the first dot of the path would lose the name Dungeon.
        var t = Load<Sys_SceneDBModel>(
            new Sys_SceneEntity { Id = 1, GroupName = "Main", ScenePath = "Scenes/Main.scene" },
            new Sys_SceneEntity { Id = 2, GroupName = "Main", ScenePath = "Scenes/Main_2.scene" },
            new Sys_SceneEntity { Id = 3, GroupName = "Dungeon", ScenePath = "A.b/Dungeon.scene" });
        // A limit of -1 returns the whole group, and a positive limit takes that many scenes from
        // the front.
        Assert.Equal(new[] { 1, 2 }, t.GetScenes("Main", -1).Select(s => s.Id));
        Assert.Equal(new[] { 1 }, t.GetScenes("Main", 1).Select(s => s.Id));
        Assert.Equal(2, t.GetSceneCount("Main"));
        // An unknown group counts as 1, not 0, so this number cannot be used to test whether a
        // group exists.
        Assert.Equal(1, t.GetSceneCount("FrostLand"));
        Assert.Equal(3, t.GetBySceneName("Dungeon")!.Id);
        Assert.Null(t.GetBySceneName("None"));
    }

    [Fact]
    public void Kill_missions_are_found_by_monster_in_a_new_list()
    {
        // The type name is matched by exact case. Row 2 becomes MissionType0 and stays out of the
        // monster lookup, which is why 2001 finds missions 1 and 3 only.
        var t = Load<Sys_SceneMissionDBModel>(
            new Sys_SceneMissionEntity { Id = 1, MissionTypeName = "KillMonster", TargetsText = "(2001,5)(2002,3)" },
            new Sys_SceneMissionEntity { Id = 2, MissionTypeName = "killmonster", TargetsText = "(2001,5)" },
            new Sys_SceneMissionEntity { Id = 3, MissionTypeName = "KillMonster", TargetsText = "(2001,1)", TileKeysText = "(t1, t2)" });
        Assert.True(t.TryGetKillMissionsByMonster(2001, out var ids));
        Assert.Equal(new[] { 1, 3 }, ids);
        // Callers may change the list they receive: clearing the result for 2001 must not disturb
        // the answer for 2002.
        ids!.Clear();
        Assert.True(t.TryGetKillMissionsByMonster(2002, out var other));
        Assert.Equal(new[] { 1 }, other);
        Assert.False(t.TryGetKillMissionsByMonster(2003, out _));
        Assert.Equal(MissionType.MissionType0, t.Get(2)!.MissionType);
        // Tile keys are split at the comma without trimming, so the second key keeps its leading
        // space and has to be looked up with it.
        Assert.Equal(new[] { "t1", " t2" }, t.Get(3)!.TileKeys);
        Assert.Equal((2001, 1), t.Get(3)!.Targets.Single());
    }

    /// <summary>
    /// Values outside 0 to 10 fall back to English. The numbers do not follow the order of the
    /// initialiser below: 4 is traditional Chinese, while Korean is 5 and Japanese 6. Each column
    /// holds a different text, so a swapped column shows up.
    /// </summary>
    [Theory]
    [InlineData(0, "zh")]
    [InlineData(1, "en")]
    [InlineData(4, "tw")]
    [InlineData(5, "ko")]
    [InlineData(6, "ja")]
    [InlineData(10, "th")]
    [InlineData(11, "en")]
    [InlineData(-1, "en")]
    public void Each_language_value_reads_its_own_column(int language, string text)
    {
        var row = new Sys_StringIdEntity
        {
            Chinese = "zh", English = "en", Indonisia = "id", Portugues = "pt", Korean = "ko", Japanese = "ja",
            ChineseTraditional = "tw", Deutsch = "de", French = "fr", Spanish = "es", Thai = "th",
        };
        Assert.Equal(text, row.GetText(language));
    }
}
