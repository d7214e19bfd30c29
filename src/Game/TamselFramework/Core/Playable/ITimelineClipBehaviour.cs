namespace TamselFramework;

/// <summary>What the cut-scene controller sets on a clip's behaviour when it binds the timeline.</summary>
public interface ITimelineClipBehaviour
{
    TamselScript.Timeline.MovieTimelineCtrl? CurrTimelineCtrl { get; set; }
    double Start { get; set; }
    double End { get; set; }
    BaseTimelineEventArgs? Arguments { get; }
    void ResetPlayState();
}
