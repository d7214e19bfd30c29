/*
 * Checks the ring that shows a skill's reach around the leader, by calling SetRadius, stepping a
 * headless host and reading the scales of the two ring transforms. A radius above 1 is expected on
 * the big ring and a smaller one on the small ring, with the other at scale zero. Growth takes
 * several frames, so a full scale is read only after enough steps. Two tests also count allocated
 * bytes, and the last drives the ring through the event bus instead of directly.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class DetectCircleTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so no ring or tween carries over from one test to
    /// the next.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private (DetectCircle Circle, Transform Big, Transform Small) Circle()
    {
        // The rings are read only after a step has run on the new circle; callers rely on both
        // being non-null.
        var circle = DetectCircle.Create(new SceneObject("Leader").Transform);
        _host.Step();
        return (circle, circle.Round_Big!, circle.Round_Sml!);
    }

    [Fact]
    public void A_zero_radius_from_zero_shows_no_ring_and_runs_no_tween()
    {
        var (circle, big, small) = Circle();
        circle.SetRadius(0f);
        _host.Step();
        Assert.Equal(Vector3.Zero, big.LocalScale);
        Assert.Equal(Vector3.Zero, small.LocalScale);
    }

    [Fact]
    public void The_ring_for_the_radius_grows_in_a_fifth_of_a_second_and_the_other_hides_at_once()
    {
        var (circle, big, small) = Circle();

        circle.SetRadius(1.5f);
        _host.Step(6);
        // Six steps in, the ring must be strictly between nothing and 1.5: this fails both for a
        // jump to full size and for a tween that never starts.
        Assert.InRange(big.LocalScale.X, 0.01f, 1.49f);
        _host.Step(10);
        Assert.Equal(new Vector3(1.5f), big.LocalScale);
        Assert.Equal(Vector3.Zero, small.LocalScale);

        circle.SetRadius(0.8f);
        // No step runs between SetRadius and this check, so the big ring has to be hidden inside
        // the call itself, while the small one still has its growth ahead.
        Assert.Equal(Vector3.Zero, big.LocalScale);
        _host.Step(16);
        Assert.Equal(new Vector3(0.8f), small.LocalScale);
        Assert.Equal(0.8f, circle.Radius);
    }

    [Fact]
    public void Skills_of_other_reaches_in_turn_grow_each_ring_to_its_radius_and_make_nothing_once_both_rings_have_moved()
    {
        var (circle, big, small) = Circle();
        // Both rings grown once (and each ended) before counting: what a first change makes is kept.
        foreach (var r in new[] { 1.5f, 0.8f, 2f, 0.5f })
        {
            circle.SetRadius(r);
            _host.Step(16);
        }
        var radii = new[] { 2.5f, 0.6f, 3f, 1.5f, 0.9f, 1.25f };
        long bytes = 0;
        ThreadBytes.Held(() =>
        {
            // Even rounds (0, 2, 4) let each growth finish in 16 steps; odd rounds cut it off
            // after 3, where the scale is still on its way, so only even rounds check scales.
            for (var round = 0; round < 5; round++)
                foreach (var r in radii)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    circle.SetRadius(r);
                    // Cut short by the next change now and then, as a skill replaced mid-growth is: the next grows from there.
                    _host.Step(round % 2 == 0 ? 16 : 3);
                    // The sum is taken before the asserts below, so what they allocate is not
                    // counted; the steps that run the tween are.
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    if (round % 2 == 0)
                    {
                        var (shown, hidden) = r > 1f ? (big, small) : (small, big);
                        Assert.Equal(new Vector3(r), shown.LocalScale);
                        Assert.Equal(Vector3.Zero, hidden.LocalScale);
                    }
                }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_new_circles_first_grow_of_each_ring_and_its_first_shrink_make_nothing()
    {
        var (circle, big, small) = Circle();
        // A skill of either reach readied, then the detect run out: each ring's first move, as a fight's first casts make them.
        foreach (var (r, shown, hidden) in new[] { (1.5f, big, small), (0f, small, big), (0.8f, small, big), (2f, big, small), (0f, small, big) })
        {
            // Only the call is measured here, not the steps that follow it.
            Assert.Equal(0, ThreadBytes.Of(() => circle.SetRadius(r)));
            _host.Step(16);
            Assert.Equal(new Vector3(r), shown.LocalScale);
            Assert.Equal(Vector3.Zero, hidden.LocalScale);
        }
    }

    [Fact]
    public void Disabling_hides_both_rings_and_enabling_shows_the_radius_again_at_once()
    {
        var (circle, big, _) = Circle();
        circle.SetRadius(2f);
        _host.Step(16);

        circle.Enabled = false;
        Assert.Equal(Vector3.Zero, big.LocalScale);
        circle.Enabled = true;
        Assert.Equal(new Vector3(2f), big.LocalScale);
    }

    [Fact]
    public void A_skill_preparation_sets_the_ring_to_its_distance_and_an_argument_that_is_no_distance_changes_nothing()
    {
        var bus = new global::Main.CommonEvent();
        var follow = new CamFollowTargetMgr();
        follow.Init(bus);
        _host.Step();
        var ring = follow.Detect!;
        // Each row starts from the radius the last one left: 3.5 sets it, then the int 2, null and
        // the string "4" must leave 3.5 standing, while the float 0 is a real distance and does
        // set it.
        foreach (var (arg, radius) in new (object?, float)[] { (3.5f, 3.5f), (2, 3.5f), (null, 3.5f), ("4", 3.5f), (0f, 0f), (1.25f, 1.25f) })
        {
            bus.Dispatch(global::Main.CommonEventDefine.SkillPrepareEvent, arg);
            Assert.Equal(radius, ring.Radius);
        }
    }
}
