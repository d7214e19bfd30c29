using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PlaySoundEventArgs : BaseTimelineEventArgs
{
    public int AudioId;
    public bool IsBgm;
    /// <summary>1 starts the sound; any other value stops it.</summary>
    public int _1ForStart2ForStop = 1;
}
