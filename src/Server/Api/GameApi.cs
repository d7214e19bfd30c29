using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Engine.Serialization;
using Server.Protocol;
using Server.Storage;

namespace Server.Api;

/// <summary>
/// The game's HTTP API: "/usr/login", "/usr/biz" and "/usr/gmTools". Every body is decrypted with the
/// request's "authiv" and every answer is an encrypted envelope. Calls other than the login carry "uid" and
/// "token" headers that must match the account's current token. A call resent with the same "seq" is
/// answered from its first answer; it is not applied again. Decryption and parsing run on the request's
/// thread; the store's part runs on its writer (<see cref="GameDatabase.RunAsync{T}"/>).
/// </summary>
public sealed class GameApi
{
    public const string LoginPath = "/usr/login";
    public const string BizPath = "/usr/biz";
    public const string GmToolsPath = "/usr/gmTools";
    public const int MaxSeqLength = 128;
    public const int MaxAccountLength = 256;

    private readonly GameDatabase _db;
    private readonly AccountStore _accounts;
    private readonly ServerRegistry _registry;
    private readonly PayloadCipher _cipher;
    private readonly ILogger _log;
    private readonly long _maxBodyBytes;
    private readonly TimeProvider _clock;
    private readonly Action<ServerCall>? _observer;

    public GameApi(GameDatabase db, ServerRegistry registry, PayloadCipher cipher, ILogger<GameApi> log, ServerSettings settings)
    {
        _clock = settings.Clock;
        _observer = settings.CallObserver;
        _db = db;
        _accounts = new AccountStore(db.Connection);
        _registry = registry;
        _cipher = cipher;
        _log = log;
        _maxBodyBytes = settings.MaxBodyBytes;
    }

    public void Map(IEndpointRouteBuilder endpoints)
    {
        foreach (var path in new[] { LoginPath, BizPath, GmToolsPath }) endpoints.MapPost(path, HandleAsync);
    }

    /// <summary>One POST of the three paths, chosen by the request's path; also for callers in process.</summary>
    public Task HandleAsync(HttpContext http) => http.Request.Path.Value switch
    {
        LoginPath => GuardedAsync(http, LoginPath, LoginAsync),
        BizPath => GuardedAsync(http, BizPath, h => CommandAsync(h, BizPath, _registry.FindBiz)),
        GmToolsPath => GuardedAsync(http, GmToolsPath, h => CommandAsync(h, GmToolsPath, _registry.FindGmTool)),
        _ => throw new ArgumentException($"{http.Request.Path} is not a path of the game API.", nameof(http)),
    };

