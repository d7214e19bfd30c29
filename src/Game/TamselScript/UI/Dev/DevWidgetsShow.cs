using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Routines;
using Engine.Serialization;
using Main;
using TamselFramework;
using Transform = Engine.Objects.Transform;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded, shows the top bar with its broadcast ticker and target tracker
/// over a small field, and the widgets screen. Broadcasts are queued as the broadcast manager queues them (again
/// whenever the ticker has gone quiet), the tracker points at the treasure chest of the field, and the touch pad's
/// axes turn the view: the field's camera, made the scene camera, pans at a speed set by the last drag movement
/// (as a look axis does, it goes on while the finger rests and stops when it lifts), so the chest can be brought
/// into view.
/// </summary>
public sealed class DevWidgetsShow : Behaviour
{
    public const float RequeueSeconds = 4f;
    public const int ChestIconId = 1090;
    public const float LoginWaitSeconds = 8f;

    /// <summary>The broadcasts of the scene as (Sys_Icon id, Sys_StringId id); the first is the daily tasks' own.</summary>
    public static readonly (int Icon, int Text)[] Broadcasts = [(4001, 1302), (1006, 1301), (1013, 9553), (1090, 9554), (1001, 9555)];

    [Serialized] public Transform? chest;
    [Serialized] public Camera? fieldCamera;
    /// <summary>World units per second the view pans for each pixel of axis value.</summary>
    [Serialized] public float lookSpeed = 0.12f;
    /// <summary>The camera may look this far from the field's centre.</summary>
    [Serialized] public Vector2 lookLimits = new(9f, 6f);

    private Camera? _camera;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => DevHubBoot.Instance is { Ready: true } || DevHubBoot.Instance?.Error is not null);
        var ui = GameEntry.UI;
        if (ui is null) yield break;
        // The top bar shows the signed-in player's counts: wait for the login data (a while at most).
        var giveUp = Engine.Timing.Time.UnscaledTime + LoginWaitSeconds;
        yield return new WaitUntil(() => GameEntry.NetData?.HasLoginData.CurrentValue == true || Engine.Timing.Time.UnscaledTime > giveUp);
        GameEntry.Item?.RefreshDerivedState();
        ui.CloseFormByName(DevHubBoot.HubFormName);
        ui.OpenFormOfType<FormTopStatePanel>();
        var topBar = ui.OpenFormOfType<FormTopBar>();
        ui.OpenFormOfType<FormDevWidgets>();
        // The field has its own camera; the tracker reads the scene camera's view, so the field's takes that place.
        if (fieldCamera is not null && GameEntry.Instance is { } root) root.SceneCamera = fieldCamera;
        _camera = GameEntry.Instance?.SceneCamera ?? Camera.Main;
        var events = GameEntry.Event;
        if (events is null) yield break;
        events.Broadcast.StartBroadcast();
        yield return null;
        // As a treasure box's tracking part does when the leader comes near it.
        if (chest is not null)
            events.CommonEvent.Dispatch(UIEventDefine.FormTopbarTraceTargetReplace, (ChestIconId, chest.Position));
        var marquee = topBar?.SceneObject.GetComponentInChildren<UIBrocast>();
        while (EngineObject.IsAlive(this))
        {
            if (marquee is null || !marquee.Running && !events.Broadcast.HasBroadcast)
                foreach (var pair in Broadcasts) events.Dispatch(GameEventId.Broadcast_Begin, pair);
            yield return new WaitSeconds(RequeueSeconds);
        }
    }

    protected override void OnUpdate()
    {
        if (_camera is null || GameEntry.Input is not { } input) return;
        var look = new Vector2(input.GetAxis(InputAxisName.MouseX), input.GetAxis(InputAxisName.MouseY));
        if (look == Vector2.Zero) return;
        // Dragging the field to the left looks to the right.
        var step = look * (lookSpeed * Engine.Timing.Time.DeltaTime);
        var p = _camera.Transform.Position;
        var x = Math.Clamp(p.X - step.X, -lookLimits.X, lookLimits.X);
        var y = Math.Clamp(p.Y - step.Y, -lookLimits.Y, lookLimits.Y);
        _camera.Transform.Position = new Vector3(x, y, p.Z);
    }
}
