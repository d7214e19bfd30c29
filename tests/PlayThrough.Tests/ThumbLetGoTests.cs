using System.Numerics;

namespace PlayThrough.Tests;

/// <summary>
/// The thumb stopping the leader on a plate. The leader is walked as the game walks it: at full speed whatever the
/// push, the stick seen a frame late, a frame at the speed it had before it turns to the stick, braking at 30 units
/// a second per second. At 15 frames a second it goes on 0.67 after the stick is let go, more than twice the
/// plate's reach: a thumb that let go only at the plate's middle swung the leader across it for good.
/// </summary>
public class ThumbLetGoTests
{
    private const float Speed = 4f, Brake = 30f, Stop = 0.15f, Reach = 0.24f, PlateRim = 0.3f;
    private const int SeenLate = 1;

    private sealed class Leader(Vector2 at, float dt)
    {
        private readonly Queue<Vector2> _stick = new(Enumerable.Repeat(Vector2.Zero, SeenLate));
        private Vector2 _velocity;
        public Vector2 At { get; private set; } = at;
        public bool AtRest => _velocity == Vector2.Zero && _stick.All(static s => s == Vector2.Zero);
        /// <summary>A corner round the plate at this distance the leader cannot step out of (none while infinite).</summary>
        public float Corner { get; set; } = float.PositiveInfinity;

        /// <summary>Moved by what is not the stick (its own chase, a blow): where it stops, it stands.</summary>
        public void Carry(Vector2 by)
        {
            At += by;
            _velocity = Vector2.Zero;
        }

        public void Step(Vector2 push)
        {
            _stick.Enqueue(push == Vector2.Zero ? push : Vector2.Normalize(push));
            var seen = _stick.Dequeue();
            // The agent moves at the speed it had, then turns to the stick as it is seen now.
            At += _velocity * dt;
            var wanted = seen * Speed;
            var change = wanted - _velocity;
            var most = Brake * dt;
            _velocity = change.Length() <= most ? wanted : _velocity + Vector2.Normalize(change) * most;
            if (At.Length() > Corner) At = Vector2.Normalize(At) * Corner;
        }
    }

    public static readonly TheoryData<int> FrameRates = new() { 15, 20, 30, 60 };

    /// <summary>The stick's push for the thumb's move: toward the spot, away from it, or let go.</summary>
    private static Vector2 Push(ThumbLetGo.Move move, Vector2 at, Vector2 spot) => move switch
    {
        ThumbLetGo.Move.Toward => spot - at,
        ThumbLetGo.Move.Away => at - spot,
        _ => Vector2.Zero,
    };

