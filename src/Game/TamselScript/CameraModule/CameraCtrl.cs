using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Routines;
using Engine.Serialization;
using Engine.Timing;
using Engine.Tweening;
using TamselFramework;
using EngineInput = Engine.Input.Input;

namespace TamselScript.CameraModule;

/// <summary>
/// An orbit rig for a 3D view: the virtual MouseX axis turns it, MouseY tilts the inner transform within its limits,
/// K and L hold a zoom in and out along the zoom container's z, and every move eases in (critically damped). One per
/// scene; <see cref="Shake"/> shakes the camera container.
/// </summary>
public sealed class CameraCtrl : SceneSingletonComponent<CameraCtrl>
{
    /// <summary>Axis values at or below this are stick noise.</summary>
    public const float AxisDeadZone = 0.01f;
    public const float YawSmoothTime = 0.2f;
    public const float PitchSmoothTime = 0.2f;
    public const float ZoomSmoothTime = 0.5f;
    public const float ZoomStep = 10f;

    [Serialized] public Transform? m_CameraUpAndDown;
    [Serialized] public Transform? m_CameraZoomContainer;
    [Serialized] public Transform? m_CameraContainer;
    [Serialized] public int m_RotateSpeed = 80;
    [Serialized] public int m_UpAndDownSpeed = 60;
    [Serialized] public Vector2 m_UpAndDownLimit;
    [Serialized] public int m_ZoomSpeed = 10;
    [Serialized] public Vector2 m_ZoomLimit;
    [Serialized] public Camera? MainCamera;

    private float _yaw, _yawTarget, _yawVelocity = 1f;
    private float _pitch, _pitchTarget, _pitchVelocity = 1f;
    private float _zoom = 20f, _zoomTarget, _zoomVelocity = 1f;

    /// <summary>The virtual axes read; the game's own when not given.</summary>
    public CrossPlatformInputManager? InputManager { get; set; }

    public float Yaw => _yaw;
    public float YawTarget => _yawTarget;
    public float Pitch => _pitch;
    public float PitchTarget => _pitchTarget;
    public float Zoom => _zoom;
    public float ZoomTarget => _zoomTarget;

    protected override void OnStart()
    {
        _pitchTarget = m_UpAndDownLimit.X;
        _zoomTarget = m_ZoomLimit.X;
    }

    protected override void OnLateUpdate()
    {
        var input = InputManager ?? GameEntry.Input;
        var dt = Time.DeltaTime;

        var a = input?.GetAxis(InputAxisName.MouseX) ?? 0f;
        if (MathF.Abs(a) > AxisDeadZone) _yawTarget += a * m_RotateSpeed * 0.01f;

        var b = input?.GetAxis(InputAxisName.MouseY) ?? 0f;
        if (MathF.Abs(b) > AxisDeadZone)
        {
            _pitchTarget += m_UpAndDownSpeed * b * -0.01f;
            if (_pitchTarget < -360f) _pitchTarget += 360f;
            if (_pitchTarget > 360f) _pitchTarget -= 360f;
            _pitchTarget = ClampRange(_pitchTarget, m_UpAndDownLimit);
        }

        // K wins when both are held.
        var step = EngineInput.GetKey(Key.K) ? ZoomStep : EngineInput.GetKey(Key.L) ? -ZoomStep : 0f;
        if (MathF.Abs(dt * step) > AxisDeadZone)
            _zoomTarget = ClampRange(_zoomTarget + dt * step * m_ZoomSpeed, m_ZoomLimit);

        if (dt <= 0f) return;
        _yaw = SmoothDamp(_yaw, _yawTarget, ref _yawVelocity, YawSmoothTime, dt);
        Transform.LocalEulerAngles = new Vector3(0, _yaw, 0);
        _pitch = SmoothDamp(_pitch, _pitchTarget, ref _pitchVelocity, PitchSmoothTime, dt);
        if (m_CameraUpAndDown is not null) m_CameraUpAndDown.LocalEulerAngles = new Vector3(_pitch, 0, 0);
        _zoom = SmoothDamp(_zoom, _zoomTarget, ref _zoomVelocity, ZoomSmoothTime, dt);
        if (m_CameraZoomContainer is not null) m_CameraZoomContainer.LocalPosition = new Vector3(0, 0, _zoom);
    }

    /// <summary>After <paramref name="delay"/> seconds shakes the camera container's position, fading out.</summary>
    public Routine Shake(float delay, float duration, float strength, int vibrato) => StartRoutine(ShakeAfter(delay, duration, strength, vibrato));

    private IEnumerator ShakeAfter(float delay, float duration, float strength, int vibrato)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        m_CameraContainer?.ShakePosition(duration, new Vector3(strength), vibrato, 90f, fadeOut: true);
    }

    /// <summary>Clamps to x..y; a range given the wrong way round still holds the value inside it.</summary>
    private static float ClampRange(float value, Vector2 range) =>
        Math.Clamp(value, MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));

    /// <summary>Critically damped approach to <paramref name="target"/> over about <paramref name="smoothTime"/>, never overshooting.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
