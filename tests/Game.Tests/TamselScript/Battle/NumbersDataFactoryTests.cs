/*
 * Runs NumbersDataFactory over in-memory tables and checks the totals it reports. Keys 10000 to
 * 10003 are the max HP group and 10010 to 10013 the attack group; the last digit marks total,
 * base, flat addition and percentage, and a total is (base + flat) × (1 + percent / 100) over the
 * sets that reach the creature. The constructor fills static holders with tables, a fake world and
 * hero systems, then logs the user in. A test prepares creatures, changes the fake world and
 * triggers a recalculation or query. Because the holders are static, Dispose clears state for the
 * next test.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.Data.NetData;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.Battle;

/// <summary>
/// The combat numbers against a small set of tables and a user with a leader, a knight and a mage (level 2)
/// whose team is the leader and the knight. Every non-leader hero adds 20 base HP to the team pool (built at login).
/// </summary>
public sealed class NumbersDataFactoryTests : IDisposable
{
    private const int Leader = HeroContent.Leader, Knight = HeroContent.Knight, Mage = HeroContent.Mage;
    private const int MonsterConfig = 5001, SummonConfig = 6001, Sword = 1, SwordItem = 30101;
    /// <summary>
    /// Total keys of the two groups, read from sets that have already been calculated.
    /// </summary>
    private const int MaxHp = 10000, Atk = 10010;

    private readonly TestHost _host = new();
    private readonly FakeWorld _world = new();
    private readonly UserMgr _users;
    private readonly LogCapture _log = new();

    public NumbersDataFactoryTests()
    {
        HeroSetup.Reset();
        var tables = HeroContent.Load();
        // Role rows are keyed by config id × 1000 + level, so 1001002 is config 1001 at level 2.
        // An equipment attribute is a key followed by one value per quality: in (10011,10,15,20)
        // quality 2 gives 15. The second statue row has text where a number belongs, which the
        // test of broken rows relies on.
        TableFixture.AddTo(tables,
            (typeof(Proto_RoleAttributeDBModel), [
                Attr(1001002, "(10001,1000)(10011,100)(10021,5)(10031,1)"),
                Attr(1002002, "(10000,77)(10001,500)(10003,10)(10011,50)"),
                Attr(1004002, "(10001,300)(10011,80)"),
                Attr(MonsterConfig * 1000 + 1, "(10001,200)(10011,20)"),
                Attr(SummonConfig * 1000 + 1, "(10001,10)(10011,10)", share: "(10010,0.5)"),
            ]),
            (typeof(Proto_RoleConfigDBModel), [.. new[] { 1001, 1002, 1004, MonsterConfig, SummonConfig }.Select(id => new Proto_RoleConfigEntity { Id = id })]),
            (typeof(Equip_TemplateDBModel), [new Equip_TemplateEntity { Id = Sword, ItemId = SwordItem, AttributeId = 1 }]),
            (typeof(Equip_AttributeDBModel), [new Equip_AttributeEntity { Id = 1, Attributes = "(10011,10,15,20)&(10001,50,80,120)" }]),
            (typeof(WeaponStatue_MainDBModel), [
                new WeaponStatue_MainEntity { Id = 1, Stage = 1, Attributes = "(10001,100)(10013,50)" },
                new WeaponStatue_MainEntity { Id = 2, Stage = 2, Attributes = "(10001,abc)" },
            ]),
            (typeof(Sys_AttributeDBModel), [new Sys_AttributeEntity { Id = 10013, TextId = 900 }, new Sys_AttributeEntity { Id = 10011, TextId = 901 }]),
            (typeof(Sys_StringIdDBModel), [Text(900, "HP +{0}%"), Text(901, "Attack +{0}")]));
        NumbersWorld.Current = _world;
        HeroServices.Systems = new NumbersHeroSystems();
        _users = UserMgr.Instance;
        // Loading the user comes last, because login builds the team pool on top of what is
        // installed above.
        _users.LoadLoginObject(JsonNode.Parse($$"""
            {"team_leader": {{Leader}}, "main_team": "[{{Leader}},{{Knight}}]", "dialog_status": "", "pre_card_owned": "[]",
             "main_card_owned": "[]", "heros": [{{Hero(Leader)}}, {{Hero(Knight)}}, {{Hero(Mage)}}]}
            """)!.AsObject());
    }

    public void Dispose()
    {
        _log.Dispose();
        HeroSetup.Reset();
        ItemServices.Reset();
        DataTableManager.Instance = null;
        _host.Dispose();
    }

    /// <summary>
    /// The heroes are level 2, which is why their attribute rows end in 002.
    /// </summary>
    private static string Hero(int id) => new HeroData(id, id, 2).ToJson().ToJsonString();
    private static Proto_RoleAttributeEntity Attr(int id, string attributes, string share = "") => new() { Id = id, Attributes = attributes, ParentShare = share };

    private static Sys_StringIdEntity Text(int id, string text) => new()
    {
        Id = id, Chinese = text, English = text, Indonisia = text, Portugues = text, Korean = text, Japanese = text,
        ChineseTraditional = text, Deutsch = text, French = text, Spanish = text, Thai = text,
    };

    /// <summary>
    /// A hero uid holds its config id in front of the last three digits, so uid / 1000 picks the
    /// config whose level 2 row is read.
    /// </summary>
    private static void Prepare(int uid, CreateType type = CreateType.Team) =>
        NumbersDataFactory.UpdateCreatureData(uid, type, uid / 1000, 2, uid);

    private static RoleEquipData Worn(int quality) => new(1, Sword) { Level = 1, Quality = quality };

    /// <summary>
    /// The team pool is worth 40 HP: knight and mage add 20 each, although the mage is not on the
    /// main team. Monster 77 uses the knight's row without the pool, giving 500 × 1.1 = 550, while
    /// the leader has 1000 + 40.
    /// </summary>
    [Fact]
    public void A_team_members_total_has_the_team_pool_a_monsters_has_not_and_the_statue_reaches_only_the_leader()
    {
        Prepare(Leader);
        Prepare(Knight);
        NumbersDataFactory.UpdateCreatureData(77, CreateType.Monster, 1002, 2, 0);

        Assert.Equal(594, NumbersDataFactory.MaxHp(Knight)); // (100 + 10) × (500 + 40) / 100
        Assert.Equal(550, NumbersDataFactory.MaxHp(77));
        Assert.Equal(1040, NumbersDataFactory.MaxHp(Leader));

        _world.StatueStage = 1;
        NumbersDataFactory.AddWeaponStatuesNumbersDataPool(Leader);
        // Recalculates the knight's max HP group (1000 is key 10000 without its last digit) after
        // the statue pool is filled, to show that the statue does not leak into his totals.
        NumbersDataFactory.ExecuteOnceTotalCalculation(Knight, CreateType.Team, [1000]);
        Assert.Equal((1140, 150), (NumbersDataFactory.MaxHp(Leader), NumbersDataFactory.ATK(Leader))); // +100 HP, +50 % attack
        Assert.Equal((594, 50), (NumbersDataFactory.MaxHp(Knight), NumbersDataFactory.ATK(Knight)));

        NumbersDataFactory.DeCreateCreatureData(Knight);
        Assert.False(NumbersDataFactory.IsNumberPrepared(Knight));
        // Totals of a removed creature read as zero instead of throwing.
        Assert.Equal((0, 0, 0), (NumbersDataFactory.MaxHp(Knight), NumbersDataFactory.ATK(Knight), NumbersDataFactory.POWER(Knight)));
    }

    /// <summary>
    /// The set holds 25 flat attack, so the members go from 100 to 125 and from 50 to 75. The
    /// second argument of AddInTeamPool names the group to recombine, 1001 for attack, and the
    /// members come from the fake world's list.
    /// </summary>
    [Fact]
    public void The_training_camp_set_reaches_every_member_of_the_team_on_the_map()
    {
        Prepare(Leader);
        Prepare(Knight);
        _world.Members = [(Leader, CreateType.Team), (Knight, CreateType.Team)];
        var camp = new NumbersData(NumberDataType.TrainingCamp);
        camp.SetNumberData(10012, 25);
        NumbersDataFactory.AddInTeamPool(camp, [1001]);
        Assert.Equal((125, 75), (NumbersDataFactory.ATK(Leader), NumbersDataFactory.ATK(Knight)));
    }

    /// <summary>
    /// Quality 2 takes the second value of each list: attack is 100 + 15 and max HP is 1000 + 80 +
    /// 40.
    /// </summary>
    [Fact]
    public void Worn_equipment_adds_to_the_wearers_totals_and_taking_it_off_removes_it()
    {
        Prepare(Leader);
        _world.Worn[Leader] = [Worn(quality: 2)];
        NumbersDataFactory.CalcEquipNumberData(Leader);
        Assert.Equal((115, 1120), (NumbersDataFactory.ATK(Leader), NumbersDataFactory.MaxHp(Leader)));

        // Another leader now: the former one wears nothing and keeps no equipment bonus.
        _world.Worn.Remove(Leader);
        // EquippedOf now returns null for the leader, and this call is what drops the old bonus: a
        // recalculation replaces the equipment set rather than adding to it.
        NumbersDataFactory.CalcEquipNumberData(Leader);
        Assert.Equal((100, 1040), (NumbersDataFactory.ATK(Leader), NumbersDataFactory.MaxHp(Leader)));
    }

    [Fact]
    public void A_quality_past_the_value_list_adds_nothing_and_says_which_index()
    {
        Prepare(Leader);
        _world.Worn[Leader] = [Worn(quality: 5)];
        NumbersDataFactory.CalcEquipNumberData(Leader);
        Assert.Equal(100, NumbersDataFactory.ATK(Leader));
        // Quality 5 becomes index 4, while the lists hold three values. Contains compares whole
        // entries here, so a logged error has to be exactly this text.
        Assert.Contains("index >>4", _log.Errors);
    }

    [Theory]
    [InlineData(1, 3, 1, 120f, 20f)]
    [InlineData(1, 1, 1, 50f, 10f)]
    [InlineData(1, 0, 1, 0f, 0f)] // quality 0: an empty set
    [InlineData(9, 1, 1, 0f, 0f)] // no row for the level: an empty set
    public void An_equipment_preview_gives_the_pieces_numbers_and_leaves_the_real_sets_alone(int level, int quality, int attrId, float hp, float atk)
    {
        Prepare(Leader);
        // The worn sword gives the real totals a bonus first, so that the closing check can show
        // the preview left 115 and 1120 as they were.
        _world.Worn[Leader] = [Worn(quality: 2)];
        NumbersDataFactory.CalcEquipNumberData(Leader);

        var preview = NumbersDataFactory.CalcEquipData(level, quality, attrId);
        Assert.NotNull(preview);
        Assert.Equal((hp, atk), (preview.GetNumberData(MaxHp), preview.GetNumberData(Atk)));
        Assert.Equal((hp, atk), (NumbersDataFactory.CalcEquipMAXHP(level, quality, attrId), NumbersDataFactory.CalcEquipATK(level, quality, attrId)));
        Assert.Equal((115, 1120), (NumbersDataFactory.ATK(Leader), NumbersDataFactory.MaxHp(Leader)));
    }

    [Fact]
    public void A_piece_made_from_its_template_alone_adds_nothing_and_looks_up_no_level()
    {
        // A rented tool: no level, no quality.
        Prepare(Leader);
        _world.Worn[Leader] = [new RoleEquipData(2, Sword)];
        NumbersDataFactory.CalcEquipNumberData(Leader);
        Assert.Equal((0f, 0f), (NumbersDataFactory.CalcEquipMAXHP(0, 0, 1), NumbersDataFactory.CalcEquipATK(0, 0, 1)));
        Assert.Equal((100, 1040), (NumbersDataFactory.ATK(Leader), NumbersDataFactory.MaxHp(Leader)));
        // A lookup at level 0 would find no row and log an error naming the table, so its absence
        // shows that no lookup was tried.
        Assert.DoesNotContain(_log.Errors, e => e.Contains(nameof(Equip_AttributeDBModel), StringComparison.Ordinal));
    }

    /// <summary>
    /// Attribute id 0 gives null, whereas an unusable level or quality gives an empty set. The
    /// attack shortcut turns that null into 0.
    /// </summary>
    [Fact]
    public void An_equipment_preview_without_an_attribute_id_is_none()
    {
        Assert.Null(NumbersDataFactory.CalcEquipData(1, 2, 0));
        Assert.Equal(0, NumbersDataFactory.CalcEquipATK(1, 2, 0));
    }

    [Fact]
    public void Hero_power_uses_the_hero_screen_numbers_and_the_best_team_follows_it()
    {
        // Nothing is prepared in this test: the numbers follow from config and level, with the
        // team pool included, so (500 + 40) × 1.1 = 594.
        var numbers = NumbersDataFactory.HeroUIGetNumbersByConfigIdAndLv(1002, 2)!;
        Assert.Equal(594f, numbers.GetNumberData(MaxHp)); // the table's 77 at 10000 is recomputed
        Assert.Equal(50f, numbers.GetNumberData(Atk));

        _users.TryGetHero(Knight, out var knight);
        _users.TryGetHero(Mage, out var mage);
        Assert.Equal(656, _users.HeroPower(knight!)); // 594 × 0.6 → 356, + 50 × 6
        Assert.Equal(684, _users.HeroPower(mage!));   // 340 × 0.6 → 204, + 80 × 6
        // The list runs from the highest power down, 684 before 656. The leader is left out in
        // spite of a power of 1224.
        Assert.Equal([Mage, Knight], _users.BestTeamUids());
    }

    [Fact]
    public void The_team_power_of_the_top_bar_sums_the_members_prepares_those_without_numbers_and_takes_the_statue()
    {
        HeroSetup.Install(new NetDataManager());
        // Leader: atk 100, HP 1040 → 1224; knight: atk 50, HP 594 → 656.
        Assert.Equal(1880, ItemServices.Heroes.TeamPower);
        // No step above prepared the knight, so reading TeamPower must have done it.
        Assert.True(NumbersDataFactory.IsNumberPrepared(Knight));

        // The statue's stage 1 (+100 HP, +50 % attack) reaches the leader: HP 1140, atk 150 → 1584.
        _world.StatueStage = 1;
        ItemServices.Heroes.RefreshWeaponStatuePool();
        Assert.Equal(1584 + 656, ItemServices.Heroes.TeamPower);
    }

    /// <summary>
    /// The summon's share map names key 10010 alone, so half of the owner's attack total is added,
    /// while max HP has no entry and stays at its own 10.
    /// </summary>
    [Fact]
    public void A_summon_adds_its_owners_share_only_for_keys_of_its_ratio_map()
    {
        Prepare(Leader);
        NumbersDataFactory.UpdateCreatureData(500, CreateType.Summon, SummonConfig, 1, 0);
        NumbersDataFactory.RegCreatureParentInfo(500, (Leader, SummonConfig, 1));
        NumbersDataFactory.RegCreatureParentInfo(500, (Knight, SummonConfig, 1)); // the first link stays
        Assert.Equal(60, NumbersDataFactory.ATK(500)); // 10 + 100 × 0.5
        Assert.Equal(10, NumbersDataFactory.MaxHp(500));
        // Cutting the link takes effect on the next read, with no recalculation call in between.
        NumbersDataFactory.UnRegCreatureParentInfo(500);
        Assert.Equal(10, NumbersDataFactory.ATK(500));
    }

    /// <summary>
    /// The result is (flat + own × (1 + percent)) × speed-up, with percent as a fraction. The
    /// speed-up counts as 1 outside the run and is capped at 2 inside it, so 3 acts as 2, and the
    /// last case is (0.5 + 1 × 1.5) × 2 = 4.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> BuffCases => new()
    {
        // in the run, speed-up, buff flat, buff percent → attack speed (own 1)
        { false, 3, 0, 0, 1 },
        { true, 3, 0, 0, 2 },
        { true, 1.5f, 0, 0, 1.5f },
        { false, 2, 0.5f, 0.5f, 2 }, // 0.5 + 1 × 1.5
        { true, 2, 0.5f, 0.5f, 4 },
    };

    [Theory]
    [MemberData(nameof(BuffCases))]
    public void Speeds_take_the_buffs_and_the_runs_speed_up(bool inRun, float speedUp, float flat, float percent, float expected)
    {
        Prepare(Leader);
        _world.InRun = inRun;
        _world.Modifiers = (flat, percent);
        NumbersDataFactory.SetSPDScaler(speedUp);
        Assert.Equal(expected, NumbersDataFactory.GetNumberDataWithBuff(Leader, CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED), 4);
    }

    /// <summary>
    /// A scaler of -5 reads back as 0. With a scaler of 2 in the run, attack stays at 100, whereas
    /// attack speed would double.
    /// </summary>
    [Fact]
    public void The_speed_up_never_goes_below_zero_and_attack_takes_no_speed_up()
    {
        NumbersDataFactory.SetSPDScaler(-5);
        _world.InRun = true;
        Assert.Equal(0, NumbersDataFactory.GetSpeedUpScaler());
        Prepare(Leader);
        NumbersDataFactory.SetSPDScaler(2);
        Assert.Equal(100, NumbersDataFactory.GetNumberDataWithBuff(Leader, CREATURE_DYNAMIC_ATTR_TYPE.ATK));
    }

    /// <summary>
    /// A scale of 0 means no scaling, not a zero result: with (2, 0) max HP is 200 × 2 = 400 and
    /// attack keeps its 20.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 400, 20)] // only an HP scale: attack stays as the table has it
    [InlineData(0f, 3f, 200, 60)]
    [InlineData(2f, 3f, 400, 60)]
    public void Roguelike_monsters_are_scaled_by_the_runs_scales(float hpScale, float atkScale, int hp, int atk)
    {
        _world.Scales = (hpScale, atkScale);
        NumbersDataFactory.UpdateCreatureData(77, CreateType.Monster, MonsterConfig, 1, 0);
        NumbersDataFactory.UpdateCreatureData(78, CreateType.Team, MonsterConfig, 1, 0);
        Assert.Equal((hp, atk), (NumbersDataFactory.MaxHp(77), NumbersDataFactory.ATK(77)));
        Assert.Equal((240, 20), (NumbersDataFactory.MaxHp(78), NumbersDataFactory.ATK(78))); // a team creature: team pool, no scale
        _world.Scales = null;
        // Updating the same uid again rebuilds it from its table row, so the earlier scaling does
        // not linger.
        NumbersDataFactory.UpdateCreatureData(77, CreateType.Monster, MonsterConfig, 1, 0);
        Assert.Equal((200, 20), (NumbersDataFactory.MaxHp(77), NumbersDataFactory.ATK(77)));
    }

    [Fact]
    public void Skill_changes_need_keys_and_values_of_one_length_and_recombine_the_groups()
    {
        Prepare(Knight);
        var knight = CreatureData.ForActor(Knight, 1002, CreateType.Team);
        // Two keys with one value are refused as a whole: if the first pair were applied, attack
        // would be 60.
        NumbersDataFactory.ModifyNumberDataMultiple(knight, NumberDataType.Creature, [10012, 10013], [10f]);
        Assert.Equal(50, NumbersDataFactory.ATK(Knight));
        NumbersDataFactory.ModifyNumberDataMultiple(knight, NumberDataType.Creature, [10012, 10013], [10f, 50f]);
        Assert.Equal(90, NumbersDataFactory.ATK(Knight)); // (50 + 10) × 1.5
        // A flat bonus written into the Final set does not feed the attack total, which stays at
        // 90.
        NumbersDataFactory.ModifyNumberDataMultiple(knight, NumberDataType.Final, [10012], [1000f]);
        Assert.Equal(90, NumbersDataFactory.ATK(Knight));
    }

    [Fact]
    public void Missing_and_broken_rows_give_a_logged_error_and_no_numbers()
    {
        NumbersDataFactory.UpdateCreatureData(900, CreateType.Team, 1005, 2, 0);
        // A creature without a row still counts as prepared, so this flag does not prove that it
        // has numbers.
        Assert.True(NumbersDataFactory.IsNumberPrepared(900));
        Assert.Equal(0, NumbersDataFactory.POWER(900));
        Assert.Contains(_log.Errors, e => e.Contains("config 1005 at level 2", StringComparison.Ordinal));

        Assert.Null(NumbersDataFactory.HeroUIGetNumbersByConfigIdAndLv(1005, 2));
        Assert.Equal(0, HeroServices.Systems.HeroPower(new HeroData(1, 999999, 2)));

        _world.StatueStage = 1;
        NumbersDataFactory.AddWeaponStatuesNumbersDataPool(Leader);
        // Neither an unreadable stage nor a stage without a row empties the pool: the 100 from
        // stage 1 survives both calls.
        _world.StatueStage = 2; // "(10001,abc)"
        NumbersDataFactory.AddWeaponStatuesNumbersDataPool(Leader);
        Assert.Equal(100f, NumbersDataFactory.GetWeaponStatuesNumbersDataPool()!.GetNumberData(10001));
        Assert.Contains(_log.Errors, e => e.Contains("WeaponStatue_Main row 2", StringComparison.Ordinal));
        _world.StatueStage = 7; // no row
        NumbersDataFactory.AddWeaponStatuesNumbersDataPool(Leader);
        Assert.Equal(100f, NumbersDataFactory.GetWeaponStatuesNumbersDataPool()!.GetNumberData(10001));

        Assert.Equal("", NumbersDataFactory.ConvertToAttrString(12345, 1).ToString());
        // Even without a table manager the calls below return: max HP is zero, and the preview is
        // an empty set, not null.
        DataTableManager.Instance = null;
        NumbersDataFactory.UpdateCreatureData(901, CreateType.Monster, MonsterConfig, 1, 0);
        Assert.Equal(0, NumbersDataFactory.MaxHp(901));
        Assert.Equal(0, NumbersDataFactory.CalcEquipData(1, 1, 1)!.Count);
    }

    /// <summary>
    /// The attribute row's TextId leads to a pattern with {0} in it. For key 10013 the value is
    /// taken as a fraction and shown as a percentage, 0.15 as 15; for key 10011 it is shown as
    /// given.
    /// </summary>
    [Theory]
    [InlineData(10013, 0.15f, "HP +15%")]
    [InlineData(10011, 12.5f, "Attack +12.5")]
    public void Attribute_texts_put_the_value_in_the_name(int key, float value, string expected) =>
        Assert.Equal(expected, NumbersDataFactory.ConvertToAttrString(key, value).ToString());

    /// <summary>
    /// Supplies what the factory asks of the running game from plain fields. Changes to worn pieces
    /// or the statue stage reach the totals through a recalculation, while the modifiers are read
    /// when a value is queried.
    /// </summary>
    private sealed class FakeWorld : INumbersWorld
    {
        public (float Flat, float Percent) Modifiers;
        public (float Hp, float Attack)? Scales;
        public bool InRun;
        public List<(int Uid, CreateType Type)> Members = new();
        public readonly Dictionary<int, List<RoleEquipData>> Worn = new();
        public int StatueStage;

        /// <summary>
        /// Gives the same pair whatever uid and keys are asked for, so the speed tests check the
        /// formula and not the choice of keys.
        /// </summary>
        public (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey) => Modifiers;
        public (float Hp, float Attack)? RoguelikeMonsterScales => Scales;
        public bool IsInRoguelike => InRun;

        /// <summary>
        /// Until a test lists members, the logged-in user's team stands in, with each hero typed as
        /// Team.
        /// </summary>
        public IEnumerable<(int Uid, CreateType Type)> TeamMembers =>
            Members.Count > 0 ? Members : UserMgr.Current!.TeamHeroes.Select(h => (h.Uid, CreateType.Team));

        public IEnumerable<RoleEquipData>? EquippedOf(int uid) => Worn.GetValueOrDefault(uid);
        public int WeaponStatueStage => StatueStage;
    }
}
