using Engine.Effects;

namespace Engine.Rendering;

/// <summary>Draws the cameras that have a target texture into their textures, one list per camera, before the screen.</summary>
internal sealed class CameraTargetPass
{
    private readonly RenderList _list = new();

    /// <summary>Stopwatch ticks spent inside the device's calls since the owner last cleared it.</summary>
    public long DeviceTicks;

    /// <summary>Nanoseconds of the main thread's CPU spent inside those calls (see <see cref="Diagnostics.ThreadCpuTime"/>).</summary>
    public long DeviceCpu;

    public void RenderAll(List<Camera> camerasByDepth, List<Renderer> renderers, IRenderTargetDevice device)
    {
        foreach (var cam in camerasByDepth)
            if (cam.TargetTexture is { } target) RenderOne(cam, target, renderers, device);
    }

    public void RenderOne(Camera cam, ITexture target, List<Renderer> renderers, IRenderTargetDevice device)
    {
        _list.Clear();
        var view = cam.GetView(target.Width, target.Height);
        var mask = cam.CullingMask;
        foreach (var r in renderers)
        {
            if (r.DrawnBy is not null) continue;
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var part = Diagnostics.AllocationProbe.BeginPart();
            r.Emit(view, _list, 0);
            Diagnostics.AllocationProbe.EndPartIfAny(r.GetType(), part);
        }
        _list.SortScene();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var cpu = Diagnostics.ThreadCpuTime.Nanoseconds();
        device.RenderToTexture(target, cam.BackgroundColor, _list.Commands, PostOf(cam));
        DeviceCpu += Diagnostics.ThreadCpuTime.Nanoseconds() - cpu;
        DeviceTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The camera's post settings, or none.</summary>
    public static PostEffectSettings PostOf(Camera? cam) =>
        cam?.SceneObject.GetComponent<CameraPostEffects>() is { IsActiveAndEnabled: true } p ? p.Settings : PostEffectSettings.None;
}
