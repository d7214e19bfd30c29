using System.Numerics;
using Game.Tests.Main;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;
using Xunit.Abstractions;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>A monster that comes back wears the figure of one that went, and is in every way a new monster.</summary>
public class MonsterFigureReuseTests(ITestOutputHelper output)
{
    private const int Slime = 2001101;

    [Fact]
    public async Task A_monster_wearing_a_fallen_ones_figure_stands_whole_and_fresh_and_the_old_body_cannot_touch_it()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)));
        var enemies = EnemySystem.Current!;
        var hud = GameEntry.World!.Comps.Find<global::TamselScript.WorldModule.CombatHud.CombatHud>()!;
        // Far from the team, so only the test fights it.
        var at = team.LeaderPosition() + new Vector2(9f, 0f);
        var first = enemies.Get(enemies.SpawnMonster(Slime, at, 1))!;
        Assert.True(host.StepUntil(() => first.Start.IsDone));
        // The figures the map made ready as it came in wait parked beside it.
        var parked = enemies.Figures.ParkedCount;
        var figure = first.Figure!;
        var oldBody = first.Creature.Body!;
        var bar = hud.BarOf(first.Uid)!;
        first.Creature.OnHurt(1, 0, 0, HurtFlag.None, 0);
        first.Creature.Body!.PlayColorEffect(EnemyLogic.VanishColor);
        first.Creature.OnHurt(first.Creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        first.Creature.OnDamage(0);
        Assert.True(host.StepUntil(() => first.IsReleased, 1_200));
        Assert.Equal(parked + 1, enemies.Figures.ParkedCount);
        // The fallen one's body is gone with it: a late frame or look sent to it shows on nobody.
        var look = figure.LookPriority;
        var outline = (IActorOutline)oldBody;
        var generation = outline.Generation;
        outline.SetOutline(true);
        oldBody.PlayColorEffect(EnemyLogic.VanishColor);
        Assert.False(figure.OutlineShown);
        Assert.Equal(look, figure.LookPriority);

        var second = enemies.Get(enemies.SpawnMonster(Slime, at + new Vector2(0.5f, 0f), 1))!;
        Assert.True(host.StepUntil(() => second.Start.IsDone));
        host.Step(5);
        Assert.Same(figure, second.Figure);
        Assert.Equal(parked, enemies.Figures.ParkedCount);
        Assert.Same(second.Creature.Object!.Transform, figure.Root.Parent);
        Assert.True(figure.BodyShown && figure.Root.SceneObject.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Quaternion.Identity, figure.Root.LocalRotation);
        Assert.True(second.IsAlive);
        Assert.Equal(second.Creature.GetMaxHp(), second.Creature.CurHp);
        // Its bar is the fallen one's too, full and hidden until it is hurt.
        Assert.Same(bar, hud.BarOf(second.Uid));
        Assert.Same(second.Creature.Object!.Transform, bar.Root.Transform.Parent);
        Assert.Equal(1f, bar.Ratio);
        Assert.False(bar.Visible);
        Assert.False(figure.OutlineShown);
        // The new one wears the gone one's body again, in a new generation: who framed the old one can tell.
        Assert.Same(oldBody, second.Creature.Body);
        Assert.NotEqual(generation, outline.Generation);
        // Its own body shows its frame.
        (second.Creature.Body as IActorOutline)!.SetOutline(true);
        Assert.True(figure.OutlineShown);
    }

    [Fact]
    public async Task Monsters_falling_and_coming_back_for_minutes_leave_no_figure_or_bar_behind()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)));
        var enemies = EnemySystem.Current!;
        var at = team.LeaderPosition() + new Vector2(9f, 0f);
        var fallen = 0;
        for (var round = 0; round < 40; round++)
        {
            for (var i = 0; i < 3; i++) enemies.SpawnMonster(Slime, at + new Vector2(0.6f * i, 0f), 1);
            host.Step(30);
            foreach (var e in enemies.Enemies.ToList())
                if (e.IsAlive && e.Start.IsDone && Vector2.Distance(e.Position, at) < 4f)
                {
                    e.Creature.OnHurt(1, 0, 0, HurtFlag.None, 0);
                    e.Creature.OnHurt(e.Creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
                    e.Creature.OnDamage(0);
                    fallen++;
                }
            host.Step(180);
        }
        var battle = team.Battle!;
        var (bars, _) = HubFightBarsTests.LiveBars(team);
        // A monster's figure hangs under its host under the monsters' root.
        var drawnFigures = Engine.EngineRuntime.Current.Rendering.Renderers
            .Where(r => r.SceneObject.Name == "Shadow" && r.Enabled && r.SceneObject.ActiveInHierarchy && r.Transform.Parent?.SceneObject.Name == HeroFigure.RootName
                        && r.Transform.Parent.Parent?.Parent?.SceneObject.Name == "Monsters")
            .Select(r => r.Transform.Parent!).Distinct().Count();
        output.WriteLine($"{fallen} fell; {enemies.Enemies.Count} monsters out, {drawnFigures} figures drawn, {bars} bars shown, {enemies.Figures.ParkedCount} figures parked, {battle.Creatures.Count} creatures");
        Assert.True(fallen >= 100, $"only {fallen} fell");
        // Every drawn figure and shown bar belongs to a creature standing in the battle; no look has more parked than its
        // shelf keeps.
        Assert.InRange(drawnFigures, 1, enemies.Enemies.Count);
        Assert.InRange(bars, 0, battle.Creatures.Count);
        var looks = enemies.Spawners.Select(p => DataTableManager.Instance!.Proto_Role!.GetRoleConfig(p.ConfigId)?.AnimName).Append("Slime").Distinct().Count();
        Assert.InRange(enemies.Figures.ParkedCount, 0, FigurePool.KeptPerLook * looks);
        Assert.InRange(GameEntry.World!.Comps.Find<global::TamselScript.WorldModule.CombatHud.CombatHud>()!.ParkedBarCount, 0, 3 * global::TamselScript.WorldModule.CombatHud.CombatHud.BarsKeptPerKind);
    }
}
