using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Keyboard and pointer state of the current frame and the one before. A backend fills it once per frame,
/// at the start of the frame, so every reader sees the same values for the whole frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly StringBuilder _typed = new();
    private readonly List<TouchPoint> _touches = new();
    private Vector2 _prevMouse;
    private bool _hasPrevMouse;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel { get; set; }
    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>What the game asks of the system pointer; the backend applies it when it polls.</summary>
    public CursorLockMode CursorLockState { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Moves the current frame's values into the previous slots; the backend then writes the new frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        _prevMouse = MousePosition;
        MouseWheel = 0f;
        _typed.Clear();
        _touches.Clear();
    }

    /// <summary>Fingers down this frame (the mouse is not one of them).</summary>
    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>A backend reports a finger that is down; ids must be unique within a frame and non-negative.</summary>
    public void AddTouch(int id, Vector2 position)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), "Touch ids are 0 or more; -1 is the mouse.");
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) { _touches[i] = new TouchPoint(id, position); return; }
        _touches.Add(new TouchPoint(id, position));
    }

    /// <summary>Computes derived values after the backend wrote the frame.</summary>
    public void EndPoll()
    {
        MouseDelta = _hasPrevMouse ? MousePosition - _prevMouse : Vector2.Zero;
        _hasPrevMouse = true;
        TypedText = _typed.ToString();
    }

    public void SetKey(Key key, bool down) { if (key is > Key.None and < Key.Count) _keys[(int)key] = down; }
    public void SetMouseButton(MouseButton b, bool down) => _buttons[(int)b] = down;
    public void SetMousePosition(Vector2 p) => MousePosition = p;
    public void AddTypedChar(int codepoint) => _typed.Append(char.ConvertFromUtf32(codepoint));

    public bool GetKey(Key key) => key is > Key.None and < Key.Count && _keys[(int)key];
    public bool GetKeyDown(Key key) => key is > Key.None and < Key.Count && _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => key is > Key.None and < Key.Count && !_keys[(int)key] && _prevKeys[(int)key];
    public bool GetMouseButton(MouseButton b) => _buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _buttons[(int)b] && !_prevButtons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_buttons[(int)b] && _prevButtons[(int)b];
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
            return false;
        }
    }
}
