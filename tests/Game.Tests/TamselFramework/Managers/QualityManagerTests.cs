/*
 * Checks how a device's vendor number, processor count, graphics memory and main memory become a
 * quality tier, and what that tier then sets. One test calls the static mapping directly. The
 * other replaces the device reader, casts the tier's number to the frame-rate and screen levels,
 * and reads back both the applied values and the stored settings.
 */
using Engine.Platform;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class QualityManagerTests
{
    /// <summary>
    /// The rows sit on the edges: with 8 processors and 6000 of graphics memory, 8000 of main
    /// memory gives High, 7999 Mid and 3999 Low, so the weakest figure decides.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 6000, 8000, DeviceTier.High)]
    [InlineData(0, 8, 6000, 7999, DeviceTier.Mid)]
    [InlineData(0, 8, 6000, 3999, DeviceTier.Low)]
    [InlineData(0, 4, 16000, 32000, DeviceTier.Low)]
    [InlineData(0x8086, 16, 16000, 32000, DeviceTier.Low)]
    [InlineData(0, 8, 5999, 4000, DeviceTier.Mid)]
    [InlineData(0, 8, 1999, 32000, DeviceTier.Low)]
    [InlineData(0, 8, 2000, 3999, DeviceTier.Low)]
    public void The_tier_follows_vendor_processors_and_memory(int vendor, int cpus, int gpuMb, int ramMb, DeviceTier tier) =>
        Assert.Equal(tier, QualityManager.TierOf(new DeviceSpecs(vendor, cpus, gpuMb, ramMb)));

    [Theory]
    [InlineData(8, 6000, 8000, 4, 2, 60, 0.9f)]
    [InlineData(8, 6000, 7999, 4, 0, 60, 0.9f)]
    [InlineData(4, 6000, 8000, 2, 0, 30, 0.8f)]
    public void Launch_applies_the_tier_row(int cpus, int gpuMb, int ramMb, int lights, int vsync, int fps, float renderScale)
    {
        using var host = new TestHost();
        // ReadDevice is static, so the old reader is kept for the finally block; otherwise later
        // tests would see this made-up device.
        var previous = QualityManager.ReadDevice;
        try
        {
            QualityManager.ReadDevice = () => new DeviceSpecs(0, cpus, gpuMb, ramMb);
            var data = new DataManager();
            var q = new QualityManager(data);
            var tier = q.GetDeviceTier();
            q.ApplyTierLights();
            q.SetFrameRate((FrameRateLevel)(int)tier);
            q.SetScreen((ScreenLevel)(int)tier);
            Assert.Equal((lights, vsync, fps, renderScale), (q.PixelLightCount, q.VSyncCount, Application.TargetFrameRate, q.RenderScale));
            // Both levels are kept in the local settings.
            Assert.Equal(((int)tier, (int)tier), (data.Settings.GetInt(LocalPrefsDataMgr.PrefKey.FrameRate, -1), data.Settings.GetInt(LocalPrefsDataMgr.PrefKey.Screen, -1)));
        }
        finally
        {
            QualityManager.ReadDevice = previous;
        }
    }
}
