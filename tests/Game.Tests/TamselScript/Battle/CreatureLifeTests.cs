using System.Collections;
using System.Numerics;
using System.Reflection;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;
using global::TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

/// <summary>
/// A creature that left its battle is the next one the battle makes of its kind, in a new life: it is in every way a
/// new creature, and whoever kept it from its life before sees that one gone.
/// </summary>
public class CreatureLifeTests
{
    private const int NewUid = 600;
    private static readonly Vector2 BornAt = new(1.5f, -2f);

    // Its helpers kept from life to life (the same for every life), and the counters of lives themselves.
    private static readonly HashSet<string> Kept =
    [
        "<World>k__BackingField", "<Life>k__BackingField", "<Reusable>k__BackingField", "_deathSerial", "_firstSerialOfLife", "_reportedDeath", "_liveDeath",
        "_toIdleAfterBattle", "_pickIdle", "_deathCalls", "_spareClipBody", "_switchToDie", "_switchToSkill", "_owner", "_clips", "_onTimer",
        "<KeptActor>k__BackingField", "_life", "_onHurt", "<Creature>k__BackingField",
    ];

    // Every field a creature has, down through its record, its forced move, clip names and clip body.
    private static string State(Creature c)
    {
        var lines = new List<string>
        {
            $"deaths={c.DeathsEntered}/{c.DeathsReported} hp={c.CurHp}/{c.GetMaxHp()} atk={c.GetAtk()} speed={c.GetMoveSpeed()}/{c.GetAtkSpeed()} state={c.State}",
            $"skills={string.Join(",", c.World.Skills.GetSkills(c.Uid)?.Select(s => s.SkillId) ?? [])} chosen={c.World.Skills.GetChosenSkill(c.Uid)?.SkillId}",
        };
        Fields(c, "creature", lines, 0);
        return string.Join("\n", lines);
    }

    // Every field of an actor and its agent, and what it answers of its creature's hits.
    private static string ActorState(CreatureAIActor a)
    {
        var lines = new List<string> { $"hurt before={a.TakeHurtReport()}" };
        a.Creature.OnHurt(1, 0, 0, HurtFlag.None, 0);
        lines.Add($"hurt after={a.TakeHurtReport()}");
        Fields(a, "actor", lines, 0);
        return string.Join("\n", lines);
    }

