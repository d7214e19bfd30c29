namespace TamselScript.WorldModule;

/// <summary>The cost panel of one tile group (or lone tile): its keys, costs, highlight and pay bar.</summary>
public sealed class TileUnitView
{
    public int Uid;
    public int GroupId;
    public System.Numerics.Vector2 Position;
    public HashSet<string> TileKeys { get; } = new(StringComparer.Ordinal);
    public List<ConsumeData> Costs { get; } = new();
    public bool IsHighlighted { get; private set; }
    public float HighlightDistance { get; private set; }
    /// <summary>Fill of the pay bar, 0 to 1; it fills only while paying.</summary>
    public float Progress { get; private set; }
    public bool Filling { get; private set; }

    /// <summary>Width of the panel's hexagonal press area across its flat sides, in world units.</summary>
    public float PressWidth = 3.2f;

    /// <summary>Whether a world point lies inside the panel's hexagon (a press on its rectangle's corners misses).</summary>
    public bool HitTest(System.Numerics.Vector2 point)
    {
        // A pointy-top hexagon: inside when within the inner radius across each of its three pairs of sides.
        var d = point - Position;
        var inner = PressWidth / 2f;
        for (var i = 0; i < 3; i++)
        {
            var angle = MathF.PI / 3f * i;
            if (MathF.Abs(d.X * MathF.Cos(angle) + d.Y * MathF.Sin(angle)) > inner) return false;
        }
        return true;
    }

    public void SetHighlight(int state, float distance)
    {
        IsHighlighted = state != 0;
        HighlightDistance = distance;
    }

    public void StartPayProgress()
    {
        Filling = true;
        Progress = 0f;
    }

    public void ResetProgress()
    {
        Filling = false;
        Progress = 0f;
    }

    /// <summary>Fills the bar by <paramref name="amount"/>; true once it is full.</summary>
    public bool Fill(float amount)
    {
        if (!Filling) return false;
        Progress = Math.Min(1f, Progress + amount);
        return Progress >= 1f;
    }
}
