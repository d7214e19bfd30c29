using TamselFramework;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The overlay shown while the player waits for the server's answer. While it is shown the world runs in director
/// mode (from the frame after it shows), so creatures stop their AI and touches do not reach the world.
/// </summary>
public class FormWaitNetwork : UIFormBase
{
    private IDisposable? _pending;

    /// <summary>How long after showing director mode begins; zero: on the next frame.</summary>
    public TimeSpan DirectorModeDelay { get; set; } = TimeSpan.Zero;

    public override void OnShown()
    {
        base.OnShown();
        _pending?.Dispose();
        _pending = UIScheduler.Delay((float)DirectorModeDelay.TotalSeconds, () =>
        {
            _pending = null;
            DirectorMode.Current.SetDirectorMode(true);
        });
    }

    public override void OnHidden()
    {
        // A show and hide in one frame never reaches director mode, but the world is still told it is off.
        _pending?.Dispose();
        _pending = null;
        DirectorMode.Current.SetDirectorMode(false);
        base.OnHidden();
    }
}
