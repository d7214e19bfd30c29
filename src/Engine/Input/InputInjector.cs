using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input written by code on top of what the backend read, in the same frame state, so it reaches the game by the
/// path a player's input takes (the event system's raycast, the axes, the keys): a tap of the mouse at a window
/// point, fingers put down, moved and lifted, and keys tapped. Applied by the host right after the backend's poll,
/// headless and in the window alike. A tap holds the button down for one frame and lets it go on the next, at the
/// same point, which the event system reads as a click.
/// </summary>
public sealed class InputInjector
{
    private readonly Queue<Vector2> _taps = new();
    // A plain dictionary: walking a sorted one allocates its stack every frame.
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly HashSet<Key> _keysToTap = new();
    private readonly HashSet<Key> _keysDown = new();
    private Vector2? _tapDown;
    private Vector2? _tapUp;

    /// <summary>Taps waiting or under way.</summary>
    public int PendingTaps => _taps.Count + (_tapDown is null ? 0 : 1) + (_tapUp is null ? 0 : 1);

    /// <summary>Fingers down now, by id.</summary>
    public IReadOnlyDictionary<int, Vector2> Fingers => _fingers;

    /// <summary>A press and release of the left mouse button at a window point (pixels, Y down).</summary>
    public void Tap(Vector2 windowPoint) => _taps.Enqueue(windowPoint);

    /// <summary>Puts a finger down, or moves it, at a window point; it stays down until lifted.</summary>
    public void Touch(int id, Vector2 windowPoint)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), "Finger ids are 0 or more; -1 is the mouse.");
        _fingers[id] = windowPoint;
    }

    public void Lift(int id) => _fingers.Remove(id);

    /// <summary>A key held down for one frame.</summary>
    public void TapKey(Key key) => _keysToTap.Add(key);

    /// <summary>Writes what was injected over the backend's frame state.</summary>
    public void Apply(InputState state)
    {
        if (_keysDown.Count > 0)
        {
            foreach (var key in _keysDown) state.SetKey(key, false);
            _keysDown.Clear();
        }
        if (_keysToTap.Count > 0)
        {
            foreach (var key in _keysToTap) { state.SetKey(key, true); _keysDown.Add(key); }
            _keysToTap.Clear();
        }

        if (_tapUp is { } up)
        {
            state.SetMousePosition(up);
            state.SetMouseButton(MouseButton.Left, false);
            _tapUp = null;
        }
        else if (_tapDown is { } down)
        {
            state.SetMousePosition(down);
            state.SetMouseButton(MouseButton.Left, true);
            _tapDown = null;
            _tapUp = down;
        }
        else if (_taps.TryDequeue(out var next))
        {
            // The pointer comes to the point a frame before it presses, as a finger lands where it was aimed.
            state.SetMousePosition(next);
            state.SetMouseButton(MouseButton.Left, false);
            _tapDown = next;
        }

        if (_fingers.Count == 0) return;
        foreach (var (id, p) in _fingers) state.AddTouch(id, p);
    }
}
