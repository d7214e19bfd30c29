/*
 * Collects simulated input between polls and copies it into an InputState on Poll. Keys, buttons,
 * fingers and the pointer position persist until changed, while wheel movement and typed text are
 * handed over once and cleared.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>An input backend driven by code: tests and the headless host press keys and move the pointer.</summary>
public sealed class SimulatedInput : IInputBackend
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<MouseButton> _buttons = new();
    private readonly List<int> _typed = new();
    private float _wheel;
    private readonly SortedDictionary<int, Vector2> _touches = new();
    private static readonly MouseButton[] s_buttons = Enum.GetValues<MouseButton>();

    public Vector2 MousePosition { get; set; }

    public void Press(Key key) => _keys.Add(key);
    public void Release(Key key) => _keys.Remove(key);
    public void PressMouse(MouseButton b) => _buttons.Add(b);
    public void ReleaseMouse(MouseButton b) => _buttons.Remove(b);
    public void Scroll(float amount) => _wheel += amount;
    /// <summary>Puts a finger down or moves it (window pixels, Y down).</summary>
    public void Touch(int id, Vector2 position) => _touches[id] = position;
    public void Lift(int id) => _touches.Remove(id);
    /// <summary>
    /// Runes join a surrogate pair into one code point, the form AddTypedChar converts back to a
    /// string.
    /// </summary>
    public void Type(string text) { foreach (var r in text.EnumerateRunes()) _typed.Add(r.Value); }

    /// <summary>
    /// Belongs between BeginFrame, which clears wheel, text and touches, and EndPoll, which builds
    /// TypedText.
    /// </summary>
    public void Poll(InputState state)
    {
        // Released keys are written too, because InputState keeps last frame's values until they
        // are overwritten.
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, _keys.Contains(k));
        foreach (var b in s_buttons) state.SetMouseButton(b, _buttons.Contains(b));
        state.SetMousePosition(MousePosition);
        state.MouseWheel = _wheel;
        _wheel = 0;
        if (_touches.Count > 0)
            foreach (var (id, p) in _touches) state.AddTouch(id, p);
        foreach (var c in _typed) state.AddTypedChar(c);
        _typed.Clear();
    }
}
