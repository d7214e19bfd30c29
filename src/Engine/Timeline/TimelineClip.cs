namespace Engine.Timeline;

/// <summary>A clip on a track: current while the director's time is in [<see cref="Start"/>, <see cref="End"/>).</summary>
public sealed class TimelineClip
{
    public double Start;
    public double End;
    public string DisplayName = "";
    /// <summary>What the clip plays; null for a clip of a kind nobody registered (it never plays).</summary>
    public IPlayableAsset? Asset;

    public double Duration => End - Start;

    public bool Contains(double time) => time >= Start && time < End;
}
