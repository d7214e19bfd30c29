using System.Diagnostics;

namespace ContentBuilder.Tests;

/// <summary>
/// A content tool run again on the shipped content leaves it as it is. A row mended by hand in the tables but not in the
/// tool that wrote it is turned back by the tool's next run: the fire bomb's knock-up went back onto the blast after it,
/// and the raider's pounce back to every 1.5 s.
/// </summary>
public sealed class ContentToolTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("contenttool-").FullName;

    // What the tools read and write.
    private static readonly string[] Folders = ["tables", "maps", "tools"];

    public void Dispose() => Directory.Delete(_tmp, true);

    private static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    [Theory]
    [InlineData("battle_content.py")]
    public async Task A_tool_run_again_on_the_shipped_content_changes_nothing(string tool)
    {
        var shipped = RepoContent();
        foreach (var folder in Folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, folder), "*", SearchOption.AllDirectories))
            {
                if (file.Contains("__pycache__", StringComparison.Ordinal)) continue;
                var to = Path.Combine(_tmp, "content", Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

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

        var changed = new List<string>();
        foreach (var folder in Folders[..2])
            foreach (var file in Directory.EnumerateFiles(Path.Combine(_tmp, "content", folder), "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(Path.Combine(_tmp, "content"), file);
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
        Assert.True(changed.Count == 0, $"{tool} changed the shipped content:\n" + string.Join("\n", changed));
    }
}
