/*
 * Plays scripted frames of position, stick and covering form into StandStill and checks the answer
 * to the last one only. Five quiet frames must be too few and seven after a form enough; a step, a
 * held stick or a form starts the wait again.
 */
using System.Numerics;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class StandStillTests
{
    /// <summary>
    /// Seconds per frame, so Still(5) is 0.5 s of standing and Still(8) is 0.8 s.
    /// </summary>
    private const float Dt = 0.1f;

    // Each frame: the leader's x, whether the stick is held, whether a form covers the map.
    public static TheoryData<string, (float X, bool Stick, bool Form)[], bool> Frames => new()
    {
        { "stood still long enough", Still(8), true },
        { "not yet long enough", Still(5), false },
        { "a step in the last frames", [.. Still(7), (0.5f, false, false), (0.5f, false, false)], false },
        { "a drift below the slack", [.. Still(4), (0.01f, false, false), (0.015f, false, false), (0.02f, false, false), (0.02f, false, false), (0.02f, false, false)], true },
        { "the stick held against a wall", [.. Still(4), (0f, true, false), .. Still(3)], false },
        { "a form over the map starts the count again", [.. Still(5), (0f, false, true), .. Still(5)], false },
        { "and after it the whole wait", [.. Still(5), (0f, false, true), .. Still(7)], true },
    };

    private static (float, bool, bool)[] Still(int frames) => Enumerable.Repeat((0f, false, false), frames).ToArray();

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_leader_settles_after_standing_still_with_the_stick_let_go_and_the_map_free(string name, (float X, bool Stick, bool Form)[] frames, bool settled)
    {
        var still = new StandStill();
        still.Reset(Vector2.Zero);
        var last = false;
        // Each answer overwrites the one before, so a leader who settled early and then moved
        // counts as not settled.
        foreach (var (x, stick, form) in frames) last = still.Step(new Vector2(x, 0), stick, form, Dt);
        Assert.True(settled == last, $"{name}: settled {last} after {still.StillFor:0.00} s");
    }
}
