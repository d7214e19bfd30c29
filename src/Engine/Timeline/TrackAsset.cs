namespace Engine.Timeline;

/// <summary>A track of clips of one kind; the director binds an object to it (an animator, an audio source, ...).</summary>
public sealed class TrackAsset
{
    public string Kind = "";
    public string Name = "";
    public bool Muted;
    public List<TimelineClip> Clips = new();

    /// <summary>False when the track's kind was not registered when it was read: its clips have no content.</summary>
    public bool IsKnownKind = true;
}
