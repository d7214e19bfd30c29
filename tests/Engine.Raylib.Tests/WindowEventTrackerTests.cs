/*
 * Feeds scripted readings to a WindowEventTracker, without opening a window, and checks which
 * callbacks fire, in what order, and when frames are held back.
 */
namespace Engine.Raylib.Tests;

public class WindowEventTrackerTests
{
    // Each step is a reading "focused,minimised,close"; the expected log lists the callbacks it caused.
    [Theory]
    [InlineData("1,0,0", "")]
    [InlineData("0,0,0", "focus:False")]
    [InlineData("0,0,0|1,0,0", "focus:False focus:True")]
    [InlineData("0,1,0", "focus:False pause:True")]
    [InlineData("0,1,0|1,0,0", "focus:False pause:True pause:False focus:True")]
    [InlineData("1,1,0|1,1,0|1,0,0", "pause:True pause:False")]
    [InlineData("1,0,1|1,0,1", "quit")]
    [InlineData("0,1,0|0,1,1", "focus:False pause:True quit")]
    public void Window_readings_become_focus_pause_and_quit_callbacks(string readings, string expected)
    {
        var log = new List<string>();
        // All three callbacks write to one log, so their order is tested too: focus is lost before
        // a pause begins and comes back after it ends.
        var tracker = new WindowEventTracker(f => log.Add($"focus:{f}"), p => log.Add($"pause:{p}"), () => log.Add("quit"));

        foreach (var step in readings.Split('|'))
        {
            var v = step.Split(',').Select(s => s == "1").ToArray();
            // Every reading is passed on, repeats included; a close flag read twice must still
            // give one quit.
            tracker.Update(v[0], v[1], v[2]);
        }

        Assert.Equal(expected, string.Join(' ', log));
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    public void Frames_wait_only_while_minimised_without_background_running(bool minimised, bool runInBackground, bool closing, bool holds)
    {
        var tracker = new WindowEventTracker(_ => { }, _ => { }, () => { });
        // One reading is enough to set the state HoldsFrames answers from; the last case shows
        // that closing overrides being minimised.
        tracker.Update(true, minimised, closing);

        Assert.Equal(holds, tracker.HoldsFrames(runInBackground));
    }
}
