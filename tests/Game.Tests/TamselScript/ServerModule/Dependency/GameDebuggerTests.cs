/*
 * Drives the debug console through GameDebugger's static calls and checks the lines it keeps, the
 * coloured text it composes and what the host draws. The console and the engine log's minimum kind
 * are static state shared between tests, so the constructor resets the console and Dispose puts
 * both back. Tests of visible text step the host, with Press feeding it keys, and then read the
 * last rendered frame through Texts.
 */
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Dependency;

public class GameDebuggerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read before the test body runs, so Dispose can restore the level whatever the test did to
    /// it.
    /// </summary>
    private readonly LogKind _kind = EngineLog.MinimumKind;

    public GameDebuggerTests() => GameDebugger.ResetStatics();

    public void Dispose()
    {
        GameDebugger.ResetStatics();
        EngineLog.MinimumKind = _kind;
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void With_the_console_off_a_line_only_reaches_the_engine_log()
    {
        GameDebugger.Log("hello");
        Assert.Empty(GameDebugger.Instance!.Lines);
        Assert.Contains("hello", _log.Lines);
    }

    [Fact]
    public void The_console_keeps_the_last_thirty_lines_oldest_first()
    {
        GameDebugger.SetEnabled(true);
        for (var i = 1; i <= 31; i++) GameDebugger.Log("line " + i);
        var lines = GameDebugger.Instance!.Lines.ToList();
        Assert.Equal(Enumerable.Range(2, 30).Select(i => "line " + i), lines);
        Assert.StartsWith("<color=#00ffffff>> line 2</color>\n", GameDebugger.Instance.ComposedText);
    }

    /// <summary>
    /// The first row carries both tags and the error colour wins; the third shows that the tag
    /// match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("[error] [network] both", GameDebugger.ErrorColor)]
    [InlineData("[network] slow reply", GameDebugger.NetworkColor)]
    [InlineData("[Network] other case", GameDebugger.DefaultColor)]
    [InlineData("plain", GameDebugger.DefaultColor)]
    public void Lines_are_coloured_by_their_tag(string line, string colour)
    {
        Assert.Equal(colour, GameDebugger.ColorOf(line));
        GameDebugger.SetEnabled(true);
        GameDebugger.Log(line);
        Assert.Equal($"<color={colour}>> {line}</color>\n", GameDebugger.Instance!.ComposedText);
    }

    [Fact]
    public void An_empty_console_shows_its_bare_prompt_until_F1_hides_it()
    {
        GameDebugger.SetEnabled(true);
        // Texts reads a finished frame, so the host must step before the prompt can be found
        // there.
        _host.Step(2);
        Assert.Empty(GameDebugger.Instance!.Lines);
        Assert.Contains(Texts(), t => t == GameDebugger.EmptyPrompt);

        Press(Key.F1);
        Assert.DoesNotContain(Texts(), t => t == GameDebugger.EmptyPrompt);
    }

    [Fact]
    public void F1_hides_the_lines_and_F2_toggles_the_frame_rate_counter_without_switching_the_console()
    {
        GameDebugger.SetEnabled(true);
        GameDebugger.Log("[error] something");
        _host.Step(2);
        var fps = GameDebugger.Instance!.Fps!;
        Assert.Equal(FpsCounter.Mode.Normal, fps.OperationMode);
        // The drawn text carries neither the colour tags nor the line break that ComposedText
        // wraps around the line.
        Assert.Contains(Texts(), t => t == "> [error] something");

        Press(Key.F2);
        Assert.Equal(FpsCounter.Mode.Disabled, fps.OperationMode);
        Press(Key.F2);
        Assert.Equal(FpsCounter.Mode.Normal, fps.OperationMode);
        Assert.Contains(Texts(), t => t.StartsWith("FPS ", StringComparison.Ordinal));

        Press(Key.F1);
        // Hiding is separate from switching off: F1 clears ShowLog, while IsEnabled stays true.
        Assert.False(GameDebugger.ShowLog);
        Assert.DoesNotContain(Texts(), t => t == "> [error] something");
        Assert.True(GameDebugger.IsEnabled);
    }

    [Fact]
    public void Captured_engine_errors_arrive_once_per_capture_and_switching_off_keeps_errors_in_the_log()
    {
        GameDebugger.Log("make the console");
        GameDebugger.CaptureEngineErrors();
        // A second call adds a capture and does not replace the first, so the single error below
        // arrives as two lines.
        GameDebugger.CaptureEngineErrors();
        EngineLog.Info("quiet now");
        GameDebugger.SetEnabled(true);
        EngineLog.Error("boom");
        var lines = GameDebugger.Instance!.Lines.Where(l => l.StartsWith("[error] boom | ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.DoesNotContain("quiet now", _log.Lines);
    }

    /// <summary>
    /// Holds the key for one step and leaves it up for another, so that pressing the same key
    /// again, as with F2 above, counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _host.Host.SimulatedInput.Press(key);
        _host.Step();
        _host.Host.SimulatedInput.Release(key);
        _host.Step();
    }

    /// <summary>
    /// Collects the text commands of the last frame, so a test judges what is drawn and not what
    /// the console stores. Other kinds of command, and those with null text, are passed over.
    /// </summary>
    private List<string> Texts()
    {
        var list = new List<string>();
        foreach (var c in _host.Host.Runtime.Rendering.LastFrame.Commands)
            if (c.Kind == RenderCommandKind.Text && c.Text is not null) list.Add(c.Text);
        return list;
    }
}
