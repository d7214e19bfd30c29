namespace Engine.Hosting;

/// <summary>
/// Decides which frames are drawn when drawn frames are to be at least an interval apart. Frames paced a period apart
/// land a little either side of the interval, so one that comes up to <see cref="Slack"/> early is drawn too: at 60
/// frames a second and an interval of 1/30 s every other frame is drawn.
/// </summary>
public sealed class DrawGate
{
    public const double Slack = 0.004;

    private double _lastDrawn = double.NegativeInfinity;

    /// <summary>Whether the frame at <paramref name="now"/> (seconds) is drawn; an interval of 0 or less draws every frame.</summary>
    public bool Draws(double now, double interval)
    {
        if (interval > 0 && now - _lastDrawn < interval - Slack) return false;
        _lastDrawn = now;
        return true;
    }
}
