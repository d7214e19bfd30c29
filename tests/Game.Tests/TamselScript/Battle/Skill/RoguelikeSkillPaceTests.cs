using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Battle.Support;
using Game.Tests.TamselScript.Data.NetData;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Equip;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>
/// A roguelike run paces the main team's skills to a third of their cooldown as the heroes come onto its map. The
/// team's creatures have battle uids of their own, not their heroes' uids, and the pace was asked of the run's speed
/// switch (off after the guided run and until the run's start set it): no hero ever got it, and had the uids
/// matched, a team arriving before the run's start would have fought without it.
/// </summary>
public sealed class RoguelikeSkillPaceTests : IDisposable
{
    private sealed class Run(bool roguelike) : INumbersWorld
    {
        public (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey) => (0, 0);
        public (float Hp, float Attack)? RoguelikeMonsterScales => null;
        public bool IsInRoguelike => roguelike;
        public IEnumerable<(int Uid, CreateType Type)> TeamMembers => [];
        public IEnumerable<RoleEquipData>? EquippedOf(int uid) => null;
        public int WeaponStatueStage => 0;
    }

    public RoguelikeSkillPaceTests()
    {
        HeroSetup.Reset();
        HeroContent.Load();
        // The knight's row stands in the main team; the mage is owned but stays out of it.
        UserMgr.Instance.LoadLoginObject(JsonNode.Parse($$"""
            {"team_leader": {{BattleFixture.Knight}}, "main_team": "[{{BattleFixture.Knight}}]", "dialog_status": "", "pre_card_owned": "[]",
             "main_card_owned": "[]", "heros": [{{Hero(BattleFixture.Knight)}}, {{Hero(BattleFixture.Mage)}}]}
            """)!.AsObject());
    }

    public void Dispose()
    {
        NumbersWorld.Reset();
        NumbersDataFactory.Reset();
        HeroSetup.Reset();
        DataTableManager.Instance = null;
    }

    private static string Hero(int id) => new HeroData(id, id, 1).ToJson().ToJsonString();

    /// <summary>The cooldowns of a hero's skills a roguelike run paces (all but the basic attack and the tools' swings), by skill id.</summary>
    private static Dictionary<int, float> PacedKindCooldowns(int hero, bool roguelike, float speedSwitch)
    {
        using var f = new BattleFixture();
        NumbersWorld.Current = new Run(roguelike);
        NumbersDataFactory.SetSPDScaler(speedSwitch);
        var member = f.Spawn(CreateType.Team, hero, 0f);
        return (f.World.Skills.GetSkills(member.Uid) ?? [])
            .Where(static s => s.Kind is not (SkillType.AttackSkill or SkillType.CollectTree or SkillType.CollectStone))
            .ToDictionary(static s => s.SkillId, static s => s.Cooldown);
    }

    [Theory]
    // In a roguelike run a main-team hero is paced, the speed switch on, off (the guided run) or not yet set.
    [InlineData(true, 1f, BattleFixture.Knight, true)]
    [InlineData(true, 0f, BattleFixture.Knight, true)]
    [InlineData(true, 2f, BattleFixture.Knight, true)]
    // A hero out of the main team, and every hero outside a roguelike run, keeps the table's cooldowns.
    [InlineData(true, 1f, BattleFixture.Mage, false)]
    [InlineData(false, 1f, BattleFixture.Knight, false)]
    public void A_roguelike_run_paces_the_main_team_s_skills_whatever_its_speed_switch(bool roguelike, float speedSwitch, int hero, bool paced)
    {
        var table = PacedKindCooldowns(hero, roguelike: false, 0f);
        Assert.True(table.Count > 0 && table.Values.Any(static c => c >= 1f), $"hero {hero} has no skill with a cooldown to pace: {string.Join(", ", table)}");
        var seen = PacedKindCooldowns(hero, roguelike, speedSwitch);
        // Cooldown 6 s becomes ceil(6 x 0.33) = 2 s.
        var expected = table.ToDictionary(static p => p.Key, p => paced ? MathF.Ceiling(p.Value * 0.33f) : p.Value);
        Assert.True(expected.All(p => Math.Abs(seen.GetValueOrDefault(p.Key, -1f) - p.Value) < 0.01f),
            $"hero {hero} in {(roguelike ? "a roguelike run" : "no roguelike run")} with the speed switch at {speedSwitch}: cooldowns {string.Join(", ", seen)}, expected {string.Join(", ", expected)}");
    }
}
