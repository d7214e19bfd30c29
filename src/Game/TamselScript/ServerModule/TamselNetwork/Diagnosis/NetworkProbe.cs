/*
 * Measures how URLs named by a remote service perform from this machine and posts the figures
 * back, in a chain of callbacks. Start signs and posts a request, OnTestTask turns the reply into
 * one report with a record per URL, and TestUrl runs three requests in sequence for each record.
 * The tests of one task share that report, and each one calls Upload as it ends; only the call
 * that finds no unfinished record sends it. Token must run before a signed URL is formatted,
 * because it sets the authts that the query carries. Failures are logged and not retried.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Runs a network diagnosis for an outside diagnosis service: asks it for a test task, times two HEADs and a
/// GET of every URL it names, and uploads connect time and download speed per URL. Off until
/// <see cref="Enable"/>; one start per key every 10 seconds.
/// </summary>
public static class NetworkProbe
{
    public const string TestUrlPath = "/edge_api/v2/get_test_url";
    public const string TestUrlQuery = "?task_id={0}&authts={1}&token={2}&scene=app";
    public const string UploadPath = "/edge_api/v1/upload";
    public const string UploadQuery = "?task_id={0}&authts={1}&token={2}";
    public const int StartThrottleSeconds = 10;
    /// <summary>
    /// Must match the unit of Clock, since tick differences are divided by it to get seconds.
    /// </summary>
    public const long TicksPerSecond = 10000000;
    private const string JsonContentType = "application/json; charset=UTF-8";

    /// <summary>
    /// Start time per key in whole seconds, as NowSeconds gives it.
    /// </summary>
    private static readonly Dictionary<string, long> s_lastStart = new();
    private static bool s_on;

    /// <summary>
    /// Written by Token alone; a caller reads it right after Token so that the query carries the
    /// same second that was hashed.
    /// </summary>
    public static long authts { get; private set; }

    /// <summary>
    /// The environment is read once, when the class is initialised; later settings have to be
    /// assigned here.
    /// </summary>
    public static NetworkProbeSettings Settings { get; set; } = NetworkProbeSettings.FromEnvironment();

    /// <summary>Ticks of 100 ns since 1970-01-01 UTC; replaced in tests.</summary>
    public static Func<long> Clock { get; set; } = () => DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks;

    public static HttpTransferClient Client { get; set; } = HttpTransferClient.Shared;

    public static bool IsOn => s_on;

    public static void Enable() => s_on = true;

    /// <summary>Sends every later request of the process through <paramref name="proxy"/>; the connect time-out stays as it is.</summary>
    public static void SetProxy(string proxy) => Client.Proxy = new Uri(proxy);

    /// <summary>
    /// Rounds to the nearest second, halves upward: 24,999,999 ticks give 2 and 25,000,000 give 3,
    /// where the default rounding to even would give 2.
    /// </summary>
    public static long NowSeconds() => (long)Math.Round(NowTicks() / (double)TicksPerSecond, MidpointRounding.AwayFromZero);

    public static long NowTicks() => Clock();

    /// <summary>The token of a request to <paramref name="path"/>: MD5 of key + path + task id + authts, as lower-case hex.</summary>
    public static string Token(string path)
    {
        authts = NowSeconds();
        // The parts are joined without separators, in this order. The path is hashed, so a token
        // made for TestUrlPath does not fit UploadPath.
        var text = Settings.ServiceKey + path + Settings.TaskId + authts.ToString(CultureInfo.InvariantCulture);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text)));
    }

    /// <summary>Starts one diagnosis, unless the probe is off or <paramref name="key"/> started one less than 10 s ago.</summary>
    public static void Start(string key, string extra)
    {
        if (!s_on) return;
        try
        {
            var now = NowSeconds();
            // Compares whole seconds: after a start at 100, a call at 109 is dropped and one at
            // 110 goes through. A dropped call leaves the stored time alone, so repeated calls do
            // not extend the wait.
            if (s_lastStart.TryGetValue(key, out var last) && now - last < StartThrottleSeconds) return;
            // Stored before anything is sent, so a start that fails also counts against the key.
            s_lastStart[key] = now;
            var token = Token(TestUrlPath);
            var url = Settings.BaseAddress + TestUrlPath + string.Format(CultureInfo.InvariantCulture, TestUrlQuery, Settings.TaskId, authts, token);
            // Logs the address without its query, which holds the token, and only the length of
            // the caller's text.
            EngineLog.Info($"[probe] start {key} | {extra.Length} characters | {Settings.BaseAddress + TestUrlPath}");
            Post(url, extra, OnTestTask);
        }
        catch (Exception e)
        {
            EngineLog.Warning("[probe] start failed: " + e.Message);
        }
    }

    /// <summary>Forgets the throttle and switches the probe off (tests).</summary>
    internal static void Reset()
    {
        s_lastStart.Clear();
        s_on = false;
    }

    private static void OnTestTask(HttpTransferRequest request, HttpTransferResponse? response)
    {
        if (request.State != HTTPRequest.HttpRequestState.Finished || response is not { IsSuccess: true })
        {
            // GetLeftPart cuts off the query, keeping the token out of the log.
            EngineLog.Info($"[probe] test task request failed: {request.Uri.GetLeftPart(UriPartial.Path)} {request.State} {response?.StatusCode} {response?.Message}");
            return;
        }
        try
        {
            var reply = JsonNode.Parse(response.Data) as JsonObject ?? throw new InvalidDataException("the reply is not an object");
            var code = reply["code"]?.ToString();
            if (code != "00")
            {
                EngineLog.Warning($"[probe] test task refused: {code} {reply["desc"]}");
                return;
            }
            var data = reply["data"] as JsonObject ?? throw new InvalidDataException("the reply has no data");
            // task_id and ts are required: a missing or wrongly typed one throws and ends in the
            // catch below. The other fields fall back to empty text.
            var report = new ReportPostData
            {
                task_id = data["task_id"]!.GetValue<int>(),
                doc_id = data["doc_id"]?.ToString() ?? "",
                ts = data["ts"]!.GetValue<long>(),
                proxy_ip = data["proxy_ip"]?.ToString() ?? "",
                create_time = data["create_time"]?.ToString() ?? "",
            };
            // Requested without looking at the outcome; the report neither waits for it nor
            // mentions it.
            if (data["dns_url"]?.ToString() is { Length: > 0 } dns) Send(new Uri(dns), HttpMethod.Get, null, (_, _) => { });
            var urls = (data["urls"] as JsonArray ?? new JsonArray()).Select(u => u!.ToString()).ToList();
            // All records are added before the first test starts; otherwise an early finisher
            // could find only finished records and upload a partial report. With no URLs, no test
            // runs and nothing is uploaded.
            foreach (var url in urls) report.records.Add(new URLRecord { url = url });
            foreach (var record in report.records.ToArray()) TestUrl(record.url, report, record);
        }
        catch (Exception e)
        {
            EngineLog.Warning("[probe] test task unreadable: " + e.Message);
        }
    }

    /// <summary>
    /// Each request starts in the callback of the one before, so the timings of one URL do not
    /// overlap. Every callback path marks the record done through either Failed or the last step.
    /// </summary>
    private static void TestUrl(string url, ReportPostData report, URLRecord record)
    {
        var t1 = NowTicks();
        Send(new Uri(url + "?n=1"), HttpMethod.Head, null, (r1, s1) =>
        {
            if (!Succeeded(r1, s1)) { Failed(url, r1, s1, report, record); return; }
            var t2 = NowTicks();
            Send(new Uri(url + "?n=2"), HttpMethod.Head, null, (r2, s2) =>
            {
                if (!Succeeded(r2, s2)) { Failed(url, r2, s2, report, record); return; }
                var t3 = NowTicks();
                Send(new Uri(url), HttpMethod.Get, null, (r3, s3) =>
                {
                    if (!Succeeded(r3, s3)) { Failed(url, r3, s3, report, record); return; }
                    var t4 = NowTicks();
                    // The first HEAD's time minus the second's is taken as the connect time: 120
                    // ms and 40 ms give 0.08 s. It is negative when the second HEAD took longer.
                    record.connect = ((t2 - t1) - (t3 - t2)) / (double)TicksPerSecond;
                    var seconds = (t4 - t3) / (double)TicksPerSecond;
                    // Body bytes per second as text: 1,000,000 bytes in 0.5 s give "2000000.00".
                    record.speed = (s3!.Data.Length / seconds).ToString("0.00", CultureInfo.InvariantCulture);
                    // Set after both figures and before Upload, which counts this record as
                    // finished from here on.
                    record.done = true;
                    EngineLog.Info($"[probe] {url}: {t1} {t2} {t3} {t4}");
                    Upload(report);
                });
            });
        });
    }

    private static bool Succeeded(HttpTransferRequest request, HttpTransferResponse? response) =>
        request.State == HTTPRequest.HttpRequestState.Finished && response is { IsSuccess: true };

    private static void Failed(string url, HttpTransferRequest request, HttpTransferResponse? response, ReportPostData report, URLRecord record)
    {
        EngineLog.Info($"[probe] {url} failed: {request.State} | {request.Exception?.Message} | {response?.Message}");
        // -1 in both figures marks a failed URL; done is still set, so one failure does not hold
        // back the others' results.
        record.speed = "-1";
        record.connect = -1;
        record.done = true;
        Upload(report);
    }

    /// <summary>Sends the report once every URL's test has ended.</summary>
    public static void Upload(ReportPostData report)
    {
        if (report.records.Any(r => !r.done)) return;
        // Signed anew, as both the path and the time differ from those of the first request.
        var token = Token(UploadPath);
        var url = Settings.BaseAddress + UploadPath + string.Format(CultureInfo.InvariantCulture, UploadQuery, Settings.TaskId, authts, token);
        var body = report.ToJson().ToJsonString();
        EngineLog.Info($"[probe] upload {Settings.BaseAddress + UploadPath} {body}");
        Post(url, body, (r, s) =>
        {
            if (Succeeded(r, s)) EngineLog.Info("[probe] report uploaded for task " + report.task_id);
            else EngineLog.Info($"[probe] report upload failed: {r.State} {s?.StatusCode}");
        });
    }

    private static void Post(string url, string body, Action<HttpTransferRequest, HttpTransferResponse?> done) =>
        Send(new Uri(url), HttpMethod.Post, Encoding.UTF8.GetBytes(body), done);

    private static void Send(Uri uri, HttpMethod method, byte[]? body, Action<HttpTransferRequest, HttpTransferResponse?> done)
    {
        var request = new HttpTransferRequest(uri, method, done, Client) { RawData = body };
        // Only the POSTs have a body; HEAD and GET go out without a content type.
        if (body is not null) request.SetHeader("Content-Type", JsonContentType);
        request.Send();
    }

    /// <summary>One diagnosis, as uploaded.</summary>
    public sealed class ReportPostData
    {
        public int task_id;
        public string doc_id = "";
        public long ts;
        public string proxy_ip = "";
        public string create_time = "";
        public string kind = "probe";
        public List<URLRecord> records = new();

        public JsonObject ToJson() => new()
        {
            ["task_id"] = task_id,
            ["doc_id"] = doc_id,
            ["ts"] = ts,
            ["proxy_ip"] = proxy_ip,
            ["create_time"] = create_time,
            ["kind"] = kind,
            ["records"] = new JsonArray(records.Select(r => (JsonNode)new JsonObject
            {
                // Speed goes out as JSON text, connect as a number.
                ["speed"] = r.speed,
                ["connect"] = r.connect,
                ["url"] = r.url,
                ["done"] = r.done,
            }).ToArray()),
        };
    }

    /// <summary>One tested URL.</summary>
    public sealed class URLRecord
    {
        public string speed = "";
        public double connect;
        public string url = "";
        public bool done;
    }
}
