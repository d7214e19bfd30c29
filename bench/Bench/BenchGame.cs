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
    /// The game on the headless host, on the checkout's shipped content and a data folder of its own (under the temp
    /// folder, named from <paramref name="title"/>), initialised and pointed at its own local server; the caller
    /// disposes both and deletes the folder.
    /// </summary>
    public static (Engine.Hosting.HeadlessHost Host, LocalGameServer Server, string Data) StartHeadless(string title)
    {
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        var data = Path.Combine(Path.GetTempPath(), "tamsel-" + title.Replace("-", "", StringComparison.Ordinal) + "-" + Guid.NewGuid().ToString("N"));
        var options = new Engine.Hosting.HostOptions { PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = title };
        var host = new Engine.Hosting.HeadlessHost(options);
        host.Initialize();
        return (host, StartServer(data), data);
    }

    /// <summary>
    /// The game's own font faces from the checkout's content folder, as the desktop build draws with: without them a
    /// window falls back to raylib's ASCII font, which a player never sees.
    /// </summary>
    public static List<string> GameFontFiles(string source) =>
        [.. new[] { "NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf", "NotoSansThai-Regular.ttf" }.Select(f => Path.Combine(source, "fonts", f))];
}
