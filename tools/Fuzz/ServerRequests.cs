/*
 * Feeds plain request bodies to the game API handler without a network connection. Start brings up
 * one server on first use and logs in once; the server, its cipher, the uid, the token and the
 * sequence counter are static and shared by all later requests. Seeds supplies well-formed inputs,
 * and Post takes one mutated input, lets Send encrypt it, call the handler and decrypt the answer,
 * then checks the result code. The first byte of an input is not part of the body: it selects the
 * path and whether a seq header is sent.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Server;
using Server.Api;
using Server.Protocol;

namespace Fuzz;

/// <summary>
/// The server's request-body path in process: a decrypted body (its first byte picks the path) goes through the
/// game API's own handler on the real store, and every answer must be an envelope that is not a failure of ours.
/// </summary>
internal static class ServerRequests
{
    /// <summary>
    /// The order matters: the first byte of each seed is an index into this array, 0 for login, 1
    /// for biz and 2 for the GM tools.
    /// </summary>
    private static readonly string[] Paths = [GameApi.LoginPath, GameApi.BizPath, GameApi.GmToolsPath];
    private static readonly string[] Commands =
        ["bag/add", "bag/del", "date/sync", "equip/create", "equip/upgrade", "gem/merge", "hero/create", "mail/getlist", "mail/claim", "profile/update", "ranking/sync", "task/update",
         "iap/confirm", "iap/sandbox_issue", "iap/refresh_hourly", "viprewards/fetch", "viprewards/recv", "checkin/single", "fund/get", "fund/recv", "fund/getall"];

    private static LocalGameServer? s_server;
    private static GameApi? s_api;
    private static PayloadCipher? s_cipher;
    private static string s_uid = "", s_token = "";
    private static long s_seq;

    /// <summary>Raised for an answer that is not an envelope.</summary>
    public sealed class NoEnvelopeException(string why) : Exception(why);

    /// <summary>Raised for an envelope that reports a failure of the server (5000) to a malformed call.</summary>
    public sealed class InternalErrorAnswerException(string detail) : Exception(detail);

    /// <summary>
    /// Later calls return at once, so one server and one session serve all inputs. The data folder
    /// is a new temporary one, so a run does not begin with an earlier run's data.
    /// </summary>
    private static void Start()
    {
        if (s_server is not null) return;
        var dir = Directory.CreateTempSubdirectory("fuzz-server-").FullName;
        // The game's tables, as the real server has them: without them some commands answer 5000 by design.
        var source = ContentBuilder.ShippedContent.FindSourceFolder(Environment.CurrentDirectory) ?? ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory);
        var tables = source is null ? null : Path.Combine(source, "tables");
        s_server = LocalGameServer.StartAsync(new ServerSettings { DataPath = dir, TablesPath = tables, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.None }).GetAwaiter().GetResult();
        s_api = s_server.Services.GetRequiredService<GameApi>();
        s_cipher = s_server.Services.GetRequiredService<PayloadCipher>();
        // The uid is still empty here, so Send leaves out the session headers. The server and
        // cipher fields must already be set, since Send uses both.
        var login = Send(0, Encoding.UTF8.GetBytes("""{"loginType":1,"account":"fuzz-device"}"""), withSeq: false);
        s_uid = login["data"]!["uid"]!.GetValue<string>();
        s_token = login["data"]!["token"]!.GetValue<string>();
    }

    public static IReadOnlyList<byte[]> Seeds()
    {
        Start();
        var seeds = new List<byte[]>();
        // Names another account than the login in Start. The answer to such an input is not
        // stored, so the session headers stay as Start set them.
        seeds.Add([0, .. Encoding.UTF8.GetBytes("""{"loginType":1,"account":"fuzz-device-2"}""")]);
        foreach (var cmd in Commands)
            seeds.Add([1, .. Encoding.UTF8.GetBytes(new JsonObject { ["cmd"] = cmd, ["body"] = new JsonObject { ["id"] = 1, ["count"] = 2, ["list"] = new JsonArray(1, 2) } }.ToJsonString())]);
        // The store's and the check-in's own shapes, a forged receipt among them.
        foreach (var body in (string[])[
                     """{"cmd":"iap/confirm","body":{"trader_uid":"1","deviceId":"d","transactionID":"ABC","product_id":1001,"purchase_token":"e30.AAAA","order_id":"1-5"}}""",
                     """{"cmd":"iap/sandbox_issue","body":{"product_id":3101,"order_id":"1-638000000000000000"}}""",
                     """{"cmd":"iap/refresh_hourly","body":{"cost_id":2,"cost_num":20}}""",
                     """{"cmd":"viprewards/recv","body":{"privilege":1,"mall_shopid":1101}}""",
                     """{"cmd":"checkin/single","body":{"checkin_key":"sevenday_reward","checkin_id":101}}""",
                     """{"cmd":"fund/recv","body":{"fund_type":1,"fund_rewards_type":"RewardFree","fund_recvs":2}}""",
                     """{"cmd":"fund/getall","body":{"fund_type":2,"fund_recvs":3}}"""])
            seeds.Add([1, .. Encoding.UTF8.GetBytes(body)]);
        seeds.Add([2, .. Encoding.UTF8.GetBytes("""{"cmd":"grant","body":{"itemId":1,"count":1}}""")]);
        return seeds;
    }

    public static void Post(byte[] input)
    {
        Start();
        // An empty input has no selector byte, so there is nothing to send.
        if (input.Length == 0) return;
        // Taking the remainder by 3 and by 2 from the same byte reaches all six combinations: 1 is
        // biz without seq, 4 is biz with it, 3 is login without it. Mutating the first byte
        // therefore still gives a valid path.
        var envelope = Send(input[0] % Paths.Length, input.AsSpan(1).ToArray(), withSeq: input[0] % 2 == 0);
        // An envelope without a result passes. Other error codes pass too, as refusing a malformed
        // call is a proper answer.
        if (envelope["result"]?.GetValue<int>() == ResultCodes.InternalError)
            throw new InternalErrorAnswerException(envelope["detail"]?.ToString() ?? "");
    }

    private static JsonObject Send(int path, byte[] plain, bool withSeq)
    {
        var iv = PayloadCipher.NewIv();
        var http = new DefaultHttpContext();
        http.Request.Method = "POST";
        http.Request.Path = Paths[path];
        http.Request.Headers["authiv"] = iv;
        if (s_uid.Length > 0)
        {
            http.Request.Headers["uid"] = s_uid;
            http.Request.Headers["token"] = s_token;
        }
        // The counter only grows, so each request that carries a seq has a new one, such as the
        // uid followed by _1 and then _2.
        if (withSeq) http.Request.Headers["seq"] = s_uid + "_" + Interlocked.Increment(ref s_seq);
        // Encrypting after the mutation lets the damaged bytes get past decryption and reach the
        // parsing of the body. The handler needs the same IV, sent in the authiv header.
        var body = s_cipher!.Encrypt(plain, iv);
        http.Request.Body = new MemoryStream(body);
        http.Request.ContentLength = body.Length;
        var answer = new MemoryStream();
        // The default response body discards what is written, so a memory stream has to take its
        // place for the answer to be read.
        http.Response.Body = answer;
        // Waiting this way rethrows the handler's own exception rather than an AggregateException
        // around it.
        s_api!.HandleAsync(http).GetAwaiter().GetResult();
        // Checked before decrypting, so a bare HTTP error or an empty answer is reported as such
        // and not as a cipher failure.
        if (http.Response.StatusCode != 200 || answer.Length == 0) throw new NoEnvelopeException($"HTTP {http.Response.StatusCode} with {answer.Length} bytes");
        // The reply is decrypted with the IV from its own header, not the one of the request.
        var replyIv = http.Response.Headers["Authiv"].ToString();
        var text = s_cipher.Decrypt(answer.ToArray(), replyIv);
        // Valid JSON that is an array, a plain value or null raises NoEnvelopeException; text that
        // is not JSON makes Parse throw its own exception.
        return JsonNode.Parse(text) as JsonObject ?? throw new NoEnvelopeException("the answer is not a JSON object");
    }
}
