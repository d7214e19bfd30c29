using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Input;

/// <summary>
/// The keys as a frame reports them: down while held, and down for one frame after a tap that was pressed and
/// released between two polls (the window library delivered the press, but the key is up again by the time its
/// state is read). The presses come from the window's queue of pressed keys, as the mouse clicks do.
/// </summary>
public sealed class KeyTaps
{
    private static readonly Dictionary<KeyboardKey, Key> s_fromRaylib = BuildReverse();
    private readonly ShortPressLatch[] _latches = new ShortPressLatch[(int)Key.Count];
    private readonly int[] _presses = new int[(int)Key.Count];

    public KeyTaps()
    {
        for (var i = 0; i < _latches.Length; i++) _latches[i] = new ShortPressLatch();
    }

    /// <summary>The engine key of a raylib key code; <see cref="Key.None"/> for codes the game has no key for.</summary>
    public static Key FromRaylib(int code) => s_fromRaylib.GetValueOrDefault((KeyboardKey)code, Key.None);

    /// <summary>Counts one press taken from the window's queue (a raylib key code).</summary>
    public void AddPress(int code)
    {
        var key = FromRaylib(code);
        if (key != Key.None) _presses[(int)key]++;
    }

    /// <summary>Writes every key's state for this frame from whether it is down now and the presses counted since the last call.</summary>
    public void Apply(InputState state, Func<Key, bool> isDown)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var i = (int)k;
            state.SetKey(k, _latches[i].Next(isDown(k), _presses[i]));
            _presses[i] = 0;
        }
    }

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var r = KeyTable.ToRaylib(k);
            if (r != KeyboardKey.Null) map.TryAdd(r, k);
        }
        return map;
    }
}
