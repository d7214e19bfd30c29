using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// One flying bullet of a skill: its row, flight model, clock, check cadence and hit area. Pooled by the bullet
/// system; <see cref="Setup"/> resets every value. It waits 0.1 s, then ticks once per battle step.
/// </summary>
public sealed class Bullet
{
    public const float StartWait = 0.1f;
    public const float DefaultRadius = 0.35f;

    // The flight models keep their state on the bullet: one of each kind serves every bullet, so a pooled bullet
    // that flies a kind for the first time makes nothing.
    private static readonly BulletFlight[] s_flights = Enumerable.Range(0, 14).Select(i => BulletFlight.Create((BulletType)i)).ToArray();

    /// <summary>The flight models made now, as a battle is made, and not in the step of the process's first bullet.</summary>
    public static void MakeFlightsReady() => _ = s_flights.Length;

    public BattleWorld World { get; private set; } = null!;
    public int BulletId { get; private set; }
    public Sys_BulletEntity Row { get; private set; } = null!;
    public BulletType Type { get; private set; }
    public SkillEntity Skill { get; private set; } = null!;
    public int CasterUid { get; private set; }
    public int CastSerial { get; private set; }
    public int TargetUid { get; set; }
    public Vector2 Start;
    public Vector2 End;
    public Vector2 Position;
    public Vector2 Direction;
    public float Angle;
    public int RotateOffset { get; private set; }
    public BulletState State { get; private set; }
    public BulletFlight Flight { get; private set; } = null!;
    public BulletColliderComponent Collider { get; } = new();

    // The clock and the check cadence.
    public float Wait;
    public float Duration;
    public float SinceCheck;
    public int Checks;
    public int Hits;
    public float MaxDuration;
    public float Gap;
    public float Delay;
    public int MaxCount;
    public int MaxKill;
    public float Radius;

    // Flight values of the row.
    public float Velocity;
    public float Gravity;
    public float InitRotation;
    /// <summary>Scratch of the flight models (speed, phase timer, angle, landed flag).</summary>
    public float Speed;
    public float Timer;
    public float Theta;
    public Vector2 Motion;
    public bool Done;
    /// <summary>The row's sound after the check delay is still to play.</summary>
    private bool _delaySoundDue;

    /// <summary>The drawn body made from the row's render template (none for an area without one, or off the map).</summary>
    public Engine.Objects.SceneObject? Body { get; private set; }
    private TamselFramework.PoolObj? _bodyObj;
    private BulletLook? _look;
    private float _bodyAngle;
    private bool _bodyMoved;

    /// <summary>
    /// Puts the bullet's drawn body on it: on the bullets' layer, at its scale, where the bullet stands, turned along
    /// its heading. The bullet moves it along its flight and gives it back when it ends.
    /// </summary>
    public void AttachBody(TamselFramework.PoolObj? body)
    {
        _bodyObj = body;
        Body = body?.SceneObject;
        _look = Body?.GetComponent<BulletLook>();
        _bodyMoved = false;
        if (Body is null) return;
        CommonFactory.Place(Body, CreateType.Bullet, null);
        var scale = Skill.BulletScale > 0 ? 1f + Skill.BulletScale : 1f;
        Body.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (_look is not null) _look.FlightKind = (int)Type;
        _bodyAngle = Angle;
        if (!PlaneMath.IsZero(Direction)) _bodyAngle = PlaneMath.Angle(Direction);
        Body.Transform.Position = new Vector3(Position, 0f);
        Body.Transform.EulerAngles = new Vector3(0f, 0f, _look?.Turns == false ? 0f : _bodyAngle);
    }

    /// <summary>The body follows the bullet: moved when it is 0.02 or more away, turned along the way it went.</summary>
    private void MoveBody(Vector2 before, float dt)
    {
        if (Body is not { } body) return;
        var at = new Vector2(body.Transform.Position.X, body.Transform.Position.Y);
        var step = Position - before;
        if (step.LengthSquared() > 1e-8f) _bodyAngle = PlaneMath.Angle(step);
        if (Vector2.Distance(at, Position) > 0.02f)
        {
            body.Transform.Position = new Vector3(Position, 0f);
            if (!_bodyMoved)
            {
                _bodyMoved = true;
                // Off the window nothing draws it: a body made and moved is what a run without one can see.
                if (Engine.EngineRuntime.Current.Rendering.Device is null) BattleKindRecorder.Record(BattleKindGroup.Body, (int)Type);
            }
        }
        var spin = _look?.Spin ?? 0f;
        var z = spin != 0f ? body.Transform.EulerAngles.Z + spin * dt : _look?.Turns == false ? 0f : _bodyAngle;
        body.Transform.EulerAngles = new Vector3(0f, 0f, z);
    }

    /// <summary>Gives the body back to its pool.</summary>
    public void ReleaseBody()
    {
        if (_look is not null) _look.FlightKind = -1;
        if (_bodyObj is { } obj && Engine.Objects.EngineObject.IsAlive(obj)) obj.Despawn();
        _bodyObj = null;
        Body = null;
        _look = null;
    }

