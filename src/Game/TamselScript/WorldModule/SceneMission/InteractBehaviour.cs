using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselScript.Role;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// The trigger of an interaction board: each frame it measures the captain's distance to its own point and
/// reports entering (alive, within <see cref="EnterDistance"/>) and leaving to its handler, and lights its plate
/// while the captain is on it. While the captain stands near but off it, the plate's rim is drawn over the figures:
/// the leader's body covers a plate it stops just short of, and the feet must read as outside it.
/// </summary>
public sealed class InteractBehaviour : Behaviour
{
    public const float EnterDistance = 0.3f;
    /// <summary>How near the captain's feet bring the rim out: about a figure's height, so a body over the plate shows it.</summary>
    public const float RimDistance = 1f;
    private const int RimDashes = 16;

    public int CurrentMissionID;
    public int BuildingID;
    private IRoleInteract? _handler;
    private HeroEntity? _lastEntered;
    private ShapeRenderer? _plate;
    private SceneObject? _rim;

    public bool IsInteract { get; private set; }
    public HeroEntity? LastEnteredObject => _lastEntered;
    /// <summary>Whether the plate's rim is drawn over the figures now.</summary>
    public bool RimShown => _rim is { ActiveSelf: true } rim && IsAlive(rim);

    /// <summary>A second spot that counts as the board, such as the NPC the plate belongs to (none: only the plate).</summary>
    public Func<Vector2>? AlsoAt { get; set; }
    public float AlsoRadius { get; set; }

    /// <summary>The captain, asked each frame (the team's unless a test sets its own).</summary>
    public Func<HeroEntity?> Captain { get; set; } = static () => WorldManager.Current?.Captain;

    public void SetHandler(IRoleInteract? handler) => _handler = handler;

    public void SetPlate(ShapeRenderer plate)
    {
        _plate = plate;
        // Built with the plate, hidden: the first time the leader stops beside it in play builds nothing.
        if (_rim is not null && IsAlive(_rim)) SceneObject.Destroy(_rim);
        _rim = BuildRim(plate.Transform, EnterDistance);
        SetHighlight(IsInteract);
    }

    public void SetHighlight(bool on)
    {
        if (_plate is null) return;
        var c = _plate.Color;
        _plate.Color = new Color(c.R, c.G, c.B, on ? (byte)255 : (byte)128);
    }

    protected override void OnEnable() => SetHighlight(false);

    protected override void OnUpdate() => Detect(Captain());

    /// <summary>One frame's test against the captain.</summary>
    public void Detect(HeroEntity? captain)
    {
        if (captain is not null) DetectAt(captain.Position, captain.IsAlive, captain);
    }

    /// <summary>One frame's test against a captain standing at a point.</summary>
    public void DetectAt(Vector2 position, bool alive, HeroEntity? captain)
    {
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        var distance = Vector2.Distance(here, position);
        var next = alive && (distance <= EnterDistance || (AlsoAt is { } also && Vector2.Distance(also(), position) <= AlsoRadius));
        ShowRim(alive && !next && distance <= RimDistance);
        if (next == IsInteract) return;
        IsInteract = next;
        SetHighlight(next);
        if (next)
        {
            _handler?.OnInteractEnter(captain);
            _lastEntered = captain;
        }
        else
        {
            _handler?.OnInteractExit(_lastEntered);
            _lastEntered = null;
        }
    }

    private void ShowRim(bool on)
    {
        if (_rim is null || !IsAlive(_rim))
        {
            if (!on || _plate is null || !IsAlive(_plate)) return;
            _rim = BuildRim(_plate.Transform, EnterDistance);
        }
        if (_rim.ActiveSelf != on) _rim.SetActive(on);
    }

    // Dashes, light over dark so they read on grass, sand and the figure alike; over everything that stands on the
    // map, under the plate's words.
    private static SceneObject BuildRim(Transform plate, float radius)
    {
        var rim = new SceneObject("Rim");
        rim.Transform.SetParent(plate, false);
        for (var i = 0; i < RimDashes; i++)
        {
            var from = MathF.Tau * i / RimDashes;
            var to = from + MathF.Tau * 0.6f / RimDashes;
            var a = new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
            var b = new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
            Dash(rim.Transform, a, b, 0.045f, new Color(20, 40, 38, 220), PlateLabel.Order - 2);
            Dash(rim.Transform, a, b, 0.022f, new Color(220, 255, 246), PlateLabel.Order - 1);
        }
        rim.SetActive(false);
        return rim;
    }

    private static void Dash(Transform parent, Vector2 from, Vector2 to, float thickness, Color color, int order)
    {
        var obj = new SceneObject("Dash");
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(from, 0);
        var line = obj.AddComponent<ShapeRenderer>();
        line.Shape = ShapeKind.Line;
        line.LineEnd = to - from;
        line.Thickness = thickness;
        line.Color = color;
        line.SortingOrder = order;
    }
}
