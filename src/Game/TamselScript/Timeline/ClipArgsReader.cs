using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace TamselScript.Timeline;

/// <summary>
/// Reads a cut-scene clip's "args" into its record: fields by their names, enums by name or number, vectors as
/// [x, y] or [x, y, z]. An unknown field or a value of the wrong type is an <see cref="InvalidDataException"/>.
/// </summary>
public static class ClipArgsReader
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(), new Vector2Converter(), new Vector3Converter() },
    };

    public static T Read<T>(JsonObject args) where T : new()
    {
        try
        {
            return args.Deserialize<T>(s_options) ?? new T();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{typeof(T).Name}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new InvalidDataException($"{typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads back a record of default values written as the reader writes it, so the type data of the record and of
    /// every field's type (enums, vectors, nested records) is built now (a pool thread at start-up) rather than on the
    /// frame a cut-scene first reads such a clip. What it reads is thrown away.
    /// </summary>
    public static void WarmUp<T>() where T : new()
    {
        if (JsonSerializer.SerializeToNode(new T(), s_options) is JsonObject args) Read<T>(args);
    }

    private static float[] ReadFloats(ref Utf8JsonReader reader, int min, int max)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is an array of numbers");
        var values = new List<float>(3);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || values.Count == max) throw new JsonException($"a vector has {min} to {max} numbers");
            values.Add(reader.GetSingle());
        }
        if (values.Count < min) throw new JsonException($"a vector has {min} to {max} numbers");
        return values.ToArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, 3);
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }
}
