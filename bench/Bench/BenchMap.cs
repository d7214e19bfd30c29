using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace Bench;

/// <summary>What the AI harnesses share: the frame count argument, map 331's walkable surface and the AI scripts.</summary>
internal static class BenchMap
{
    public static int Frames(string[] args, int fallback) => args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1]) : fallback;

    /// <summary>A started headless host over a fresh data folder of its own.</summary>
    public static Engine.Hosting.HeadlessHost StartHost(string name, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { PersistentDataPath = dataDir });
        host.Initialize();
        return host;
    }

    /// <summary>Builds map 331's walkable surface and loads the AI scripts; false (said on stderr) when the map does not read.</summary>
    public static bool Prepare(string content)
    {
        var map = MapFileReader.Read(File.ReadAllBytes(Path.Combine(content, "maps", "map_331.json")), out var errors);
        if (map?.Land is null) { Console.Error.WriteLine("map 331 does not read: " + string.Join("; ", errors)); return false; }
        var surface = new SceneObject("nav").AddComponent<NavSurface2D>();
        MapNavigation.Build(surface, map.Land, map.Obstacles, Vector2.Zero);
        surface.Build();
        AIDefine.Load(path => File.ReadAllText(Path.Combine(content, "ai", Path.GetFileName(path))));
        return true;
    }
}
