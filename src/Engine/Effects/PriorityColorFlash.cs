using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Timed colour looks by priority on a set of renderers: a look below the showing one's priority is refused,
/// an equal or higher one replaces it; when its time is up <see cref="Update"/> puts the neutral look back and
/// any priority plays again. Looks go into each renderer's property block, so the shared material stays one.
/// </summary>
public sealed class PriorityColorFlash
{
    private readonly List<Renderer> _renderers = new();

    /// <summary>Priority of the look showing; -1 none.</summary>
    public int Priority { get; private set; } = -1;
    /// <summary>When the showing look ends (seconds of the caller's clock); 0 none.</summary>
    public double EndTime { get; private set; }
    public ColorLook Current { get; private set; } = ColorLook.Neutral;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Add(Renderer renderer)
    {
        // By reference: the list's Contains makes the type's default comparer at its first use in a process.
        for (var i = 0; i < _renderers.Count; i++)
            if (ReferenceEquals(_renderers[i], renderer)) return;
        _renderers.Add(renderer);
    }

    public void ClearRenderers() => _renderers.Clear();

    /// <summary>Room for this many renderers, so adding them at the first look grows nothing.</summary>
    public void KeepRoomFor(int renderers) => _renderers.EnsureCapacity(renderers);

    /// <summary>Shows <paramref name="look"/> for <paramref name="duration"/> seconds from <paramref name="now"/>; false when refused.</summary>
    public bool Play(in ColorLook look, int priority, double duration, double now)
    {
        if (_renderers.Count == 0 || priority < Priority) return false;
        Apply(look);
        Priority = priority;
        EndTime = now + duration;
        return true;
    }

    /// <summary>Ends the showing look once its time has passed; true when it ended now.</summary>
    public bool Update(double now)
    {
        if (EndTime <= 0 || now < EndTime) return false;
        Reset();
        return true;
    }

    public void Reset()
    {
        Apply(ColorLook.Neutral);
        Priority = -1;
        EndTime = 0;
    }

    /// <summary>Outline on or off; only the first renderer draws it (one outline around the whole figure's main sprite).</summary>
    public void SetOutline(bool on)
    {
        if (_renderers.Count > 0) _renderers[0].GetOrCreatePropertyBlock().SetFloat(Shaders.EnabledOutline, on ? 1f : 0f);
    }

    private void Apply(in ColorLook look)
    {
        Current = look;
        // A renderer that draws without its block (a shape in its own colour) would only carry an unread one.
        foreach (var r in _renderers)
            if (r.DrawsPropertyBlock) look.ApplyTo(r.GetOrCreatePropertyBlock());
    }
}
