/*
 * Exercises the two-step start of the server connection: Prepare builds it off the test's thread,
 * then Apply publishes its address to GameNetworkSystem.Settings, Prefs and the log. The tests
 * read those three places before and after Apply, so a side effect in the wrong step shows. They
 * are process-wide, so each test gets its own folder and preference store, and Dispose puts the
 * network settings back.
 */
using Engine.Logging;
using Engine.Storage;
using TamselScript.ServerModule;

namespace Desktop.Tests;

/// <summary>
/// The server connection is prepared on a pool thread while the window opens and applied on the main thread:
/// the preparation leaves the game's state alone, the application sets it, and a failure shows where it did before.
/// </summary>
public sealed class GameServerConnectionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-server-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// test changed anything.
    /// </summary>
    private readonly NetworkSettings? _settingsBefore = GameNetworkSystem.Settings;

    public GameServerConnectionTests()
    {
        Directory.CreateDirectory(_dir);
        Prefs.Use(new PreferenceStore(Path.Combine(_dir, PreferenceStore.DefaultFileName)));
    }

    public void Dispose()
    {
        GameNetworkSystem.Settings = _settingsBefore;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("http://127.0.0.1:9")]
    public async Task Preparing_on_a_pool_thread_touches_nothing_until_the_connection_is_applied(string? given)
    {
        var lines = new List<string>();
        // Messages can arrive from the pool thread while the test reads the list, hence the lock
        // on both sides.
        void Keep(LogMessage m) { lock (lines) lines.Add(m.Message); }
        EngineLog.MessageLogged += Keep;
        try
        {
            GameNetworkSystem.Settings = null;
            var content = Program.PrepareContent();
            using var connection = await Task.Run(() => GameServerConnection.Prepare(given, _dir, content));

            Assert.Null(GameNetworkSystem.Settings);
            Assert.False(Prefs.HasKey(GameServerConnection.ServerUrlKey));
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains("game server", StringComparison.Ordinal));

            connection.Apply();

            Assert.NotNull(GameNetworkSystem.Settings);
            Assert.Equal(connection.BaseUrl, Prefs.GetString(GameServerConnection.ServerUrlKey));
            if (given is not null) Assert.Equal(given, connection.BaseUrl);
            else Assert.StartsWith("http://127.0.0.1:", connection.BaseUrl);
            // With no address given the local server's port isn't known beforehand, so the
            // expected text is built from BaseUrl.
            var expected = given is null ? $"Local game server on {connection.BaseUrl}." : $"Using the game server at {given}.";
            lock (lines) Assert.Contains(expected, lines);
            // A connection is applied once; the second call must throw.
            Assert.Throws<InvalidOperationException>(connection.Apply);
        }
        finally { EngineLog.MessageLogged -= Keep; }
    }

    [Fact]
    public void A_server_folder_that_cannot_be_made_fails_the_preparation()
    {
        // A file already holding the name "server" makes creating that folder fail with an
        // IOException.
        File.WriteAllText(Path.Combine(_dir, "server"), "a file where the server's folder goes");

        Assert.Throws<IOException>(() => GameServerConnection.Prepare(null, _dir, _dir));
    }
}
