using Engine.Objects;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>
/// At most <see cref="Capacity"/> rising texts: a request that finds them all in use is dropped, so a storm of
/// hits never grows the pool.
/// </summary>
public sealed class FlyTextPool(Transform parent, int capacity = FlyTextPool.DefaultCapacity)
{
    public const int DefaultCapacity = 21;

    private readonly List<FlyText> _texts = new();

    public int Capacity { get; } = capacity;
    public int Created => _texts.Count;
    public int InUse => _texts.Count(t => t.InUse);
    public IReadOnlyList<FlyText> Texts => _texts;

    /// <summary>Makes every text the pool may hold now (hidden), so that a fight's first numbers build none.</summary>
    public void Fill()
    {
        while (_texts.Count < Capacity) _texts.Add(new FlyText(parent));
    }

    /// <summary>A free text, a new one while below the capacity, else none (the request is dropped).</summary>
    public FlyText? Take()
    {
        foreach (var t in _texts)
            if (!t.InUse) return t;
        if (_texts.Count >= Capacity) return null;
        var made = new FlyText(parent);
        _texts.Add(made);
        return made;
    }

    public void Tick(float dt)
    {
        for (var i = 0; i < _texts.Count; i++) _texts[i].Tick(dt);
    }
}
