using Engine.Raylib;

namespace Desktop.Tests;

public class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_headless_loop_runs_the_boot_scene_for_the_frames_asked_and_exits_0()
    {
        var (code, _, _) = Run("--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitOk, code);
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")), "the data folder is created");
    }

    [Fact]
    public void A_server_that_cannot_be_prepared_stops_the_start_with_exit_1_and_says_why()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "server"), "a file where the server's folder goes");
        var errors = new List<string>();
        void Keep(Engine.Logging.LogMessage m) { lock (errors) if (m.Kind >= Engine.Logging.LogKind.Error) errors.Add(m.Message); }
        Engine.Logging.EngineLog.MessageLogged += Keep;
        int code;
        try { (code, _, _) = Run("--headless", "--frames", "5", "--data-dir", data); }
        finally { Engine.Logging.EngineLog.MessageLogged -= Keep; }

        Assert.Equal(Program.ExitFailed, code);
        lock (errors) Assert.Contains(errors, e => e.Contains("The game stopped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    public void Bad_options_exit_2_with_the_error_and_the_usage(params string[] args)
    {
        var (code, _, err) = Run(args);

        Assert.Equal(Program.ExitBadOptions, code);
        Assert.Contains("Error:", err);
        Assert.Contains("Usage:", err);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(Program.ExitOk, code);
        Assert.Contains("--screenshot FILE", output);
    }

    [SkippableFact]
    public void The_window_runs_the_boot_scene_and_writes_a_screenshot_that_is_not_blank()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable, "No display (DISPLAY is unset); run the tests under xvfb-run.");
        var shot = Path.Combine(_dir, "shot.png");
        File.WriteAllText(shot, "an old picture");

        var (code, _, _) = Run("--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitOk, code);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47 }), "a PNG replaced the old file");
        Assert.True(png.Length > 2000, "a one-colour frame would compress to almost nothing");
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
