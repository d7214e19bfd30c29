using System.Numerics;
using Engine.Objects;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace TamselScript.CameraModule;

/// <summary>
/// The camera moves of missions: a focus on a point that calls back after <see cref="FocusSeconds"/>, and a
/// director pan from where the camera is to a point at <see cref="PanSpeed"/> units a second (at most
/// <see cref="MaxPanSeconds"/>).
/// </summary>
public static class CameraFocus
{
    public const float FocusSeconds = 1.5f;
    public const float PanSpeed = 5f;
    public const float MaxPanSeconds = 2f;

    public static void FocusAt(this CameraManager cameras, Vector2 point, Action? done)
    {
        var focus = cameras.GetCamera(CameraManager.VCameraFocus);
        var from = cameras.CurrentCamera is { } current ? current.Transform.Position : new Vector3(point, focus.FollowOffset.Z);
        focus.Follow = null;
        focus.ForcePosition(from);
        cameras.SwitchCamera(CameraManager.VCameraFocus);
        focus.PanTo(point, 0.5f);
        // The creatures hold still while the camera looks away; BackToFollow lets them go.
        cameras.World.SetDirectorMode(true);
        // The caller's own action, not a wrapper: nothing made here, and its bytes are named by the caller's class.
        if (done is not null) WorldDelay.After(FocusSeconds, done);
    }

    /// <summary>Seconds a pan over that distance takes.</summary>
    public static float PanDuration(float distance) => Math.Min(MaxPanSeconds, distance / PanSpeed);

    /// <summary>
    /// A mission's pan to its point: the director pan that stays on the point (director mode on), with the
    /// arrival called when it gets there. -1 while another pan runs: nothing moves and the arrival never comes,
    /// so the caller skips its wait.
    /// </summary>
    public static float MoveDirectorTo(this CameraManager cameras, Vector2 point, Action? arrived)
    {
        var duration = cameras.MoveDirectorTo(new Vector3(point, 0f), false, Engine.Tweening.Ease.InOutQuart, false);
        if (duration >= 0f && arrived is not null) WorldDelay.After(duration, arrived);
        return duration;
    }
}
