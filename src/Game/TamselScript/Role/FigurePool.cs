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

    private readonly ParkedShelf<string, HeroFigure> _parked = new("Parked figures", KeptPerLook, static f => f.Root.SceneObject);

    /// <summary>The figures waiting, of every look.</summary>
    public int ParkedCount => _parked.Count;

    /// <summary>A parked figure of the look moved under <paramref name="parent"/>, or a new one built there.</summary>
    public HeroFigure Take(Transform parent, string animName)
    {
        if (_parked.TryTake(animName) is not { } figure) return new HeroFigure(parent, animName);
        figure.Root.SetParent(parent, false);
        return figure;
    }

    /// <summary>
    /// Takes a figure off a body about to go (call before its host is destroyed); the shelf is made under
    /// <paramref name="shelfParent"/> the first time. Answers whether it was kept.
    /// </summary>
    public bool Park(HeroFigure figure, Transform? shelfParent) => _parked.Park(figure.AnimName, figure, shelfParent, _recycle);

    // Made with the pool, not at the first figure parked.
    private readonly Action<HeroFigure> _recycle = static f => f.Recycle();

    /// <summary>
    /// The looks of a map's monsters made known and the shelf made under <paramref name="shelfParent"/> now, as the
    /// map readies its monsters: the first figures parked in its fights make nothing.
    /// </summary>
    public void MakeReady(Transform? shelfParent, IReadOnlyList<string> looks)
    {
        for (var i = 0; i < looks.Count; i++) _parked.Know(looks[i]);
        _parked.MakeShelf(shelfParent);
    }

    /// <summary>A look of monsters still to come (a wave's, as it is set up): its first figure parked makes nothing.</summary>
    public void Know(string look) => _parked.Know(look);

    /// <summary>Every parked figure goes (the map is left).</summary>
    public void Clear() => _parked.Clear(destroyShelf: true);
}
