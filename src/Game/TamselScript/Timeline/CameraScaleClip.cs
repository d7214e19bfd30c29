/*
 * Zooms the live camera for the length of a clip and puts its lens back afterwards. Play covers
 * the drops UI and starts Begin, which waits two ticks, captures the camera and its size, then
 * hands over to Zoom for the per-frame steps. Pause uncovers the UI, stops Zoom and restores the
 * size Begin stored.
 */
using System.Collections;
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class CameraScaleClipAsset : TimelineClipAssetBase<CameraScaleClipBehaviour, CameraScaleEventArgs>
{
    public CameraScaleClipAsset(CameraScaleEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.CameraScale;
}

/// <summary>
/// Zooms the live camera at its speed toward the target size while the clip runs; the lens snaps back to its
/// starting size when the clip ends, whatever the duration said.
/// </summary>
public sealed class CameraScaleClipBehaviour : TimelineClipBehaviourBase<CameraScaleEventArgs>
{
    private Engine.Cameras.VirtualCamera? _camera;
    /// <summary>
    /// Holds a real lens size once Begin has set _camera, so the restore in Pause checks _camera
    /// first.
    /// </summary>
    private float _startSize;
    private float _remaining;
    private float _speed;
    private Engine.Routines.Routine? _routine;

    public Engine.Cameras.VirtualCamera? Camera => _camera;
    public float StartSize => _startSize;

    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        if (CurrTimelineCtrl?.World is not { } world) return;
        world.Bus?.Dispatch(Main.CommonEventDefine.CoverDropsUI, true);
        world.StartRoutine(Begin(world));
    }

    private IEnumerator Begin(IMovieWorld world)
    {
        yield return null;
        yield return null;
        if (CurrArgs is not { } args || world.CurrentCamera is not { } camera) yield break;
        _camera = camera;
        _speed = args.CameraSpeed;
        _startSize = camera.OrthoSize;
        _remaining = args.Duration;
        _routine = world.StartRoutine(Zoom(args.TargetSize));
    }

    /// <summary>
    /// Ends at the target size or when the duration runs out. From size 5 at speed 2 toward 6 it
    /// takes about half a second; the last step may overshoot by less than one frame's growth.
    /// </summary>
    private IEnumerator Zoom(float target)
    {
        while (_remaining > 0 && _camera is { } camera)
        {
            var dt = Engine.Timing.Time.DeltaTime;
            camera.OrthoSize += dt * _speed;
            _remaining -= dt;
            if (camera.OrthoSize >= target) yield break;
            yield return null;
        }
    }

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info)
    {
        CurrTimelineCtrl?.World.Bus?.Dispatch(Main.CommonEventDefine.CoverDropsUI, false);
        _remaining = -1;
        _routine?.Stop();
        _routine = null;
        if (_camera is { } camera) camera.OrthoSize = _startSize;
    }
}
