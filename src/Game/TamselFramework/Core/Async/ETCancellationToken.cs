/*
 * Collects callbacks and runs them on the first Cancel; a null set doubles as the cancelled flag.
 */
namespace TamselFramework;

/// <summary>A set of actions run once when the token is cancelled. Main thread only.</summary>
public sealed class ETCancellationToken
{
    private HashSet<Action>? _actions = new();

    public bool IsCancelled => _actions is null;

    public void Add(Action action)
    {
        if (_actions is null) throw new InvalidOperationException("The token is already cancelled.");
        // Equal delegates are kept once, so an action added twice still runs once.
        _actions.Add(action);
    }

    public void Remove(Action action) => _actions?.Remove(action);

    public void Cancel()
    {
        if (_actions is null) return;
        Invoke();
    }

    private void Invoke()
    {
        var actions = _actions!;
        // Cleared before the loop, so an action that calls Cancel or Remove changes nothing and
        // the set cannot change while it is enumerated.
        _actions = null;
        try
        {
            foreach (var action in actions) action();
        }
        catch (Exception e)
        {
            GameEntry.LogError(LogCategory.Framework, e.ToString());
        }
    }
}
