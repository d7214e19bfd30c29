using System.Diagnostics;

namespace ContentBuilder.Tests;

/// <summary>
/// A content tool run again on the shipped content leaves it as it is. A row mended by hand in the tables but not in the
/// tool that wrote it is turned back by the tool's next run: the fire bomb's knock-up went back onto the blast after it,
/// and the raider's pounce back to every 1.5 s; the tower's later weeks showed week 1's monsters, and the mine room lost
/// the two small circles that keep its monsters in the team's sight. A tool that only adds missing rows keeps a mended
/// row on a rerun but writes its own on fresh tables: the node map's mine room put its monsters back in the far circles.
/// </summary>
public sealed class ContentToolTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("contenttool-").FullName;

    // What the tools write (a dungeon map comes with its scene), and then the tools themselves.
    private static readonly string[] Folders = ["tables", "maps", Path.Combine("bundles", "scenes"), "tools"];

    public void Dispose() => Directory.Delete(_tmp, true);

    private static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    [Theory]
    [InlineData("battle_content.py")]
    [InlineData("boss_node_content.py")]
    [InlineData("dungeon_icon_content.py")]
    [InlineData("resource_dungeon_content.py")]
    public async Task A_tool_run_again_on_the_shipped_content_changes_nothing(string tool)
    {
        var shipped = RepoContent();
        CopyContent(shipped);
        await RunTool(tool);
        var changed = ChangedFiles(shipped, null);
        Assert.True(changed.Count == 0, $"{tool} changed the shipped content:\n" + string.Join("\n", changed));
    }

    // A tool that only adds missing rows leaves a row mended in the table alone on a rerun; a run into tables without
    // the row (a fresh content set) writes it as the tool has it. The row comes back at the table's end.
    [Theory]
    [InlineData("boss_node_content.py", "Dungeon_Type2_MonsterRoomInfo", "2101")]
    [InlineData("boss_node_content.py", "Dungeon_Type2_MonsterRoomInfo", "2102")]
    [InlineData("boss_node_content.py", "Dungeon_Type2_MonsterRoomInfo", "2103")]
    [InlineData("boss_node_content.py", "Dungeon_Type3_MonsterRoomInfo", "2")]
    [InlineData("resource_dungeon_content.py", "Dungeon_Type4_MonsterRoomInfo", "3")]
    public async Task A_row_a_tool_writes_comes_back_as_the_table_has_it(string tool, string table, string id)
    {
        var shipped = RepoContent();
        CopyContent(shipped);
        var path = Path.Combine(_tmp, "content", "tables", table + ".tsv");
        var lines = File.ReadAllLines(path);
        var kept = lines.Where(l => !l.StartsWith(id + "\t", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines.Length - 1, kept.Length);
        File.WriteAllLines(path, kept);

        await RunTool(tool);
        var changed = ChangedFiles(shipped, Path.Combine("tables", table + ".tsv"));
        var now = File.ReadAllLines(path);
        Assert.Equal(lines[0], now[0]);
        var missing = lines.Except(now).Select(l => $"shipped \"{l}\"");
        var added = now.Except(lines).Select(l => $"written \"{l}\"");
        changed.AddRange(missing.Concat(added));
        Assert.True(changed.Count == 0, $"{tool} from tables without {table} {id} wrote:\n" + string.Join("\n", changed));
    }

    private void CopyContent(string shipped)
    {
        foreach (var folder in Folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, folder), "*", SearchOption.AllDirectories))
            {
                if (file.Contains("__pycache__", StringComparison.Ordinal)) continue;
                var to = Path.Combine(_tmp, "content", Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
    }

    private async Task RunTool(string tool)
    {
        var run = new ProcessStartInfo("python3", $"content/tools/{tool}")
        {
            WorkingDirectory = _tmp,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        run.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var python = Process.Start(run) ?? throw new InvalidOperationException("python3 did not start");
        var output = python.StandardOutput.ReadToEndAsync();
        var errors = python.StandardError.ReadToEndAsync();
        // The time only bounds a hang: the tool takes well under a second.
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await python.WaitForExitAsync(hang.Token);
        Assert.True(python.ExitCode == 0, $"{tool} failed ({python.ExitCode}): {await errors}{await output}");
    }

    // The files the run changed against the shipped ones, but the one compared row by row.
    private List<string> ChangedFiles(string shipped, string? byRows)
    {
        var changed = new List<string>();
        foreach (var folder in Folders[..^1])
            foreach (var file in Directory.EnumerateFiles(Path.Combine(_tmp, "content", folder), "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(Path.Combine(_tmp, "content"), file);
                if (name == byRows) continue;
                var before = Path.Combine(shipped, name);
                if (!File.Exists(before)) changed.Add($"{name}: new");
                else if (!File.ReadAllBytes(before).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
                {
                    var was = File.ReadAllLines(before);
                    var now = File.ReadAllLines(file);
                    var lines = Enumerable.Range(0, Math.Max(was.Length, now.Length))
                        .Where(i => i >= was.Length || i >= now.Length || was[i] != now[i]).Take(3)
                        .Select(i => $"line {i + 1}: \"{(i < was.Length ? was[i] : "")}\" -> \"{(i < now.Length ? now[i] : "")}\"");
                    changed.Add($"{name}: " + string.Join("; ", lines));
                }
            }
        return changed;
    }
}
