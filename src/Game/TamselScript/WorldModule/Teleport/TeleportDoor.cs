using System.Numerics;
using TamselScript.Battle;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Teleport;

/// <summary>
/// A portal door: the home door on map 101 or the player's own door on a wild map. Walking into it starts a
/// portal trip through its center; a trip from home moves the own door away at fly end and removes the doors
/// left on the arrival map at land end.
/// </summary>
public sealed class TeleportDoor(TeleportSystem system) : WorldEntity
{
    /// <summary>How near the leader comes to count as walking in.</summary>
    public const float TriggerRadius = 0.45f;
    public static readonly Vector2 OffPlayArea = new(800, 800);

    private Vector2 _position;
    private bool _inside;

    public bool IsHome { get; init; }
    public ITeleportCenter? Center { get; set; }
    public PortalArt? Art { get; private set; }
    /// <summary>The teleport point's pooled object, standing where the world expects an actor; none without a pool.</summary>
    public ICreateWillRender? Render { get; private set; }
    public bool TriggerEnabled { get; private set; } = true;
    public string Label { get; private set; } = "";

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        _position = unit.WorldPoint;
        TriggerEnabled = true;
        // A leader who lands in the doorway must step out before the door takes him again.
        _inside = system.World.LeaderPosition is { } l && Vector2.Distance(l, _position) <= TriggerRadius;
        Render = CommonFactory.CreateTeleport(unit.ConfigID, Uid, CreateType.TeleportPoint, new Vector3(unit.WorldPoint, 0), Vector3.Zero, system.World.EntityRoot);
        if (Render?.GetLinkedObj()?.SceneObject is { } point)
        {
            if (!point.ActiveSelf) point.SetActive(true);
            point.Name = $"TeleportDoor_{Uid}";
        }
        if (system.DrawArt)
        {
            Art = new PortalArt(system.World.EntityRoot, IsHome ? PortalKind.HomeDoor : PortalKind.OwnDoor, unit.WorldPoint);
            Art.Object.Name = $"TeleportDoor_{Uid}";
        }
    }

    /// <summary>Right after creation: registers with the center and listens to the phase ends.</summary>
    public void Begin()
    {
        Center?.SetDoor(this, IsHome);
        Center?.AddFlyEndListener(Uid, OnFlyEnd);
        Center?.AddLandEndListener(Uid, OnLandEnd);
    }

    public void SetLabel(string text) => Label = text;

    public void SetTrigger(bool enabled)
    {
        TriggerEnabled = enabled;
        if (enabled) _inside = system.World.LeaderPosition is { } l && Vector2.Distance(l, _position) <= TriggerRadius;
    }

    public override void OnUpdate(float dt)
    {
        Art?.Tick(dt);
        if (!TriggerEnabled || system.CurrentState != TeleportState.None || system.World.LeaderPosition is not { } leader) return;
        var inside = Vector2.Distance(leader, _position) <= TriggerRadius;
        if (inside && !_inside) Center?.StartUsePort(IsHome);
        _inside = inside;
    }

    private void OnFlyEnd(bool fromHome)
    {
        if (!system.UsePort || !fromHome || IsHome) return;
        SetTrigger(false);
        SetCurrentPosition(OffPlayArea);
    }

    private void OnLandEnd(bool fromHome)
    {
        if (system.UsePort && fromHome) Destroy();
    }

    public override Vector2 CurrentPosition() => _position;

    public override void SetCurrentPosition(Vector2 point)
    {
        _position = point;
        if (Render?.GetLinkedObj()?.SceneObject is { } obj) obj.Transform.Position = new Vector3(point, 0);
        Art?.MoveTo(point);
    }

    public override void SetObjectName()
    {
        if (Art is not null) Art.Object.Name = $"TeleportDoor_{Uid}";
    }

    protected override void OnRelease()
    {
        TriggerEnabled = true;
        var uid = Uid;
        Center?.SetDoor(null, IsHome);
        Center?.RemoveFlyEndListener(uid);
        Center?.RemoveLandEndListener(uid);
        Center = null;
        system.World.ReleaseUid(uid);
        Art?.Destroy();
        Art = null;
        Render?.OnDeSpawn();
        Render = null;
    }
}
