using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Runs every live layout controller once per frame (and on demand): sizes are gathered bottom-up and set
/// top-down, widths first, then heights, since a label's height depends on its width.
/// </summary>
internal sealed class LayoutPass
{
    private readonly List<Behaviour> _controllers = new();
    private readonly List<(Behaviour Item, int Depth)> _ordered = new();
    private bool _running;

    public void Add(Behaviour controller)
    {
        if (!_controllers.Contains(controller)) _controllers.Add(controller);
    }

    public void Remove(Behaviour controller) => _controllers.Remove(controller);

    public void Run()
    {
        if (_running || _controllers.Count == 0) return;
        _running = true;
        try
        {
            Order();
            // Deepest first: a group reads its children's sizes.
            for (var i = _ordered.Count - 1; i >= 0; i--)
                if (_ordered[i].Item is ILayoutElement e) Safe(e, static x => x.CalculateLayoutInputHorizontal());
            for (var i = 0; i < _ordered.Count; i++)
                if (_ordered[i].Item is ILayoutController c) Safe(c, static x => x.SetLayoutHorizontal());
            for (var i = _ordered.Count - 1; i >= 0; i--)
                if (_ordered[i].Item is ILayoutElement e) Safe(e, static x => x.CalculateLayoutInputVertical());
            for (var i = 0; i < _ordered.Count; i++)
                if (_ordered[i].Item is ILayoutController c) Safe(c, static x => x.SetLayoutVertical());
        }
        finally
        {
            _running = false;
        }
    }

    private void Order()
    {
        _ordered.Clear();
        for (var i = 0; i < _controllers.Count; i++)
        {
            var b = _controllers[i];
            if (!b.IsActiveAndEnabled) continue;
            var depth = 0;
            for (var p = b.Transform.Parent; p is not null; p = p.Parent) depth++;
            // Self controllers run before the group on the same node.
            var key = depth * 2 + (b is ILayoutSelfController ? 0 : 1);
            var entry = (b, key);
            var j = _ordered.Count - 1;
            _ordered.Add(entry);
            while (j >= 0 && _ordered[j].Depth > key)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = entry;
        }
    }

    private static void Safe<T>(T target, Action<T> call)
    {
        try { call(target); }
        catch (Exception e) { Logging.EngineLog.Exception(e, "UI layout"); }
    }
}
