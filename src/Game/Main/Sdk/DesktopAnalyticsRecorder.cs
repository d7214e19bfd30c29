/*
 * Turns analytics, ad, attribution and debug calls into lines of JSON in a local file. The public
 * methods shape their arguments into a property table and pass it to Write, which serialises it
 * and appends the bytes to the JSON lines file. Write reuses one buffer and one writer under a
 * lock, and Track holds that same lock around its shared merge table. Common properties come from
 * a provider that Track alone consults, so the other kinds of line lack them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Main;

/// <summary>
/// The desktop analytics SDK: every event, user-property operation, account change, ad report and attribution
/// event becomes one JSON line of "analytics/events.jsonl" in the persistent folder (size-capped, rotated).
/// A track merges the common properties under the event's own (the event's keys win). Secrets are scrubbed
/// from every text. Any thread.
/// </summary>
public sealed class DesktopAnalyticsRecorder : IAnalyticsSdk, IAnalyticsUserSdk, IAdReportSdk, IAttributionSdk, IDisposable
{
    public const string FolderName = "analytics";
    public const string EventsFileName = "events.jsonl";

    private readonly JsonLinesFile _file;
    // One line is built at a time, in a buffer, writer and property table kept for the next: an event costs no garbage.
    private readonly object _building = new();
    /// <summary>
    /// Starts at 1024 bytes, grows when a line needs more and keeps the larger capacity. Touch it
    /// only under _building.
    /// </summary>
    private readonly System.Buffers.ArrayBufferWriter<byte> _line = new(1024);
    /// <summary>
    /// Scratch table of Track, used only under _building. Keys are case-sensitive, so "Level" and
    /// "level" are two properties.
    /// </summary>
    private readonly Dictionary<string, object?> _merged = new();
    private Utf8JsonWriter? _writer;
    private readonly Func<DateTime> _utcNow;
    private Func<IReadOnlyDictionary<string, object?>>? _commonProvider;

    /// <summary>
    /// utcNow must return UTC: the timestamp's final "Z" is literal text and Write converts
    /// nothing.
    /// </summary>
    public DesktopAnalyticsRecorder(string persistentDataPath, long maxFileBytes = 2 * 1024 * 1024, Func<DateTime>? utcNow = null)
    {
        _file = new JsonLinesFile(System.IO.Path.Combine(persistentDataPath, FolderName, EventsFileName), maxFileBytes);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        EngineLog.Info("Analytics: desktop adapter; events are recorded to " + System.IO.Path.Combine(FolderName, EventsFileName) + " in the data folder.");
    }

    public string FilePath => _file.Path;

    /// <summary>When set, every track throws this (to exercise the game's error path).</summary>
    [OptionalSeam("set only to exercise the game's error path")]
    public Func<string, Exception?>? FailTrack { get; set; }

    public string? AccountId { get; private set; }
    public string? CrashReportAppInstanceId { get; private set; }

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        // Asked before the lock and before any merging, so a failing event leaves no line; a null
        // answer lets the event through.
        var failure = FailTrack?.Invoke(eventName);
        if (failure is not null) throw failure;

        // The lock is re-entrant, so Write can take it again on this thread. It must cover filling
        // as well as writing, or two threads would mix their properties in _merged.
        lock (_building)
        {
            // Needed although the table is also cleared at the end: an exception from the provider
            // or from Write skips that second clear.
            _merged.Clear();
            if (properties is not null)
                foreach (var (k, v) in properties) _merged[k] = v;
            // Called anew for each event, inside the lock, so a slow provider holds up every other
            // thread that records.
            var common = _commonProvider?.Invoke();
            // TryAdd after the event's own keys decides the winner: event level=3 with common
            // level=1, zone=2 gives level=3, zone=2.
            if (common is not null)
                foreach (var (k, v) in common) _merged.TryAdd(k, v);
            Write("track", eventName, _merged);
            // Drops the references to the values, which would otherwise stay alive until the next
            // event.
            _merged.Clear();
        }
    }

    public void UserSet(IReadOnlyDictionary<string, object?> properties) => Write("user_set", null, properties);
    // The same line as a table of one, with no box for the number.
    public void UserSet(string key, int value) => Write("user_set", null, null, key, value);
    public void UserSetOnce(IReadOnlyDictionary<string, object?> properties) => Write("user_set_once", null, properties);
    /// <summary>
    /// Records the amounts as passed; no running total is kept here.
    /// </summary>
    public void UserAdd(IReadOnlyDictionary<string, object?> properties) => Write("user_add", null, properties);

    public void SetAccountId(string? accountId)
    {
        AccountId = accountId;
        Write("account", null, new Dictionary<string, object?> { ["account_id"] = accountId });
    }

    /// <summary>
    /// Takes effect from the next Track; null ends the merging.
    /// </summary>
    public void SetCommonPropertiesProvider(Func<IReadOnlyDictionary<string, object?>>? provider) => _commonProvider = provider;

    public void SetCrashReportAppInstanceId(string id)
    {
        CrashReportAppInstanceId = id;
        Write("app_instance", null, new Dictionary<string, object?> { ["app_instance_id"] = id });
    }

    public void DebugLog(string line) => Write("debug", null, new Dictionary<string, object?> { ["line"] = line });

    public void Report(AdReport r)
    {
        var props = new Dictionary<string, object?>
        {
            ["unit_id"] = r.UnitId,
            ["ad_type"] = r.AdType,
            ["network"] = r.Network,
            ["seq"] = r.Seq,
        };
        switch (r.Kind)
        {
            case AdReportKind.LoadBegin:
                props["mediation"] = r.Mediation;
                props["mediation_unit_id"] = r.MediationUnitId;
                break;
            case AdReportKind.LoadEnd:
                props["duration_ms"] = r.DurationMs;
                props["success"] = r.Success;
                props["error_code"] = r.ErrorCode;
                props["error_message"] = r.ErrorMessage;
                props["mediation"] = r.Mediation;
                props["mediation_unit_id"] = r.MediationUnitId;
                break;
            case AdReportKind.Paid:
                props["placement"] = r.Placement;
                props["mediation"] = r.Mediation;
                props["mediation_unit_id"] = r.MediationUnitId;
                props["value"] = r.Value;
                props["precision"] = r.Precision;
                props["country"] = r.Country;
                break;
            // Catches every kind not listed above, so a new kind lands here and loses its value,
            // duration or error fields unless it gets its own case.
            default:
                props["placement"] = r.Placement;
                props["entrance"] = r.Entrance;
                props["mediation"] = r.Mediation;
                props["mediation_unit_id"] = r.MediationUnitId;
                break;
        }
        Write("ad_report", ToSnake(r.Kind), props);
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        // Copied because a dictionary with string values does not convert to one with object
        // values, which Write expects.
        var props = new Dictionary<string, object?>();
        foreach (var (k, v) in parameters) props[k] = v;
        Write("attribution", eventName, props);
    }

    /// <summary>Writes one line of another desktop adapter (store page, sign-in) to the same file.</summary>
    public void Record(string kind, string? name, IReadOnlyDictionary<string, object?>? properties = null) => Write(kind, name, properties);

    /// <summary>
    /// Builds and appends one line: ts, kind, name when not null, then props, which is an empty
    /// object when there is neither a table nor a numberKey.
    /// </summary>
    private void Write(string kind, string? name, IReadOnlyDictionary<string, object?>? properties, string? numberKey = null, int number = 0)
    {
        lock (_building)
        {
            // Clear and Reset belong together. Without Clear the earlier lines would be appended
            // again; without Reset the writer would refuse a second root object. Together they
            // also discard a line left half-built by an exception.
            _line.Clear();
            var w = _writer ??= new Utf8JsonWriter(_line);
            w.Reset(_line);
            w.WriteStartObject();
            // The format yields 24 characters (10 date, 1 "T", 8 time, 4 fraction, 1 "Z"), so 32
            // is enough and the result of TryFormat need not be checked.
            Span<char> ts = stackalloc char[32];
            _utcNow().TryFormat(ts, out var tsLength, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            w.WriteString("ts", ts[..tsLength]);
            w.WriteString("kind", kind);
            if (name is not null) w.WriteString("name", SecretScrubber.Scrub(name));
            w.WritePropertyName("props");
            w.WriteStartObject();
            // A table is walked by its own enumerator: the interface's is a box per line.
            if (properties is Dictionary<string, object?> table)
                foreach (var (k, v) in table) WriteProperty(w, k, v);
            else if (properties is not null)
                foreach (var (k, v) in properties) WriteProperty(w, k, v);
            if (numberKey is not null)
            {
                w.WritePropertyName(SecretScrubber.Scrub(numberKey));
                w.WriteNumberValue(number);
            }
            w.WriteEndObject();
            w.WriteEndObject();
            // The writer holds back its last bytes until flushed; without this WrittenSpan would
            // be incomplete.
            w.Flush();
            // The span views the reused buffer, so the append stays inside the lock, before
            // another thread can overwrite it.
            _file.Append(_line.WrittenSpan);
        }
    }

    private static void WriteProperty(Utf8JsonWriter w, string key, object? value)
    {
        w.WritePropertyName(SecretScrubber.Scrub(key));
        WriteValue(w, value);
    }

    /// <summary>
    /// Picks the JSON form by runtime type. NaN and infinity fail the finite guards, since the
    /// writer throws on them as numbers, and reach the default as text. Types without a case do
    /// too: a decimal 1.5 becomes the string "1.5".
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case string s: w.WriteStringValue(SecretScrubber.Scrub(s)); break;
            // Keeps only the type and message; the stack trace and inner exceptions are not
            // recorded.
            case Exception e:
                w.WriteStartObject();
                w.WriteString("type", e.GetType().FullName);
                w.WriteString("message", SecretScrubber.Scrub(e.Message));
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(SecretScrubber.Scrub(Convert.ToString(v, CultureInfo.InvariantCulture))); break;
        }
    }

    /// <summary>
    /// Puts "_" before each capital except the first letter: LoadBegin gives "load_begin". The
    /// recorded name follows the enum member, so renaming a member changes the data.
    /// </summary>
    private static string ToSnake(AdReportKind kind)
    {
        var s = kind.ToString();
        var sb = new StringBuilder(s.Length + 4);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsUpper(s[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(s[i]));
        }
        return sb.ToString();
    }

    public void Dispose() => _file.Dispose();
}
