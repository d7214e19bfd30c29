using Main;

namespace TamselFramework;

/// <summary>
/// What focus does to game time: while focus is away the game stands still behind the splash; once it is back
/// the game runs at half speed for one second of game time, then at full speed again (restored once, so later
/// speed-ups and cut-scenes are not overridden every frame).
/// </summary>
public sealed class FocusTimeScale
{
    // Game time at which the scale goes back to 1; 0 when none is due, -1 while focus is away.
    private float _restoreMark;

    public float RestoreMark => _restoreMark;

    public void OnFocus(bool focused)
    {
        if (!focused)
        {
            Engine.Timing.Time.TimeScale = 0f;
            _restoreMark = -1;
            GameEntry.ShowSplashUnlessPurchasing();
            return;
        }
        Engine.Timing.Time.TimeScale = 0.5f;
        _restoreMark = Engine.Timing.Time.TimeSinceStart + 1f;
    }

    /// <summary>Late in each frame: full speed once the mark has passed; the splash goes when the game is running.</summary>
    public void LateTick(ProcedureState current)
    {
        if (_restoreMark <= 0 || _restoreMark >= Engine.Timing.Time.TimeSinceStart) return;
        Engine.Timing.Time.TimeScale = 1f;
        if (current == ProcedureState.Game) MainEntry.HideSplash();
        _restoreMark = 0;
    }
}
