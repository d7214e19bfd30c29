using Server.Tests;

namespace Desktop.Tests;

/// <summary>The game on a data folder it cannot write (a small filesystem that is full, or mounted read-only).</summary>
public sealed class DataFolderTests
{
    /// <summary>A first run on the small filesystem: the store it left and its bytes.</summary>
    private static async Task<(string Store, byte[] Bytes)> PlayOnce(SmallFilesystem fs)
    {
        var (first, firstOutput) = await GameProcess.RunAsync("--headless", "--frames", "900", "--data-dir", fs.Root);
        Assert.True(first == Program.ExitOk, firstOutput);
        var store = Path.Combine(fs.Root, "server", "game.db");
        return (store, File.ReadAllBytes(store));
    }

    /// <summary>A full disk at start: the play-through fails at once with the reason instead of waiting out its frames.</summary>
    [SkippableFact]
    public async Task A_full_data_disk_stops_the_start_saying_why()
    {
        using var fs = SmallFilesystem.TryMount();
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        fs.Fill();

        var (code, output) = await GameProcess.RunAsync("--headless", "--autoplay", "--frames", "200000", "--seed", "1", "--data-dir", fs.Root);

        Assert.Equal(Program.ExitFailed, code);
        var end = output.Split('\n').Single(l => l.StartsWith("autoplay: Failed: ", StringComparison.Ordinal));
        Assert.Contains("the start-up stopped: ", end);
        Assert.Contains(fs.Root, end);
        Assert.Contains("No space left on device", end);
        Assert.Contains("(0 from the hub map on)", end);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>
    /// A played data folder whose disk filled up since: the start stops at once saying the disk is full (not that the
    /// store is damaged), and the saved game is left as it was.
    /// </summary>
    [SkippableFact]
    public async Task A_full_disk_under_a_played_data_folder_stops_the_start_saying_the_disk_is_full()
    {
        using var fs = SmallFilesystem.TryMount(kilobytes: 8192);
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        var (store, bytes) = await PlayOnce(fs);
        fs.Fill();

        var (code, output) = await GameProcess.RunAsync("--headless", "--autoplay", "--frames", "200000", "--seed", "1", "--data-dir", fs.Root);

        Assert.Equal(Program.ExitFailed, code);
        var end = output.Split('\n').Single(l => l.StartsWith("autoplay: Failed: ", StringComparison.Ordinal));
        Assert.Contains("the start-up stopped: ", end);
        Assert.Contains($"the disk of {Path.Combine(fs.Root, "server")} is full", end);
        Assert.Contains("(0 from the hub map on)", end);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.Equal(bytes, File.ReadAllBytes(store));
    }

    /// <summary>A read-only data folder: the run ends with a clear line naming the folder, and the quit's save says why it failed.</summary>
    [SkippableFact]
    public async Task A_read_only_data_folder_ends_with_a_clear_error()
    {
        using var fs = SmallFilesystem.TryMount(readOnly: true);
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");

        var (code, output) = await GameProcess.RunAsync("--headless", "--frames", "300", "--data-dir", fs.Root);

        Assert.Equal(Program.ExitFailed, code);
        Assert.Contains($"The preferences could not be saved to {Path.Combine(fs.Root, "prefs.json")}: Read-only file system", output);
        Assert.Contains("Read-only file system", GameProcess.Errors(output).Last());
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>
    /// A played data folder mounted read-only since: the stop says the folder is read-only and that nothing was changed,
    /// never that the store is damaged or to move it away (a sound store a player would move away is a lost game).
    /// </summary>
    [SkippableFact]
    public async Task A_played_data_folder_made_read_only_stops_the_start_saying_it_is_read_only_not_damaged()
    {
        using var fs = SmallFilesystem.TryMount(kilobytes: 8192);
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        var (store, bytes) = await PlayOnce(fs);
        fs.MakeReadOnly();

        var (code, output) = await GameProcess.RunAsync("--headless", "--frames", "900", "--data-dir", fs.Root);

        Assert.Equal(Program.ExitFailed, code);
        var stop = output.Split('\n').Single(l => l.StartsWith("Error: the game could not start: ", StringComparison.Ordinal));
        Assert.Contains($"the folder {Path.Combine(fs.Root, "server")} is read-only", stop);
        Assert.DoesNotContain("move it away", stop);
        Assert.DoesNotContain("damaged", stop);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.Equal(bytes, File.ReadAllBytes(store));
    }
}
