using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Actor;

/// <summary>
/// A knock-back, a bounce, a pull or a dash toward ground nobody can walk on (water past the shore at x = 6) stops at
/// its edge and slides along it, so the body can walk away afterwards; over open ground it runs its full way.
/// </summary>
public class ForcedMoveGroundTests
{
    private const float Shore = 6f;
    private static readonly Vector2 Start = new(5.4f, 5f);

    private static NavSurface2D Land() => NavField.Build(new RectF(0, 0, 12, 10), 0.25f, NavShape.Box(new Vector2(Shore / 2f, 5f), new Vector2(Shore, 10f)));

    public static TheoryData<string, float, float> Moves => new()
    {
        // move, least distance it carries the body along the shore (y) and along x toward the water's edge
        { "beat back", 0f, 0.4f },
        { "bounce", 1.5f, 0.4f },
        { "pull", 0f, 0.4f },
        { "dash", 1f, 0.4f },
        // A skill's dash, which puts its caster on the target when it ends.
        { "dash buff", 1f, 0.4f },
        { "beat back west", 0f, -2.5f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_forced_move_stops_at_ground_nobody_walks_on_and_the_body_walks_away_after(string move, float alongShore, float towardWater)
    {
        using var f = new BattleFixture();
        var surface = Land();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, Start.X, Start.Y);
        var agent = new ActorNavAgent(knight.Object!, 0.24f, 100);
        var actor = new CreatureAIActor(knight, agent, true, () => Vector2.Zero);
        Assert.True(agent.Warp(Start));
        f.Host.Step(1);
        var now = f.World.Time;
        var hits = knight.CantHandle;
        switch (move)
        {
            case "beat back": hits.HandleOnStun(HitEffectType.StunBeatBack, Start, Start - Vector2.UnitX, 3f, Vector2.Zero, now); break;
            case "beat back west": hits.HandleOnStun(HitEffectType.StunBeatBack, Start, Start + Vector2.UnitX, 3f, Vector2.Zero, now); break;
            // Turned 45° off the blow from the west: south-east, along the shore once it meets the water.
            case "bounce": hits.HandleOnStun(HitEffectType.StunBounce, Start, Start - Vector2.UnitX, 3f, Vector2.Zero, now); break;
            case "pull": hits.HandleOnStun(HitEffectType.Suction, Start, Start - Vector2.UnitX, 3f, Start + new Vector2(3f, 0f), now); break;
            case "dash": hits.HandleDisplacement(Start, Start + new Vector2(3f, 2f), 0.3f, 0f, 0f, now); break;
            case "dash buff": f.World.BuffData.AddDash(knight, Start + new Vector2(3f, 2f), 0.3f); break;
        }
        Assert.True(hits.IsMoving);
        Assert.True(f.StepUntil(() => !hits.IsMoving && !f.World.Buffs.HasBuff(knight.Uid, BuffDataService.DashBuffId), 60));
        var end = knight.Position;
        var note = $"{move}: from {Start} to {end}";
        Assert.True(surface.IsWalkable(end), $"{note}: left on ground nobody walks on");
        Assert.True(towardWater > 0f ? end.X - Start.X > towardWater : end.X - Start.X < towardWater, note);
        Assert.True(MathF.Abs(end.Y - Start.Y) >= alongShore, $"{note}: it did not slide along the shore");

        // The body walks on from where the move left it.
        f.Host.Step(1);
        var goal = new Vector2(2f, 5f);
        for (var i = 0; i < 90; i++)
        {
            actor.FollowToPos(goal, 4f, false);
            f.Host.Step(1);
        }
        Assert.True(Vector2.Distance(agent.Position, goal) < 0.5f, $"{note}: it walked only to {agent.Position}");
    }
}
