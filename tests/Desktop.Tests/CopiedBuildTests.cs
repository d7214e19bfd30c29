namespace Desktop.Tests;

/// <summary>
/// The build copied out of the checkout, as a player gets it: it finds no authored sources, so everything it reads
/// comes from the shipped content beside its executable, the game server's tables too.
/// </summary>
public sealed class CopiedBuildTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-copied-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string CopyBuild()
    {
        Program.PrepareContent();
        var build = Path.Combine(_dir, "build");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(build, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Assert.Null(ContentBuilder.ShippedContent.FindSourceFolder(build));
        return build;
    }

    [Fact]
    public async Task A_copied_build_plays_through_with_the_servers_tables_from_its_shipped_content()
    {
        var build = CopyBuild();

        var (code, output) = await GameProcess.RunBuildAsync(Path.Combine(build, "Desktop.dll"),
            "--headless", "--autoplay", "--frames", "200000", "--seed", "1", "--data-dir", Path.Combine(_dir, "data"));

        Assert.DoesNotContain("errorCode=5000", output);
        Assert.True(code == Program.ExitOk, string.Join("\n", output.Split('\n').Where(l => l.Contains("autoplay:", StringComparison.Ordinal))));
    }

    [Fact]
    public async Task A_copied_build_without_the_servers_tables_refuses_to_start_and_says_so()
    {
        var build = CopyBuild();
        var tables = Path.Combine(build, "content", ContentBuilder.ContentBuild.ServerTablesFolder);
        Directory.Delete(tables, recursive: true);

        var (code, output) = await GameProcess.RunBuildAsync(Path.Combine(build, "Desktop.dll"), "--headless", "--autoplay", "--frames", "200000", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitFailed, code);
        Assert.Contains($"Error: the game could not start: The shipped content {Path.Combine(build, "content")} has no tables for the game server ({tables} is missing", output);
        Assert.Contains("autoplay: Failed: the start-up stopped", output);
    }

    /// <summary>
    /// A copied build has no sources to build again from: a damaged file stops the start-up with its name, and nothing
    /// of the game runs behind the message (no table is read as empty, no login goes out).
    /// </summary>
    [Theory]
    [InlineData("game/download0/datatable.assetbundle", "change", true)]
    [InlineData("AssetInfo.bytes", "delete", true)]
    [InlineData("game/download0/ui.assetbundle", "cut", false)]
    [InlineData("game/download0/maps.assetbundle", "cut", false)]
    public async Task A_damaged_file_in_a_copied_build_stops_the_start_naming_it(string file, string damage, bool readBeforeLogin)
    {
        var build = CopyBuild();
        var path = Path.Combine(build, "content", file);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "change": for (var i = 0; i < 4; i++) bytes[bytes.Length / 2 + i] ^= 0xA5; File.WriteAllBytes(path, bytes); break;
            case "cut": File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]); break;
            default: File.Delete(path); break;
        }

        var (code, output) = await GameProcess.RunBuildAsync(Path.Combine(build, "Desktop.dll"), "--headless", "--autoplay", "--frames", "200000", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitFailed, code);
        Assert.Contains("autoplay: Failed: the start-up stopped: ", output);
        Assert.Contains(Path.GetFullPath(path), output.Split('\n').Single(l => l.StartsWith("Error: the game could not start: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("is null", output);
        if (!readBeforeLogin) return;
        Assert.DoesNotContain("/usr/login", output);
        Assert.DoesNotContain("procedure_game", output);
    }

    /// <summary>
    /// The two files read before the framework root runs its procedures: the common bundle the root comes from and the
    /// shipped version list. Without a stop the splash stayed up for ever and the game ended with 0.
    /// </summary>
    [Theory]
    [InlineData("game/download0/common.assetbundle", "delete", "is missing")]
    [InlineData("game/download0/common.assetbundle", "cut", "is damaged")]
    [InlineData("VersionFile.bytes", "cut100", "cannot be read")]
    public async Task A_damaged_boot_file_in_a_copied_build_stops_the_start_on_the_error_screen_naming_it(string file, string damage, string said)
    {
        var build = CopyBuild();
        var path = Path.Combine(build, "content", file);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut": File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]); break;
            case "cut100": File.WriteAllBytes(path, bytes[..100]); break;
            default: File.Delete(path); break;
        }

        var (code, output) = await GameProcess.RunBuildAsync(Path.Combine(build, "Desktop.dll"), "--headless", "--frames", "600", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitFailed, code);
        var stop = output.Split('\n').Single(l => l.StartsWith("Error: the game could not start: ", StringComparison.Ordinal));
        Assert.Contains(Path.GetFullPath(path), stop);
        Assert.Contains(said, stop);
        Assert.DoesNotContain("/usr/login", output);
        Assert.DoesNotContain("procedure_preload", output);
    }

    /// <summary>
    /// The server's tables carry their digests: a copy without the item table used to reach the map with every
    /// "bag/add" answering 5000. The start stops on the error screen naming the table; no login goes out.
    /// </summary>
    [Theory]
    [InlineData("Sys_ItemId.tsv", "delete", "is missing")]
    [InlineData("DailyTask_Basic.tsv", "half", "is damaged")]
    public async Task A_missing_or_cut_server_table_in_a_copied_build_stops_the_start_naming_it(string table, string damage, string said)
    {
        var build = CopyBuild();
        var path = Path.Combine(build, "content", ContentBuilder.ContentBuild.ServerTablesFolder, table);
        if (damage == "delete") File.Delete(path);
        else File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]);

        var (code, output) = await GameProcess.RunBuildAsync(Path.Combine(build, "Desktop.dll"), "--headless", "--frames", "900", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(Program.ExitFailed, code);
        var stop = output.Split('\n').Single(l => l.StartsWith("Error: the game could not start: ", StringComparison.Ordinal));
        Assert.Contains($"The table {path} {said}", stop);
        Assert.DoesNotContain("/usr/login", output);
        Assert.DoesNotContain("procedure_game", output);
    }
}
