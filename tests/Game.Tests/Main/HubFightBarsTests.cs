using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Summon;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// Ten minutes of fights on the hub, headless, with the mage calling her wolf every ten seconds and the slimes felling
/// it: the bars over the map are only those of creatures standing there, however long the fights go on.
/// </summary>
public class HubFightBarsTests(ITestOutputHelper output)
{
    private const int Mage = 1004201, WolfBuff = 40020, Slime = 2001101;

    [Fact]
    public async Task Ten_minutes_of_hub_fights_with_summons_falling_leave_no_bar_behind()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)));
        var mage = team.Members.FirstOrDefault(m => m.ConfigId == Mage) ?? team.Spawn(Mage, 1, team.LeaderPosition() + new Vector2(0.5f, 0), false)!;
        Assert.True(host.StepUntil(() => mage.Start.IsDone));
        var battle = team.Battle!;
        var enemies = EnemySystem.Current!;
        var summons = world.Comps.Find<SummonSystem>()!;
        var met = 0;
        var felled = 0;
        (int Shown, int Resurrection, int Creatures) atFive = default;
        for (var second = 0; second < 600; second++)
        {
            if (second == 300) atFive = (LiveBars(team).Shown, LiveBars(team).Resurrection, battle.Creatures.Count);
            if (enemies.CountEnemies() < 4) enemies.SpawnMonster(Slime, team.LeaderPosition() + new Vector2(1.2f, 0.3f), 1);
            if (second % 10 == 0) battle.Buffs.AddBuff(mage.Uid, mage.Uid, WolfBuff, null, 1);
            // Every other wolf falls in the fight, hurt first so its bar shows.
            if (second % 10 == 5)
                foreach (var s in summons.Summons)
                    if (s.IsStarted && s.IsAlive && (met++ & 1) == 0)
                    {
                        felled++;
                        s.Summon.OnHurt(1, 0, 0, HurtFlag.None, 0);
                        s.Summon.OnHurt(s.Summon.CurHp + 10, 0, 0, HurtFlag.None, 0);
                        s.Summon.OnDamage(0);
                    }
            host.Step(60);
        }
        var (shown, resurrection) = LiveBars(team);
        output.WriteLine($"after five minutes: {atFive.Shown} hit-point bars shown, {atFive.Resurrection} resurrection bars, {atFive.Creatures} creatures");
        output.WriteLine($"after ten minutes: {shown} hit-point bars shown, {resurrection} resurrection bars, {felled} wolves felled, {battle.Creatures.Count} creatures");
        Assert.True(felled >= 20, $"only {felled} wolves were felled");
        // Every shown bar belongs to a creature of the battle, and no resurrection bar counts for a fallen summon.
        Assert.True(atFive.Shown <= atFive.Creatures && atFive.Resurrection == 0, $"after five minutes: {atFive.Shown} bars shown for {atFive.Creatures} creatures, {atFive.Resurrection} resurrection bars");
        Assert.InRange(shown, 0, battle.Creatures.Count);
        Assert.Equal(0, resurrection);
    }

    /// <summary>The hit-point bars drawn now and the resurrection bars the drops overlay holds for creatures that are not team members.</summary>
    internal static (int Shown, int Resurrection) LiveBars(TeamEntry team)
    {
        var shown = 0;
        foreach (var r in Engine.EngineRuntime.Current.Rendering.Renderers)
            if (r.SceneObject.Name == "Back" && r.Transform.Parent?.SceneObject.Name == "HpBar" && r.Enabled && r.SceneObject.ActiveInHierarchy) shown++;
        var resurrection = 0;
        if (GameEntry.UI?.GetForm<FormDrops>(FormDrops.FormName) is { } drops && drops.InUseViews.TryGetValue(DropUIKind.ResurrectionBar, out var bars))
            foreach (var bar in bars)
                if (!team.MembersByUid.ContainsKey(bar.EntityId)) resurrection++;
        return (shown, resurrection);
    }
}
