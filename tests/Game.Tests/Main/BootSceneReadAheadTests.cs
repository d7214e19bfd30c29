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
}
