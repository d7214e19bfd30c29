namespace TamselFramework;

/// <summary>A cut-scene clip asset: its track kind and the behaviour its last playable was made with.</summary>
public interface ITimelineClipAsset : Engine.Timeline.IPlayableAsset
{
    string TrackKind { get; }
    ITimelineClipBehaviour? Behaviour { get; }
}