    /// <summary>Every answer of the three paths is an envelope, a failure of ours included.</summary>
    private async Task GuardedAsync(HttpContext http, string path, Func<HttpContext, Task> handle)
    {
        try { await handle(http); }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            _log.LogError(e, "{Path} failed", path);
            await ReplyAsync(http, path, Envelope.Error(ResultCodes.InternalError, "The call failed on the server."));
        }
    }

    private async Task LoginAsync(HttpContext http)
    {
        var (request, error) = await ReadRequestAsync(http);
        if (request is null)
        {
            await ReplyAsync(http, LoginPath, error!);
            return;
        }
        if (!TryReadInt(request["loginType"], out var loginType) || loginType < 0
            || request["account"] is not JsonValue accountNode || accountNode.GetValueKind() != JsonValueKind.String
            || accountNode.GetValue<string>() is not { Length: > 0 and <= MaxAccountLength } account)
        {
            await ReplyAsync(http, LoginPath, Envelope.Error(ResultCodes.BadRequest, "A login needs \"loginType\" and \"account\"."));
            return;
        }

        JsonObject envelope;
        try
        {
            envelope = await _db.RunAsync(tx =>
            {
                var now = _clock.GetUtcNow();
                // A resent login gets a fresh token too: the client keeps whichever answer it receives.
                var (uid, isNew, token) = _accounts.Login(loginType, account, now, tx);
                var data = new JsonObject
                {
                    ["uid"] = uid.ToString(CultureInfo.InvariantCulture),
                    ["token"] = token,
                };
                var context = new LoginContext(uid, isNew, _db.Connection, tx, now, _clock.LocalTimeZone, http.Request.Headers);
                AddLoginData(context, data);
                return Envelope.Success(data);
            });
        }
        catch (Exception e)
        {
            _log.LogError(e, "Login failed");
            envelope = Envelope.Error(ResultCodes.InternalError, "The login failed.");
        }
        await ReplyAsync(http, LoginPath, envelope);
    }

    /// <summary>
    /// The work of a first login done once and thrown away: a made-up account logs in, every module adds its part
    /// of the login data, the answer is written out and sealed; then the work's savepoint is rolled back, so the
    /// store keeps nothing of it (the next new account still gets the next uid). A fresh server's first real login
    /// then finds this code compiled and the store's statements ready.
    /// </summary>
    public async Task WarmUpLoginAsync()
    {
        try
        {
            await _db.RunAsync<bool>(tx =>
            {
                var now = _clock.GetUtcNow();
                var (uid, isNew, token) = _accounts.Login(0, "warm-up " + Guid.NewGuid().ToString("N"), now, tx);
                var data = new JsonObject
                {
                    ["uid"] = uid.ToString(CultureInfo.InvariantCulture),
                    ["token"] = token,
                };
                AddLoginData(new LoginContext(uid, isNew, _db.Connection, tx, now, _clock.LocalTimeZone, new HeaderDictionary()), data);
                _cipher.Encrypt(Encoding.UTF8.GetBytes(Envelope.Success(data).ToJsonString()), PayloadCipher.NewIv());
                throw new WarmUpDone();
            });
        }
        catch (WarmUpDone) { }
    }

    /// <summary>Ends the warm-up's work so that the store rolls it back.</summary>
    private sealed class WarmUpDone : Exception;

    /// <summary>
    /// Every module adds its own part of the login data, in registration order. A member that two modules (or
    /// a module and the login itself) both claim is a programming error: the login fails rather than let one
    /// part silently replace another.
    /// </summary>
    private void AddLoginData(LoginContext context, JsonObject data)
    {
        foreach (var module in _registry.Modules)
        {
            var part = new JsonObject();
            module.FillLoginData(context, part);
            foreach (var name in part.Select(p => p.Key).ToArray())
            {
                if (data.ContainsKey(name))
                    throw new InvalidOperationException($"The login data member \"{name}\" of module {module.Name} is already set by another part.");
                var value = part[name];
                part.Remove(name);
                data[name] = value;
            }
        }
    }

    private async Task CommandAsync(HttpContext http, string path, Func<string, IBizHandler?> find)
    {
        var (request, error) = await ReadRequestAsync(http);
        if (request is null)
        {
            await ReplyAsync(http, path, error!);
            return;
        }

        var headers = http.Request.Headers;
        if (!long.TryParse(headers["uid"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var uid)
            || headers["token"].ToString() is not { Length: > 0 } token)
        {
            await ReplyAsync(http, path, Envelope.Error(ResultCodes.Unauthorized, "Log in first."));
            return;
        }
        var seq = headers["seq"].ToString();
        if (seq.Length > MaxSeqLength)
        {
            await ReplyAsync(http, path, Envelope.Error(ResultCodes.BadRequest, "The \"seq\" header is too long."));
            return;
        }
        var tokenHash = AccountStore.Digest(token);
        // The body's members are read here, on the request's thread, rather than on the first access by the handler
        // on the writer, which every write waits for.
        if (request["body"] is JsonObject body) _ = body.Count;

        string reply;
        try
        {
            var reading = request["cmd"] is JsonValue c && c.GetValueKind() == JsonValueKind.String && find(c.GetValue<string>()) is { ReadOnly: true };
            reply = reading ? await ReadAsync(http, path, find, request, uid, tokenHash, seq)
                : await _db.RunAsync(tx => Dispatch(http, path, find, request, uid, tokenHash, seq, tx, reading: false));
        }
        catch (Exception e)
        {
            _log.LogError(e, "{Path} failed", path);
            reply = Envelope.Error(ResultCodes.InternalError, "The call failed on the server.").ToJsonString();
        }
        await ReplyAsync(http, path, reply);
    }

    /// <summary>A read-only command on a reader; one that writes after all runs again on the writer.</summary>
    private async Task<string> ReadAsync(HttpContext http, string path, Func<string, IBizHandler?> find, JsonObject request, long uid, byte[] tokenHash, string seq)
    {
        try
        {
            return await _db.ReadAsync(tx => Dispatch(http, path, find, request, uid, tokenHash, seq, tx, reading: true));
        }
        catch (Exception e) when (GameDatabase.IsReadOnlyRefusal(e))
        {
            _log.LogWarning("{Path} {Command} is marked read-only but writes; it runs on the writer", path, request["cmd"]?.ToString());
            return await _db.RunAsync(tx => Dispatch(http, path, find, request, uid, tokenHash, seq, tx, reading: false));
        }
    }

    /// <summary>
    /// One call inside a transaction of the store (the writer's, or a reader's when <paramref name="reading"/>);
    /// returns the envelope text to answer with.
    /// </summary>
    private string Dispatch(HttpContext http, string path, Func<string, IBizHandler?> find, JsonObject request, long uid, byte[] tokenHash, string seq, SqliteTransaction tx, bool reading)
    {
        var now = _clock.GetUtcNow();
        // The token first: a recorded answer goes only to the account's current token, never after a deletion.
        if (!_accounts.CheckToken(uid, tokenHash, tx))
            return Envelope.Error(ResultCodes.Unauthorized, "The uid and token do not match.").ToJsonString();
        // Then the seq by itself: a resend after a fresh login (a new token) is still the same call.
        if (seq.Length > 0 && _accounts.FindReply(uid, seq, tx) is { } recorded)
        {
            _log.LogDebug("{Path}: resent call answered from its first answer", path);
            return recorded;
        }

        if (request["cmd"] is not JsonValue cmdNode || cmdNode.GetValueKind() != JsonValueKind.String || cmdNode.GetValue<string>() is not { Length: > 0 } command)
            return Envelope.Error(ResultCodes.BadRequest, "The call needs a \"cmd\".").ToJsonString();
        var body = request["body"];
        if (body is not null and not JsonObject)
            return Envelope.Error(ResultCodes.BadRequest, "The \"body\" must be an object or null.").ToJsonString();
        var handler = find(command);
        if (handler is null)
            return Envelope.Error(ResultCodes.UnknownCommand, "Unknown command " + command + ".").ToJsonString();

        BizResult result;
        try
        {
            result = handler.Handle(new BizContext(uid, command, body, tx.Connection!, tx, http.Request.Headers, now, _clock.LocalTimeZone));
        }
        catch (BizException e)
        {
            // A refusal is the client's fault or a cheat: one line with its reason, not a warning (a flood of
            // bad calls must not flood the log).
            _log.LogInformation("{Path} {Command} refused for uid {Uid} ({Code}): {Detail}", path, command, uid, e.Code, Echoed(e.Message));
            result = BizResult.Fail(e.Code, e.Message);
        }
        catch (Exception e) when (!(reading && GameDatabase.IsReadOnlyRefusal(e)))
        {
            _log.LogError(e, "{Path} {Command} failed", path, command);
            if (reading) return Envelope.Error(ResultCodes.InternalError, command + " failed on the server.").ToJsonString();
            GameDatabase.UndoWorkSoFar(tx);
            // Not recorded: a failure of ours, which a resend may get past.
            return Envelope.Error(ResultCodes.InternalError, command + " failed on the server.").ToJsonString();
        }

        // A reader's transaction holds nothing to undo. On the writer the call runs in a savepoint of its own (and
        // has written nothing before its handler), so a refusal takes back the handler's writes and keeps what follows.
        if (!reading && !result.IsSuccess) GameDatabase.UndoWorkSoFar(tx);
        _observer?.Invoke(new ServerCall(uid, path, command, body?.DeepClone(), result.Result));
        var text = result.ToEnvelope().ToJsonString();
        if (seq.Length > 0 && !reading) _accounts.SaveReply(uid, seq, text, now, tx);
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("{Path} {Command}: {Result}", path, command, result.Result);
        return text;
    }

    /// <summary>The decrypted request object, or an error envelope.</summary>
    private async Task<(JsonObject? Request, JsonObject? Error)> ReadRequestAsync(HttpContext http)
    {
        var iv = http.Request.Headers["authiv"].ToString();
        if (!PayloadCipher.IsValidIv(iv))
            return (null, Envelope.Error(ResultCodes.BadRequest, "The \"authiv\" header must be 16 characters of A-Z and 0-9."));
        var body = await ReadBodyAsync(http.Request);
        if (body is null)
            return (null, Envelope.Error(ResultCodes.BadRequest, "The body is too large."));
        if (body.Length == 0)
            return (null, Envelope.Error(ResultCodes.BadRequest, "The body is empty."));
        try
        {
            var plain = _cipher.Decrypt(body, iv);
            // Checked whole here: invalid UTF-8 or a repeated member is the client's fault, not a failure on first access.
            if (StrictJson.Parse(plain) is JsonObject request) return (request, null);
            return (null, Envelope.Error(ResultCodes.BadRequest, "The body is not a JSON object."));
        }
        catch (CryptographicException)
        {
            return (null, Envelope.Error(ResultCodes.BadRequest, "The body could not be decrypted."));
        }
        catch (JsonException)
        {
            return (null, Envelope.Error(ResultCodes.BadRequest, "The body is not JSON."));
        }
    }

    private async Task<byte[]?> ReadBodyAsync(HttpRequest request)
    {
        if (request.ContentLength > _maxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + n > _maxBodyBytes) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return buffer.ToArray();
    }

    private Task ReplyAsync(HttpContext http, string path, JsonObject envelope) => ReplyAsync(http, path, envelope.ToJsonString());

    private Task ReplyAsync(HttpContext http, string path, string envelopeText)
    {
        // Lengths only: answers carry tokens and account data.
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("{Path}: answer of {Length} characters", path, envelopeText.Length);
        return Envelope.WriteAsync(http, _cipher, envelopeText);
    }

    private static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue(out value),
            JsonValueKind.String => int.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>A refusal's detail may carry the client's own text: the log keeps its start, not a client's megabyte.</summary>
    internal static string Echoed(string detail) =>
        detail.Length <= MaxEchoedChars ? detail : string.Concat(detail.AsSpan(0, MaxEchoedChars), $"… ({detail.Length - MaxEchoedChars} characters cut)");

    private const int MaxEchoedChars = 300;
}
