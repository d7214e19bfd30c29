/*
 * Starts LocalGameServer on throwaway data folders and checks what a start leaves on disk, how it
 * fails on a taken port or an unusable store, and what clients get from it. The store tests share
 * one path: run and dispose a server to create the file, spoil the file or its filesystem, start
 * again and compare the bytes. The server has to be disposed before the file is read or changed.
 * Count looks into the SQLite file directly, and RunAloneAsync runs the stand-alone server as a
 * child process to see its exit code and output.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests;

public sealed class LocalGameServerTest
{
    /// <summary>
    /// Makes up a path without creating it, so the start has to create the folder itself.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "tamsel-srv-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task It_listens_on_loopback_only_and_makes_its_key_once()
    {
        var dir = TempDir();
        string key;
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }))
        {
            Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
            Assert.NotEqual(0, server.Port);
            Assert.Matches("^[A-Za-z0-9]{32}$", server.PayloadKey);
            Assert.Equal(Path.Combine(dir, ServerSettings.PayloadKeyFileName), server.PayloadKeySource);
            key = server.PayloadKey;
        }
        // The folder now holds the key file, so the second start must read it back instead of
        // making another key.
        await using (var again = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }))
            Assert.Equal(key, again.PayloadKey);
        // The key file is still there, yet the settings are reported as the source once they carry
        // a key.
        await using (var given = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir, PayloadKey = "GivenGivenGivenGivenGivenGiven12" }))
            Assert.Equal("settings", given.PayloadKeySource);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task The_key_file_is_for_its_owner_only_and_an_open_one_is_closed()
    {
        // Unix file modes are not supported on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir();
        var path = Path.Combine(dir, ServerSettings.PayloadKeyFileName);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }))
            Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
        // Also shows that no other file with the same prefix stays behind from writing the key.
        Assert.Equal([ServerSettings.PayloadKeyFileName], Directory.GetFiles(dir, "payload*").Select(Path.GetFileName));

        // Widens the mode from 600 to 644, which the next start has to narrow again.
        File.SetUnixFileMode(path, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using (var again = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }))
            Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start_and_leaves_the_store_usable()
    {
        var dir = TempDir();
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        await Assert.ThrowsAnyAsync<IOException>(() => LocalGameServer.StartAsync(new ServerSettings { DataPath = dir, Port = port }));
        // Without a Port the start no longer clashes. The login works on the same folder, which
        // shows that the failed start left no hold on the store.
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }))
        {
            using var client = new ServerTestClient(server);
            await client.LoginAsync("device-after-failure");
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task An_oversized_body_without_a_length_gets_an_error_reply()
    {
        var dir = TempDir();
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir, MaxBodyBytes = 4096 }))
        {
            using var client = new ServerTestClient(server);
            var iv = PayloadCipher.NewIv();
            using var request = new HttpRequestMessage(HttpMethod.Post, "/usr/login") { Content = new StreamContent(new MemoryStream(new byte[200_000])) };
            // Chunked encoding sends no Content-Length, so the limit of 4096 can be noticed while
            // the 200,000 bytes are being read, but not from a header beforehand.
            request.Headers.TransferEncodingChunked = true;
            request.Headers.TryAddWithoutValidation("authiv", iv);
            using var response = await client.Http.SendAsync(request);
            // The failure travels inside the encrypted reply, under HTTP status 200; the reply
            // carries its own iv in Authiv.
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var plain = new PayloadCipher(server.PayloadKey).Decrypt(await response.Content.ReadAsByteArrayAsync(), response.Headers.GetValues("Authiv").Single());
            Assert.Equal(ResultCodes.BadRequest, JsonNode.Parse(plain)!["result"]!.GetValue<int>());
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task A_warmed_up_server_keeps_nothing_of_its_warm_up_and_answers_the_first_login_as_a_fresh_one()
    {
        // Both servers get the same fixed clock, so that times in the replies do not differ
        // between the cold and the warm run.
        var clock = new TestClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
        var cold = await FirstLoginAsync(clock, warmUp: false);
        var warm = await FirstLoginAsync(clock, warmUp: true);

        // Same account number, same data (the welcome mail of a new account included); only the token is new.
        Assert.Equal("1", warm.Login["data"]!["uid"]!.GetValue<string>());
        // This is the highest uid after a second login. Had the warm-up used up account numbers,
        // the warm value would be larger.
        Assert.Equal(cold.Accounts, warm.Accounts);
        Assert.Equal(0, warm.RowsAfterWarmUp);
        Assert.NotEqual(cold.Login["data"]!["token"]!.GetValue<string>(), warm.Login["data"]!["token"]!.GetValue<string>());
        // Tokens differ between the two runs, so they are taken out before the replies are
        // compared as text.
        cold.Login["data"]!.AsObject().Remove("token");
        warm.Login["data"]!.AsObject().Remove("token");
        Assert.Equal(cold.Login.ToJsonString(), warm.Login.ToJsonString());
        Assert.Equal(cold.Mails.ToJsonString(), warm.Mails.ToJsonString());
    }

    /// <summary>
    /// Runs one server from an empty folder to its first two logins. The rows are counted after
    /// WarmedUp and before any login, so whatever is found there does not come from a client.
    /// </summary>
    private static async Task<(JsonObject Login, JsonObject Mails, long Accounts, long RowsAfterWarmUp)> FirstLoginAsync(TestClock clock, bool warmUp)
    {
        var dir = TempDir();
        try
        {
            await using var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir, Clock = clock, WarmUpOnStart = warmUp });
            await server.WarmedUp;
            // sqlite_sequence holds the highest AUTOINCREMENT numbers used and keeps them when
            // rows are deleted, so it gives away a warm-up that removed its accounts and mails but
            // moved the counters.
            var rows = Count(server.DatabasePath, "SELECT (SELECT COUNT(*) FROM accounts) + (SELECT COUNT(*) FROM mails) + (SELECT COUNT(*) FROM sqlite_sequence);");
            using var client = new ServerTestClient(server);
            var login = await client.LoginAsync("device-first");
            var mails = await client.BizAsync("mail/getlist");
            using var second = new ServerTestClient(server);
            await second.LoginAsync("device-second");
            return (login, mails, Count(server.DatabasePath, "SELECT MAX(uid) FROM accounts;"), rows);
        }
        finally
        {
            // The server is already disposed here, as it is declared inside the try. Pooled
            // connections can still hold the file open, so the pools are cleared before the folder
            // goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Opens read-only and without pooling, so the query cannot write to the store and no pooled
    /// handle outlives the call. The cast needs an integer result: MAX over an empty table gives
    /// DBNull and would throw.
    /// </summary>
    private static long Count(string database, string sql)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A store that is no store: the start fails naming the file, which stays byte for byte as it was.</summary>
    [Theory]
    [InlineData("random")]
    [InlineData("cut")]
    public async Task A_damaged_store_fails_the_start_naming_the_file_and_is_left_as_it_is(string damage)
    {
        var dir = TempDir();
        await using (await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir })) { }
        var path = Path.Combine(dir, global::Server.Storage.GameDatabase.FileName);
        var bytes = File.ReadAllBytes(path);
        // The fixed seed gives the same bytes in each run and leaves the length as it was; the
        // other case keeps 100 bytes, the size of the SQLite file header, and loses the rest.
        if (damage == "random") new Random(3).NextBytes(bytes);
        else bytes = bytes[..100];
        File.WriteAllBytes(path, bytes);

        var e = await Assert.ThrowsAsync<ServerStartException>(() => LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }));
        Assert.Equal(path, e.FilePath);
        Assert.Contains(path, e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// A sound store on a disk that filled up: the start fails saying the disk is full (not that the file is damaged,
    /// nor to move it away), the store stays byte for byte, and once there is space it opens with its account.
    /// </summary>
    [SkippableFact]
    public async Task A_store_on_a_full_disk_fails_the_start_saying_so_and_opens_again_once_there_is_space()
    {
        using var fs = SmallFilesystem.TryMount(kilobytes: 4096);
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        string uid;
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = fs.Root }))
        {
            using var client = new ServerTestClient(server);
            uid = (await client.LoginAsync("full-disk"))["data"]!["uid"]!.GetValue<string>();
        }
        var path = Path.Combine(fs.Root, global::Server.Storage.GameDatabase.FileName);
        // Read after the server is disposed, so the later comparison is with the store at rest.
        var bytes = File.ReadAllBytes(path);

        fs.Fill();
        var e = await Assert.ThrowsAsync<ServerStartException>(() => LocalGameServer.StartAsync(new ServerSettings { DataPath = fs.Root }));
        Assert.Equal(path, e.FilePath);
        Assert.Contains($"the disk of {fs.Root} is full", e.Message);
        // The advice to move the file belongs to a damaged store; here the file is sound and has
        // to stay.
        Assert.DoesNotContain("move it away", e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(path));

        fs.Free();
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = fs.Root }))
        {
            using var client = new ServerTestClient(server);
            Assert.Equal(uid, (await client.LoginAsync("full-disk"))["data"]!["uid"]!.GetValue<string>());
        }
    }

    /// <summary>
    /// A store whose header and schema read well but one inner page was overwritten used to open, and the first login
    /// answered 5000 ("database disk image is malformed"). The check at open finds it: the start fails naming the file,
    /// which is left as it is.
    /// </summary>
    [Fact]
    public async Task A_store_damaged_inside_a_page_fails_the_start_naming_the_file_and_is_left_as_it_is()
    {
        var dir = TempDir();
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }))
        {
            using var client = new ServerTestClient(server);
            await client.LoginAsync("inner-page");
        }
        var path = Path.Combine(dir, global::Server.Storage.GameDatabase.FileName);
        var bytes = File.ReadAllBytes(path);
        // The SQLite header stores the page size at offset 16 as a big-endian 16-bit number: bytes
        // 16 and 0 give 4096.
        var pageSize = (bytes[16] << 8) | bytes[17];
        Assert.True(bytes.Length / pageSize > 4, "the store has inner pages");
        // The accounts table's page: the schema on page 1 still reads, the rows do not.
        var accounts = (int)Count(path, "SELECT rootpage FROM sqlite_schema WHERE name = 'accounts'");
        // Page 1 holds the file header and the schema, so overwriting it would test another
        // failure.
        Assert.True(accounts > 1);
        // Pages count from 1: with 4096-byte pages, page 3 starts at 2 * 4096 = 8192. One page is
        // overwritten and the file length stays the same.
        new Random(5).NextBytes(bytes.AsSpan((accounts - 1) * pageSize, pageSize));
        File.WriteAllBytes(path, bytes);

        var e = await Assert.ThrowsAsync<ServerStartException>(() => LocalGameServer.StartAsync(new ServerSettings { DataPath = dir }));
        Assert.Equal(path, e.FilePath);
        Assert.True(e.Message.Contains("the store is damaged", StringComparison.Ordinal), e.Message);
        Assert.Contains("move it away or put a good copy in its place", e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// A sound store in a folder that became read-only was called damaged ("move it away"), which invites a player to
    /// move a good store away: it is said to be read-only, nothing is changed, and the stand-alone server exits 1 with
    /// that one line instead of dying on an unhandled exception. Once writable again the store opens with its account.
    /// </summary>
    [SkippableFact]
    public async Task A_sound_store_in_a_read_only_folder_is_said_to_be_read_only_and_the_server_alone_exits_1_saying_so()
    {
        using var fs = SmallFilesystem.TryMount(kilobytes: 4096);
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        string uid;
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = fs.Root }))
        {
            using var client = new ServerTestClient(server);
            uid = (await client.LoginAsync("read-only"))["data"]!["uid"]!.GetValue<string>();
        }
        var path = Path.Combine(fs.Root, global::Server.Storage.GameDatabase.FileName);
        var bytes = File.ReadAllBytes(path);
        fs.MakeReadOnly();

        // This start runs inside the test process first, because its message is then the exact
        // text expected from the stand-alone server.
        var e = await Assert.ThrowsAsync<ServerStartException>(() => LocalGameServer.StartAsync(new ServerSettings { DataPath = fs.Root }));
        Assert.Equal(path, e.FilePath);
        Assert.Contains($"the folder {fs.Root} is read-only", e.Message);
        Assert.DoesNotContain("move it away", e.Message);
        Assert.DoesNotContain("damaged", e.Message);

        var (code, stdout, stderr) = await RunAloneAsync("--port", "0", "--data", fs.Root);
        Assert.Equal(1, code);
        // Equality on the whole of stderr rules out any extra line, such as a stack trace.
        Assert.Equal($"Error: the game server did not start: {e.Message}", stderr.Trim());
        Assert.DoesNotContain("Unhandled", stderr + stdout);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    /// <summary>A store damaged inside a page, given to the stand-alone server: exit 1 and one line naming it.</summary>
    [Fact]
    public async Task The_server_alone_on_a_damaged_store_exits_1_with_one_line_naming_it()
    {
        var dir = TempDir();
        await using (await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir })) { }
        var path = Path.Combine(dir, global::Server.Storage.GameDatabase.FileName);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..100]);

        var (code, stdout, stderr) = await RunAloneAsync("--port", "0", "--data", dir);

        Assert.Equal(1, code);
        // Trimming drops a carriage return and empty entries are skipped, so Single counts the
        // lines that carry text.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith($"Error: the game server did not start: The game's store {path} cannot be opened", line);
        Assert.DoesNotContain(ServerProcess.ListeningMarker, stdout);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Runs the assembly that holds ServerProcess under dotnet and returns once the process has
    /// ended, with both outputs read to their end.
    /// </summary>
    private static async Task<(int Code, string Stdout, string Stderr)> RunAloneAsync(params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        // A null value takes the variable out of the child's environment, so a key set for the
        // test run is not passed on.
        info.Environment[ServerSettings.PayloadKeyVariable] = null;
        using var process = System.Diagnostics.Process.Start(info)!;
        // Both reads start before the wait: a child that fills one pipe blocks until someone reads
        // it, and would then not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Only a guard against a server that did start and listens: a failed start ends by itself.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await process.WaitForExitAsync(guard.Token); }
        catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        // After a kill the process may take a moment to end, and ExitCode throws until it has.
        await process.WaitForExitAsync();
        return (process.ExitCode, await stdout, await stderr);
    }
}
