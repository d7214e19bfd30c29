namespace TamselScript.WorldModule.Movie;

/// <summary>The state of one dialogue area: its dialog and whether it was started on this entity.</summary>
public sealed class MapMissionDialogue(int dialogId, Func<int, bool> isPlayed, Action<int> start)
{
    public int DialogId { get; } = dialogId;
    public bool Triggered { get; private set; }

    public bool IsPlayed => isPlayed(DialogId);

    /// <summary>Switched on for the first time, the dialog starts.</summary>
    public void SetTriggered(bool on)
    {
        if (on && !Triggered)
        {
            Triggered = true;
            start(DialogId);
            return;
        }
        Triggered = on;
    }
}