    /// <summary>Walks a leader from <paramref name="start"/> to a plate at the origin; the frames it took to stand on it, or -1.</summary>
    private static int WalkOntoPlate(ThumbLetGo thumb, Vector2 start, int fps, out Vector2 stood)
    {
        var plate = Vector2.Zero;
        var leader = new Leader(start, 1f / fps);
        var standing = 0;
        for (var frame = 0; frame < 60 * fps; frame++)
        {
            var push = Push(thumb.Next(leader.At, plate, Stop, Reach, frame), leader.At, plate);
            leader.Step(push);
            // On the plate and at rest for a second: the pay bar has filled.
            standing = leader.AtRest && Vector2.Distance(leader.At, plate) <= PlateRim ? standing + 1 : 0;
            if (standing >= fps) { stood = leader.At; return frame; }
        }
        stood = leader.At;
        return -1;
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_leader_comes_to_stand_on_the_plate_at_any_frame_rate_from_every_side(int fps)
    {
        var thumb = new ThumbLetGo();
        // One thumb for every walk, as the play has: what it saw of the leader's going on is kept.
        foreach (var start in new[] { new Vector2(0f, -3f), new Vector2(2.5f, 1f), new Vector2(-0.5f, 0.45f), new Vector2(0.4f, 0f), new Vector2(-4f, -4f) })
        {
            var frames = WalkOntoPlate(thumb, start, fps, out var stood);
            Assert.True(frames >= 0 && frames < 20 * fps,
                $"at {fps} fps from {start} the leader did not stand on the plate within 20 s: after {(frames < 0 ? "60 s" : $"{frames} frames")} it stands at {stood}, {stood.Length():0.00} from its middle (carry-on seen {thumb.CarryOn:0.00})");
        }
    }

    /// <summary>
    /// Walks a leader from <paramref name="start"/> to a meadow tool stall at the origin as the play does (straight at it,
    /// the thumb's let-go from the near distance on); the frames until the stall's offer opens by the game's own rule
    /// (at rest within the trigger's radius with the stick let go, for the settle time), or -1.
    /// </summary>
    private static int WalkToStall(ThumbLetGo thumb, Vector2 start, int fps, out Vector2 stood)
    {
        const float triggerRadius = 1.2f;
        var stall = Vector2.Zero;
        var leader = new Leader(start, 1f / fps);
        var still = new TamselScript.WorldModule.StandStill();
        for (var frame = 0; frame < 60 * fps; frame++)
        {
            var push = Vector2.Distance(leader.At, stall) >= AutoPlay.StallNear ? stall - leader.At
                : Push(thumb.Next(leader.At, stall, AutoPlay.StallStop, AutoPlay.StallReach, frame), leader.At, stall);
            leader.Step(push);
            var inside = Vector2.Distance(leader.At, stall) <= triggerRadius;
            if (!inside) still.Reset();
            else if (still.Step(leader.At, push != Vector2.Zero, false, 1f / fps)) { stood = leader.At; return frame; }
        }
        stood = leader.At;
        return -1;
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_leader_comes_to_rest_at_a_tool_stall_so_its_offer_opens_at_any_frame_rate(int fps)
    {
        var thumb = new ThumbLetGo();
        foreach (var start in new[] { new Vector2(3f, 0f), new Vector2(0f, -4f), new Vector2(1.2f, 1.2f), new Vector2(0.5f, 0f), new Vector2(-2f, 2.5f) })
        {
            var frames = WalkToStall(thumb, start, fps, out var stood);
            Assert.True(frames >= 0 && frames < 10 * fps,
                $"at {fps} fps from {start} the stall's offer did not open within 10 s: after {(frames < 0 ? "60 s" : $"{frames} frames")} the leader is at {stood}, {stood.Length():0.00} from the stall (carry-on seen {thumb.CarryOn:0.00})");
        }
    }

    [Fact]
    public void The_carry_on_is_what_the_leader_went_on_after_the_stick_was_let_go()
    {
        var thumb = new ThumbLetGo();
        Assert.Equal(0f, thumb.CarryOn);
        WalkOntoPlate(thumb, new Vector2(0f, -3f), 15, out _);
        // Let go at full speed: two more steps of 4/15 and one of half that as it brakes.
        Assert.InRange(thumb.CarryOn, 0.55f, 0.8f);
        var slow = thumb.CarryOn;
        var fast = new ThumbLetGo();
        WalkOntoPlate(fast, new Vector2(0f, -3f), 60, out _);
        Assert.True(fast.CarryOn < slow, $"the leader went on {fast.CarryOn:0.00} at 60 fps and {slow:0.00} at 15");
    }

    /// <summary>
    /// Let go by a plate, the leader is carried off by what the stick does not steer (its own chase walking it to a
    /// monster beside the way, a blow shoving it on past the plate, a walk the play made while the thumb was not
    /// asked) into a corner it cannot back out of. The thumb took all that for its carry-on, then pushed it back for a
    /// run into the corner for good.
    /// </summary>
    [Theory]
    [InlineData("chased sideways", 15)]
    [InlineData("chased sideways", 20)]
    [InlineData("chased sideways", 30)]
    [InlineData("chased sideways", 60)]
    [InlineData("shoved on", 15)]
    [InlineData("shoved on", 20)]
    [InlineData("shoved on", 30)]
    [InlineData("shoved on", 60)]
    [InlineData("walked on unasked", 15)]
    [InlineData("walked on unasked", 60)]
    public void A_leader_carried_off_after_the_let_go_into_a_corner_still_comes_to_stand_on_the_plate(string carried, int fps)
    {
        var thumb = new ThumbLetGo();
        var plate = Vector2.Zero;
        var leader = new Leader(new Vector2(0f, -3f), 1f / fps);
        var carry = (carried == "chased sideways" ? new Vector2(4f, 0f) : new Vector2(0f, 4f)) / fps;
        var unasked = carried == "walked on unasked";
        var mostCarryOn = 0f;
        var carrying = -1;
        var standing = 0;
        var frame = 0;
        for (; frame < 60 * fps && standing < fps; frame++)
        {
            if (carrying > 0 && unasked)
            {
                leader.Carry(carry);
                if (--carrying == 0) leader.Corner = leader.At.Length() + 0.02f;
                continue;
            }
            var move = thumb.Next(leader.At, plate, Stop, Reach, frame);
            mostCarryOn = MathF.Max(mostCarryOn, thumb.CarryOn);
            // Half a second of it, from the first let-go: two units.
            if (carrying < 0 && move == ThumbLetGo.Move.Coast) carrying = fps / 2;
            if (carrying > 0 && !unasked)
            {
                leader.Carry(carry);
                if (--carrying == 0) leader.Corner = leader.At.Length() + 0.02f;
                continue;
            }
            leader.Step(Push(move, leader.At, plate));
            standing = leader.AtRest && Vector2.Distance(leader.At, plate) <= PlateRim ? standing + 1 : 0;
        }
        Assert.True(standing >= fps && frame < 20 * fps,
            $"{carried} at {fps} fps, the leader did not stand on the plate within 20 s: it stands at {leader.At}, {leader.At.Length():0.00} from its middle (carry-on seen {thumb.CarryOn:0.00})");
        // The chase off the way and the walk the thumb did not see were no part of the leader's going on.
        if (carried != "shoved on") Assert.True(mostCarryOn < 1f, $"the carry-on was taken as {mostCarryOn:0.00}");
    }

    [Fact]
    public void A_leader_at_rest_on_the_plate_short_of_its_middle_stays_and_one_pushed_off_it_is_walked_back()
    {
        var thumb = new ThumbLetGo();
        var plate = Vector2.Zero;
        var onRim = new Vector2(0.2f, 0f);
        Assert.Equal(ThumbLetGo.Move.Toward, thumb.Next(onRim, plate, Stop, Reach, 0));
        Assert.Equal(ThumbLetGo.Move.Stop, thumb.Next(onRim, plate, Stop, Reach, 1));
        Assert.Equal(ThumbLetGo.Move.Stop, thumb.Next(onRim, plate, Stop, Reach, 2));
        var off = new Vector2(1.5f, 0f);
        Assert.Equal(ThumbLetGo.Move.Toward, thumb.Next(off, plate, Stop, Reach, 3));
    }
}
