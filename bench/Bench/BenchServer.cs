/*
 * Runs a local game server in this process on a temp folder with a random name, and lets
 * benchmarks talk to it over encrypted HTTP. StartAsync comes first: it starts the server with the
 * nested module, which adds the bench table and two commands, then builds the cipher from the
 * server's key. LoginAsync gets the uid and token that later posts can carry, and both go through
 * the static PostAsync. CountWrites reads the server's database file directly, bypassing HTTP.
 * Disposing stops the server and then removes the folder.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server;
using Server.Api;
using Server.Protocol;

namespace Bench;

/// <summary>The local game server with the commands the benchmarks call, on a temporary store.</summary>
public sealed class BenchServer : IAsyncDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-bench-" + Guid.NewGuid().ToString("N"));

    public LocalGameServer Server { get; private set; } = null!;
    public PayloadCipher Cipher { get; private set; } = null!;

    public static async Task<BenchServer> StartAsync()
    {
        var b = new BenchServer();
        b.Server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = b._dir }, r => r.AddModule(new BenchModule()));
        // Needs the running server, since the key is read from it; until this line Cipher is null
        // and the instance PostAsync cannot work.
        b.Cipher = new PayloadCipher(b.Server.PayloadKey);
        return b;
    }

    /// <summary>Logs in an account; returns (uid, token).</summary>
    public async Task<(string Uid, string Token)> LoginAsync(HttpClient http, string account)
    {
        // No uid or token is sent, because this reply is what supplies them; a reply without
        // either throws here.
        var reply = await PostAsync(http, "/usr/login", new JsonObject { ["loginType"] = 1, ["account"] = account }, null, null, null);
        return (reply["data"]!["uid"]!.GetValue<string>(), reply["data"]!["token"]!.GetValue<string>());
    }

    public Task<JsonObject> PostAsync(HttpClient http, string path, JsonObject body, string? uid, string? token, string? seq) =>
        PostAsync(http, Server.BaseUrl, Cipher, path, body, uid, token, seq);

    /// <summary>One encrypted call to the server at <paramref name="baseUrl"/>; the decrypted envelope.</summary>
    public static async Task<JsonObject> PostAsync(HttpClient http, string baseUrl, PayloadCipher cipher, string path, JsonObject body, string? uid, string? token, string? seq)
    {
        // A fresh IV for each request travels in the authiv header, and the reply is decrypted
        // with the IV from its own header, not with this one.
        var iv = PayloadCipher.NewIv();
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + path)
        {
            Content = new ByteArrayContent(cipher.Encrypt(Encoding.UTF8.GetBytes(body.ToJsonString()), iv)),
        };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        request.Headers.TryAddWithoutValidation("authiv", iv);
        if (uid is not null) request.Headers.TryAddWithoutValidation("uid", uid);
        if (token is not null) request.Headers.TryAddWithoutValidation("token", token);
        if (seq is not null) request.Headers.TryAddWithoutValidation("seq", seq);
        using var response = await http.SendAsync(request);
        // A non-success status throws before the reply's header or body is read.
        response.EnsureSuccessStatusCode();
        var replyIv = response.Headers.GetValues("Authiv").First();
        return JsonNode.Parse(cipher.Decrypt(await response.Content.ReadAsByteArrayAsync(), replyIv))!.AsObject();
    }

    /// <summary>Rows written by "bench/write": total and distinct (uid, n) pairs.</summary>
    public (long Rows, long Distinct) CountWrites()
    {
        // Read-only, so counting cannot change the store; unpooled, so disposing the connection
        // closes the file instead of keeping it open in the folder that DisposeAsync deletes.
        using var db = new SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        // Rows (7,1), (7,1), (7,2) give 3 and 2: the difference is the number of repeated writes.
        c.CommandText = "SELECT COUNT(*), (SELECT COUNT(*) FROM (SELECT DISTINCT uid, n FROM bench_writes)) FROM bench_writes;";
        using var r = c.ExecuteReader();
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // An IOException, such as a file still in use, leaves the folder behind rather than
        // failing the run; other exceptions pass through.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>"bench/ping" answers a small object; "bench/write" stores one row (uid, body.n).</summary>
    private sealed class BenchModule : ServerModule
    {
        public override string Name => "bench";
        public override int SchemaVersion => 1;

        public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
        {
            using var c = connection.CreateCommand();
            // SQLite commands must carry the connection's open transaction, or executing them
            // throws.
            c.Transaction = transaction;
            c.CommandText = "CREATE TABLE bench_writes (uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE, n INTEGER NOT NULL);";
            c.ExecuteNonQuery();
        }

        public override void Register(ServerRegistry registry)
        {
            // The clone is required because a JSON node can have only one parent; a body without n
            // answers a null pong.
            registry.AddBizHandler("bench/ping", ctx => BizResult.Ok(new JsonObject { ["pong"] = ctx.BodyObject["n"]?.DeepClone() }));
            registry.AddBizHandler("bench/write", ctx =>
            {
                using var c = ctx.CreateCommand("INSERT INTO bench_writes(uid, n) VALUES($u, $n);");
                c.Parameters.AddWithValue("$u", ctx.Uid);
                // Unlike ping, a missing n throws here, before the insert runs.
                c.Parameters.AddWithValue("$n", ctx.BodyObject["n"]!.GetValue<long>());
                c.ExecuteNonQuery();
                return BizResult.Ok(new JsonObject { ["n"] = ctx.BodyObject["n"]!.DeepClone() });
            });
        }
    }
}
