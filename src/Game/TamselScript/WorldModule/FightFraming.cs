using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>
/// Keeps a field fight on screen: the portrait view is only a few units wide, and the team's members hit monsters
/// that stand past its sides. A monster whose health fell within the last <see cref="HoldSeconds"/> and that stands
/// within <see cref="Reach"/> of the leader is in the fight; the camera leans from the leader just as far as it takes
/// to show the leader and those monsters, nearest first, clear of the HUD's strips. The nearest one too far to share
/// the view with the leader still draws the camera until the leader stands at its edge. Nothing in the fight: no lean.
/// </summary>
public sealed class FightFraming
{
    /// <summary>A monster as the framing sees it this frame.</summary>
    public readonly record struct Foe(int Uid, Vector2 Position, int Hp);

    /// <summary>Farther monsters are left out of the frame, hurt or not.</summary>
    public const float Reach = 5f;
    /// <summary>How long after its last lost health point a monster still counts as fought.</summary>
    public const float HoldSeconds = 4f;
    /// <summary>Room kept at the view's sides for a body's width.</summary>
    public const float SideMargin = 0.3f;
    /// <summary>Room kept under the top bar and the mission bar.</summary>
    public const float TopMargin = 1.0f;
    /// <summary>Room kept over the bottom buttons (a body is drawn above its feet).</summary>
    public const float BottomMargin = 0.8f;

    private struct Seen
    {
        public int Hp;
        public float HitAt;
        public int Frame;
    }

    // Room for a fight's monsters from the start, and the sort's comparer made with the framing: the first fight of a
    // map grows nothing.
    private const int FoesRoom = 64;
    private readonly Dictionary<int, Seen> _seen = new(FoesRoom);
    private readonly List<(float Distance, Vector2 Position)> _fought = new(FoesRoom);
    private readonly Comparison<(float Distance, Vector2 Position)> _nearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private float _now;
    private int _frame;

    /// <summary>How many monsters the last step framed.</summary>
    public int Framed { get; private set; }

    private readonly List<Vector2> _framed = new(FoesRoom);

    /// <summary>Where the monsters the last step framed stand.</summary>
    public IReadOnlyList<Vector2> FramedPositions => _framed;

    private readonly HashSet<int> _hitSince = new(FoesRoom);

    /// <summary>
    /// A monster took a hit since the last step: it is in the fight even when its health did not fall (a shield held
    /// the blow, its number rose all the same).
    /// </summary>
    public void NoteHit(int uid) => _hitSince.Add(uid);

    /// <summary>Forgets every monster (a new map).</summary>
    public void Clear()
    {
        _hitSince.Clear();
        _seen.Clear();
        _framed.Clear();
        Framed = 0;
    }

    /// <summary>
    /// One frame: notes whose health fell, then answers the camera's offset from the leader for a view of the
    /// given half width and half height (world units). With <paramref name="arrivalsFought"/> a monster that just came
    /// into the list counts as fought too: a wave that comes round the team is the fight.
    /// </summary>
    /// <param name="topMargin">Room kept under the view's top edge, at least <see cref="TopMargin"/>: the HUD's top bar
    /// with a body's height under it, which a wide, short window draws over more of the view.</param>
    /// <param name="bottomMargin">Room kept over the view's bottom edge, at least <see cref="BottomMargin"/>: the HUD's
    /// bottom bar.</param>
    public Vector2 Step(float dt, Vector2 leader, Vector2 viewHalf, ReadOnlySpan<Foe> foes, bool arrivalsFought = false, float topMargin = TopMargin,
        float bottomMargin = BottomMargin)
    {
        _now += MathF.Max(0f, dt);
        _frame++;
        _fought.Clear();
        foreach (var foe in foes)
        {
            var seen = _seen.TryGetValue(foe.Uid, out var s) ? s : new Seen { Hp = foe.Hp, HitAt = arrivalsFought ? _now : float.NegativeInfinity };
            if (foe.Hp < seen.Hp || _hitSince.Contains(foe.Uid)) seen.HitAt = _now;
            seen.Hp = foe.Hp;
            seen.Frame = _frame;
            _seen[foe.Uid] = seen;
            var d = Vector2.Distance(leader, foe.Position);
            if (_now - seen.HitAt <= HoldSeconds && d <= Reach) _fought.Add((d, foe.Position));
        }
        _hitSince.Clear();
        // Monsters gone from the list (dead, released) are forgotten.
        foreach (var (uid, s) in _seen)
            if (s.Frame != _frame) _seen.Remove(uid);
        return Fit(leader, viewHalf, MathF.Max(TopMargin, topMargin), MathF.Max(BottomMargin, bottomMargin));
    }

    private Vector2 Fit(Vector2 leader, Vector2 viewHalf, float topMargin, float bottomMargin)
    {
        Framed = 0;
        _framed.Clear();
        if (_fought.Count == 0) return Vector2.Zero;
        _fought.Sort(_nearestFirst);
        var hx = MathF.Max(0.1f, viewHalf.X - SideMargin);
        var up = MathF.Max(0.1f, viewHalf.Y - topMargin);
        var down = MathF.Max(0.1f, viewHalf.Y - bottomMargin);
        float minX = leader.X, maxX = leader.X, minY = leader.Y, maxY = leader.Y;
        foreach (var (_, p) in _fought)
        {
            float x0 = MathF.Min(minX, p.X), x1 = MathF.Max(maxX, p.X), y0 = MathF.Min(minY, p.Y), y1 = MathF.Max(maxY, p.Y);
            // The nearest always pulls: one a hair too far to fit with the leader is brought as near as the leader's
            // own edge allows, not left wholly off screen. A later one that does not fit stays out; a farther one may still fit.
            if (Framed > 0 && (x1 - x0 > 2f * hx || y1 - y0 > up + down)) continue;
            (minX, maxX, minY, maxY) = (x0, x1, y0, y1);
            Framed++;
            _framed.Add(p);
        }
        // The centre nearest the leader that still shows the whole box; for a box too big, the one that keeps the
        // leader at its edge of the view.
        var cx = Math.Clamp(MathF.Min(MathF.Max(leader.X, maxX - hx), minX + hx), leader.X - hx, leader.X + hx);
        var cy = Math.Clamp(MathF.Min(MathF.Max(leader.Y, maxY - up), minY + down), leader.Y - up, leader.Y + down);
        return new Vector2(cx, cy) - leader;
    }
}
