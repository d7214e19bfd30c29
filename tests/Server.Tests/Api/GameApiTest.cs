/*
 * Runs a local game server on a temporary folder and sends it encrypted calls over HTTP, checking
 * the reply envelope together with what is left in the database. A small notes module supplies
 * commands that succeed, refuse, throw or block, so a missed rollback, a replay applied twice or a
 * lost write shows up as a wrong note count. InitializeAsync starts the server and client, a test
 * logs in before it counts notes, and DisposeAsync stops both and deletes the folder. The run
 * counter and the two events are shared between the test and the module's handlers inside the
 * server. Tests that restart the server reuse the same folder, so they dispose of the old server
 * first.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Tests.Api;

/// <summary>
/// xUnit builds a new instance for each test, so every test gets its own folder, server and events,
/// and a run counter at zero.
/// </summary>
public sealed class GameApiTest : IAsyncLifetime
{
    /// <summary>
    /// The random part keeps tests apart; the path stays fixed within one test, which lets a second
    /// StartAsync reopen the same store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-srv-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;
    /// <summary>
    /// Raised by note/add alone, on the server's side, hence the Interlocked increment. Tests read
    /// it after awaiting the replies.
    /// </summary>
    private int _handlerRuns;
    /// <summary>
    /// Set by note/hold once its row is inserted. Nothing resets it, so it can signal one hold per
    /// test.
    /// </summary>
    private readonly ManualResetEventSlim _writerHeld = new();
    /// <summary>
    /// Starts open, so note/hold passes straight through unless a test closes it with Reset first.
    /// </summary>
    private readonly ManualResetEventSlim _hold = new(true);

    public async Task InitializeAsync()
    {
        _server = await StartAsync();
        _client = new ServerTestClient(_server);
    }

    /// <summary>
    /// The event is opened first: if a test failed while note/hold was waiting, its handler can
    /// then finish instead of holding the writer for up to 30 seconds during shutdown. A folder
    /// that cannot be deleted because a file is still in use does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        _hold.Set();
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call uses the same data folder, so a start after a dispose finds the accounts and notes
    /// written before.
    /// </summary>
    private Task<LocalGameServer> StartAsync(params global::Server.Api.ServerModule[] extra) =>
        LocalGameServer.StartAsync(new ServerSettings { DataPath = _dir }, registry =>
        {
            registry.AddModule(new NotesModule(() => Interlocked.Increment(ref _handlerRuns), _writerHeld, _hold));
            foreach (var m in extra) registry.AddModule(m);
        });

    /// <summary>
    /// A BizResult.Ok arrives as 2000 and a BizResult.Fail as its own code, such as 17. An envelope
    /// without a result throws here and fails the test.
    /// </summary>
    private static int Result(JsonObject envelope) => envelope["result"]!.GetValue<int>();

    /// <summary>
    /// A module with a table of notes per account and commands that add, count, fail and crash; one that adds and
    /// then holds the writer until <paramref name="hold"/> is set, and read-only ones that count, or add after all.
    /// </summary>
    private sealed class NotesModule(Action onRun, ManualResetEventSlim writerHeld, ManualResetEventSlim hold) : global::Server.Api.ServerModule
    {
        public override string Name => "notes";
        public override int SchemaVersion => 1;

        /// <summary>
        /// The command must carry the transaction it is given, as Microsoft.Data.Sqlite refuses to
        /// run a command without it while one is pending on the connection. With a single schema
        /// version there is no step to choose by fromVersion.
        /// </summary>
        public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
        {
            using var c = connection.CreateCommand();
            c.Transaction = transaction;
            // The cascade ties notes to their account: deleting the accounts row takes them along,
            // which the account deletion test relies on. SQLite does this only while foreign keys
            // are enforced on the connection.
            c.CommandText = "CREATE TABLE notes (uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE, text TEXT NOT NULL);";
            c.ExecuteNonQuery();
        }

        public override void Register(ServerRegistry registry)
        {
            registry.AddBizHandler("note/add", ctx =>
            {
                // Counted before the text is checked, so a call refused for its missing text
                // counts as a run too.
                onRun();
                // A missing text and a JSON null both give null here and end in BadRequest through
                // the exception.
                var text = ctx.BodyObject["text"]?.GetValue<string>() ?? throw new BizException(ResultCodes.BadRequest, "text missing");
                Insert(ctx, text);
                // Counted in the same call as the insert, so the new row is included: the first
                // add answers 1, the second 2. Tests use this number to tell a recorded answer
                // from a second run.
                return BizResult.Ok(new JsonObject { ["count"] = Count(ctx) });
            });
            registry.AddBizHandler("note/count", ctx => BizResult.Ok(new JsonObject { ["count"] = Count(ctx) }));
            // The order matters: the row is inserted before the signal, so a test woken by it
            // knows that an uncommitted row exists and that the writer is occupied.
            registry.AddBizHandler("note/hold", ctx =>
            {
                Insert(ctx, "held");
                writerHeld.Set();
                // The limit keeps a failed test from blocking the writer for good; after 30
                // seconds the handler goes on as if released.
                hold.Wait(TimeSpan.FromSeconds(30));
                return BizResult.Ok(new JsonObject { ["count"] = Count(ctx) });
            });
            registry.AddReadOnlyBizHandler("note/peek", ctx => BizResult.Ok(new JsonObject { ["count"] = Count(ctx) }));
            // Registered as read-only but inserts all the same, to exercise the path where such a
            // command turns out to write.
            registry.AddReadOnlyBizHandler("note/peek-and-add", ctx =>
            {
                Insert(ctx, "written by a reader");
                return BizResult.Ok(new JsonObject { ["count"] = Count(ctx) });
            });
            // Inserts before it refuses, so that there is a row to roll back. The refusal is a
            // returned result, not an exception.
            registry.AddBizHandler("note/refuse", ctx =>
            {
                Insert(ctx, "should vanish");
                return BizResult.Fail(17, "refused");
            });
            // Same insert, but left through an exception that is not a BizException; callers see
            // InternalError instead of a code chosen by the handler.
            registry.AddBizHandler("note/crash", ctx =>
            {
                Insert(ctx, "should vanish");
                throw new InvalidOperationException("bug");
            });
        }

        /// <summary>
        /// The uid comes from the call's context, not from its body, so a note goes to the account
        /// the call was made for.
        /// </summary>
        private static void Insert(BizContext ctx, string text)
        {
            using var c = ctx.CreateCommand("INSERT INTO notes(uid, text) VALUES($u, $t);");
            c.Parameters.AddWithValue("$u", ctx.Uid);
            c.Parameters.AddWithValue("$t", text);
            c.ExecuteNonQuery();
        }

        private static long Count(BizContext ctx)
        {
            using var c = ctx.CreateCommand("SELECT COUNT(*) FROM notes WHERE uid = $u;");
            c.Parameters.AddWithValue("$u", ctx.Uid);
            // SQLite returns COUNT(*) as a boxed long, so the cast must be to long; unboxing it as
            // int would throw.
            return (long)c.ExecuteScalar()!;
        }
    }

    /// <summary>
    /// Needs a client with a valid uid and token: a refused call has no data, and the lookup would
    /// then throw.
    /// </summary>
    private async Task<long> NoteCount() => (await _client.BizAsync("note/count"))["data"]!["count"]!.GetValue<long>();

    /// <summary>
    /// An account is found by its sign-in kind together with its text, so the same text under
    /// loginType 2 gives another uid. An account has one valid token at a time: a login ends the
    /// one before.
    /// </summary>
    [Fact]
    public async Task A_login_makes_one_account_per_identity_and_each_login_replaces_the_token()
    {
        var first = await _client.LoginAsync("device-1");
        var oldToken = _client.Token;
        Assert.Matches("^[0-9a-f]{64}$", oldToken);

        await _client.LoginAsync("device-1");
        Assert.Equal(first["data"]!["uid"]!.GetValue<string>(), _client.Uid);
        Assert.NotEqual(oldToken, _client.Token);
        Assert.Equal(2000, Result(await _client.BizAsync("note/count")));

        // Only the token goes back to the old one while the uid stays right, so the refusal can
        // come from nothing but the token.
        _client.Token = oldToken;
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.BizAsync("note/count")));

        var other = new ServerTestClient(_server);
        await other.LoginAsync("device-1", loginType: 2); // same text, another sign-in kind
        Assert.NotEqual(first["data"]!["uid"]!.GetValue<string>(), other.Uid);
        other.Dispose();
    }

    /// <summary>
    /// The pairs cover both values missing, either one missing, a numeric uid with a wrong token,
    /// and a uid that is not a number.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("1", null)]
    [InlineData(null, "abc")]
    [InlineData("1", "abc")]
    [InlineData("x", "abc")]
    public async Task A_call_without_a_matching_uid_and_token_is_refused(string? uid, string? token)
    {
        await _client.LoginAsync("device-auth");
        // Kept because the closing count must itself be made as a logged-in account.
        var good = (_client.Uid, _client.Token);
        _client.Uid = uid;
        _client.Token = token;
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.BizAsync("note/add", new JsonObject { ["text"] = "x" })));
        // No run at all shows that the call was turned away before the handler, not rolled back
        // after it.
        Assert.Equal(0, _handlerRuns);
        (_client.Uid, _client.Token) = good;
        Assert.Equal(0, await NoteCount());
    }

    [Fact]
    public async Task Another_accounts_uid_with_ones_own_token_is_refused()
    {
        var victim = new ServerTestClient(_server);
        await victim.LoginAsync("device-victim");
        await _client.LoginAsync("device-attacker");
        // The token is valid, but for the other account. Deletion is the command tried because its
        // effect would show: the other client's count below would no longer answer 2000.
        _client.Uid = victim.Uid;
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.PostAsync("/usr/gmTools", new JsonObject { ["cmd"] = "del" })));
        Assert.Equal(2000, Result(await victim.BizAsync("note/count")));
        victim.Dispose();
    }

    [Fact]
    public async Task Malformed_calls_get_an_error_reply_and_change_nothing()
    {
        await _client.LoginAsync("device-bad");
        // One iv serves all the cases, as each body is encrypted and sent with the same value; the
        // cases differ only in what is wrong with them.
        var iv = PayloadCipher.NewIv();
        // One call at a time: a refused oversized upload may reset its connection, which must not hit the others.
        var cases = new List<(string Name, Func<Task<(JsonObject Envelope, string)>> Call)>
        {
            ("bad iv", () => _client.PostRawAsync("/usr/biz", _client.Encrypt("{}", iv), "short")),
            ("lower-case iv", () => _client.PostRawAsync("/usr/biz", _client.Encrypt("{}", iv), iv.ToLowerInvariant())),
            ("not cipher text", () => _client.PostRawAsync("/usr/biz", Encoding.UTF8.GetBytes("{\"cmd\":\"note/add\"}"), iv)),
            ("empty body", () => _client.PostRawAsync("/usr/biz", [], iv)),
            ("not json", () => _client.PostRawAsync("/usr/biz", _client.Encrypt("nope", iv), iv)),
            ("an array", () => _client.PostRawAsync("/usr/biz", _client.Encrypt("[1]", iv), iv)),
            ("no cmd", () => _client.PostRawAsync("/usr/biz", _client.Encrypt("""{"body":{}}""", iv), iv)),
            ("body not an object", () => _client.PostRawAsync("/usr/biz", _client.Encrypt("""{"cmd":"note/add","body":[1]}""", iv), iv)),
            ("login without account", () => _client.PostRawAsync("/usr/login", _client.Encrypt("""{"loginType":1}""", iv), iv)),
            ("login with a number account", () => _client.PostRawAsync("/usr/login", _client.Encrypt("""{"loginType":1,"account":5}""", iv), iv)),
        };
        foreach (var (name, call) in cases)
        {
            var (envelope, _) = await call();
            // Assert.True with a message is used so that a failure names the case and shows its
            // envelope.
            Assert.True(Result(envelope) == ResultCodes.BadRequest, $"{name}: {envelope.ToJsonString()}");
        }
        // The call itself is well formed, so an unregistered command gets its own code and not
        // BadRequest.
        Assert.Equal(ResultCodes.UnknownCommand, Result(await _client.BizAsync("no/such")));
        Assert.Equal(ResultCodes.BadRequest, Result(await _client.BizAsync("note/add", null)));
        Assert.Equal(0, await NoteCount());

        // An oversized upload is refused with an error reply, or the server stops reading and closes the
        // connection before the client has sent it all; either way nothing is applied.
        try
        {
            // The body is 2,097,152 bytes of zeros, refused for its size or for not being cipher
            // text; both give BadRequest.
            var (tooLarge, _) = await _client.PostRawAsync("/usr/biz", new byte[2 * 1024 * 1024], iv);
            Assert.Equal(ResultCodes.BadRequest, Result(tooLarge));
        }
        catch (HttpRequestException) { }
        // The connection the server closed may still sit in the client's pool: one retry opens a fresh one.
        long notes;
        try { notes = await NoteCount(); }
        catch (HttpRequestException) { notes = await NoteCount(); }
        Assert.Equal(0, notes);
    }

    [Fact]
    public async Task A_refusal_or_a_handler_failure_rolls_the_call_back()
    {
        await _client.LoginAsync("device-roll");
        var refused = await _client.BizAsync("note/refuse");
        Assert.Equal(17, Result(refused));
        Assert.Equal("refused", refused["detail"]!.GetValue<string>());
        Assert.Null(refused["data"]);
        Assert.Equal(ResultCodes.InternalError, Result(await _client.BizAsync("note/crash")));
        // Both handlers had inserted a row before failing, so a count of 0 shows that the refusal
        // and the exception each undid their insert.
        Assert.Equal(0, await NoteCount());
        // A good call after the crash shows that the writer still works.
        Assert.Equal(2000, Result(await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" })));
    }

    [Fact]
    public async Task Calls_that_share_a_commit_keep_their_own_outcome()
    {
        await _client.LoginAsync("device-batch");
        // By the remainder of i, 0, 4 … 36 crash, 1, 5 … 37 refuse and the other 20 add a note.
        // Neighbouring calls thus end differently, and a rollback that reached beyond its own call
        // would lower the final 20.
        var calls = Enumerable.Range(0, 40).Select(i => i % 4 == 0
            ? _client.BizAsync("note/crash")
            : i % 4 == 1 ? _client.BizAsync("note/refuse") : _client.BizAsync("note/add", new JsonObject { ["text"] = "t" + i }));
        // The query is lazy: WhenAll runs through it and starts all 40 calls before awaiting them,
        // which gives the server the chance to commit several together.
        var replies = await Task.WhenAll(calls);
        Assert.Equal(10, replies.Count(r => Result(r) == ResultCodes.InternalError));
        Assert.Equal(10, replies.Count(r => Result(r) == 17));
        Assert.Equal(20, await NoteCount());
    }

    [Fact]
    public async Task A_read_only_call_is_answered_while_the_writer_is_busy_and_sees_every_answered_write()
    {
        await _client.LoginAsync("device-reader");
        await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" });
        // Must come before the hold call is sent, or its handler would run through without
        // waiting.
        _hold.Reset();
        var held = _client.BizAsync("note/hold");
        // Waits until the handler is inside its transaction; a peek sent earlier could be answered
        // before the writer was busy and would prove nothing.
        Assert.True(_writerHeld.Wait(TimeSpan.FromSeconds(30)));

        // The held call's note is not committed: the reader sees the answered one only, and is not kept waiting.
        var seq = _client.Uid + "_638000000000000100";
        var peek = await _client.BizAsync("note/peek", null, seq);
        Assert.Equal(2000, Result(peek));
        Assert.Equal(1, peek["data"]!["count"]!.GetValue<long>());
        _hold.Set();
        // Two notes: the one added first and the held one, committed now that the handler was let
        // go.
        Assert.Equal(2, (await held)["data"]!["count"]!.GetValue<long>());

        // A read's answer is not recorded: its resend reads again.
        Assert.Equal(2, (await _client.BizAsync("note/peek", null, seq))["data"]!["count"]!.GetValue<long>());
        // The uid stays valid, so this shows that read-only calls have their token checked as
        // well.
        _client.Token = "0";
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.BizAsync("note/peek")));
    }

    [Fact]
    public async Task A_read_only_command_that_writes_after_all_runs_on_the_writer_and_keeps_its_write()
    {
        await _client.LoginAsync("device-sneaky");
        var reply = await _client.BizAsync("note/peek-and-add", null, _client.Uid + "_638000000000000200");
        Assert.Equal(2000, Result(reply));
        // The handler sees its own insert; the separate count that follows shows that the row was
        // also committed, and once only.
        Assert.Equal(1, reply["data"]!["count"]!.GetValue<long>());
        Assert.Equal(1, await NoteCount());
    }

    [Fact]
    public async Task A_resent_call_is_answered_from_its_first_answer_and_applied_once()
    {
        await _client.LoginAsync("device-seq");
        var seq = _client.Uid + "_638000000000000001";
        var first = await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq);
        var again = await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq);
        // A second run would have answered a count of 2 instead of 1, so equal replies mean that
        // the first answer was given again.
        Assert.True(JsonNode.DeepEquals(first, again));
        Assert.Equal(1, _handlerRuns);

        // Resends racing each other: still once.
        var seq2 = _client.Uid + "_638000000000000002";
        // Eight calls with one seq are started together. Whichever runs adds the second note, and
        // the others must get its answer, 2, rather than an error or a higher count.
        var racing = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _client.BizAsync("note/add", new JsonObject { ["text"] = "b" }, seq2)));
        Assert.All(racing, r => Assert.Equal(2, r["data"]!["count"]!.GetValue<long>()));
        Assert.Equal(2, _handlerRuns);

        // A refusal is an answer too; a new seq is a new call.
        var seq3 = _client.Uid + "_638000000000000003";
        Assert.Equal(17, Result(await _client.BizAsync("note/refuse", null, seq3)));
        Assert.Equal(17, Result(await _client.BizAsync("note/refuse", null, seq3)));
        // The count is 3, for a, b and c: the refused notes left no row. The seq ends in a smaller
        // number than those before and still counts as new, so seqs need not rise.
        Assert.Equal(3, (await _client.BizAsync("note/add", new JsonObject { ["text"] = "c" }, _client.Uid + "_4"))["data"]!["count"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_call_resent_after_a_fresh_login_is_answered_from_its_first_answer()
    {
        await _client.LoginAsync("device-relogin");
        var seq = _client.Uid + "_638000000000000007";
        var first = await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq);
        var oldToken = _client.Token;
        // The login replaces the token but not the account, so a recorded answer has to be found
        // by something other than the token it was first asked with.
        await _client.LoginAsync("device-relogin");
        Assert.NotEqual(oldToken, _client.Token);
        Assert.True(JsonNode.DeepEquals(first, await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq)));
        Assert.Equal(1, _handlerRuns);
        Assert.Equal(1, await NoteCount());
        // The old token is no longer the account's: refused before any recorded answer is looked at.
        _client.Token = oldToken;
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq)));
    }

    [Theory]
    [InlineData("/usr/login")]
    [InlineData("/usr/biz")]
    [InlineData("/usr/gmTools")]
    public async Task A_body_with_invalid_utf8_or_a_repeated_member_is_a_bad_request_in_an_envelope(string path)
    {
        await _client.LoginAsync("device-strict");
        // The four bodies hold a 0xFF byte, which UTF-8 never contains, a repeated member at the
        // top, one inside the nested body, and escapes for halves of surrogate pairs. The last is
        // plain ASCII on the wire and goes wrong only when the strings are decoded. Each body
        // carries the members of both login and command calls, so that the same set fits all three
        // paths.
        var bodies = new[]
        {
            Encoding.UTF8.GetBytes("""{"loginType":1,"account":"d#","cmd":"note/add","body":{"text":"#"}}""").Select(b => b == '#' ? (byte)0xFF : b).ToArray(),
            Encoding.UTF8.GetBytes("""{"loginType":1,"account":"d","account":"e","cmd":"note/add","cmd":"note/add","body":{"text":"a"}}"""),
            Encoding.UTF8.GetBytes("""{"loginType":1,"account":"d","cmd":"note/add","body":{"text":"a","text":"b"}}"""),
            Encoding.UTF8.GetBytes("""{"loginType":1,"account":"\ud800","cmd":"note/add","body":{"text":"\udc00"}}"""),
        };
        foreach (var body in bodies)
        {
            var iv = PayloadCipher.NewIv();
            var (envelope, _) = await _client.PostRawAsync(path, _client.Encrypt(body, iv), iv);
            Assert.True(Result(envelope) == ResultCodes.BadRequest, $"{Encoding.UTF8.GetString(body)}: {envelope.ToJsonString()}");
        }
        Assert.Equal(0, await NoteCount());
    }

    [Fact]
    public async Task A_recorded_answer_is_not_given_to_another_token()
    {
        await _client.LoginAsync("device-replay");
        var seq = _client.Uid + "_1";
        await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq);
        // The uid and seq still match the recorded call and only the token differs, so the token
        // has to be checked before the recorded answer is used.
        _client.Token = "f00";
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.BizAsync("note/add", new JsonObject { ["text"] = "a" }, seq)));
    }

    [Fact]
    public async Task Deleting_an_account_removes_its_rows_and_recorded_answers_and_no_one_elses_and_a_replay_is_refused()
    {
        // A second account with a note of its own shows that the deletion stops at the account
        // that asked for it.
        var keep = new ServerTestClient(_server);
        await keep.LoginAsync("device-keep");
        await keep.BizAsync("note/add", new JsonObject { ["text"] = "mine" });

        await _client.LoginAsync("device-del");
        await _client.BizAsync("note/add", new JsonObject { ["text"] = "gone" });
        var seq = new Dictionary<string, string> { ["seq"] = _client.Uid + "_9" };
        var deleted = await _client.PostAsync("/usr/gmTools", new JsonObject { ["cmd"] = "del" }, seq);
        Assert.Equal(2000, Result(deleted));
        // The recorded answer went with the account: a replay is refused like any call without an account.
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.PostAsync("/usr/gmTools", new JsonObject { ["cmd"] = "del" }, seq)));
        Assert.Equal(ResultCodes.Unauthorized, Result(await _client.BizAsync("note/count")));
        Assert.Equal(ResultCodes.UnknownCommand, Result(await keep.PostAsync("/usr/gmTools", new JsonObject { ["cmd"] = "grant" })));

        Assert.Equal(1, (await keep.BizAsync("note/count"))["data"]!["count"]!.GetValue<long>());
        // Opened beside the running server, so read-only. Without pooling the file is released on
        // dispose and does not stand in the way of deleting the folder.
        await using var db = new SqliteConnection($"Data Source={_server.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        // Counts over all accounts, unlike note/count, so a row left behind by the deleted account
        // would show as 2.
        c.CommandText = "SELECT COUNT(*) FROM notes;";
        Assert.Equal(1L, c.ExecuteScalar());
        c.CommandText = "SELECT COUNT(*) FROM seq_replies WHERE uid = " + _client.Uid + ";";
        Assert.Equal(0L, c.ExecuteScalar());
        keep.Dispose();
    }

    [Fact]
    public async Task At_information_level_a_refused_call_is_one_line_and_requests_write_none()
    {
        // Lies in a subfolder of the test's own folder, used by a second server, and is deleted
        // with the rest at the end.
        var logFile = Path.Combine(_dir, "logged", "logs", "server.log");
        // The block ends before the log is read, so the server has stopped by then and writes no
        // more to it.
        await using (var server = await LocalGameServer.StartAsync(
            new ServerSettings { DataPath = Path.Combine(_dir, "logged"), MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Information, LogFilePath = logFile },
            registry => registry.AddModule(new NotesModule(() => { }, new ManualResetEventSlim(), _hold))))
        {
            using var client = new ServerTestClient(server);
            await client.LoginAsync("device-log");
            // Of the four calls in a round, only the add without text is to leave a line, giving
            // 10. If another kind logged a line per call there would be at least 20 lines, which
            // the limit below catches; the room left is for start and stop messages.
            for (var i = 0; i < 10; i++)
            {
                Assert.Equal(17, Result(await client.BizAsync("note/refuse")));
                Assert.Equal(ResultCodes.BadRequest, Result(await client.BizAsync("note/add", new JsonObject())));
                Assert.Equal(2000, Result(await client.BizAsync("note/count")));
                Assert.Equal(ResultCodes.BadRequest, Result((await client.PostRawAsync("/usr/biz", [1, 2, 3], PayloadCipher.NewIv())).Envelope));
            }
        }
        var lines = File.ReadAllLines(logFile);
        Assert.Equal(10, lines.Count(l => l.Contains("note/add refused")));
        Assert.DoesNotContain(lines, l => l.Contains("Microsoft.AspNetCore"));
        Assert.True(lines.Length < 20, string.Join("\n", lines));
    }

    [Fact]
    public async Task Every_reply_has_a_fresh_iv()
    {
        var iv = PayloadCipher.NewIv();
        var body = _client.Encrypt("""{"loginType":1,"account":"device-iv"}""", iv);
        // The same bytes and iv are sent twice, so a reply iv derived from the request alone would
        // come out the same both times.
        var (_, a) = await _client.PostRawAsync("/usr/login", body, iv);
        var (_, b) = await _client.PostRawAsync("/usr/login", body, iv);
        Assert.Matches("^[A-Z0-9]{16}$", a);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public async Task Other_paths_and_methods_are_not_served()
    {
        // These go through the bare HTTP client, as the answer looked at is the HTTP status and
        // not an envelope.
        Assert.Equal(HttpStatusCode.NotFound, (await _client.Http.PostAsync("/usr/other", new ByteArrayContent([]))).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await _client.Http.GetAsync("/usr/biz")).StatusCode);
    }

    [Fact]
    public async Task Accounts_tokens_and_the_key_outlive_a_restart_and_secrets_are_stored_as_digests()
    {
        await _client.LoginAsync("device-restart");
        await _client.BizAsync("note/add", new JsonObject { ["text"] = "kept" });
        // Taken before the dispose; the new client gets uid and token without a login, so its
        // count succeeds only if the token outlived the restart.
        var (uid, token, key) = (_client.Uid, _client.Token, _server.PayloadKey);
        _client.Dispose();
        await _server.DisposeAsync();

        _server = await StartAsync();
        _client = new ServerTestClient(_server) { Uid = uid, Token = token };
        Assert.Equal(key, _server.PayloadKey);
        Assert.Equal(1, await NoteCount());

        var file = await File.ReadAllBytesAsync(_server.DatabasePath);
        // In write-ahead mode SQLite keeps recent changes in the -wal file until a checkpoint, so
        // searching the main file alone could miss them. The file may not exist, which counts as
        // empty.
        var wal = File.Exists(_server.DatabasePath + "-wal") ? await File.ReadAllBytesAsync(_server.DatabasePath + "-wal") : [];
        foreach (var bytes in new[] { file, wal })
        {
            // Decoding binary pages as UTF-8 garbles other bytes but leaves ASCII text readable,
            // which is enough to find the token or the account text.
            var text = Encoding.UTF8.GetString(bytes);
            Assert.DoesNotContain(token!, text);
            Assert.DoesNotContain("device-restart", text);
        }
    }

    /// <summary>
    /// Has the name of the notes module but schema version 0, below the 1 that module stored, so to
    /// this server the existing store looks newer.
    /// </summary>
    private sealed class FutureCore : global::Server.Api.ServerModule
    {
        public override string Name => "notes";
        public override int SchemaVersion => 0;
    }

    [Fact]
    public async Task A_store_newer_than_the_server_is_not_opened()
    {
        // The first server has already created the store at version 1; it must let go of the
        // folder before another start is tried.
        await _server.DisposeAsync();
        var registryFails = await Assert.ThrowsAsync<ServerStartException>(() =>
            LocalGameServer.StartAsync(new ServerSettings { DataPath = _dir }, r => r.AddModule(new FutureCore())));
        Assert.Contains("newer", registryFails.Message);
        Assert.Contains(Path.Combine(_dir, global::Server.Storage.GameDatabase.FileName), registryFails.Message);
        // Starting again with the right module shows that the refused start left the store usable,
        // and gives DisposeAsync a running server to stop.
        _server = await StartAsync();
        _client.Dispose();
        _client = new ServerTestClient(_server);
    }
}
