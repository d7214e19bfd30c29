namespace Engine.Timeline;

/// <summary>What a director does when its time passes the timeline's duration.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops (time back to 0) and raises the stopped event.</summary>
    None,
    /// <summary>Stays on the last moment, still playing, until stopped.</summary>
    Hold,
    /// <summary>Starts again from 0.</summary>
    Loop,
}
