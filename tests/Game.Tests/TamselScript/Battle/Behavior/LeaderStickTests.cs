using System.Numerics;
using Engine.Navigation;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.Team;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// The shipped leader script walked east past slimes with the stick in short presses, as a player walks onto a
/// plate by hand: the leader never turns back toward a slime between presses, and once the stick rests for good it
/// takes up the fight on its own.
/// </summary>
public class LeaderStickTests
{
    [Theory]
    [InlineData(6, 6)]
    [InlineData(10, 10)]
    [InlineData(12, 8)]
    [InlineData(5, 12)]
    public void A_walk_past_monsters_in_short_presses_goes_where_the_stick_points(int heldFrames, int restFrames)
    {
        using var f = new BattleFixture();
        NavField.Build(new Engine.Rendering.RectF(0, 0, 40, 12), 0.25f, NavShape.Box(new Vector2(20, 6), new Vector2(40, 12)));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 2f, 6f);
        f.World.IsLeader = uid => uid == knight.Uid;
        var agent = new ActorNavAgent(knight.Object!, 0.24f, 100);
        Assert.True(agent.Warp(new Vector2(2f, 6f)));
        var leader = new CreatureAIActor(knight, agent, true, () => Vector2.Zero);
        // Beside and behind the way, as the hub's slimes stand by its plates.
        var slimes = Enumerable.Range(0, 8).Select(i => (0.8f + 2.2f * i, i % 2 == 0 ? 6.7f : 5f))
            .Append((34f, 2f))
            .Select(p => f.Spawn(CreateType.Monster, BattleFixture.Slime, p.Item1, p.Item2))
            .Select(s => new CreatureAIActor(s, new ActorNavAgent(s.Object!, 0.3f, 1), false, () => Vector2.Zero)).ToArray();
        var world = new FakeBehaviorWorld { DeltaTime = BattleWorld.FixedStep };
        var script = File.ReadAllText(Path.Combine(Game.Tests.Support.TestHost.RepoContent, "ai", "TeamScript.txt"));
        var tree = BehaviorBuilder.BuildFromText(script, leader, world, out var error);
        Assert.True(tree is not null, error);
        var east = Vector2.UnitX;
        void Frame()
        {
            world.Nearest = slimes.Where(s => s.Creature.IsAlive && Vector2.Distance(s.Position, leader.Position) < 3f)
                .MinBy(s => Vector2.Distance(s.Position, leader.Position));
            tree!.Tick();
            f.World.Step();
            f.Host.Step(1);
            world.Advance();
        }

        // Ten seconds of short presses: count the frames the leader went back against the way the player walks.
        var against = new List<int>();
        var pressed = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            world.Steering = frame % (heldFrames + restFrames) < heldFrames ? east : Vector2.Zero;
            if (world.Steering != Vector2.Zero) pressed++;
            var before = leader.Position;
            Frame();
            if (Vector2.Dot(leader.Position - before, east) < -1e-4f) against.Add(frame);
        }
        Assert.True(against.Count == 0, $"the leader went back against the stick on frames {string.Join(", ", against)}");
        var full = pressed * leader.MoveSpeed * BattleWorld.FixedStep;
        Assert.True(leader.Position.X - 2f > full / 4, $"the walk got to {leader.Position} only, of {full:0.00} at full speed");

        // The stick let go for good by a slime two units off, away from the rest: the leader's own fight takes over and walks it up.
        var slime = slimes[^1];
        Assert.True(agent.Warp(slime.Position + new Vector2(2f, 0f)));
        world.Steering = Vector2.Zero;
        for (var frame = 0; frame < 45; frame++) Frame();
        Assert.True(Vector2.Distance(leader.Position, slime.Position) <= MoveFollow.StopRange(leader) + 0.1f,
            $"the leader stood at {leader.Position} by the slime at {slime.Position}");
    }
}
