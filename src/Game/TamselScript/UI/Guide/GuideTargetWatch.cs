namespace TamselScript.UI;

/// <summary>
/// The lost-target watchdog of the guide form: a highlighted target that is gone (destroyed or inactive) for more
/// than <see cref="Grace"/> seconds of game time ends the guide. A target that comes back disarms it, so a short
/// absence long ago never ends a later step.
/// </summary>
public sealed class GuideTargetWatch
{
    public const float Grace = 3f;

    /// <summary>Game time at which the guide ends; -1 when not armed.</summary>
    public double Deadline { get; private set; } = -1;

    public void Disarm() => Deadline = -1;

    /// <summary>One late frame: true when the guide must end now.</summary>
    public bool Tick(bool hasTarget, bool targetPresent, double now)
    {
        if (!hasTarget || targetPresent)
        {
            Deadline = -1;
            return false;
        }
        if (Deadline < 0)
        {
            Deadline = now + Grace;
            return false;
        }
        return now > Deadline;
    }
}
