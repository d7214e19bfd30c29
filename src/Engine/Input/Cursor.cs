namespace Engine.Input;

/// <summary>
/// Requests for the system pointer of the running engine. The input backend applies them at its next poll;
/// a host without a pointer ignores them.
/// </summary>
public static class Cursor
{
    private static InputState State => EngineRuntime.Current.Input;

    public static CursorLockMode LockState
    {
        get => State.CursorLockState;
        set => State.CursorLockState = value;
    }

    public static bool Visible
    {
        get => State.CursorVisible;
        set => State.CursorVisible = value;
    }
}
