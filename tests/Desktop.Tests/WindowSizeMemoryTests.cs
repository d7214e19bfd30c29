/*
 * Checks how the window size saved in a data folder feeds the host options. The size is chosen in
 * order: --window from the command line, then the remembered size, then the default. Reading must
 * yield null, not an exception, when the file is missing or unusable, because a first start has
 * none.
 */
namespace Desktop.Tests;

public class WindowSizeMemoryTests
{
    [Fact]
    public void The_size_a_run_ended_with_opens_the_next_window_unless_the_command_line_names_one()
    {
        var dir = Directory.CreateTempSubdirectory("tamsel-window-").FullName;
        try
        {
            WindowSizeMemory.Write(dir, 1280, 720);

            var remembered = DesktopOptions.Parse(["--data-dir", dir]).ToHostOptions(dir, "1.0", 1);
            Assert.Equal((1280, 720), (remembered.WindowWidth, remembered.WindowHeight));
            // The remembered 1280x720 is still in the folder here, so getting 768x1024 shows that
            // the command line wins.
            var named = DesktopOptions.Parse(["--data-dir", dir, "--window", "768x1024"]).ToHostOptions(dir, "1.0", 1);
            Assert.Equal((768, 1024), (named.WindowWidth, named.WindowHeight));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_first_run_has_no_size_to_remember_and_opens_the_default_window()
    {
        var dir = Directory.CreateTempSubdirectory("tamsel-window-").FullName;
        try
        {
            Assert.Null(WindowSizeMemory.Read(dir));
            Assert.Null(WindowSizeMemory.Read(Path.Combine(dir, "no such folder")));
            // A folder in the file's place is no size either.
            Directory.CreateDirectory(Path.Combine(dir, WindowSizeMemory.FileName));
            Assert.Null(WindowSizeMemory.Read(dir));
            // The "fresh" folder is never created, so nothing is remembered and the parsed
            // defaults must come through unchanged.
            var fresh = DesktopOptions.Parse(["--data-dir", Path.Combine(dir, "fresh")]);
            var options = fresh.ToHostOptions(dir, "1.0", 1);
            Assert.Equal((fresh.WindowWidth, fresh.WindowHeight), (options.WindowWidth, options.WindowHeight));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Surrounding whitespace is accepted, while a side that is too small, too large or negative, a
    /// third part, or text without numbers gives null.
    /// </summary>
    [Theory]
    [InlineData("540x960", true)]
    [InlineData(" 1280x720\n", true)]
    [InlineData("", false)]
    [InlineData("12x960", false)]
    [InlineData("99999x960", false)]
    [InlineData("-5x960", false)]
    [InlineData("540x960x2", false)]
    [InlineData("wide", false)]
    public void A_damaged_size_file_is_ignored(string text, bool usable)
    {
        Assert.Equal(usable, WindowSizeMemory.Parse(text) is not null);
    }
}
