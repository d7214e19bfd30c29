/*
 * Loads a sprite from a PNG under the content path when its name is first asked for, and hands out
 * the same result afterwards. Get looks in the cache, then builds the texture on the current
 * rendering device. SideOf supplies the pivot and scale from a JSON file beside the image, or the
 * defaults when there is none.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// Part sprites read loose from an actor folder of the content (developer scenes run without the game's bundles),
/// with the pivot and scale their side files give the atlas bundle. Cached by name.
/// </summary>
public sealed class DevSprites(string folder, float pixelsPerUnit = 64f)
{
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        Sprite? sprite = null;
        var path = Path.Combine(Application.ContentPath, folder, name + ".png");
        if (File.Exists(path) && EngineRuntime.Current.Rendering.Device is { } device)
        {
            var (pivot, ppu) = SideOf(Path.ChangeExtension(path, ".sprite.json"));
            sprite = new Sprite(device.CreateTexture(File.ReadAllBytes(path)), pivot: pivot, pixelsPerUnit: ppu) { Name = name };
        }
        // A failed lookup is stored as null too, so a name asked for before its file or the
        // rendering device exists stays null for this instance.
        _sprites[name] = sprite;
        return sprite;
    }

    private (Vector2 Pivot, float PixelsPerUnit) SideOf(string file)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        var ppu = pixelsPerUnit;
        if (!File.Exists(file)) return (pivot, ppu);
        try
        {
            var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file));
            // The two settings are applied one after the other: if the pivot reads but
            // pixelsPerUnit throws, the new pivot is returned with the default scale.
            if (doc?["pivot"] is System.Text.Json.Nodes.JsonArray { Count: 2 } p) pivot = new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>());
            if (doc?["pixelsPerUnit"] is { } u) ppu = u.GetValue<float>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            GameEntry.LogError(LogCategory.Actor, "{0}: unreadable sprite settings: {1}", file, e.Message);
        }
        return (pivot, ppu);
    }
}
