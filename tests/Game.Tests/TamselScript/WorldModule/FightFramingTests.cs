using System.Numerics;
using Game.Tests.Support;
using TamselScript.CameraModule;
using TamselScript.WorldModule;
using Foe = TamselScript.WorldModule.FightFraming.Foe;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>
/// Out on the field the camera leans toward the monsters the team is hitting, so a fight past the narrow portrait
/// view's side is seen; monsters nobody hits, far ones and long-left ones do not move the camera.
/// </summary>
public sealed class FightFramingTests
{
    private static readonly Vector2 Leader = new(3f, -2f);

    /// <summary>The view's half size in a window of that many pixels at the field's lens.</summary>
    private static Vector2 Half(int width, int height) => new(CameraManager.FieldLensSize * width / height, CameraManager.FieldLensSize);

    private static bool InSafeBox(Vector2 centre, Vector2 half, Vector2 p) =>
        p.X >= centre.X - half.X + FightFraming.SideMargin - 1e-4f && p.X <= centre.X + half.X - FightFraming.SideMargin + 1e-4f
        && p.Y >= centre.Y - half.Y + FightFraming.BottomMargin - 1e-4f && p.Y <= centre.Y + half.Y - FightFraming.TopMargin + 1e-4f;

    /// <summary>Sees the foes at full health, then (after <paramref name="wait"/> seconds) with the hit ones one point down.</summary>
    private static (Vector2 Offset, int Framed) Frame(Vector2 half, (Vector2 At, bool Hit)[] foes, float wait = 0.05f)
    {
        var framing = new FightFraming();
        var full = foes.Select((f, i) => new Foe(i + 1, Leader + f.At, 100)).ToArray();
        framing.Step(0.05f, Leader, half, full);
        var hit = foes.Select((f, i) => new Foe(i + 1, Leader + f.At, f.Hit ? 99 : 100)).ToArray();
        var offset = framing.Step(0.05f, Leader, half, hit);
        if (wait > 0.05f) offset = framing.Step(wait, Leader, half, hit);
        return (offset, framing.Framed);
    }

