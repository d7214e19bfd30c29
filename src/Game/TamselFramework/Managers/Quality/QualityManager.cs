using Engine.Platform;

namespace TamselFramework;

/// <summary>
/// Measures how capable the device is and sets the rendering load to match: per-pixel lights, vertical sync,
/// target frame rate and render scale. The tier is independent of the configured device grade.
/// </summary>
public sealed class QualityManager
{
    public const int IntelVendorId = 0x8086;

    private readonly DataManager? _data;

    /// <param name="data">The local settings the frame-rate and screen levels are stored in.</param>
    public QualityManager(DataManager? data = null) => _data = data;

    /// <summary>
    /// The window backend does not report the graphics adapter, so its vendor and memory come from here
    /// (a discrete card of 4 GB unless the host says otherwise); processors and memory are the machine's own.
    /// </summary>
    public static Func<DeviceSpecs> ReadDevice { get; set; } = () =>
        new DeviceSpecs(0, Application.ProcessorCount, 4096, (int)Math.Min(int.MaxValue, Application.SystemMemoryMb));

    public FrameRateLevel CurrFrameRateLevel { get; private set; }
    public ScreenLevel CurrScreenLevel { get; private set; }
    public GraphicsLevel CurrGraphicsLevel { get; set; }

    /// <summary>The applied per-pixel light count and vertical-sync count (no effect on a 2D desktop renderer).</summary>
    public int PixelLightCount { get; private set; }
    public int VSyncCount { get; private set; }
    public float RenderScale { get; private set; } = 1f;
    public int QualityLevel { get; private set; }

    public static DeviceTier TierOf(DeviceSpecs d)
    {
        if (d.GraphicsVendorId == IntelVendorId) return DeviceTier.Low;
        if (d.ProcessorCount < 5) return DeviceTier.Low;
        if (d.GraphicsMemoryMb >= 6000)
            return d.SystemMemoryMb >= 8000 ? DeviceTier.High : d.SystemMemoryMb >= 4000 ? DeviceTier.Mid : DeviceTier.Low;
        if (d.GraphicsMemoryMb < 2000) return DeviceTier.Low;
        return d.SystemMemoryMb >= 4000 ? DeviceTier.Mid : DeviceTier.Low;
    }

    public DeviceTier GetDeviceTier() => TierOf(ReadDevice());

    public void ApplyTierLights()
    {
        switch (GetDeviceTier())
        {
            case DeviceTier.High: PixelLightCount = 4; VSyncCount = 2; break;
            case DeviceTier.Mid: PixelLightCount = 4; VSyncCount = 0; break;
            default: PixelLightCount = 2; VSyncCount = 0; break;
        }
    }

    public void SetFrameRate(FrameRateLevel level)
    {
        CurrFrameRateLevel = level;
        Application.TargetFrameRate = level == FrameRateLevel.Low ? 30 : 60;
        _data?.Settings.SetInt(LocalPrefsDataMgr.PrefKey.FrameRate, (int)level, null);
    }

    public void SetScreen(ScreenLevel level)
    {
        CurrScreenLevel = level;
        _data?.Settings.SetInt(LocalPrefsDataMgr.PrefKey.Screen, (int)level, null);
        ApplyResolution();
    }

    /// <summary>The render scale follows the screen level; the desktop window keeps its size and mode.</summary>
    public void ApplyResolution() => RenderScale = CurrScreenLevel == ScreenLevel.Low ? 0.8f : 0.9f;

    public void SetQualityLevelByTier(int low, int mid, int high) => QualityLevel = GetDeviceTier() switch
    {
        DeviceTier.High => high,
        DeviceTier.Mid => mid,
        _ => low,
    };
}
