namespace Engine.UI;

/// <summary>A named animation of a UI subtree: curves of alpha, scale, position and more, and events.</summary>
public sealed class UIAnimationClip
{
    public string Name = "";
    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float Length;
    public bool Loop;
    public List<UIAnimationCurve> Curves = new();
    public List<UIAnimationEvent> Events = new();

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            var end = 0f;
            foreach (var c in Curves) end = MathF.Max(end, c.EndTime);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }
}