    public static TheoryData<int, int, (Vector2 At, bool Hit)[], int> Fights => new()
    {
        { 540, 960, [(new(2.6f, 0f), true)], 1 },                          // just past the right side
        { 540, 960, [(new(-2.2f, 0.4f), true)], 1 },                       // past the left side
        { 540, 960, [(new(0.3f, 2.5f), true)], 1 },                        // under the top bar and the mission bar
        { 540, 960, [(new(0.5f, -2.6f), true)], 1 },                       // over the bottom buttons
        { 540, 960, [(new(1.5f, 0.2f), true), (new(-2.5f, 0f), true)], 1 }, // both sides: the nearer one, the other does not fit
        { 540, 960, [(new(2.4f, 0f), true), (new(2.5f, 1f), true)], 2 },   // two on one side
        { 768, 1024, [(new(3.2f, -1f), true)], 1 },
        { 1280, 720, [(new(-4.95f, 0.5f), true)], 1 },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_leader_and_the_monsters_being_hit_stand_inside_the_screen_clear_of_the_HUD(int width, int height, (Vector2 At, bool Hit)[] foes, int framed)
    {
        var half = Half(width, height);
        var (offset, count) = Frame(half, foes);
        Assert.Equal(framed, count);
        var centre = Leader + offset;
        Assert.True(InSafeBox(centre, half, Leader), $"the leader is off the view at {width}x{height} (lean {offset})");
        Assert.True(InSafeBox(centre, half, Leader + foes.OrderBy(f => f.At.Length()).First().At), $"the nearest fought monster is off the view (lean {offset})");
        // No more lean than it takes: the monster at the edge of the box.
        Assert.True(offset.Length() < foes.Max(f => f.At.Length()), $"lean {offset}");
    }

    /// <summary>A fought monster too far to share the view with the leader, and the leader's edge the lean leaves it at (x: -1 left, 1 right; y: -1 bottom, 1 top).</summary>
    public static TheoryData<Vector2, Vector2> TooFar => new()
    {
        { new(2.8f, 0.1f), new(-1f, 0f) },
        { new(-3.1f, 0.3f), new(1f, 0f) },
        { new(0.2f, 4.3f), new(0f, -1f) },
        { new(-0.3f, -4.4f), new(0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(TooFar))]
    public void A_monster_too_far_to_share_the_view_draws_the_camera_until_the_leader_stands_at_its_edge(Vector2 at, Vector2 edge)
    {
        var half = Half(540, 960);
        var (offset, count) = Frame(half, [(at, true)]);
        Assert.Equal(1, count);
        var centre = Leader + offset;
        Assert.True(InSafeBox(centre, half, Leader), $"the leader is off the view (lean {offset})");
        var reach = new Vector2(
            edge.X != 0 ? half.X - FightFraming.SideMargin : 0f,
            edge.Y < 0 ? half.Y - FightFraming.BottomMargin : edge.Y > 0 ? half.Y - FightFraming.TopMargin : 0f);
        Assert.True(Vector2.Distance(offset, -edge * reach) < 1e-4f, $"lean {offset} for a monster at {at}: the leader is not at its edge");
    }

    public static TheoryData<string, (Vector2 At, bool Hit)[], float> Calm => new()
    {
        { "nobody is hit", [(new(2.6f, 0f), false)], 0.05f },
        { "the hit one is out of reach", [(new(FightFraming.Reach + 0.5f, 0f), true)], 0.05f },
        { "the hit one is left for longer than the hold", [(new(2.6f, 0f), true)], FightFraming.HoldSeconds + 0.5f },
        { "the hit one is already in view", [(new(0.8f, 0.5f), true)], 0.05f },
    };

    [Theory]
    [MemberData(nameof(Calm))]
    public void The_camera_stays_on_the_leader_when(string why, (Vector2 At, bool Hit)[] foes, float wait)
    {
        var (offset, _) = Frame(Half(540, 960), foes, wait);
        Assert.True(offset.Length() < 1e-4f, $"{why}: lean {offset}");
    }

    [Fact]
    public void A_monster_whose_hit_a_shield_held_is_in_the_fight_though_its_health_did_not_fall()
    {
        var framing = new FightFraming();
        var half = Half(540, 960);
        var at = Leader + new Vector2(2.6f, 0f);
        framing.Step(0.05f, Leader, half, [new Foe(7, at, 100)]);
        framing.NoteHit(7);
        Assert.NotEqual(Vector2.Zero, framing.Step(0.05f, Leader, half, [new Foe(7, at, 100)]));
        // A hit heard of once holds as a fall in health does, then lets go.
        Assert.NotEqual(Vector2.Zero, framing.Step(FightFraming.HoldSeconds - 0.5f, Leader, half, [new Foe(7, at, 100)]));
        Assert.Equal(Vector2.Zero, framing.Step(1f, Leader, half, [new Foe(7, at, 100)]));
    }

    [Fact]
    public void A_monster_that_dies_or_is_released_no_longer_pulls_the_camera_and_a_new_one_with_its_id_starts_unhit()
    {
        var framing = new FightFraming();
        var half = Half(540, 960);
        var at = Leader + new Vector2(2.6f, 0f);
        framing.Step(0.05f, Leader, half, [new Foe(7, at, 100)]);
        Assert.NotEqual(Vector2.Zero, framing.Step(0.05f, Leader, half, [new Foe(7, at, 40)]));
        Assert.Equal(Vector2.Zero, framing.Step(0.05f, Leader, half, []));
        // The same uid again (a reborn monster) at full health: not hit, no lean.
        Assert.Equal(Vector2.Zero, framing.Step(0.05f, Leader, half, [new Foe(7, at, 100)]));
    }

    // A map's first fight comes to a framing that never framed one: a crowd hit, one falling out, all gone.
    [Fact]
    public void A_framings_first_fight_with_a_crowd_round_the_leader_grows_nothing()
    {
        var half = Half(540, 960);
        var crowd = Enumerable.Range(1, 24).Select(i => new Foe(i, Leader + new Vector2(0.1f * i - 1.2f, (i % 5) * 0.3f - 0.6f), 100)).ToArray();
        var hit = crowd.Select(f => f with { Hp = 90 }).ToArray();
        var fewer = hit[..20];
        void Fight(FightFraming framing)
        {
            framing.Step(0.05f, Leader, half, crowd);
            foreach (var f in crowd) framing.NoteHit(f.Uid);
            framing.Step(0.05f, Leader, half, hit);
            framing.Step(0.05f, Leader, half, fewer);
            framing.Step(0.05f, Leader, half, []);
        }
        // The code's own first run apart.
        Fight(new FightFraming());
        var fresh = new FightFraming();

        Assert.Equal(0, ThreadBytes.Of(() => Fight(fresh)));
    }
}
