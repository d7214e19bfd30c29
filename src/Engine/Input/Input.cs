/*
 * Forwards static reads to the current runtime's key and pointer state and to its named axes,
 * storing nothing itself. The host polls the state before frame logic, which then works out the
 * axes ahead of starts and updates, so those read both from the same frame.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Reads the current frame's input state of the running engine.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each read, so a runtime switched through SetCurrent takes effect at once.
    /// </summary>
    private static InputState State => EngineRuntime.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => State.MouseDelta;
    public static float MouseWheel => State.MouseWheel;
    public static string TypedText => State.TypedText;
    public static bool GetMouseButton(MouseButton b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => State.GetMouseButtonUp(b);

    // Named virtual axes and buttons; an unknown name throws.
    private static InputAxes Axes => EngineRuntime.Current.InputAxes;
    public static float GetAxis(string name) => Axes.GetAxis(name);
    public static float GetAxisRaw(string name) => Axes.GetAxisRaw(name);
    /// <summary>
    /// Stays false for pointer and wheel axes, as only button axes record a held state.
    /// </summary>
    public static bool GetButton(string name) => Axes.GetButton(name);
    public static bool GetButtonDown(string name) => Axes.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Axes.GetButtonUp(name);
}
