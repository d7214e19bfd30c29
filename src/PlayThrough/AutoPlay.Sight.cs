using Engine.Rendering;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames a player keeps in mind where a monster was after it went out of sight.</summary>
    public const int SightMemoryFrames = 1800;

    private readonly Dictionary<int, (Vector2 At, int Frame)> _sightings = new();
    private readonly List<Renderer> _sightParts = new();

    /// <summary>
    /// Where the player knows a monster to be: where its body is drawn on the screen or the dungeon's minimap marks it
    /// now, else where it was last seen a little while ago; null for one never seen (behind the fog, off the screen).
    /// </summary>
    private Vector2? Known(EnemyLogic enemy)
    {
        if (!enemy.IsAlive) return null;
        if (InSight(enemy))
        {
            _sightings[enemy.Creature.Uid] = (enemy.Position, _frame);
            return enemy.Position;
        }
        if (!_sightings.TryGetValue(enemy.Creature.Uid, out var last) || _frame - last.Frame > SightMemoryFrames) return null;
        // Where it was seen is on the screen now and it is not there: the player saw it go.
        if (OnScreen(last.At)) { _sightings.Remove(enemy.Creature.Uid); return null; }
        return last.At;
    }

    /// <summary>Whether a point of the world is inside the screen's picture now.</summary>
    private static bool OnScreen(Vector2 point)
    {
        var rendering = Engine.EngineRuntime.Current.Rendering;
        if (rendering.MainCamera is not { } camera || rendering.Device is not { Width: > 0, Height: > 0 } device) return false;
        var at = camera.GetView(device.Width, device.Height).WorldToScreen(new Vector3(point, 0));
        return at.X >= 0 && at.Y >= 0 && at.X <= device.Width && at.Y <= device.Height;
    }

    /// <summary>Whether the player sees the monster now: its body drawn on the screen, or its marker on the open minimap.</summary>
    private bool InSight(EnemyLogic enemy)
    {
        if (OpenForm<FormDungeonMinimap>() is { } map && map.Markers.TryGetValue(enemy.Creature.Uid, out var marker) && marker.IsActiveAndEnabled) return true;
        if (enemy.Creature.Object is not { } body) return false;
        var rendering = Engine.EngineRuntime.Current.Rendering;
        body.GetComponentsInChildren(_sightParts);
        foreach (var r in _sightParts)
            if (rendering.DrewInView(r)) return true;
        return false;
    }

    /// <summary>Frames of each leg of a look around.</summary>
    public const int LookLegFrames = 90;
    private Vector2 _lookFrom;
    private int _lookFrame = -1, _lookLastFrame = -1;

    /// <summary>
    /// No monster in sight where one is wanted: the player walks a widening square round where it stood until one
    /// comes on the screen (the screen is narrower than it is tall, so the legs go sideways first).
    /// </summary>
    private void LookAround(WorldManager world)
    {
        if (_lookLastFrame != _frame - 1) (_lookFrom, _lookFrame) = (world.Captain!.Position, _frame);
        _lookLastFrame = _frame;
        var leg = (_frame - _lookFrame) / LookLegFrames;
        var ring = 1 + leg / 4;
        Vector2 corner = (leg % 4) switch
        {
            0 => new(ring * 3f, 0f),
            1 => new(0f, ring * 3f),
            2 => new(-ring * 3f, 0f),
            _ => new(0f, -ring * 3f),
        };
        WalkTo(world, _lookFrom + corner);
    }
}
