using System.Numerics;
using TamselScript.Battle;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Collect;

/// <summary>
/// A tree or stone of the map: its creature in the team's battle (the collect skills wear it down), its art, and
/// its live/dead machine. Gathered, it shows its stump and waits its reborn seconds on game time, then the same
/// creature stands up again; a retired one is destroyed after <see cref="RetireSeconds"/>. Waits belong to the
/// entity and stop with it, so nothing pending can touch another resource that later takes its uid.
/// </summary>
public sealed class CollectLogic : WorldEntity, IRoleEntity
{
    public const float RetireSeconds = 3f;

    private float _reviveIn = -1f;
    private float _destroyIn = -1f;
    private float _lastHp;

    public CollectLogic(Creature creature, CollectArt? art, int mapId)
    {
        Creature = creature;
        Art = art;
        Uid = creature.Uid;
        ConfigId = creature.Data.ProtoRoleId;
        SpawnPosition = creature.Position;
        MapId = mapId;
        Life.DeadEnterAction = OnDead;
        Life.ReviveAction = OnRevive;
        _lastHp = creature.CurHp;
    }

    public Creature Creature { get; }
    public CollectArt? Art { get; }
    public EntityLife Life { get; } = new();
    public int Pid => ConfigId;
    public bool IsReleased { get; private set; }
    public bool CanBeTargeted { get; private set; }
    public bool IsAlive => !IsReleased && Life.IsAlive;
    public bool IsReborning => false;
    public Vector2 Position => Creature.Position;
    public CreateType CreateType => CreateType.Collect;
    public int MapId { get; }
    Creature? IRoleEntity.Creature => IsReleased ? null : Creature;
    /// <summary>Seconds until the reborn, or negative when none is waiting.</summary>
    public float ReviveIn => _reviveIn;

    /// <summary>Runs once when the machine enters dead (the system drops the loot and decides the return).</summary>
    public Action<CollectLogic>? Died { get; set; }

    public void SetCanBeTargeted(bool flag) => CanBeTargeted = flag;
    public void SetPosition(Vector2 point) { }
    public void Revive() => Life.Revive();
    public void SetLive() => Life.SetLive();
    public void SetDead() => Life.SetDead();
    public override Vector2 CurrentPosition() => Position;
    public override void OnUpdate(float dt) { }

    public void Begin()
    {
        CanBeTargeted = true;
        Life.Begin();
    }

    public void ScheduleRevive(float seconds) => _reviveIn = MathF.Max(0f, seconds);

    /// <summary>Destroyed after the delay (at once for 0 or less); the system then lets it go.</summary>
    public void DestroyLater(float seconds) => _destroyIn = MathF.Max(0f, seconds);

    /// <summary>One frame; answers false once it is destroyed and should go.</summary>
    public bool Tick(float dt)
    {
        if (IsReleased || IsDestroyed) return false;
        if (Creature.CurHp < _lastHp) Art?.Shake();
        _lastHp = Creature.CurHp;
        Art?.Tick(dt);
        if (Life.State == Enemy.EntityLifeState.LIVE && !Creature.IsAlive)
        {
            Life.SetDead();
            return true;
        }
        if (_reviveIn >= 0f && (_reviveIn -= dt) <= 0f)
        {
            _reviveIn = -1f;
            Revive();
        }
        if (_destroyIn >= 0f && (_destroyIn -= dt) <= 0f)
        {
            _destroyIn = -1f;
            Destroy();
            return false;
        }
        return true;
    }

    private void OnDead()
    {
        Art?.SetFelled(true);
        Died?.Invoke(this);
    }

    private void OnRevive()
    {
        Creature.World.Revive(Creature);
        _lastHp = Creature.CurHp;
        Art?.SetFelled(false);
    }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        CanBeTargeted = false;
        _reviveIn = _destroyIn = -1f;
        Creature.World.Remove(Creature);
        Life.ResetLive();
        Life.Dispose();
    }
}
