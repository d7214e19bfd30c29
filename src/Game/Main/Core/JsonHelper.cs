using System.Data;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Main;

/// <summary>
/// The game's JSON conventions: indented output, dates as "yyyy-MM-dd HH:mm:ss", reference loops left out
/// (written as null), public fields included, and named members left out on request.
/// </summary>
public static class JsonHelper
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly JsonSerializerOptions s_write = WriteOptions(Array.Empty<string>());

    private static readonly JsonSerializerOptions s_read = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static string ToJson(object? value, params string[] ignoredNames)
    {
        var options = ignoredNames.Length == 0 ? s_write : WriteOptions(ignoredNames);
        return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), options);
    }

    /// <summary>The text read as <typeparamref name="T"/>; the default of T for a null text. Parse errors propagate.</summary>
    public static T? FromJson<T>(string? text) => text is null ? default : JsonSerializer.Deserialize<T>(text, s_read);

    public static List<T>? FromJsonList<T>(string? text) => FromJson<List<T>>(text);

    /// <summary>An array of objects as a table: one column per member name seen, one row per object.</summary>
    public static DataTable? FromJsonToTable(string? text)
    {
        if (text is null) return null;
        var table = new DataTable();
        if (JsonNode.Parse(text) is not JsonArray rows) throw new JsonException("a table must be a JSON array of objects");
        foreach (var node in rows)
        {
            if (node is not JsonObject row) throw new JsonException("a table must be a JSON array of objects");
            foreach (var (name, _) in row)
                if (!table.Columns.Contains(name)) table.Columns.Add(name, typeof(string));
            var r = table.NewRow();
            foreach (var (name, value) in row) r[name] = (object?)TextOf(value) ?? DBNull.Value;
            table.Rows.Add(r);
        }
        return table;
    }

    /// <summary>
    /// The value at the path of member names, as text: a string without quotes, another scalar as written, an
    /// object or array as indented JSON; "" when the last member is missing. Empty keys are skipped; stepping
    /// through a missing member or a non-object fails.
    /// </summary>
    public static string GetJsonValue(string text, params string?[] keys)
    {
        var current = JsonNode.Parse(text);
        var missing = false;
        foreach (var key in keys)
        {
            if (string.IsNullOrEmpty(key)) continue;
            if (missing) throw new KeyNotFoundException($"cannot look up \"{key}\" inside a missing member");
            if (current is not JsonObject obj) throw new InvalidOperationException($"cannot look up \"{key}\" inside a value that is not an object");
            if (!obj.TryGetPropertyValue(key, out current)) missing = true;
        }
        if (missing) return "";
        return TextOf(current) ?? "";
    }

    public static T? GetJsonValue<T>(string text, params string?[] keys) => FromJson<T>(GetJsonValue(text, keys));

    private static string? TextOf(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v => v.ToJsonString(),
        _ => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }),
    };

    private static JsonSerializerOptions WriteOptions(string[] ignoredNames) => new()
    {
        WriteIndented = true,
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new DateConverter() },
        TypeInfoResolver = new JsonPropertyContractResolver(ignoredNames),
    };

    private sealed class DateConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            DateTime.ParseExact(reader.GetString()!, DateFormat, CultureInfo.InvariantCulture);

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString(DateFormat, CultureInfo.InvariantCulture));
    }
}

/// <summary>Leaves out, for every object type, the members whose JSON name is one of the given names (exact case).</summary>
public sealed class JsonPropertyContractResolver : DefaultJsonTypeInfoResolver
{
    private readonly HashSet<string> _ignored;

    public JsonPropertyContractResolver(IEnumerable<string> ignoredNames)
    {
        _ignored = new HashSet<string>(ignoredNames, StringComparer.Ordinal);
        if (_ignored.Count > 0)
            Modifiers.Add(info =>
            {
                if (info.Kind != JsonTypeInfoKind.Object) return;
                for (var i = info.Properties.Count - 1; i >= 0; i--)
                    if (_ignored.Contains(info.Properties[i].Name)) info.Properties.RemoveAt(i);
            });
    }
}
