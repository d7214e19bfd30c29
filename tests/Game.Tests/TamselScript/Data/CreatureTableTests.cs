/*
 * Tests the creature tables: attributes by level, skill groups, role configs, drops and trigger
 * shapes. Each test builds a few rows in memory, then either loads one table with TableFixture's
 * Load or installs several through Manager, which the code under test reads by way of
 * DataTableManager.Instance. Manager must therefore run before a lookup that crosses tables. Cell
 * texts are written in the tables' own bracket notation, so parsing is tested along with the
 * lookups.
 */
using Engine.Logging;
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

public class CreatureTableTests
{
    private static Proto_RoleAttributeEntity Attr(int id, string attrs, string growth = "") => new() { Id = id, Attributes = attrs, Growth = growth };

    /// <summary>
    /// The log event is static, so messages from other code can land in the list too; the tests
    /// look for a line with Contains instead of counting. Writer and readers lock the same list
    /// because a message may come from another thread.
    /// </summary>
    private static List<string> CaptureInfo()
    {
        var lines = new List<string>();
        EngineLog.MessageLogged += m => { if (m.Kind == LogKind.Info) lock (lines) lines.Add(m.Message); };
        return lines;
    }

    [Fact]
    public void Attributes_at_a_stored_level_are_the_stored_read_only_map()
    {
        // An attribute row's id is the config id times 1000 plus the level, so config 7 at level 3
        // reads row 7003.
        var m = Manager((typeof(Proto_RoleAttributeDBModel), new DataTableEntityBase[] { Attr(7001, "(1,100)", "(1,10)"), Attr(7003, "(1,999)") }));
        var configs = new Proto_RoleConfigDBModel();
        var a = configs.GetAttributesAtLevel(7, 0, 3)!;
        Assert.Same(a, configs.GetAttributesAtLevel(7, 0, 3));
        Assert.Equal(999f, a[1]);
        // The map is shared between callers, so it must not be open to writes; a change by one
        // would reach the others.
        Assert.False(a is IDictionary<int, float> { IsReadOnly: false });
    }

    [Fact]
    public void Attributes_at_other_levels_grow_from_the_base_row_into_a_new_map()
    {
        Manager((typeof(Proto_RoleAttributeDBModel), new DataTableEntityBase[] { Attr(7001, "(1,100)(2,5)", "(1,10)") }));
        var configs = new Proto_RoleConfigDBModel();
        var a = configs.GetAttributesAtLevel(7, 0, 5)!;
        // Growth is multiplied by the full level, not by level minus one: 100 + 10 × 5 = 150.
        // Attribute 2 has no growth entry and keeps its base value of 5.
        Assert.Equal(150f, a[1]);
        Assert.Equal(5f, a[2]);
        // A computed map is not cached, in contrast to a stored level.
        Assert.NotSame(a, configs.GetAttributesAtLevel(7, 0, 5));
    }

    [Fact]
    public void Attributes_fall_back_to_the_role_row_and_are_null_without_any_base()
    {
        Manager((typeof(Proto_RoleAttributeDBModel), new DataTableEntityBase[] { Attr(300, "(1,40)", "(1,1)") }));
        var configs = new Proto_RoleConfigDBModel();
        // There is no row 9001, so role row 300 serves as the base: 40 + 1 × 2 = 42. With role 301
        // neither base exists and the answer is null.
        Assert.Equal(42f, configs.GetAttributesAtLevel(9, 300, 2)![1]);
        Assert.Null(configs.GetAttributesAtLevel(9, 301, 2));
    }

    [Fact]
    public void A_base_row_without_growth_is_logged_and_answered_unchanged()
    {
        var lines = CaptureInfo();
        Manager((typeof(Proto_RoleAttributeDBModel), new DataTableEntityBase[] { Attr(7001, "(1,100)") }));
        var table = DataTableManager.Instance!.Proto_RoleAttribute!;
        var a = new Proto_RoleConfigDBModel().GetAttributesAtLevel(7, 0, 5);
        // Nothing can be computed without growth, so the base row's own map comes back, and the
        // log names the level row that was looked for, 7005.
        Assert.Same(table.Get(7001)!.AttributeMap, a);
        lock (lines) Assert.Contains("当前id 7005没配置属性", lines);
    }

    [Theory]
    [InlineData("(1,100)(1,200)", "the key 1 is given twice")]
    [InlineData("(1)", "needs 2 parts")]
    [InlineData("(1,a)", "is not a number")]
    public void A_bad_attribute_text_fails_the_whole_table_naming_the_cell(string text, string reason)
    {
        var table = new Proto_RoleAttributeDBModel();
        // The good row comes first, so the empty table afterwards shows that a failure on row 7002
        // also discards what was read before it.
        var e = Assert.Throws<DataTableFormatException>(() => table.LoadFromBytes(Bytes(typeof(Proto_RoleAttributeEntity), Attr(7001, "(1,1)"), Attr(7002, text))));
        Assert.Equal(("Proto_RoleAttribute", 7002, "Attributes", text), (e.Table, e.RowId, e.Column, e.Text));
        Assert.Contains(reason, e.Message);
        Assert.Equal(0, table.Count);
        Assert.False(table.IsLoaded);
    }

