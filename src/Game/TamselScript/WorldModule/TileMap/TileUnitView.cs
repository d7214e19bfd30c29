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

    /// <summary>The group's member keys in their authored order; the centres follow the same index.</summary>
    public List<string> TileIdList { get; } = new();
    /// <summary>The panel's centres, scaled in place for the screen's shape (in button units).</summary>
    public List<System.Numerics.Vector2> UICenters { get; } = new();
    /// <summary>Where the button sits inside the panel, in button units (<see cref="ButtonUnitsPerWorldUnit"/>).</summary>
    public System.Numerics.Vector2 ButtonPosition { get; private set; }
    public string? NearestTileKey { get; private set; }
    public float NearestTileDistance { get; private set; }

    /// <summary>The tile factor of a phone-shaped screen: at aspect 0.5 a centre of one world unit moves the button one unit.</summary>
    public const float ButtonUnitsPerWorldUnit = 175f;

    /// <summary>World point of the button (the panel's position plus its moved button).</summary>
    public System.Numerics.Vector2 ButtonWorldPosition => Position + ButtonPosition / ButtonUnitsPerWorldUnit;

    /// <summary>
    /// Takes a group's centres; with two or more, scales them for the screen's shape and moves the button to the
    /// centre nearest the leader (measured with the centres before scaling; the first one wins a tie).
    /// </summary>
    public void SetUICenters(IReadOnlyList<System.Numerics.Vector2> centres, System.Numerics.Vector2 leader, float aspect, float posFactor)
    {
        UICenters.Clear();
        UICenters.AddRange(centres);
        if (UICenters.Count < 2) return;
        // A landscape screen (aspect above 1.5) would turn the factor negative and mirror the button off its land.
        var factor = MathF.Max(0f, (1f - (aspect - 0.5f)) * posFactor);
        var best = 0;
        var bestDistance = 999f;
        for (var i = 0; i < UICenters.Count; i++)
        {
            var distance = System.Numerics.Vector2.Distance(leader, Position + UICenters[i]);
            UICenters[i] *= factor;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        MoveButton(UICenters[best]);
    }

    public void MoveButton(System.Numerics.Vector2 point) => ButtonPosition = point;

    /// <summary>Keeps the tile nearest the leader: the same tile takes its new distance, another one only when nearer.</summary>
    public void NoteNearestTile(string key, float distance)
    {
        if (key != NearestTileKey && !(distance < NearestTileDistance)) return;
        NearestTileKey = key;
        NearestTileDistance = distance;
    }

    /// <summary>Moves the button to the centre of the member tile last noted as nearest.</summary>
    public void MoveToNearestTile(string key)
    {
        if (string.IsNullOrEmpty(key) || key != NearestTileKey) return;
        var index = TileIdList.IndexOf(key);
        if (index >= 0 && index < UICenters.Count) MoveButton(UICenters[index]);
    }

    /// <summary>Width of the panel's hexagonal press area across its flat sides, in world units (a view without an outline).</summary>
    public float PressWidth = 3.2f;

    private readonly List<System.Numerics.Vector2> _outline = new();

    /// <summary>The outline of the panel's tiles in world units, counter-clockwise; empty before the map placed them.</summary>
    public IReadOnlyList<System.Numerics.Vector2> Outline => _outline;

    public void SetOutline(List<System.Numerics.Vector2> outline)
    {
        _outline.Clear();
        _outline.AddRange(outline);
    }

    /// <summary>
    /// Whether a world point lies inside the panel's tiles' outline (a press between two groups goes to neither);
    /// a view without an outline takes the hexagon around its button.
    /// </summary>
    public bool HitTest(System.Numerics.Vector2 point)
    {
        if (_outline.Count >= 3) return TileGroupOutline.Contains(_outline, point);
        // A pointy-top hexagon: inside when within the inner radius across each of its three pairs of sides.
        var d = point - ButtonWorldPosition;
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
        IsHighlighted = state == 1;
        HighlightDistance = distance;
        if (state == 1) return;
        // Out of the leader's reach: the nearest tile is looked for afresh.
        NearestTileDistance = 100f;
        NearestTileKey = "";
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
