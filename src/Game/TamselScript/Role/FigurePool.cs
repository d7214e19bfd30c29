using Engine.Objects;

namespace TamselScript.Role;

/// <summary>
/// Figures of bodies that went, parked by look for the next body of that look: a figure is a few dozen scene
/// objects and shapes, and a spawn point brings the same monster back every few seconds. A parked figure waits
/// under an inactive shelf, back in the state it was built in; at most <see cref="KeptPerLook"/> wait per look, the
/// rest go with their bodies.
/// </summary>
public sealed class FigurePool
{
    public const int KeptPerLook = 16;

    private readonly Dictionary<string, Stack<HeroFigure>> _parked = new(StringComparer.Ordinal);
    private SceneObject? _shelf;

    /// <summary>The figures waiting, of every look.</summary>
    public int ParkedCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _parked.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A parked figure of the look moved under <paramref name="parent"/>, or a new one built there.</summary>
    public HeroFigure Take(Transform parent, string animName)
    {
        if (_parked.TryGetValue(animName, out var stack))
            while (stack.TryPop(out var figure))
            {
                // One whose shelf went with its map is gone for good.
                if (!EngineObject.IsAlive(figure.Root.SceneObject)) continue;
                figure.Root.SetParent(parent, false);
                return figure;
            }
        return new HeroFigure(parent, animName);
    }

    /// <summary>
    /// Takes a figure off a body about to go (call before its host is destroyed); the shelf is made under
    /// <paramref name="shelfParent"/> the first time. Answers whether it was kept.
    /// </summary>
    public bool Park(HeroFigure figure, Transform? shelfParent)
    {
        if (!EngineObject.IsAlive(figure.Root.SceneObject)) return false;
        if (!_parked.TryGetValue(figure.AnimName, out var stack)) _parked[figure.AnimName] = stack = new Stack<HeroFigure>();
        if (stack.Count >= KeptPerLook) return false;
        if (_shelf is null || !EngineObject.IsAlive(_shelf))
        {
            _shelf = new SceneObject("Parked figures");
            _shelf.Transform.SetParent(shelfParent, false);
            _shelf.SetActive(false);
        }
        figure.Recycle();
        figure.Root.SetParent(_shelf.Transform, false);
        stack.Push(figure);
        return true;
    }

    /// <summary>Every parked figure goes (the map is left).</summary>
    public void Clear()
    {
        if (_shelf is not null && EngineObject.IsAlive(_shelf)) SceneObject.Destroy(_shelf);
        _shelf = null;
        foreach (var stack in _parked.Values) stack.Clear();
    }
}
