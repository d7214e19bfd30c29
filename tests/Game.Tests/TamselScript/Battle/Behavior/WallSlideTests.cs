using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.Team;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// The stick pushed against blocked ground: the leader slides along a wall or round a cloud's edge when the push
/// runs along it, stands when the push goes straight into it, and walks on at full speed over open ground. The
/// field is laid out as the hub's is: quarter-unit cells, no clearance, a cloud carved as a circle.
/// </summary>
public class WallSlideTests
{
    private const float Frame = 1f / 60f;

    private static NavSurface2D Field(params NavShape[] walls) =>
        NavField.Build(new RectF(0, 0, 12, 12), 0.25f, NavShape.Box(new Vector2(6, 6), new Vector2(12, 12)), walls);

    // A wall along x = 6 (west face at 5.5) and a cloud of radius 1.48 round (6, 6).
    private static readonly NavShape Wall = NavShape.Box(new Vector2(6f, 6f), new Vector2(1f, 10f));
    private const float CloudRadius = 1.48f;

    public static TheoryData<string, float, float, float, float, string> Pushes => new()
    {
        // layout, start x, y, push x, y, what happens
        { "open", 3f, 6f, 1f, 0.3f, "walks" },
        { "wall", 5.4f, 3f, 1f, 0.6f, "slides north" },
        { "wall", 5.4f, 9f, 1f, -0.6f, "slides south" },
        { "wall", 5.4f, 6f, 1f, 0.1f, "stands" },
        // Walked at the wall from a way off: right up to it, not a body's width short (a plate by a wall is stood on).
        { "wall", 4.2f, 6f, 1f, 0f, "reaches the edge" },
        // South-west of the cloud, pushing east: round its bottom.
        { "cloud", 6f - 1.1f, 6f - 1.1f, 1f, 0f, "rounds the cloud" },
        // West of the cloud a little south, pushing north-east: up round its west side.
        { "cloud", 6f - 1.55f, 5.6f, 0.6f, 1f, "slides north" },
        // South-west of it, pushing at its middle, as a player holds the stick into the clouds to buy them: stands.
        { "cloud", 6f - 1.1f, 6f - 1.1f, 1f, 1f, "stands" },
        // West of it, pushing at its middle a little north: stands too.
        { "cloud", 6f - 1.6f, 6f, 1f, 0.15f, "stands" },
        { "cloud", 6f, 6f - CloudRadius - 1f, 0f, 1f, "reaches the edge" },
        // Two clouds side by side (hex neighbours) and the notch between them, pushed into from the south: into the
        // notch, and it stands there, as a player holds the stick into the clouds by a panel.
        { "notch", 6f, 3.6f, 0f, 1f, "settles" },
        { "notch", 5.6f, 3.6f, 0.35f, 1f, "settles" },
        { "notch", 6.5f, 3.6f, -0.5f, 1f, "settles" },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_pushed_leader_slides_along_blocked_ground_unless_pushed_straight_into_it(string layout, float x, float y, float px, float py, string expected)
    {
        using var f = new BattleFixture();
        var surface = layout == "wall" ? Field(Wall) : Field();
        if (layout == "cloud") surface.AddCarve(new Vector2(6f, 6f), CloudRadius);
        if (layout == "notch")
        {
            surface.AddCarve(new Vector2(6f - 1.3f, 6f), CloudRadius);
            surface.AddCarve(new Vector2(6f + 1.3f, 6f), CloudRadius);
        }
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, x, y);
        var agent = new ActorNavAgent(knight.Object!, 0.24f, 100);
        var actor = new CreatureAIActor(knight, agent, true, () => Vector2.Zero);
        Assert.True(agent.Warp(new Vector2(x, y)));
        var start = agent.Position;
        Assert.True(surface.IsWalkable(start));
        var world = new FakeBehaviorWorld { Steering = Vector2.Normalize(new Vector2(px, py)) };
        var board = new Dictionary<string, object?> { [IsControllingForHero.MoveByControlTagKey] = actor };
        var leaf = new MoveFollow();
        leaf.Init("move", board, new(), actor, world);

        // One second of the stick held (two for a notch: one to get in, one to stand there).
        var frames = layout == "notch" ? 120 : 60;
        var stillFrom = agent.Position;
        for (var i = 0; i < frames; i++)
        {
            if (i == 60) stillFrom = agent.Position;
            Assert.Equal(BehaviorTreeStatus.SUCCESS, leaf.Tick());
            f.Host.Step(1);
            Assert.True(surface.IsWalkable(agent.Position), $"the leader stands on blocked ground at {agent.Position}");
        }
        var end = agent.Position;
        var moved = end - start;
        var speed = actor.MoveSpeed;
        var note = $"{layout} from {start} pushed ({px},{py}): ended at {end}, {moved.Length():0.00} of a full {speed:0.00}";
        switch (expected)
        {
            case "walks":
                Assert.True(moved.Length() > 0.9f * speed * 58 * Frame, note);
                break;
            case "slides north" or "slides south":
                var north = expected == "slides north";
                Assert.True((north ? moved.Y : -moved.Y) > 0.3f * speed * 58 * Frame, note);
                break;
            case "stands":
                Assert.True(moved.Length() < 0.25f, note);
                break;
            case "reaches the edge":
                var gap = layout == "wall" ? 5.5f - end.X : Vector2.Distance(end, new Vector2(6f, 6f)) - CloudRadius;
                Assert.True(gap < 0.12f, $"{note}: it stopped {gap:0.00} short of the edge");
                break;
            case "settles":
                // Up in the notch (the circles meet at y = 6 ± 0.75), and still over the second second.
                Assert.True(end.Y > 4.8f && MathF.Abs(end.X - 6f) < 0.5f, note);
                Assert.True(Vector2.Distance(end, stillFrom) < 0.1f, $"{note}: it moved {Vector2.Distance(end, stillFrom):0.00} in the notch");
                break;
            case "rounds the cloud":
                Assert.True(moved.X > 1.2f && end.Y < 6f - CloudRadius, note);
                break;
        }
        if (layout == "wall") Assert.True(end.X < 5.5f, note);
        if (layout == "cloud") Assert.True(Vector2.Distance(end, new Vector2(6f, 6f)) > CloudRadius - 0.2f, note);
    }
}