    /// <summary>Where the bullet's effects play: its body when it has one, else where it stands.</summary>
    public Vector3 EffectPoint => Body?.Transform.Position ?? new Vector3(Position, 0f);

    public void Setup(BattleWorld world, in BulletRequest r, Sys_BulletEntity row)
    {
        World = world;
        BulletId = r.BulletId;
        Row = row;
        Type = BulletRules.Type(row);
        Skill = r.Skill;
        CasterUid = r.CasterUid;
        CastSerial = r.CastSerial;
        TargetUid = r.TargetUid;
        Start = r.Start;
        End = r.End;
        Position = r.Start;
        Angle = r.Angle;
        Direction = PlaneMath.Normalized(r.End - r.Start);
        if (PlaneMath.IsZero(Direction)) Direction = PlaneMath.FromAngle(r.Angle);
        RotateOffset = r.RotateOffset;
        State = BulletState.Init;
        Wait = StartWait;
        Duration = SinceCheck = 0f;
        Checks = Hits = 0;
        var bonus = r.Skill.BulletHitBonus;
        MaxDuration = ((row.LiveDuration == -1 ? r.Skill.BulletLifeMs : row.LiveDuration) + r.Skill.BulletLifeBonusMs) / 1000f;
        Gap = row.CollisionGap > 0 ? row.CollisionGap / 1000f : 0.05f;
        Delay = row.CollisionDelay / 1000f;
        MaxCount = row.CollisionTimes + bonus;
        MaxKill = BulletRules.MaxHits(row) > 0 ? BulletRules.MaxHits(row) + bonus : 0;
        var scale = r.Skill.BulletScale > 0 ? 1f + r.Skill.BulletScale : 1f;
        Radius = (r.Skill.AoeRange > 0 ? r.Skill.AoeRange : DefaultRadius) * scale;
        Velocity = row.Velocity;
        Gravity = row.Gravity;
        InitRotation = row.InitRotation;
        Speed = Timer = Theta = 0f;
        Motion = Vector2.Zero;
        Done = false;
        Flight = FlightOf(Type);
        if (world.TryGet(CasterUid, out var caster))
            Collider.Setup(caster, SkillService.IsFriendlyCondition(r.Skill), MaxKill, BulletRules.StopAtFirstHit(row), BulletRules.HitEachTargetOnce(row),
                row.CollisionOnceResetDuration / 1000f, r.Skill.AoeRange > 0 ? r.Skill.ArcRange : 0f, BulletRules.Body(row));
        Flight.Begin(this);
        BattleKindRecorder.Record(BattleKindGroup.Flight, (int)Type);
        _delaySoundDue = row.InitAudioId > 0;
        world.PlaySound(row.StartAudioId);
    }

    /// <summary>The flight model a kind flies ("Linear", "Boomerang...", "FollowEntity"), shared by kinds that fly alike.</summary>
    public static string FlightName(BulletType type)
    {
        var name = FlightOf(type).GetType().Name;
        return name.EndsWith("Flight", StringComparison.Ordinal) ? name[..^"Flight".Length] : name;
    }

    private static BulletFlight FlightOf(BulletType type)
    {
        var i = (int)type;
        if (i < 0 || i >= s_flights.Length) i = (int)BulletType.Linear;
        return s_flights[i];
    }

    public Creature? Caster => World.TryGet(CasterUid, out var c) ? c : null;
    public Creature? Target => World.TryGet(TargetUid, out var c) ? c : null;

    /// <summary>One step; answers false once the bullet has finished.</summary>
    public bool Tick(float dt, Span<int> hitBuffer)
    {
        if (State == BulletState.Init)
        {
            Wait -= dt;
            if (Wait > 0f) return true;
            State = BulletState.Moving;
            World.PlayBulletEffect(Row.BirthEffectId, this);
            return true;
        }
        if (State != BulletState.Moving) return false;
        if (Flight.ShouldFinish(this))
        {
            State = BulletState.Death;
            return false;
        }
        Duration += dt;
        SinceCheck += dt;
        if (_delaySoundDue && Duration >= Delay)
        {
            _delaySoundDue = false;
            World.PlaySound(Row.InitAudioId);
        }
        var before = Position;
        Flight.CalcPos(this, dt);
        MoveBody(before, dt);
        if (Flight.ShouldCheck(this))
        {
            if (Caster is { } caster)
            {
                var n = Collider.Collect(World.Physics, World, caster, Position, Direction, Radius, hitBuffer);
                // One hit sound per check that hit: the row's, else the skill's own.
                if (n > 0) World.PlaySound(Row.HitAudioId >= 1 ? Row.HitAudioId : Skill.Config.TargetAudioId);
                for (var i = 0; i < n; i++)
                {
                    World.Casting.ApplyBulletHit(this, hitBuffer[i]);
                    Hits++;
                }
            }
            Checks++;
            SinceCheck = 0f;
        }
        return true;
    }

    public void MarkFinished() => State = BulletState.Finish;
}
