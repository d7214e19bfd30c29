/*
 * Turns a JSON timeline into tracks and clips, and answers how long it lasts. Parse checks the
 * root and calls ReadTrack for each track, which passes the args of each clip to the factory
 * registered for the track's kind. Number, Text and Flag read single fields here and in the
 * FromArgs methods of the built-in kinds. Wrong types and impossible ranges throw
 * InvalidDataException naming the place, while an unknown track kind only adds a warning.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;

namespace Engine.Timeline;

/// <summary>
/// Tracks of clips on one clock. Read from a JSON document:
/// {"duration": 6, "tracks": [{"kind": "Activation", "name": "Door", "muted": false,
///   "clips": [{"start": 0, "end": 2, "name": "open", "args": {...}}]}]}.
/// "duration" is optional (the last clip end is used when it is missing or shorter).
/// </summary>
public sealed class TimelineAsset : Asset
{
    public List<TrackAsset> Tracks = new();
    /// <summary>Seconds set by the document; the clips' last end counts when it is later.</summary>
    public double FixedDuration;

    /// <summary>Problems that did not stop the read (tracks of unknown kinds), one line each.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// Worked out again on each read, so later changes to tracks or clips count at once. Clips on
    /// muted tracks count too. With FixedDuration 6, a last end of 8 gives 8 and a last end of 4
    /// gives 6.
    /// </summary>
    public double Duration
    {
        get
        {
            var d = FixedDuration;
            foreach (var t in Tracks)
                foreach (var c in t.Clips)
                    if (c.End > d) d = c.End;
            return d;
        }
    }

    /// <summary>
    /// Names need not be unique: the first track in list order wins. Case matters, and a track read
    /// without a name has the empty string.
    /// </summary>
    public TrackAsset? FindTrack(string name)
    {
        foreach (var t in Tracks)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>Reads untrusted bytes with the built-in kinds only (the fuzz entry point).</summary>
    public static TimelineAsset Parse(byte[] utf8) => Parse("timeline", utf8, new TimelineClipKinds());

    /// <summary>Reads a timeline document; throws <see cref="InvalidDataException"/> naming the place of the fault.</summary>
    public static TimelineAsset Parse(string name, ReadOnlySpan<byte> utf8, TimelineClipKinds kinds)
    {
        JsonNode? root;
        try
        {
            root = Engine.Serialization.StrictJson.Parse(utf8.ToArray());
        }
        catch (JsonException e)
        {
            // Rethrown as InvalidDataException so that syntax errors and bad content reach the
            // caller as one type.
            throw new InvalidDataException($"timeline {name} is not valid JSON: {e.Message}");
        }
        if (root is not JsonObject doc) throw new InvalidDataException($"timeline {name} is not a JSON object");
        var asset = new TimelineAsset { Name = name };
        asset.FixedDuration = Number(doc, "duration", 0, $"timeline {name}");
        if (asset.FixedDuration < 0) throw new InvalidDataException($"timeline {name}: \"duration\" is negative");
        var tracks = doc["tracks"];
        // Missing or null tracks give a valid timeline without clips, whose length is the fixed
        // duration alone.
        if (tracks is null) return asset;
        if (tracks is not JsonArray list) throw new InvalidDataException($"timeline {name}: \"tracks\" is not an array");
        for (var i = 0; i < list.Count; i++)
            asset.Tracks.Add(ReadTrack(name, i, list[i], kinds, asset.Warnings));
        return asset;
    }

    private static TrackAsset ReadTrack(string name, int index, JsonNode? node, TimelineClipKinds kinds, List<string> warnings)
    {
        // Messages count tracks and clips from 1, so index 0 is reported as track 1.
        var where = $"timeline {name} track {index + 1}";
        if (node is not JsonObject t) throw new InvalidDataException($"{where} is not an object");
        var track = new TrackAsset
        {
            Kind = Text(t, "kind", where) ?? throw new InvalidDataException($"{where} has no \"kind\""),
            Name = Text(t, "name", where) ?? "",
            Muted = Flag(t, "muted", where),
        };
        where += $" ({track.Kind} \"{track.Name}\")";
        // Clips of an unknown kind are still read and checked, and their ends still count in
        // Duration. Their Asset stays null, which makes the director skip them when it builds its
        // graph.
        track.IsKnownKind = kinds.TryGet(track.Kind, out var create);
        if (!track.IsKnownKind) warnings.Add($"{where}: no clip kind \"{track.Kind}\"; its clips never play");
        var clips = t["clips"];
        if (clips is null) return track;
        if (clips is not JsonArray list) throw new InvalidDataException($"{where}: \"clips\" is not an array");
        for (var i = 0; i < list.Count; i++)
        {
            var at = $"{where} clip {i + 1}";
            if (list[i] is not JsonObject c) throw new InvalidDataException($"{at} is not an object");
            // NaN marks a missing end. It cannot come from the document, because Number refuses
            // values that are not finite.
            var clip = new TimelineClip
            {
                Start = Number(c, "start", 0, at),
                End = Number(c, "end", double.NaN, at),
                DisplayName = Text(c, "name", at) ?? "",
            };
            if (double.IsNaN(clip.End)) throw new InvalidDataException($"{at} has no \"end\"");
            // Equal start and end pass, but such a clip is never current: with both at 2, Contains
            // needs a time that is at least 2 and below 2.
            if (clip.Start < 0 || clip.End < clip.Start)
                throw new InvalidDataException($"{at}: start {clip.Start.ToString(CultureInfo.InvariantCulture)} and end {clip.End.ToString(CultureInfo.InvariantCulture)} make no time range");
            // Factories can rely on getting an object, even when args is missing or null.
            var args = c["args"] ?? new JsonObject();
            if (args is not JsonObject a) throw new InvalidDataException($"{at}: \"args\" is not an object");
            if (track.IsKnownKind)
            {
                // The listed exception types get the clip's place put in front of their message;
                // other types leave the read unchanged.
                try
                {
                    clip.Asset = create(a);
                }
                catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or JsonException)
                {
                    throw new InvalidDataException($"{at}: {e.Message}");
                }
            }
            track.Clips.Add(clip);
        }
        return track;
    }

    /// <summary>
    /// A missing key and an explicit null both give the fallback, which is returned without the
    /// finite check; that lets NaN serve as a marker.
    /// </summary>
    internal static double Number(JsonObject o, string key, double fallback, string where)
    {
        var n = o[key];
        if (n is null) return fallback;
        if (n.GetValueKind() != JsonValueKind.Number) throw new InvalidDataException($"{where}: \"{key}\" is not a number");
        // Refuses a literal beyond the range of a double, such as 1e999, so later time arithmetic
        // starts from finite values.
        if (!n.AsValue().TryGetValue<double>(out var v) || !double.IsFinite(v)) throw new InvalidDataException($"{where}: \"{key}\" is not a finite number");
        return v;
    }

    /// <summary>
    /// Null means absent, so the caller decides: a track without a kind is an error, one without a
    /// name gets the empty string.
    /// </summary>
    internal static string? Text(JsonObject o, string key, string where)
    {
        var n = o[key];
        if (n is null) return null;
        if (n.GetValueKind() != JsonValueKind.String) throw new InvalidDataException($"{where}: \"{key}\" is not a string");
        return n.GetValue<string>();
    }

    /// <summary>
    /// Only JSON true and false count; 1 or the string "true" throws.
    /// </summary>
    internal static bool Flag(JsonObject o, string key, string where, bool fallback = false)
    {
        var n = o[key];
        if (n is null) return fallback;
        return n.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{where}: \"{key}\" must be true or false"),
        };
    }
}
