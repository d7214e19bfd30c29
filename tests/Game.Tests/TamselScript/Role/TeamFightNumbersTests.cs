using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.TrainingCamp;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// What a player pays for reaches the fight: after blue camp steps and with a sword worn the leader's creature on the
/// map has the attack and maximum HP the hero screen shows, and hits a monster harder; taking the sword off and on
/// again on the map moves its maximum and heals no wound; a monster keeps its role's numbers.
/// </summary>
public class TeamFightNumbersTests
{
    private const int IronSwordTemplate = 1, Slime = 2001101;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static (int MaxHp, int Attack) Screen()
    {
        using var vm = new FormRoleInfoVM();
        vm.RefreshNumbers();
        return (vm.maxHp.Value, vm.attack.Value);
    }

    // One default hit of the leader on a fresh slime next to it: what the slime lost.
    private static int HitOnSlime(BattleWorld battle, Creature leader)
    {
        var slime = battle.Spawn(CreateType.Monster, Slime, 1, leader.Position + new Vector2(0.6f, 0f))!;
        var skill = battle.Skills.GetSkills(leader.Uid)!.First(s => s.IsDefault);
        var before = slime.CurHp;
        battle.Damage.CalcDamageBySkill(leader, slime.Uid, skill, 0);
        var lost = before - slime.CurHp;
        battle.Remove(slime);
        return lost;
    }

    [Fact]
    public async Task Camp_steps_and_a_worn_sword_reach_the_leaders_fight_and_not_the_monsters()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && RoleEquipService.Current is { Loaded.Value: true }));
        var leader = Team.Captain!.Creature;
        var battle = Team.Battle!;
        var slimeNumbers = SlimeNumbers(battle, leader);
        var start = (leader.GetMaxHp(), leader.GetAtk());
        var startHit = HitOnSlime(battle, leader);
        Assert.Equal(Screen(), start);

        // Three blue steps: +5 % and +10 % attack, +5 % maximum HP.
        var camp = TrainingCampManager.Current!;
        GameEntry.Item!.AddItem(4, 5000, ItemChangeReason.Drops);
        GameEntry.Item!.AddItem(1, 5000, ItemChangeReason.Drops);
        for (var i = 0; i < 3; i++) Assert.True(camp.UpgradeBlue(true), $"blue step {i + 1}: check {camp.CheckBlue()}");
        host.Step(2);
        var trained = (leader.GetMaxHp(), leader.GetAtk());
        Assert.True(trained.Item1 > start.Item1 && trained.Item2 > start.Item2, $"before {start}, after the camp {trained}");
        Assert.Equal(Screen(), trained);
        Assert.True(leader.CurHp == trained.Item1, $"a hero at full health stays so: {leader.CurHp}/{trained.Item1}");
        Assert.True(HitOnSlime(battle, leader) > startHit, "the trained leader hits no harder");

        var equip = RoleEquipService.Instance;
        // A sword as a drop gives it: level and quality of its own (a template's bare piece adds nothing).
        var sword = equip.CreateFromTemplate(IronSwordTemplate)!;
        (sword.Level, sword.Quality) = (1, 1);
        Assert.True(equip.WearEquip(sword.Uid, send: false));
        host.Step(2);
        var armed = (leader.GetMaxHp(), leader.GetAtk());
        Assert.True(armed.Item2 > trained.Item2, $"trained {trained}, with the sword {armed}");
        Assert.Equal(Screen(), armed);

        // Wounded, the sword comes off and goes on again: the maximum moves, the wound stays as it was.
        leader.OnHurt(40, 0, 0, HurtFlag.None, 0);
        Assert.Equal(armed.Item1 - 40, leader.CurHp);
        Assert.True(equip.TakeOffEquip(sword.Uid));
        host.Step(2);
        Assert.Equal(trained, (leader.GetMaxHp(), leader.GetAtk()));
        Assert.Equal(trained.Item1 - 40, leader.CurHp);
        Assert.True(equip.WearEquip(sword.Uid, send: false));
        host.Step(2);
        Assert.Equal(armed, (leader.GetMaxHp(), leader.GetAtk()));
        Assert.Equal(armed.Item1 - 40, leader.CurHp);

        // The monsters fight with their role's numbers.
        Assert.Equal(slimeNumbers, SlimeNumbers(battle, leader));
    }

    // What the player reads on the hub's top bar as the team's power; 0 while it shows none.
    private static int ShownPower() =>
        int.TryParse(global::TamselScript.UI.FormTopStatePanel.Current?.TopBar?._txtPower?.Text, out var shown) ? shown : 0;

    [Fact]
    public async Task A_worn_sword_raises_the_top_bars_and_the_rankings_power_by_what_the_hero_screen_shows()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && RoleEquipService.Current is { Loaded.Value: true } && ShownPower() > 0));
        // A new account's team is its leader alone: the bar's power is the hero screen's.
        Assert.Single(Team.Members);
        Assert.True(host.StepUntil(() => ShownPower() == NumbersDataFactory.POWERCALC(Screen().Attack, Screen().MaxHp), 600),
            $"the top bar shows {ShownPower()}, the hero screen {Screen()}");
        var before = Screen();
        var shownBefore = ShownPower();

        var equip = RoleEquipService.Instance;
        var sword = equip.CreateFromTemplate(IronSwordTemplate)!;
        (sword.Level, sword.Quality) = (1, 1);
        Assert.True(equip.WearEquip(sword.Uid, send: false));
        host.Step(2);
        var after = Screen();
        Assert.True(after.Attack > before.Attack, $"the hero screen before {before}, with the sword {after}");
        Assert.Equal((Team.Captain!.Creature.GetMaxHp(), Team.Captain.Creature.GetAtk()), after);
        var rise = NumbersDataFactory.POWERCALC(after.Attack, after.MaxHp) - NumbersDataFactory.POWERCALC(before.Attack, before.MaxHp);
        // The bar gathers power changes for two seconds before it shows them.
        Assert.True(host.StepUntil(() => ShownPower() != shownBefore, 600), $"the top bar stayed at {shownBefore} with the sword worn");
        Assert.Equal(shownBefore + rise, ShownPower());
        Assert.Equal(ShownPower(), NumbersHeroSystems.SentPower);
    }

    private static (int MaxHp, int Attack) SlimeNumbers(BattleWorld battle, Creature leader)
    {
        var slime = battle.Spawn(CreateType.Monster, Slime, 1, leader.Position + new Vector2(2f, 0f))!;
        var numbers = (slime.GetMaxHp(), slime.GetAtk());
        battle.Remove(slime);
        return numbers;
    }
}
