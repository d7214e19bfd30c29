/*
 * Runs the program from its command line and checks the exit code, the printed text and what is
 * left on disk. Quick cases call Program.Run inside the test process through the Run helper, with
 * both writers captured; the damaged stores and the dead display go through GameProcess, which
 * returns the exit code with one combined output. Every test works below its own temporary folder,
 * which Dispose removes.
 */
namespace Desktop.Tests;

public class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Removal is best effort: a file still held open or protected leaves the folder behind
        // instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_headless_loop_runs_the_boot_scene_for_the_frames_asked_and_exits_0()
    {
        var (code, _, _) = Run("--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitOk, code);
        // The constructor makes only _dir, so a "data" folder here was created by the run itself.
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")), "the data folder is created");
    }

    [Fact]
    public void A_server_that_cannot_be_prepared_stops_the_start_with_exit_1_and_says_why()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "server"), "a file where the server's folder goes");
        var errors = new List<string>();
        // Keeps messages of kind Error and whatever ranks above it, so the check relies on the
        // order of LogKind's values. The lock covers messages logged from other threads.
        void Keep(Engine.Logging.LogMessage m) { lock (errors) if (m.Kind >= Engine.Logging.LogKind.Error) errors.Add(m.Message); }
        Engine.Logging.EngineLog.MessageLogged += Keep;
        int code;
        // The handler is removed even when the run throws, since the log event is static and would
        // go on feeding this list during later tests.
        try { (code, _, _) = Run("--headless", "--frames", "5", "--data-dir", data); }
        finally { Engine.Logging.EngineLog.MessageLogged -= Keep; }

        Assert.Equal(Program.ExitFailed, code);
        lock (errors) Assert.Contains(errors, e => e.Contains("The game stopped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each value is one way to spoil a file in the server folder; the test data pairs the first
    /// two with game.db and the last two with payload.key.
    /// </summary>
    public enum StoreDamage { NotADatabase, StoreIsAFolder, KeyIsAFolder, KeyTooShort }

    /// <summary>
    /// A store the server cannot open: the start-up stops on the message (what, where), the file stays as it was, no
    /// login goes to a server that is not there, and the failure is logged once.
    /// </summary>
    [Theory]
    [InlineData(StoreDamage.NotADatabase, "game.db")]
    [InlineData(StoreDamage.StoreIsAFolder, "game.db")]
    [InlineData(StoreDamage.KeyIsAFolder, "payload.key")]
    [InlineData(StoreDamage.KeyTooShort, "payload.key")]
    public async Task A_store_that_cannot_be_opened_stops_the_start_saying_what_and_where(StoreDamage damage, string file)
    {
        var data = Path.Combine(_dir, "data");
        var server = Path.Combine(data, "server");
        Directory.CreateDirectory(server);
        var path = Path.Combine(server, file);
        // Stays null in the two folder cases, which is how the last check chooses between
        // comparing bytes and looking for the directory.
        byte[]? before = null;
        switch (damage)
        {
            // The assignment inside the call keeps the 5000 written bytes for the comparison after
            // the run.
            case StoreDamage.NotADatabase: File.WriteAllBytes(path, before = System.Text.Encoding.ASCII.GetBytes(new string('x', 5000))); break;
            case StoreDamage.StoreIsAFolder: Directory.CreateDirectory(path); break;
            case StoreDamage.KeyIsAFolder: Directory.CreateDirectory(path); break;
            case StoreDamage.KeyTooShort: File.WriteAllBytes(path, before = "short"u8.ToArray()); break;
        }

        var (code, output) = await GameProcess.RunAsync("--headless", "--frames", "900", "--data-dir", data);

        Assert.True(code == Program.ExitFailed, output);
        Assert.Contains($"Error: the game could not start: ", output);
        // Exactly one error line may name the full path: none would hide the cause, two would mean
        // it was logged twice.
        Assert.Single(GameProcess.Errors(output), l => l.Contains(path, StringComparison.Ordinal));
        Assert.DoesNotContain("Connection refused", output);
        Assert.DoesNotContain("ShowServerErrorTips", output);
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(path));
        else Assert.True(Directory.Exists(path));
    }

    /// <summary>A display that is named but has no X server behind it: the game says so and exits, where raylib would abort the process.</summary>
    [SkippableFact]
    public async Task A_display_that_cannot_be_opened_stops_the_start_with_its_error()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter");
        // Takes the first number from 900 to 999 with neither a lock file nor a socket. If
        // /tmp/.X900-lock exists, for example, 901 is tried next; with all hundred taken, First
        // throws.
        var dead = Enumerable.Range(900, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = $":{dead}", ["WAYLAND_DISPLAY"] = null };

        var (code, output) = await GameProcess.RunWithAsync(environment, "--frames", "20", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(code == Program.ExitFailed, output);
        Assert.Contains($"The display :{dead} cannot be opened", output);
    }

    /// <summary>
    /// One case has a known option with a value that is no number, the other an unknown option;
    /// both must report on the error writer, not the normal output.
    /// </summary>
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
        Skip.If(Engine.Raylib.Tests.TestDisplay.Problem is not null, Engine.Raylib.Tests.TestDisplay.Problem);
        var shot = Path.Combine(_dir, "shot.png");
        // The old text begins with other bytes than the PNG signature checked below, so a run that
        // left the file alone would fail.
        File.WriteAllText(shot, "an old picture");

        var (code, _, _) = Run("--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitOk, code);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47 }), "a PNG replaced the old file");
        Assert.True(png.Length > 2000, "a one-colour frame would compress to almost nothing");
    }

    /// <summary>
    /// Runs the program synchronously in this process, so handlers on the static log see its
    /// messages, and returns both writers' text separately.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
