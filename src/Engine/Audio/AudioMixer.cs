using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// A tree of groups under a master group, each with a level in decibels, and named parameters exposed to code, each
/// bound to one group's level. A source's gain is its own volume times its group's effective gain (which includes
/// the master's). Sources read the levels every frame, so a parameter change is heard on the next frame.
/// </summary>
public sealed class AudioMixer : Asset
{
    public const string MasterGroupName = "Master";

    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name, float masterVolumeDb = 0f)
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null, masterVolumeDb);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, each parent before its children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) throw new ArgumentException($"Mixer {Name}: \"{name}\" is not a group name.");
        parent ??= Master;
        if (!ReferenceEquals(parent.Mixer, this)) throw new ArgumentException($"Mixer {Name}: the parent group belongs to another mixer.");
        if (parent.Children.Any(c => c.Name == name)) throw new ArgumentException($"Mixer {Name}: {parent.Path} already has a group named {name}.");
        var g = new AudioMixerGroup(this, name, parent, volumeDb);
        // Keep tree order: after the parent's last descendant.
        var at = _groups.IndexOf(parent) + 1;
        while (at < _groups.Count && IsBelow(_groups[at], parent)) at++;
        _groups.Insert(at, g);
        return g;
    }

    /// <summary>Makes <paramref name="group"/>'s level settable under <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException($"Mixer {Name}: a parameter needs a name.");
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException($"Mixer {Name}: {group.Path} belongs to another mixer.");
        if (!_exposed.TryAdd(parameter, group)) throw new ArgumentException($"Mixer {Name}: parameter {parameter} is exposed twice.");
    }

    /// <summary>
    /// Groups whose path ends with <paramref name="subPath"/> at a name boundary ("BGM" finds "Master/BGM";
    /// "Master" finds only the master), in tree order.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return _groups.ToArray();
        var list = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.Path == subPath || g.Path.EndsWith("/" + subPath, StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    /// <summary>Sets an exposed level in decibels (-80 or less, and negative infinity, is silence); false when no such parameter.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
        {
            EngineLog.Warning($"Mixer {Name} has no exposed parameter {parameter}.");
            return false;
        }
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var g)) { db = g.VolumeDb; return true; }
        db = 0;
        return false;
    }

    /// <summary>Returns an exposed level to the value the mixer was authored with.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = g.DefaultVolumeDb;
        return true;
    }

    /// <summary>
    /// Reads a mixer document: the master group as an object {"volume": dB, "exposed": parameter, "groups": [...]},
    /// where each group in "groups" has a "name" and the same optional members. Unknown members are errors.
    /// </summary>
    public static AudioMixer Parse(string name, string json)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }); }
        catch (JsonException e) { throw new InvalidDataException($"Mixer {name} is not valid JSON: {e.Message}"); }
        if (root is not JsonObject master) throw new InvalidDataException($"Mixer {name}: the document must be an object (the master group).");

        var mixer = new AudioMixer(name, ReadVolume(master, name, MasterGroupName));
        try
        {
            ReadGroup(mixer, mixer.Master, master, isMaster: true);
        }
        catch (ArgumentException e) { throw new InvalidDataException(e.Message); }
        return mixer;
    }

    private static void ReadGroup(AudioMixer mixer, AudioMixerGroup group, JsonObject node, bool isMaster)
    {
        foreach (var (key, value) in node)
        {
            switch (key)
            {
                case "name" when !isMaster:
                case "volume":
                    break;
                case "name":
                    if (value?.ToString() != MasterGroupName) throw new InvalidDataException($"Mixer {mixer.Name}: the top group is always {MasterGroupName}.");
                    break;
                case "exposed":
                    var p = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new InvalidDataException($"Mixer {mixer.Name}: {group.Path}.exposed must be a text.");
                    mixer.Expose(p, group);
                    break;
                case "groups":
                    if (value is not JsonArray arr) throw new InvalidDataException($"Mixer {mixer.Name}: {group.Path}.groups must be an array.");
                    foreach (var item in arr)
                    {
                        if (item is not JsonObject child) throw new InvalidDataException($"Mixer {mixer.Name}: every group of {group.Path} must be an object.");
                        var childName = child["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : throw new InvalidDataException($"Mixer {mixer.Name}: a group under {group.Path} has no name.");
                        var g = mixer.AddGroup(childName, group, ReadVolume(child, mixer.Name, group.Path + "/" + childName));
                        ReadGroup(mixer, g, child, isMaster: false);
                    }
                    break;
                default:
                    throw new InvalidDataException($"Mixer {mixer.Name}: {group.Path} has an unknown member \"{key}\".");
            }
        }
    }

    private static float ReadVolume(JsonObject node, string mixer, string path)
    {
        if (node["volume"] is not JsonNode v) return 0f;
        if (v is JsonValue jv && jv.TryGetValue<double>(out var d)) return (float)d;
        if (v is JsonValue sv && sv.TryGetValue<string>(out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new InvalidDataException($"Mixer {mixer}: {path}.volume must be a number of decibels.");
    }

    private static bool IsBelow(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }
}
