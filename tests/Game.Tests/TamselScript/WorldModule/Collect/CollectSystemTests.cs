/*
 * Checks how CollectSystem fells, drops, revives and retires resources, using a real battle world
 * but a hand-made map of one tree. Make builds and loads the system, Fell has the knight cut a
 * resource down, and Seconds lets time pass for the system alone. The battle fixture and the
 * system run on separate clocks: stepping one does not advance the other. Drops are recorded as
 * spawn ids in _drops, so the tests count gatherings by its length.
 */
using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Collect;
using TamselScript.WorldModule.Enemy;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Collect;

public sealed class CollectSystemTests : IDisposable
{
    public const int Tree = 3001101;
    private const float Step = 0.1f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the world and the drop list start fresh
    /// and the counts asserted below need no reset.
    /// </summary>
    private readonly BattleFixture _f = new();
    private readonly List<int> _drops = new();
    private readonly Creature _knight;

    public CollectSystemTests() => _knight = _f.Spawn(CreateType.Team, BattleFixture.Knight, 0);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The delegates stand in for the tables and the map: one unit at (0.8, 0), in an area reported
    /// as active. The limit and the revival delay come from the arguments through RoleRow. LoadMap
    /// must come before the tick, and the tests expect the tree to be standing once Make returns.
    /// </summary>
    private CollectSystem Make(int uid, int deadMax, int rebornSeconds = 60)
    {
        var sys = new CollectSystem
        {
            Battle = () => _f.World,
            RoleRow = pid => new Proto_RoleEntity { Id = pid, ConfigId = 3001, DeadMax = deadMax, RebornSeconds = rebornSeconds },
            MapUnits = () => [new ResMapUnit { Uid = uid, ConfigID = Tree, WorldPoint = new Vector2(0.8f, 0) }],
            AreaOf = static _ => 0,
            IsAreaActive = static _ => true,
            EntityTable = static () => null,
            DrawArt = false,
            DropAt = (pid, _) => _drops.Add(pid),
        };
        sys.LoadMap(331);
        sys.Tick(Step);
        return sys;
    }

    /// <summary>The knight swings its tree skill until the resource falls; the world ticks alongside.</summary>
    private void Fell(CollectSystem sys, CollectLogic tree)
    {
        var skill = _f.World.Skills.FindSkillByType(_knight.Uid, SkillType.CollectTree)!;
        // Ten swings cap the loop, so a tree that takes no damage ends in a failed assertion in
        // the caller and not in an endless loop. A swing waits for the skill to be releasable,
        // then for the knight to leave its skill state.
        for (var swing = 0; swing < 10 && tree.Creature.IsAlive; swing++)
        {
            Assert.True(_f.StepUntil(() => _f.World.Casting.CanReleaseSkill(_knight, tree.Creature, skill), 600));
            Assert.True(_f.World.Casting.ReleaseSkill(_knight, tree.Creature, skill));
            Assert.True(_f.StepUntil(() => !_knight.IsInSkillState, 600));
        }
        // The world steps above do not tick the collect system, so this tick gives it a turn after
        // the killing swing. It also puts 0.1 s on its clock before the caller starts counting.
        sys.Tick(Step);
    }

    private static void Seconds(CollectSystem sys, float seconds)
    {
        // Time passes in steps of 0.1 s, as in play, and not in one large jump. The sum is a
        // float, so a span may run one step over; the tests keep their checks at least a step away
        // from the limits.
        for (var t = 0f; t < seconds; t += Step) sys.Tick(Step);
    }

    [Fact]
    public void A_tree_without_a_limit_drops_each_time_and_stands_again_after_its_reborn_seconds()
    {
        var sys = Make(uid: 900101, deadMax: 0, rebornSeconds: 60);
        var tree = Assert.Single(sys.Collects);
        Assert.Equal(1, sys.CountCollects());
        for (var round = 1; round <= 2; round++)
        {
            Fell(sys, tree);
            Assert.Equal(EntityLifeState.DEAD, tree.Life.State);
            Assert.Equal(round, _drops.Count);
            Assert.Equal(0, sys.CountCollects());
            // With the 0.1 s from Fell this makes about 59.1 s, short of the 60 s delay; the next
            // 1.5 s carry it to about 60.6 s, past it.
            Seconds(sys, 59f);
            Assert.False(tree.IsAlive);
            Seconds(sys, 1.5f);
            // The same entity and creature come back with full hit points.
            Assert.Same(tree, Assert.Single(sys.Collects));
            Assert.True(tree.IsAlive);
            Assert.Equal(tree.Creature.GetMaxHp(), tree.Creature.CurHp);
        }
    }

    [Theory]
    [InlineData(900201, 1, 1)]
    [InlineData(900301, 2, 2)]
    public void A_tree_at_its_limit_is_retired_three_seconds_later_and_its_point_stays_locked(int uid, int deadMax, int gatheringsToRetire)
    {
        var sys = Make(uid, deadMax, rebornSeconds: 5);
        var tree = Assert.Single(sys.Collects);
        // Gatherings before the last must still revive the tree: with a limit of 2 this runs once,
        // and 6 s is enough for the 5 s delay. With a limit of 1 it does not run at all.
        for (var i = 1; i < gatheringsToRetire; i++)
        {
            Fell(sys, tree);
            Seconds(sys, 6f);
            Assert.True(tree.IsAlive);
        }
        Fell(sys, tree);
        Assert.True(sys.GetSpawner(uid)!.Has(SpawnerLock.DeadSave));
        // About 2.9 s after the fall the dead tree is still listed; 0.4 s more passes the three
        // seconds and removes it from the system and the world.
        Seconds(sys, 2.8f);
        Assert.Single(sys.Collects);
        Seconds(sys, 0.4f);
        Assert.Empty(sys.Collects);
        Assert.False(_f.World.Contains(tree.Creature));
        // Ten seconds is twice the revival delay, so a point that was not locked would have had
        // time to put a tree back.
        Seconds(sys, 10f);
        Assert.Empty(sys.Collects);
        Assert.Equal(gatheringsToRetire, _drops.Count);
    }

    [Fact]
    public void A_dungeon_resource_without_a_spawn_point_drops_and_never_returns()
    {
        var sys = Make(uid: 900401, deadMax: 0, rebornSeconds: 1);
        // The extra resource stands on the other side of the knight from the map's tree and is
        // added by hand under a negative id. The 5 s wait below far exceeds the 1 s delay, and the
        // one resource still counted is the untouched map tree.
        sys.AddUnit(-5, Tree, new Vector2(-0.8f, 0));
        sys.SpawnCollect(-5);
        var extra = sys.Get(-5)!;
        Assert.Equal(2, sys.CountCollects());
        Fell(sys, extra);
        Seconds(sys, 5f);
        Assert.Single(_drops);
        Assert.Equal(1, sys.CountCollects());
        Assert.False(extra.IsAlive);
    }

    [Fact]
    public void Looking_a_resource_up_by_uid_finds_it_or_nothing_and_allocates_nothing()
    {
        // The leader's focus frames the nearest resource by its uid every frame.
        var sys = Make(uid: 900401, deadMax: 0);
        // The hit and the miss each run once here, ahead of the measured loop, so first-call costs
        // are not charged to it.
        Assert.Equal(900401, sys.Get(900401)!.Uid);
        Assert.Null(sys.Get(-1));
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                sys.Get(900401);
                sys.Get(-1);
            }
        }));
    }
}
