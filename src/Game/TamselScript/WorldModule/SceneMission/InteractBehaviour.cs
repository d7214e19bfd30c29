using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselScript.Role;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// The trigger of an interaction board: each frame it measures the captain's distance to its own point and
/// reports entering (alive, within <see cref="EnterDistance"/>) and leaving to its handler, and lights its plate
/// while the captain is on it.
/// </summary>
public sealed class InteractBehaviour : Behaviour
{
    public const float EnterDistance = 0.3f;

    public int CurrentMissionID;
    public int BuildingID;
    private IRoleInteract? _handler;
    private HeroEntity? _lastEntered;
    private ShapeRenderer? _plate;

    public bool IsInteract { get; private set; }
    public HeroEntity? LastEnteredObject => _lastEntered;

    /// <summary>A second spot that counts as the board, such as the NPC the plate belongs to (none: only the plate).</summary>
    public Func<Vector2>? AlsoAt { get; set; }
    public float AlsoRadius { get; set; }

    /// <summary>The captain, asked each frame (the team's unless a test sets its own).</summary>
    public Func<HeroEntity?> Captain { get; set; } = static () => WorldManager.Current?.Captain;

    public void SetHandler(IRoleInteract? handler) => _handler = handler;

    public void SetPlate(ShapeRenderer plate)
    {
        _plate = plate;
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
        bool next;
        if (Vector2.Distance(here, position) <= EnterDistance || (AlsoAt is { } also && Vector2.Distance(also(), position) <= AlsoRadius))
        {
            next = alive;
            if (next == IsInteract) return;
        }
        else
        {
            if (!IsInteract) return;
            next = false;
        }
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
}
