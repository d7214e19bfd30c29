using R3;

namespace TamselFramework;

/// <summary>The root's pause flag and the tweens that follow it.</summary>
public sealed partial class GameEntry
{
    private IDisposable? _pauseSubscription;

    /// <summary>For as long as the root lives, the pause flag pauses and resumes every running tween.</summary>
    private void FollowPauseWithTween()
    {
        _pauseSubscription?.Dispose();
        _pauseSubscription = PauseEventProperty.Subscribe(static paused =>
        {
            if (paused) Engine.Tweening.Tweens.PauseAll();
            else Engine.Tweening.Tweens.ResumeAll();
        });
    }
}
