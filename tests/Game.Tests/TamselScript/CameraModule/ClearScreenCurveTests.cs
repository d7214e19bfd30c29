/*
 * Checks the screen wash, which plays a curve over time and writes the result into the camera's
 * post effect settings. Each test starts a flash, steps the host past the curve's end, then reads
 * the settings and the count of completion callbacks.
 */
using Engine.Effects;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.CameraModule;

namespace Game.Tests.TamselScript.CameraModule;

public sealed class ClearScreenCurveTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both components share one scene object, and the post effects are added first so they are
    /// present when the curve component arrives.
    /// </summary>
    private static (ClearScreenCurve Flash, CameraPostEffects Post) Rig()
    {
        var obj = new SceneObject("camera");
        var post = obj.AddComponent<CameraPostEffects>();
        return (obj.AddComponent<ClearScreenCurve>(), post);
    }

    [Fact]
    public void A_wash_to_white_flattens_and_brightens_the_picture_and_completes_once_at_its_last_key()
    {
        var (flash, post) = Rig();
        var done = 0;
        flash.Flash(true, () => done++);
        // A flash asked for while one runs is ignored, callback included: had it run, the count
        // would show its 10.
        flash.Flash(true, () => done += 10);
        _host.Step(90);
        Assert.Equal(1, done);
        Assert.Equal(-100f, post.Settings.Contrast, 3);
        Assert.Equal(2f, post.Settings.ColorFilter.X, 3);
        flash.Flash(false, () => done++);
        _host.Step(90);
        Assert.Equal(2, done);
        Assert.Equal(0f, post.Settings.Contrast, 3);
        Assert.Equal(1f, post.Settings.ColorFilter.W, 3);
    }

    [Fact]
    public void A_curve_ending_at_time_zero_applies_its_value_and_completes_in_the_first_step()
    {
        var (flash, post) = Rig();
        // A single key at time 0 leaves no duration to play through. Its value must still be
        // applied, 0.5 giving a contrast of -50, and the callback must still come once.
        flash.CurveWhiteIn = new FloatCurve { Keys = { (0f, 0.5f) } };
        var done = 0;
        flash.Flash(true, () => done++);
        _host.Step(2);
        Assert.Equal((1, -50f), (done, post.Settings.Contrast));
    }
}
