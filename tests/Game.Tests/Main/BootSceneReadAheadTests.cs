using Game.Tests.Support;
using Main;

namespace Game.Tests.Main;

public sealed class BootSceneReadAheadTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("boot-ahead-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string root)
    {
        var file = Path.Combine(_content, BootScene.ScenePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$"""{ "objects": [ { "name": "{{root}}", "children": [ { "name": "Splash" } ] } ] }""");
    }

    [Fact]
    public void The_boot_scene_read_ahead_is_taken_only_while_its_file_reads_the_same()
    {
        Write("Early");
        using var host = new TestHost(contentPath: _content);
        BootScene.ReadAhead(_content);
        var scene = BootScene.Load()!;
        Assert.Equal("Early", Assert.Single(scene.RootObjects).Name);
        Assert.Equal("Splash", scene.RootObjects[0].Transform.GetChild(0).SceneObject.Name);

        // Read ahead, then the file changes before the boot loads it: the boot builds what the file says now.
        BootScene.ReadAhead(_content);
        Write("Late");
        Assert.Equal("Late", Assert.Single(BootScene.Load()!.RootObjects).Name);
    }

    [Fact]
    public void The_boot_waits_for_a_read_ahead_under_way_and_takes_it()
    {
        Write("Ahead");
        using var host = new TestHost(contentPath: _content);
        BootScene.StartReadAhead(_content);
        Assert.Equal("Ahead", Assert.Single(BootScene.Load()!.RootObjects).Name);
        Assert.True(BootScene.LastLoadTookReadAhead, "the boot built the scene itself");
    }

    // The read-ahead starts with the process, before the content check, which may write the scene while it reads:
    // whichever comes first, the boot shows the scene as written.
    [Fact]
    public void A_scene_written_during_the_read_ahead_is_the_one_the_boot_loads()
    {
        using var host = new TestHost(contentPath: _content);
        BootScene.StartReadAhead(_content);
        Write("Written");
        Assert.Equal("Written", Assert.Single(BootScene.Load()!.RootObjects).Name);
    }
}