    private static void Fields(object o, string at, List<string> lines, int depth)
    {
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Kept.Contains(f.Name)) continue;
                var v = f.GetValue(o);
                var name = $"{at}.{f.Name}";
                switch (v)
                {
                    case null: lines.Add($"{name}=null"); break;
                    case Delegate d: lines.Add($"{name}=set({d.GetInvocationList().Length})"); break;
                    case Engine.Timing.DelayHandle h: lines.Add($"{name} pending={h.IsPending}"); break;
                    case string s: lines.Add($"{name}='{s}'"); break;
                    case Engine.Objects.SceneObject so: lines.Add($"{name}={so.Name} at {so.Transform.Position} active={so.ActiveSelf}"); break;
                    case Engine.Navigation.NavAgent2D a:
                        lines.Add($"{name}: r={a.Radius} priority={a.AvoidancePriority} stop={a.StoppingDistance} acceleration={a.Acceleration} speed={a.Speed} stopped={a.IsStopped} path={a.HasPath} enabled={a.Enabled} at={a.Position2D}");
                        break;
                    case CreatureData or ActorCantHandleState or CreatureAnims or ClipBody or NumbersData or CreatureAIActor or ActorNavAgent or MonsterProfile when depth < 3:
                        lines.Add($"{name}: {v.GetType().Name}");
                        Fields(v, name, lines, depth + 1);
                        break;
                    case IDictionary dict:
                        lines.Add($"{name}=[{string.Join(",", dict.Keys.Cast<object>().Select(k => $"{k}:{Show(dict[k])}").Order(StringComparer.Ordinal))}]");
                        break;
                    case IEnumerable items: lines.Add($"{name}=[{string.Join(",", items.Cast<object?>().Select(Show))}]"); break;
                    case IActorRender body: lines.Add($"{name}={body.GetType().Name}"); break;
                    default: lines.Add($"{name}={v}"); break;
                }
            }
    }

    private static string Show(object? v) => v switch
    {
        null => "null",
        Delegate => "delegate",
        _ => v.ToString() ?? "",
    };

    // A whole life: hurt and healed, energy spent, dressed for a tree, knocked back, hurried between casts, in a
    // boss's hook and a hurt window, a buff on it; left with its battle idle and its death still to be told.
    private static void Live(BattleFixture f, Creature c, bool summon)
    {
        c.OnHurt(30, 0, 0, HurtFlag.None, 0);
        c.OnHurt(-10, 0, 0, HurtFlag.None, 0);
        c.SetEnergy(3, 40);
        c.SwiftDress((int)SkillType.CollectTree);
        c.HookDamage = true;
        c.HurtWindowEnd = 9;
        c.HurtWindowCount = 2;
        c.CanBeTargeted = false;
        c.ForceMovePos = new Vector2(3, 3);
        c.ChangeState(ActionState.CanHandle);
        c.CantHandle.HandleDisplacement(c.Position, c.Position + new Vector2(2, 0), 1f, 2f, 1f, c.World.Time);
        c.CantHandle.Tick(c.World.Time + 0.1, 0.1f);
        c.ChangeState(ActionState.BattleIdle);
        c.EnterSkillCallback(7);
        c.FinishSkillCallback(7);
        c.Hurt += (_, _, _, _) => { };
        c.StateChanged += (_, _) => { };
        if (c is Summon s)
        {
            s.InitSummon(0, 302);
            s.Configure(15, 4000, 0, f.World.Random);
            s.MoveRadius = 3f;
            s.OwnerAlive = _ => true;
            s.RenderSwitch = _ => { };
            s.StartLife();
            s.ShowRenders(false);
        }
        Assert.Equal(summon, c is Summon);
        f.World.Step();
        c.HookDamage = false;
        c.OnHurt(c.CurHp + 5, 0, 0, HurtFlag.None, 0);
        c.OnDamage(0);
        Assert.Equal(ActionState.Die, c.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_creature_back_in_a_new_life_is_a_new_creature_in_every_field_and_acts_as_one(bool summon)
    {
        using var worn = new BattleFixture();
        using var made = new BattleFixture();
        var old = worn.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 3, new Vector2(-4, 0), uid: 500, asSummon: summon, reusable: true)!;
        var oldActor = CreatureAIActor.Of(old, 0.3f, 70, () => new Vector2(9, 9));
        // Its actor lives the life too: a board, a profile, a look, a walk, locked land.
        oldActor.Monster = new MonsterProfile { SightRadius = 9f, SpawnPosition = new Vector2(-4, 0) };
        oldActor.SharedData["AI.Anything"] = 3;
        FightNode.Choose(oldActor.SharedData, AIBoardKeys.SkillTarget, old);
        oldActor.SightRadius = 11f;
        oldActor.IsTeamLeader = true;
        oldActor.MovieMovePos = new Vector2(1, 1);
        oldActor.RegLastedNearLockedRadius = 2f;
        oldActor.LockedLand = _ => false;
        oldActor.AimTo(new Vector2(-1, 0));
        oldActor.Agent.SetPriority(5);
        oldActor.FollowToPos(new Vector2(2, 2), 3f, true);
        old.OnHurt(2, 0, 0, HurtFlag.None, 0);
        Live(worn, old, summon);
        var life = old.Life;
        worn.World.Remove(old);
        Assert.NotEqual(life, old.Life);
        // Both battles at the same step when the new ones come.
        while (made.World.Frame < worn.World.Frame) made.World.Step();

        var back = worn.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, BornAt, uid: NewUid, asSummon: summon, reusable: true)!;
        var fresh = made.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, BornAt, uid: NewUid, asSummon: summon)!;
        Assert.Same(old, back);
        var backActor = CreatureAIActor.Of(back, 0.24f, 50, () => Vector2.Zero);
        var freshActor = CreatureAIActor.Of(fresh, 0.24f, 50, () => Vector2.Zero);
        Assert.Same(oldActor, backActor);
        Assert.Equal(State(fresh), State(back));
        Assert.Equal(ActorState(freshActor), ActorState(backActor));
        // The timers and callbacks of its life before (a battle idle's end, a summon's life timer, the 5 s death
        // fallback) reach it no more: both live on alike.
        var worn0 = 0;
        var made0 = 0;
        worn.World.RoleDead += _ => worn0++;
        made.World.RoleDead += _ => made0++;
        for (var i = 0; i < 200; i++)
        {
            worn.World.Step();
            made.World.Step();
        }
        Assert.Equal(State(fresh), State(back));
        Assert.Equal(ActorState(freshActor), ActorState(backActor));
        Assert.Equal(0, worn0);
        // And die alike: one death, told once.
        foreach (var (f, c) in new[] { (worn, back), (made, fresh) })
        {
            c.OnHurt(c.CurHp + 1, 0, 0, HurtFlag.None, 0);
            c.OnDamage(0);
            Assert.True(f.StepUntil(() => c.DeathsReported == 1, 400), $"awaited the death told; {c.DeathsEntered} entered, {c.DeathsReported} told");
        }
        Assert.Equal((1, 1), (worn0, made0));
        Assert.Equal(State(fresh), State(back));
    }

    [Fact]
    public void A_die_clip_of_the_life_before_that_ends_late_tells_no_death_of_the_new_life()
    {
        using var f = new BattleFixture();
        var firstBody = new CreatureDeathTests.HeldBody();
        var old = f.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 1, Vector2.Zero, body: firstBody, uid: 500, reusable: true)!;
        var told = new List<int>();
        f.World.RoleDead += told.Add;
        old.OnHurt(old.CurHp + 1, 0, 0, HurtFlag.None, 0);
        old.OnDamage(0);
        // Taken out while its die clip still plays.
        f.World.Remove(old);
        var secondBody = new CreatureDeathTests.HeldBody();
        var back = f.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 1, Vector2.Zero, body: secondBody, uid: 500, reusable: true)!;
        Assert.Same(old, back);
        back.OnHurt(back.CurHp + 1, 0, 0, HurtFlag.None, 0);
        back.OnDamage(0);
        // The old clip ends while the new life's plays: not its death.
        firstBody.Complete!();
        Assert.Empty(told);
        Assert.Equal((1, 0), (back.DeathsEntered, back.DeathsReported));
        secondBody.Complete!();
        Assert.Equal([500], told);
        Assert.Equal((1, 1), (back.DeathsEntered, back.DeathsReported));
    }

    [Fact]
    public void Whoever_kept_a_creature_of_a_life_before_sees_it_gone_not_the_creature_it_became()
    {
        using var f = new BattleFixture();
        var old = f.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 1, Vector2.Zero, uid: 500, reusable: true)!;
        var board = new Dictionary<string, object?>();
        FightNode.Choose(board, AIBoardKeys.SkillTarget, old);
        FightNode.Choose(board, AIBoardKeys.TeamTarget, old);
        Assert.Same(old, FightNode.SkillTarget(board));
        var hurts = 0;
        var changes = 0;
        old.Hurt += (_, _, _, _) => hurts++;
        old.StateChanged += (_, _) => changes++;
        f.World.Remove(old);
        Assert.Null(FightNode.SkillTarget(board));

        var back = f.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, new Vector2(2, 0), uid: 501, reusable: true)!;
        Assert.Same(old, back);
        Assert.True(back.IsAlive);
        // A hero that chose the old one does not chase the new one.
        Assert.Null(FightNode.SkillTarget(board));
        Assert.Null(FightNode.Target(board));
        Assert.False(back.IsAliveIn(Assert.IsType<ChosenCreature>(board[AIBoardKeys.SkillTarget]).Life));
        // Nor does it hear the new one's hits and states.
        back.OnHurt(5, 0, 0, HurtFlag.None, 0);
        back.ChangeState(ActionState.Move);
        Assert.Equal((0, 0), (hurts, changes));
        // Chosen again, it is the new one.
        FightNode.Choose(board, AIBoardKeys.SkillTarget, back);
        Assert.Same(back, FightNode.SkillTarget(board));
    }

    [Fact]
    public void A_creature_kept_ready_comes_in_with_kept_skills_and_casts_that_act_as_new_ones()
    {
        using var kept = new BattleFixture();
        using var made = new BattleFixture();
        kept.World.KeepCreaturesReady(BattleFixture.Goblin, 2, asSummon: false);
        var ready = kept.World.Skills.FreeSkills.ToHashSet();
        Assert.True(ready.Count > 0, "awaited the goblins' skills made ready, none were");

        var goblin = kept.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 3, Vector2.Zero, uid: 500, reusable: true)!;
        var fresh = made.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 3, Vector2.Zero, uid: 500)!;
        var skills = kept.World.Skills.GetSkills(goblin.Uid)!;
        var freshSkills = made.World.Skills.GetSkills(fresh.Uid)!;
        Assert.All(skills, s => Assert.Contains(s, ready));
        static object Seen(SkillEntity s) => (s.SkillId, s.Level, s.EnergySlot, s.Cooldown, s.LastCastTime, s.Enabled, s.Kind, s.IsTemporary, s.Holds, s.Cast.Skill == s);
        Assert.Equal(freshSkills.Select(Seen), skills.Select(Seen));
        // They pick and cast as a new one's do.
        var target = kept.World.Spawn(CreateType.Team, BattleFixture.Knight, 1, new Vector2(0.5f, 0))!;
        var freshTarget = made.World.Spawn(CreateType.Team, BattleFixture.Knight, 1, new Vector2(0.5f, 0))!;
        for (var i = 0; i < 200; i++)
        {
            kept.World.Step();
            made.World.Step();
        }
        Assert.Equal(freshSkills.Select(Seen), skills.Select(Seen));
        Assert.Equal(freshTarget.CurHp, target.CurHp);
    }

    private sealed class Finishes : ActionNode
    {
        protected override BehaviorTreeStatus OnUpdate() => BehaviorTreeStatus.SUCCESS;
    }

    [Fact]
    public void A_tree_that_finished_a_run_lets_its_chosen_creatures_go_and_each_next_choice_holds_only_its_own()
    {
        using var f = new BattleFixture();
        var goblin = f.World.Spawn(CreateType.Monster, BattleFixture.Goblin, 1, Vector2.Zero, uid: 500, reusable: true)!;
        var slime = f.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, new Vector2(2, 0), uid: 501)!;
        // Another tree's run first: the process's first choice and run are not the board's.
        var warm = new BehaviorBoard(4);
        FightNode.Choose(warm, AIBoardKeys.SkillTarget, slime);
        new BehaviorTree(new Finishes(), warm, new()).Tick();
        var board = new BehaviorBoard(4);
        var tree = new BehaviorTree(new Finishes(), board, new());
        // A new board's first choices and its first clear make nothing: their holders come with it.
        object? skillHolder = null, teamHolder = null;
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            FightNode.Choose(board, AIBoardKeys.SkillTarget, goblin);
            FightNode.Choose(board, AIBoardKeys.TeamTarget, goblin);
            (skillHolder, teamHolder) = (board[AIBoardKeys.SkillTarget], board[AIBoardKeys.TeamTarget]);
            tree.Tick();
        }));
        var held = new[] { skillHolder, teamHolder };
        Assert.Empty(board);
        Assert.Null(FightNode.SkillTarget(board));
        Assert.Null(FightNode.Target(board));

        // The goblin comes back as another monster; the next run chooses the slime first, then the new one.
        f.World.Remove(goblin);
        var back = f.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, new Vector2(-2, 0), uid: 502, reusable: true)!;
        Assert.Same(goblin, back);
        FightNode.Choose(board, AIBoardKeys.TeamTarget, slime);
        Assert.Same(slime, FightNode.Target(board));
        Assert.Null(FightNode.SkillTarget(board));
        FightNode.Choose(board, AIBoardKeys.SkillTarget, back);
        Assert.Same(back, FightNode.SkillTarget(board));
        Assert.Same(slime, FightNode.Target(board));
        // Both were holders the run let go: choosing made none.
        Assert.Contains(board[AIBoardKeys.TeamTarget], held);
        Assert.Contains(board[AIBoardKeys.SkillTarget], held);

        // A holder a leaf copied under a second key is kept once: the two next choices do not share one.
        board["copy"] = board[AIBoardKeys.TeamTarget];
        tree.Reset();
        FightNode.Choose(board, AIBoardKeys.TeamTarget, slime);
        FightNode.Choose(board, AIBoardKeys.SkillTarget, back);
        FightNode.Choose(board, "third", null);
        Assert.Same(slime, FightNode.Target(board));
        Assert.Same(back, FightNode.SkillTarget(board));
        Assert.Null(FightNode.Chosen(board, "third"));
        f.World.Remove(back);
        Assert.Null(FightNode.SkillTarget(board));
        Assert.Same(slime, FightNode.Target(board));
    }

    [Fact]
    public void Only_creatures_made_to_come_back_are_kept_and_each_only_once()
    {
        using var f = new BattleFixture();
        var hero = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        f.World.Remove(hero);
        var monster = f.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, uid: 700, reusable: true)!;
        Assert.NotSame(hero, monster);
        f.World.Remove(monster);
        f.World.Remove(monster);
        Assert.Equal(1, f.World.SpareCreatures);
        // A summon is not made of a monster, nor a monster of a summon.
        var summon = f.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, uid: 701, asSummon: true, reusable: true)!;
        Assert.NotSame(monster, summon);
        Assert.Same(monster, f.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, uid: 702, reusable: true));
        Assert.Equal(0, f.World.SpareCreatures);
    }
}
