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

    /// <summary>
    /// The game's own font faces from the checkout's content folder, as the desktop build draws with: without them a
    /// window falls back to raylib's ASCII font, which a player never sees.
    /// </summary>
    public static List<string> GameFontFiles(string source) =>
        [.. new[] { "NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf", "NotoSansThai-Regular.ttf" }.Select(f => Path.Combine(source, "fonts", f))];
}
