/*
 * Checks that KeyTaps turns queued key presses into engine key states, so a tap begun and ended
 * between two polls still reads as down for a frame. The first theory plays a key's frames through
 * one KeyTaps and one InputState, in the order begin frame, queue presses, apply, and compares
 * what is read. The second sends single raw codes the same way and looks at the engine's keys one
 * by one.
 */
using Engine.Input;
using Engine.Raylib.Input;
using Raylib_cs;
using Xunit;

namespace Engine.Raylib.Tests.Input;

public class KeyTapsTests
{
    // Frames of one key as the window reports them: whether it is down when polled, and the presses queued before.
    [Theory]
    [InlineData("tap within one poll", new[] { false, false, false }, new[] { 1, 0, 0 }, "down up up")]
    [InlineData("held over frames", new[] { true, true, false }, new[] { 1, 0, 0 }, "down down up")]
    [InlineData("two taps in one poll read as one press", new[] { false, false }, new[] { 2, 0 }, "down up")]
    [InlineData("released, then tapped again before the next poll", new[] { true, false, false, false }, new[] { 1, 1, 0, 0 }, "down up down up")]
    [InlineData("nothing pressed", new[] { false, false }, new[] { 0, 0 }, "up up")]
    public void A_key_tapped_between_two_polls_reads_as_pressed_for_one_frame(string _, bool[] down, int[] presses, string expected)
    {
        var taps = new KeyTaps();
        var state = new InputState();
        var seen = new List<string>();
        var pressed = 0;
        for (var frame = 0; frame < down.Length; frame++)
        {
            state.BeginFrame();
            for (var p = 0; p < presses[frame]; p++) taps.AddPress((int)KeyboardKey.Escape);
            var now = down[frame];
            // In the fourth case frame 0 read down and frame 1 brings a new press with the key
            // already up: frame 1 must read up and the press show in frame 2, or the game would
            // see one long press instead of two.
            taps.Apply(state, k => k == Key.Escape && now);
            seen.Add(state.GetKey(Key.Escape) ? "down" : "up");
            if (state.GetKeyDown(Key.Escape)) pressed++;
            // No other key is touched by the presses of this one.
            Assert.False(state.GetKey(Key.Enter));
        }
        Assert.Equal(expected, string.Join(' ', seen));
        // Each run of "down" is one press the game sees.
        Assert.Equal(expected.Split(' ').Select((s, i) => s == "down" && (i == 0 || expected.Split(' ')[i - 1] == "up")).Count(static b => b), pressed);
    }

    [Theory]
    [InlineData((int)KeyboardKey.Escape, Key.Escape)]
    [InlineData((int)KeyboardKey.A, Key.A)]
    [InlineData((int)KeyboardKey.Enter, Key.Enter)]
    [InlineData(0, Key.None)]
    [InlineData(99999, Key.None)]
    public void Queued_codes_map_back_to_the_engine_keys_and_unknown_ones_are_dropped(int code, Key key)
    {
        Assert.Equal(key, KeyTaps.FromRaylib(code));
        var taps = new KeyTaps();
        taps.AddPress(code);
        var state = new InputState();
        state.BeginFrame();
        taps.Apply(state, static _ => false);
        // For 0 and 99999 the expected key is Key.None, which the loop starts past, so no key at
        // all may read down.
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.Equal(k == key, state.GetKey(k));
    }
}
