using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A shader by name plus its values, shared by every renderer that uses it. Per-object values go in a
/// <see cref="MaterialPropertyBlock"/> on the renderer instead of a copy of the material.
/// </summary>
public sealed class Material : Asset
{
    public Material(string shader)
    {
        Shader = shader;
        Name = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with its own values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Properties.CopyFrom(source.Properties);
    }

    /// <summary>The shader's name; the graphics backend knows the programs by name (see <see cref="Shaders"/>).</summary>
    public string Shader { get; }

    /// <summary>Draw order between materials of one sorting slot: a lower queue draws first.</summary>
    public int RenderQueue { get; set; } = 2000;

    public ShaderPropertySet Properties { get; } = new();

    /// <summary>The texture the shader samples instead of the sprite's (a line's frames).</summary>
    public ITexture? MainTexture
    {
        get => Properties.GetTexture(Shaders.MainTex);
        set => Properties.SetTexture(Shaders.MainTex, value);
    }

    public void SetFloat(string name, float v) => Properties.SetFloat(name, v);
    public void SetInt(string name, int v) => Properties.SetInt(name, v);
    public void SetColor(string name, Color c) => Properties.SetColor(name, c);
    public void SetTexture(string name, ITexture? t) => Properties.SetTexture(name, t);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public int GetInt(string name) => Properties.GetInt(name);
    public Color GetColor(string name) => Properties.GetColor(name);

    private static readonly HashSet<string> s_keys = ["shader", "renderQueue", "floats", "colors"];

    /// <summary>Whether a material document names a shader (one of these) rather than being a UI material.</summary>
    public static bool IsShaderDocument(string json)
    {
        try
        {
            // The strict reader: a repeated member is a bad document here, never an exception at the first look-up.
            return Engine.Serialization.StrictJson.Parse(json) is JsonObject o && o.ContainsKey("shader");
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Reads untrusted bytes (the fuzz entry point).</summary>
    public static Material Parse(byte[] utf8) => Parse("material", Encoding.UTF8.GetString(utf8));

    /// <summary>
    /// Reads a material document: {"shader": "ColorGradation_HSV", "renderQueue": 3000, "floats": {"_GrayScale": 1},
    /// "colors": {"_Colora": "#ffffffff"}}. Throws <see cref="InvalidDataException"/> naming the fault.
    /// </summary>
    public static Material Parse(string name, string json)
    {
        JsonObject doc;
        try
        {
            doc = Engine.Serialization.StrictJson.Parse(json) as JsonObject ?? throw new InvalidDataException($"material {name} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"material {name} is not valid JSON: {e.Message}");
        }
        foreach (var (key, _) in doc)
            if (!s_keys.Contains(key)) throw new InvalidDataException($"material {name}: unknown field \"{key}\"");
        if (doc["shader"] is not JsonValue sv || sv.GetValueKind() != JsonValueKind.String || string.IsNullOrEmpty(sv.GetValue<string>()))
            throw new InvalidDataException($"material {name}: \"shader\" must be a shader name");
        var m = new Material(sv.GetValue<string>()) { Name = name };
        if (doc["renderQueue"] is { } q)
        {
            if (q.GetValueKind() != JsonValueKind.Number || !q.AsValue().TryGetValue<int>(out var queue) || queue is < 0 or > 5000)
                throw new InvalidDataException($"material {name}: \"renderQueue\" must be a whole number from 0 to 5000");
            m.RenderQueue = queue;
        }
        foreach (var (key, v) in Section(doc, "floats", name))
        {
            if (key.Length == 0) throw new InvalidDataException($"material {name}: a float has no name");
            if (v is null || v.GetValueKind() != JsonValueKind.Number || !v.AsValue().TryGetValue<float>(out var f) || !float.IsFinite(f))
                throw new InvalidDataException($"material {name}: float \"{key}\" is not a finite number");
            m.SetFloat(key, f);
        }
        foreach (var (key, v) in Section(doc, "colors", name))
        {
            if (key.Length == 0) throw new InvalidDataException($"material {name}: a colour has no name");
            if (v is null || v.GetValueKind() != JsonValueKind.String || !Color.TryParseHex(v.GetValue<string>(), out var c))
                throw new InvalidDataException($"material {name}: colour \"{key}\" is not a hex colour such as \"#ff8800ff\"");
            m.SetColor(key, c);
        }
        return m;
    }

    private static JsonObject Section(JsonObject doc, string key, string name) => doc[key] switch
    {
        null => new JsonObject(),
        JsonObject o => o,
        _ => throw new InvalidDataException($"material {name}: \"{key}\" is not an object"),
    };
}
