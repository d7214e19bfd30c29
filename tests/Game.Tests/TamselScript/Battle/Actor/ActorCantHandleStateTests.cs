/*
 * These tests tick the forced-movement state alone, without a world or navigation, and add up the
 * displacement it returns per frame. Run plays the part of the actor: it applies each step to a
 * position and tracks the greatest height reached.
 */
using System.Numerics;
using TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Actor;

public class ActorCantHandleStateTests
{
    private const float Step = 1f / 30f;

    private static (Vector2 End, float MaxHeight) Run(ActorCantHandleState state, Vector2 from, float seconds)
    {
        var p = from;
        var top = 0f;
        double now = 0;
        // Tick receives the time at the start of the frame, so the clock moves on only afterwards.
        for (var t = 0f; t < seconds; t += Step)
        {
            p += state.Tick(now, Step);
            now += Step;
            top = MathF.Max(top, state.Height);
        }
        return (p, top);
    }

    /// <summary>
    /// The beat-back adds 1 along x and ends at 2. The bounce turns that push 45° clockwise, adding
    /// 0.7071 to x and taking it from y. Suction moves 0.5 toward (-5, 0) and ends at 0.5.
    /// </summary>
    [Theory]
    // (reaction, expected end relative to a creature at (1, 0) hit from the origin with distance 1)
    [InlineData(HitEffectType.StunBeatBack, 2f, 0f)]
    [InlineData(HitEffectType.StunBounce, 1.7071f, -0.7071f)]
    [InlineData(HitEffectType.Suction, 0.5f, 0f)]
    public void A_hit_moves_the_creature_for_a_fifth_of_a_second_at_constant_speed(HitEffectType reaction, float x, float y)
    {
        var state = new ActorCantHandleState();
        state.HandleOnStun(reaction, new Vector2(1, 0), Vector2.Zero, reaction == HitEffectType.Suction ? 0.5f : 1f, new Vector2(-5, 0), 0);
        Assert.True(state.IsMoving);
        var (end, _) = Run(state, new Vector2(1, 0), 0.4f);
        Assert.Equal(x, end.X, 1);
        Assert.Equal(y, end.Y, 1);
        Assert.False(state.IsMoving);
    }

    [Fact]
    public void A_knock_up_rises_in_place_and_lands_again_and_a_zero_time_changes_nothing()
    {
        var state = new ActorCantHandleState();
        state.HandleOnStun(HitEffectType.StunFly, Vector2.One, Vector2.Zero, 1f, Vector2.Zero, 0);
        var (end, top) = Run(state, Vector2.One, 1.2f);
        Assert.Equal(Vector2.One, end);
        Assert.True(top > 0.3f);
        Assert.Equal(0f, state.Height);
        // The third argument is the duration; with 0 the call must not start a move.
        state.HandleDisplacement(Vector2.Zero, Vector2.One, 0f, 1f, 0f, 0);
        Assert.False(state.IsMoving);
    }
}
