using System.Numerics;
using Engine.Physics2D;

namespace TamselScript.Battle;

/// <summary>
/// The hit area of a bullet: by its body a circle (a fan aimed along the bullet when its skill has an arc), a slab
/// (a box across the flight, the radius deep and reaching twice the radius to each side) or a beam (a ray along the
/// flight, three times the radius long), queried on the layer of the side it hits; valid targets within its hit budget, and the
/// hit-once list. A budget of 0 or below is unlimited; collecting stops when a limited budget is spent.
/// </summary>
public sealed class BulletColliderComponent
{
    public const int BufferSize = 16;

    private readonly CircleCollision _circle = new();
    private readonly SectorCollision _sector = new();
    private readonly BoxCollision _box = new();
    private readonly LineCollision _line = new();
    // Sized for a crowd at once and kept by the pooled bullet; a limited budget sizes it at setup, since the list
    // never holds more targets than the budget lets the bullet hit.
    private readonly List<(int Uid, double Until)> _hitOnce = new(BufferSize);
    private int _budget;
    private bool _limited;

    public int LayerMask { get; private set; }
    public bool StopAtFirstHit { get; private set; }
    public bool HitEachTargetOnce { get; private set; }
    /// <summary>Seconds after which a hit-once target may be hit again; 0 or below: never.</summary>
    public float OnceResetSeconds { get; private set; }
    public bool Friendly { get; private set; }

    /// <summary>True once a limited budget is spent.</summary>
    public bool HasNoHits => _limited && _budget <= 0;
    public int Budget => _budget;

    /// <summary>Degrees of the fan; 0 for a circle.</summary>
    public float Arc { get; private set; }

    public BulletBody Body { get; private set; }

    public void Setup(Creature caster, bool friendly, int maxHits, bool stopAtFirstHit, bool hitEachTargetOnce, float onceResetSeconds, float arc = 0f,
        BulletBody body = BulletBody.Round)
    {
        Body = body;
        Arc = arc > 0f && arc < 360f ? arc : 0f;
        Friendly = friendly;
        var teamSide = caster.Side == CreateType.Team;
        var hitsTeam = friendly ? teamSide : !teamSide;
        LayerMask = 1 << (hitsTeam ? BattleWorld.TeamLayer : BattleWorld.MonsterLayer);
        _circle.Reset();
        _sector.Reset();
        _box.Reset();
        _line.Reset();
        _circle.LayerMask = _sector.LayerMask = _box.LayerMask = _line.LayerMask = LayerMask;
        _limited = maxHits > 0;
        _budget = maxHits;
        StopAtFirstHit = stopAtFirstHit;
        HitEachTargetOnce = hitEachTargetOnce;
        OnceResetSeconds = onceResetSeconds;
        _hitOnce.Clear();
        if (hitEachTargetOnce && _limited) _hitOnce.EnsureCapacity(maxHits);
    }

    /// <summary>Writes the uids of the valid targets in the area; answers how many (each spends the budget).</summary>
    public int Collect(PhysicsWorld2D physics, BattleWorld world, Creature caster, Vector2 centre, Vector2 aim, float radius, Span<int> uids)
    {
        if (HasNoHits) return 0;
        var now = world.Time;
        for (var i = _hitOnce.Count - 1; i >= 0; i--)
            if (OnceResetSeconds > 0 && _hitOnce[i].Until <= now) _hitOnce.RemoveAt(i);
        CollisionBase query;
        var heading = PlaneMath.IsZero(aim) ? Vector2.UnitX : PlaneMath.Normalized(aim);
        if (Body == BulletBody.Slab)
        {
            _box.Center = centre;
            _box.Size = new Vector2(radius, 4f * radius);
            _box.Angle = PlaneMath.Angle(heading);
            query = _box;
        }
        else if (Body == BulletBody.Beam)
        {
            _line.Origin = centre;
            _line.Direction = heading;
            _line.Distance = 3f * radius;
            query = _line;
        }
        else if (Arc > 0f)
        {
            _sector.ConfigureAndBuild(centre, heading, Arc, radius);
            query = _sector;
        }
        else
        {
            _circle.Center = centre;
            _circle.Radius = radius;
            query = _circle;
        }
        var n = query.Run(physics);
        var written = 0;
        for (var i = 0; i < n && written < uids.Length; i++)
        {
            var c = query.Results[i]?.Owner as Creature;
            if (c is null || !c.IsAlive || !world.Contains(c)) continue;
            if (Friendly ? !FindEnemyService.IsFriend(caster, c) && !ReferenceEquals(caster, c) : !FindEnemyService.IsEnemy(caster, c)) continue;
            if (HitEachTargetOnce && IsListed(c.Uid)) continue;
            uids[written++] = c.Uid;
            if (HitEachTargetOnce) _hitOnce.Add((c.Uid, OnceResetSeconds > 0 ? now + OnceResetSeconds : double.MaxValue));
            if (_limited && --_budget <= 0) break;
            if (StopAtFirstHit) break;
        }
        return written;
    }

    private bool IsListed(int uid)
    {
        foreach (var (u, _) in _hitOnce) if (u == uid) return true;
        return false;
    }
}
