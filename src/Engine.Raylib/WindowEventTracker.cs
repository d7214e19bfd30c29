namespace Engine.Raylib;

/// <summary>
/// Turns readings of the window's state into the application callbacks: focus changes, pause on minimise and
/// resume on restore, quit on close. Losing focus comes before the pause; the resume comes before regaining focus.
/// </summary>
public sealed class WindowEventTracker
{
    private readonly Action<bool> _focus;
    private readonly Action<bool> _pause;
    private readonly Action _quit;

    public WindowEventTracker(Action<bool> focus, Action<bool> pause, Action quit)
    {
        _focus = focus;
        _pause = pause;
        _quit = quit;
    }

    public bool Focused { get; private set; } = true;
    public bool Minimised { get; private set; }
    public bool CloseRequested { get; private set; }

    public void Update(bool focused, bool minimised, bool closeRequested)
    {
        if (focused != Focused && !focused)
        {
            Focused = false;
            _focus(false);
        }
        if (minimised != Minimised)
        {
            Minimised = minimised;
            _pause(minimised);
        }
        if (focused != Focused)
        {
            Focused = focused;
            _focus(focused);
        }
        if (closeRequested && !CloseRequested)
        {
            CloseRequested = true;
            _quit();
        }
    }

    /// <summary>True while game frames should wait: minimised, not allowed to run in the background, and not closing.</summary>
    public bool HoldsFrames(bool runInBackground) => Minimised && !runInBackground && !CloseRequested;
}
