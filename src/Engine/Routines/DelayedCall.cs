using System.Collections;

namespace Engine.Routines;

/// <summary>
/// The handle of an action asked for later (<see cref="RoutineScheduler.AfterRealSeconds"/>, <see cref="RoutineScheduler.AfterSeconds"/>): dispose it to cancel the
/// action. The call behind it is made over for later users once it ended; a handle of an ended call, disposed after
/// that, touches nothing of theirs.
/// </summary>
public readonly struct DelayedCall : IDisposable
{
    private readonly LaterCall? _call;
    private readonly int _version;
    private readonly IDisposable? _other;

    internal DelayedCall(LaterCall call, int version)
    {
        _call = call;
        _version = version;
        _other = null;
    }

    /// <summary>The handle of a later action kept by another clock (a stepped one in tests): disposing it disposes that.</summary>
    public DelayedCall(IDisposable cancel)
    {
        _call = null;
        _version = 0;
        _other = cancel;
    }

    public void Dispose()
    {
        _call?.Cancel(_version);
        _other?.Dispose();
    }
}

/// <summary>The routine body of one later action; each use has its own version, which its handle carries.</summary>
internal sealed class LaterCall(RoutineScheduler owner) : IEnumerator, IDisposable
{
    private readonly WaitRealSeconds _realWait = new(0);
    private readonly WaitSeconds _gameWait = new(0);
    private Action? _action;
    private object? _current;
    private int _step;
    private bool _cancelled;

    public int Version { get; private set; }

    /// <summary>
    /// The class whose code the action is (a lambda's: the class it is written in, out of the compiler's nested ones),
    /// or null for a static method's.
    /// </summary>
    public Type? ActionClass
    {
        get
        {
            var t = _action?.Target?.GetType();
            while (t is { IsNestedPrivate: true, DeclaringType: { } outer }) t = outer;
            return t;
        }
    }

    public object? Current => _current;

    /// <summary>For its next use: the wait it yields first (none: the next frame), then the action.</summary>
    public LaterCall Set(object? wait, Action action)
    {
        _action = action;
        _cancelled = false;
        _step = 0;
        _current = wait;
        return this;
    }

    public WaitRealSeconds RealSeconds(float seconds)
    {
        _realWait.Seconds = seconds;
        return _realWait;
    }

    public WaitSeconds GameSeconds(float seconds)
    {
        _gameWait.Seconds = seconds;
        return _gameWait;
    }

    public void Cancel(int version)
    {
        if (version == Version) _cancelled = true;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                _current = null;
                if (!_cancelled) _action!();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    // The scheduler ends every body it ran with this (run out, thrown or stopped): the call is free again.
    public void Dispose()
    {
        if (_action is null) return;
        _action = null;
        _current = null;
        _step = 2;
        Version++;
        owner.Return(this);
    }
}
