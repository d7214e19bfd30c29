using System.Collections;
using Engine.Objects;
using Engine.Routines;

namespace TamselScript.ServerModule;

/// <summary>Runs frame routines for plain classes that own no scene object, with an action when a routine ends.</summary>
public sealed class FrameRoutineUtil : SingletonComponent<FrameRoutineUtil>
{
    /// <summary>Runs <paramref name="routine"/> on the runner, then <paramref name="onDone"/>; nothing after quit.</summary>
    public static void StartRoutine(IEnumerator routine, Action? onDone = null)
    {
        var runner = Instance;
        if (runner is null) return;
        ((Behaviour)runner).StartRoutine(Wrap(runner, routine, onDone));
    }

    public static IEnumerator Wrap(FrameRoutineUtil runner, IEnumerator routine, Action? onDone) => new Wrapper(runner, routine, onDone);

    private sealed class Wrapper(FrameRoutineUtil runner, IEnumerator routine, Action? onDone) : IEnumerator
    {
        // 0 before the first step, 1 while the wrapped routine runs, -1 when done.
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    // The engine resumes the wrapper only once the nested routine has ended.
                    Current = ((Behaviour)runner).StartRoutine(routine);
                    return true;
                case 1:
                    _step = -1;
                    Current = null;
                    onDone?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
