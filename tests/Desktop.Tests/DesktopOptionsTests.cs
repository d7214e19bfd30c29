/*
 * Covers the desktop program's command line, from raw arguments to the options handed to the host.
 * Most tests split a line into arguments, pass it to DesktopOptions.Parse and compare the
 * resulting properties, or expect an OptionException whose message names the problem. Others go on
 * through ToHostOptions, which adds the content folder and version to the parsed values and
 * supplies the defaults the host needs.
 */
namespace Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// A value may follow its option after a space or an equals sign. Without --frames the count is
    /// 0, and --frame-stats, unlike --screenshot, is accepted together with --headless.
    /// </summary>
    [Theory]
    [InlineData("", 0, null, null, false, false)]
    [InlineData("--frames 120", 120, null, null, false, false)]
    [InlineData("--frames=5", 5, null, null, false, false)]
    [InlineData("--screenshot shot.png", 0, "shot.png", null, false, false)]
    [InlineData("--screenshot=out/shot.png --frames 2", 2, "out/shot.png", null, false, false)]
    [InlineData("--frame-stats frames.tsv --headless", 0, null, null, true, false)]
    [InlineData("--data-dir saves", 0, null, "saves", false, false)]
    [InlineData("--headless --frames 3 --data-dir d", 3, null, "d", true, false)]
    [InlineData("--help", 0, null, null, false, true)]
    [InlineData("-h", 0, null, null, false, true)]
    public void Good_command_lines_give_their_options(string line, int frames, string? screenshot, string? dataDir, bool headless, bool help)
    {
        var o = DesktopOptions.Parse(Split(line));

        Assert.Equal(frames, o.Frames);
        // Parse turns relative paths into full ones, so the expected value is resolved against the
        // same working directory; an option left out stays null.
        Assert.Equal(screenshot is null ? null : Path.GetFullPath(screenshot), o.ScreenshotPath);
        Assert.Equal(dataDir is null ? null : Path.GetFullPath(dataDir), o.DataDir);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(help, o.ShowHelp);
    }

    /// <summary>
    /// A following token that starts with two dashes is not taken as a value, so "--frames
    /// --headless" lacks one, whereas "-3" is read as a number and fails the lower limit. An
    /// explicit 0 is refused although 0 is also the count when the option is absent. 99999999999
    /// does not fit an int and gets the same message as text.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames abc", "whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames 1.5", "whole number")]
    [InlineData("--frames 99999999999", "whole number")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--frame-stats", "--frame-stats needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames 2 --frames 3", "more than once")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("frames", "Unexpected argument 'frames'")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--server 127.0.0.1:8080", "http or https address")]
    [InlineData("--server ftp://example.org", "http or https address")]
    [InlineData("--scene ../outside.scene.json", "inside the content folder")]
    [InlineData("--scene /etc/boot.scene.json", "inside the content folder")]
    [InlineData("--window 540", "such as 540x960")]
    [InlineData("--window 10x10", "at least 64x64")]
    [InlineData("--window axb", "such as 540x960")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--autoplay-check level=1", "belongs to --autoplay")]
    [InlineData("--autoplay --autoplay-check items=1:3", "such as level=1")]
    public void Bad_command_lines_are_refused_with_a_message_that_names_the_problem(string line, string message)
    {
        // Assert.Throws accepts only OptionException itself, so another exception escaping from
        // the parser, such as a FormatException, fails the case.
        var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse(Split(line)));

        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Without --server the address is null. A trailing slash is dropped, while a path such as /api
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--server http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("--server=https://game.example.org/api", "https://game.example.org/api")]
    public void A_given_server_replaces_the_local_one(string line, string? expected)
    {
        Assert.Equal(expected, DesktopOptions.Parse(Split(line)).ServerUrl);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("--content-update", true, false)]
    [InlineData("--console --content-update", true, true)]
    [InlineData("--scene-group-test", false, false, true)]
    public void Developer_switches_are_read(string line, bool contentUpdate, bool console, bool sceneGroups = false)
    {
        var o = DesktopOptions.Parse(Split(line));
        Assert.Equal((contentUpdate, console, sceneGroups), (o.ContentUpdate, o.Console, o.SceneGroupTest));
    }

    /// <summary>
    /// Without --seed the host receives null rather than a number. The check is compared through
    /// Format, which must give back the text as it was typed, with its items in the same order.
    /// </summary>
    [Theory]
    [InlineData("--headless", null, null)]
    [InlineData("--seed 42", 42ul, null)]
    [InlineData("--autoplay --seed=9 --autoplay-check level=2;items=1:300,5:20", 9ul, "level=2;items=1:300,5:20")]
    public void A_seed_reaches_the_host_and_the_play_through_check_is_read(string line, ulong? seed, string? check)
    {
        var o = DesktopOptions.Parse(Split(line));
        Assert.Equal(seed, o.ToHostOptions("content", "1.0", 1).RandomSeed);
        Assert.Equal(check, o.AutoPlayCheck?.Format());
    }

    /// <summary>
    /// The list comparison is ordered, so moving a font fails the test as surely as removing one.
    /// The paths are built from the content folder passed to ToHostOptions, not from the data
    /// folder.
    /// </summary>
    [Fact]
    public void Host_options_carry_the_shipped_fonts_in_fallback_order_and_the_data_folder()
    {
        var o = DesktopOptions.Parse(["--data-dir", "saves", "--frames", "7"]);

        var host = o.ToHostOptions("/opt/game/content", "1.2.3", 45);

        Assert.Equal(Path.GetFullPath("saves"), host.PersistentDataPath);
        Assert.Equal(7, host.MaxFrames);
        Assert.Equal(("1.2.3", 45), (host.VersionName, host.VersionCode));
        Assert.Equal(
            new[] { "NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf", "NotoSansThai-Regular.ttf" }.Select(f => Path.Combine("/opt/game/content", "fonts", f)),
            host.FontFiles);
    }

    /// <summary>
    /// Splits on spaces only, without quoting, so a test value cannot contain a space. Dropping
    /// empty entries makes "" an empty argument list instead of one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// With no --window the host gets 540 by 960; a given size is read as width, then height.
    /// </summary>
    [Theory]
    [InlineData("", null, 540, 960)]
    [InlineData("--scene ui/DevHub.scene.json --window 768x1024", "ui/DevHub.scene.json", 768, 1024)]
    public void A_developer_scene_and_a_window_size_can_be_chosen(string line, string? scene, int width, int height)
    {
        var o = DesktopOptions.Parse(Split(line));
        Assert.Equal(scene, o.ScenePath);
        var host = o.ToHostOptions("content", "1.0", 1);
        Assert.Equal((width, height), (host.WindowWidth, host.WindowHeight));
    }
}
