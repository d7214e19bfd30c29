namespace Main;

/// <summary>
/// String-keyed bus of game and screen events. Dispatch is synchronous: every handler of the key runs, in the
/// order added, before Dispatch returns. Duplicates are allowed (a handler added twice runs twice).
/// Main thread only.
/// </summary>
public sealed class CommonEvent
{
    private readonly HandlerLists<string, OnActionHandler> _lists = new(StringComparer.Ordinal);
    // One box per nesting depth, rewritten for each value dispatch, so a value sent every frame allocates nothing;
    // the first depths' boxes are made with the bus, so the first value sent makes none either.
    public const int BoxesReady = 4;
    private readonly List<object> _floatBoxes = Boxes<float>();
    private int _floatDepth;
    private readonly List<object> _intBoxes = Boxes<int>();
    private int _intDepth;
    private readonly List<object> _pairBoxes = Boxes<(int, int)>();
    private int _pairDepth;
    private readonly List<object> _pointBoxes = new();
    private int _pointDepth;

    private static List<object> Boxes<T>() where T : struct
    {
        var boxes = new List<object>(BoxesReady);
        for (var i = 0; i < BoxesReady; i++) boxes.Add(default(T));
        return boxes;
    }

    public void AddListener(string key, OnActionHandler? handler) => _lists.Add(key, handler);

    public void RemoveListener(string key, OnActionHandler? handler) => _lists.Remove(key, handler, dropEmptyKey: false);

    public void Dispatch(string key, object? userData) => _lists.Dispatch(key, userData, static (h, data) => h(data));

    public void DispatchNoParam(string key) => Dispatch(key, null);

    /// <summary>
    /// Sends a float in a box the bus reuses: handlers read it during the call (as <c>(float)data</c>) and keep the
    /// number, never the box. A dispatch from inside a handler gets its own box.
    /// </summary>
    public void DispatchValue(string key, float value) => DispatchBoxed(key, value, _floatBoxes, ref _floatDepth);

    /// <summary>An int sent the same way (handlers read <c>data is int n</c> during the call and keep the number).</summary>
    public void DispatchValue(string key, int value) => DispatchBoxed(key, value, _intBoxes, ref _intDepth);

    /// <summary>An item and its count sent the same way (handlers read <c>data is ValueTuple&lt;int, int&gt; p</c> during the call and keep the numbers).</summary>
    public void DispatchValue(string key, (int, int) value) => DispatchBoxed(key, value, _pairBoxes, ref _pairDepth);

    /// <summary>A point sent the same way (handlers read <c>data is Vector3 p</c> during the call and keep the point).</summary>
    public void DispatchValue(string key, System.Numerics.Vector3 value) => DispatchBoxed(key, value, _pointBoxes, ref _pointDepth);

    private void DispatchBoxed<T>(string key, T value, List<object> boxes, ref int depth) where T : struct
    {
        if (depth == boxes.Count) boxes.Add(default(T));
        var box = boxes[depth];
        System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = value;
        depth++;
        try { Dispatch(key, box); }
        finally { depth--; }
    }

    public void ClearListeners(string key) => _lists.Clear(key, dropKey: false);

    /// <summary>Live handlers under the key (0 when the key was never used).</summary>
    public int ListenerCount(string key) => _lists.Count(key);
}
