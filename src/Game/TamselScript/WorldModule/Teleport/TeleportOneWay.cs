/*
 * Watches the leader's distance from a fixed point and sends the team off once when he comes near.
 * OnInit reads the row and radius for the map unit, OnUpdate measures, and Fire passes the row to
 * the teleport system, which is left to do the rest. Triggered then blocks further firing until
 * OnInit or OnRelease clears it.
 */
using System.Numerics;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Teleport;

/// <summary>A fixed one-way teleport: when the leader comes closer than its radius it sends the team to its row's target, once.</summary>
public sealed class TeleportOneWay(TeleportSystem system) : WorldEntity
{
    private Vector2 _position;

    public PortalArt? Art { get; private set; }
    public Map_TeleportOneWayEntity? Row { get; private set; }
    public float TriggerRadius { get; private set; }
    public bool Triggered { get; private set; }

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        Row = system.World.OneWayRow(unit.ConfigID);
        _position = unit.WorldPoint;
        // No row means radius 0, and the strict comparison in OnUpdate can't pass at 0.
        TriggerRadius = Row?.Radius ?? 0f;
        Triggered = false;
        if (system.DrawArt)
        {
            Art = new PortalArt(system.World.EntityRoot, PortalKind.OneWay, unit.WorldPoint);
            Art.Object.Name = $"TeleportOneWay_{Uid}";
        }
    }

    public override void OnUpdate(float dt)
    {
        Art?.Tick(dt);
        if (Triggered || Row is null || system.World.LeaderPosition is not { } leader) return;
        if (Vector2.Distance(leader, CurrentPosition()) < TriggerRadius) Fire();
    }

    private void Fire()
    {
        // Set before the call, so an update reached from inside it can't fire again.
        Triggered = true;
        system.FireOneWay(Row!);
    }

    public override Vector2 CurrentPosition() => _position;

    public override void SetCurrentPosition(Vector2 point)
    {
        _position = point;
        Art?.MoveTo(point);
    }

    public override void SetObjectName()
    {
        if (Art is not null) Art.Object.Name = $"TeleportOneWay_{Uid}";
    }

    protected override void OnRelease()
    {
        TriggerRadius = 0f;
        Triggered = false;
        Art?.Destroy();
        Art = null;
        Row = null;
    }
}
