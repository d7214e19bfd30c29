using Engine.Storage;
using Server;
using TamselFramework;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>The game of a harness, pointed at a local server of its own in the data folder, as the desktop launcher does.</summary>
public static class BenchGame
{
    /// <summary>Starts the server under <paramref name="data"/>/server and points the game's network at it; the caller disposes it.</summary>
    public static LocalGameServer StartServer(string data)
    {
        var settings = new NetworkSettings();
        var server = LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(data, "server"), PayloadKey = settings.PayloadKey }).GetAwaiter().GetResult();
        settings.PayloadKey = server.PayloadKey;
        GameNetworkSystem.Settings = settings;
        Prefs.SetInt(global::Main.MainEntry.ServerTypeKey, 1);
        Prefs.SetString(global::Main.MainEntry.ServerUrlKey, server.BaseUrl);
        return server;
    }
}
