namespace Engine.Timing;

/// <summary>
/// Frame time of the running engine. Scaled time follows the time scale and is clamped per frame by
/// <see cref="MaximumDeltaTime"/>, so a long stall does not jump the game forward; unscaled time is real time.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>UTC when the clock was made.</summary>
    public DateTime StartUtc { get; } = DateTime.UtcNow;

    /// <summary>
    /// UTC now as the real-time clock moves it: the wall clock in a window, the stepped clock when headless, so waits
    /// kept as UTC end times run at the game's pace there. A change of the device's clock does not move it.
    /// </summary>
    public DateTime UtcNow => StartUtc.AddSeconds(RealtimeSinceStartup);

    /// <summary>Starts a frame that took <paramref name="realDelta"/> seconds; <paramref name="realNow"/> is the clock source's reading.</summary>
    public void BeginFrame(double realDelta, double realNow)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        UnscaledTime += realDelta;
        RealtimeSinceStartup = realNow;
        DeltaTime = MathF.Min((float)realDelta, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
    }
}