    [Fact]
    public void Skill_groups_answer_by_slot_and_level()
    {
        var lines = CaptureInfo();
        // Commas separate the skill ids of a slot by level, and bars separate the per-level
        // entries of passives and parameters. Levels count from 1, so slot 1 at level 2 is 102.
        var t = Load<Proto_RoleSkillGroupDBModel>(new Proto_RoleSkillGroupEntity
        {
            Id = 7, Slot0Skills = "100", Slot1Skills = "101,102", Skill1Passives = "501|502", Skill2Passives = "601|602|603",
            Skill1Params = "(1,10)(2,20)|(1,15)",
        });
        Assert.Equal(102, t.GetSkillId(7, 1, 2));
        // A level past the list, an unknown slot, level 0 and a missing row each give 0 rather
        // than an exception; the missing row is also logged.
        Assert.Equal(0, t.GetSkillId(7, 1, 3));
        Assert.Equal(0, t.GetSkillId(7, 4, 1));
        Assert.Equal(0, t.GetSkillId(7, 0, 0));
        Assert.Equal(0, t.GetSkillId(9, 0, 1));
        lock (lines) Assert.Contains("9 未配置技能组 ", lines);
        Assert.Null(t.GetPassiveSkillIds(7, 1, 3));
        Assert.Equal("603", t.GetPassiveSkillIds(7, 2, 3));
        // Level 1 takes the group before the bar, with its two pairs; "(1,15)" belongs to level 2.
        Assert.Equal(new[] { (1, 10), (2, 20) }, t.GetSkillLevelParams(7, 1, 1)!.Select(p => (p.Kind, p.Value)));
        Assert.Null(t.GetSkillLevelParams(7, 3, 1));
    }

    [Fact]
    public void A_skill_parameter_group_with_one_part_fails_the_table()
    {
        var e = Assert.Throws<DataTableFormatException>(() => Load<Proto_RoleSkillGroupDBModel>(new Proto_RoleSkillGroupEntity { Id = 7, Skill2Params = "(1,2)|(3)" }));
        Assert.Equal("Skill2Params", e.Column);
    }

    /// <summary>
    /// Numbers are taken two at a time, so in "(3,1,4)" the 4 has no partner and is dropped. An
    /// empty text gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("(3,1)(4,2)", "3:1,4:2")]
    [InlineData("(3,1,4)", "3:1")]
    [InlineData("", "")]
    public void Collect_requirements_pair_up_the_numbers(string text, string items) =>
        Assert.Equal(items, string.Join(',', Load<Proto_RoleConfigDBModel>(new Proto_RoleConfigEntity { Id = 1, RequireItems = text })
            .Get(1)!.RequireItemList.Select(r => $"{r.ItemKind}:{r.Level}")));

    /// <summary>
    /// Both conditions are needed, and the bound is exclusive: 50000 is not a boss, 50001 is one
    /// only with create type 1.
    /// </summary>
    [Theory]
    [InlineData(1, 50001, true)]
    [InlineData(1, 50000, false)]
    [InlineData(2, 50001, false)]
    public void A_boss_is_a_monster_config_above_50000(int createType, int id, bool boss) =>
        Assert.Equal(boss, new Proto_RoleConfigEntity { Id = id, CreateType = createType }.IsBoss);

    [Fact]
    public void Roles_give_their_drops_and_configs()
    {
        Manager(
            (typeof(Proto_RoleConfigDBModel), new DataTableEntityBase[] { new Proto_RoleConfigEntity { Id = 20 } }),
            (typeof(Proto_RoleDBModel), new DataTableEntityBase[] { new Proto_RoleEntity { Id = 300, ConfigId = 20, FirstDrops = "1:(1,5,100)", Drops = "1:(1,1,100)" } }));
        var roles = DataTableManager.Instance!.Proto_Role!;
        // The second argument picks the list: 1 gives FirstDrops with 5 items, while 0 and 2 both
        // give the same Drops list with 1.
        Assert.Equal(5, roles.GetDrops(300, 1)!.Single().DropItemNum);
        Assert.Equal(1, roles.GetDrops(300, 0)!.Single().DropItemNum);
        Assert.Same(roles.GetDrops(300, 0), roles.GetDrops(300, 2));
        Assert.Equal(20, roles.GetRoleConfig(300)!.Id);
        // 20 is not a role id here, so the lookup falls back to treating it as a config id.
        Assert.Equal(20, roles.GetRoleConfig(20)!.Id);
        Assert.True(roles.HasRole(300));
    }

    /// <summary>
    /// Without brackets the text yields the zero vector instead of an error.
    /// </summary>
    [Theory]
    [InlineData("(2,3)", 2f, 3f)]
    [InlineData("2,3", 0f, 0f)]
    public void Trigger_shapes_read_their_size_only_in_brackets(string text, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), Load<Proto_TriggerShapeDBModel>(new Proto_TriggerShapeEntity { Id = 1, SizeText = text }).Get(1)!.Size);
}
