namespace Engine.Input;

/// <summary>
/// Keeps a button press that began and ended between two polls: the window reports the button up at both, so
/// without the press count the click would be lost. Such a press reads as held for one frame, then released.
/// </summary>
public sealed class ShortPressLatch
{
    private bool _reported;
    private bool _pending;

    /// <summary>The state to report for a poll, given the button's state now and the presses seen since the last poll.</summary>
    public bool Next(bool isDown, int pressesSincePoll)
    {
        if (isDown)
        {
            _pending = false;
            return _reported = true;
        }
        // Released after a reported hold: the release shows first, a click in the same gap on the next frame.
        if (_reported)
        {
            _pending = pressesSincePoll > 0;
            return _reported = false;
        }
        var click = pressesSincePoll > 0 || _pending;
        _pending = false;
        return _reported = click;
    }
}
