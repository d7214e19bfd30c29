namespace Engine.UI;

/// <summary>
/// A list of listeners raised by a widget (a click, a value change). Listeners added or removed while it is
/// raised take effect from the next raise; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();
    private int _count;

    public int ListenerCount => _count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var copy = new Action[_count + 1];
        Array.Copy(_listeners, copy, _count);
        copy[_count] = listener;
        _listeners = copy;
        _count++;
    }

    public void RemoveListener(Action listener)
    {
        var i = Listeners.IndexOf(_listeners, _count, listener);
        if (i < 0) return;
        // The last one out leaves the shared empty list: a widget destroyed with its form allocates nothing.
        if (_count == 1)
        {
            _listeners = Array.Empty<Action>();
            _count = 0;
            return;
        }
        var copy = new Action[_count - 1];
        Array.Copy(_listeners, copy, i);
        Array.Copy(_listeners, i + 1, copy, i, _count - i - 1);
        _listeners = copy;
        _count--;
    }

    public void RemoveAllListeners()
    {
        _listeners = Array.Empty<Action>();
        _count = 0;
    }

    public void Invoke()
    {
        var list = _listeners;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            try { list[i](); }
            catch (Exception e) { Logging.EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> that passes a value (the new state of a toggle, slider or field).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();
    private int _count;

    public int ListenerCount => _count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var copy = new Action<T>[_count + 1];
        Array.Copy(_listeners, copy, _count);
        copy[_count] = listener;
        _listeners = copy;
        _count++;
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Listeners.IndexOf(_listeners, _count, listener);
        if (i < 0) return;
        // The last one out leaves the shared empty list: a widget destroyed with its form allocates nothing.
        if (_count == 1)
        {
            _listeners = Array.Empty<Action<T>>();
            _count = 0;
            return;
        }
        var copy = new Action<T>[_count - 1];
        Array.Copy(_listeners, copy, i);
        Array.Copy(_listeners, i + 1, copy, i, _count - i - 1);
        _listeners = copy;
        _count--;
    }

    public void RemoveAllListeners()
    {
        _listeners = Array.Empty<Action<T>>();
        _count = 0;
    }

    public void Invoke(T value)
    {
        var list = _listeners;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Logging.EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

internal static class Listeners
{
    // Delegate equality (a fresh delegate of the same method and target matches) without the default comparer,
    // which a type of listener would otherwise make on its first removal.
    public static int IndexOf<TDelegate>(TDelegate[] list, int count, TDelegate? listener) where TDelegate : Delegate
    {
        if (listener is null) return -1;
        for (var i = 0; i < count; i++)
            if (list[i].Equals(listener)) return i;
        return -1;
    }
}
