using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;

namespace TamselScript.DungeonService;

/// <summary>
/// The run controller of one dungeon type. The service keeps one per type for the app's life and reuses it,
/// so <see cref="SetConfig"/> must bring it back to a clean run and <see cref="Release"/> must undo what
/// <see cref="Init"/> and <see cref="Start"/> registered.
/// </summary>
public abstract class DungeonFactoryBase
{
    /// <summary>What the scene control does after a finished turn.</summary>
    public const int StepNone = -1, StepNextFloor = 1, StepNextFloorOther = 2, StepFinish = 3, StepFinishDelayed = 4;

    /// <summary>The kind of a role whose config row is missing.</summary>
    public const CreateType UnknownCreateType = (CreateType)4096;

    public DungeonType DungeonType;
    public string RankingTypeId = "";
    public object? UserData;
    public bool RewardsGranted;

    /// <summary>The service that drives this controller (set when the service creates it).</summary>
    public DungeonService Service { get; internal set; } = null!;

    public DataTableEntityBase? Config { get; private set; }

    public void SetConfig(DataTableEntityBase config)
    {
        Config = config;
        Init(-1);
        RewardsGranted = false;
    }

    public static CreateType CreateTypeOfConfig(int roleConfigId) =>
        DataTableManager.Instance?.Proto_RoleConfig?.Get(roleConfigId) is { } row ? (CreateType)row.CreateType : UnknownCreateType;

    public abstract void Init(int level);

    public virtual int NextStep() => StepNone;

    public abstract void OnEntityDead(DungeonDeath death);

    public abstract void Start();

    public virtual void Finish()
    {
        Service.World.SetPauseAI(true);
        UserData = null;
    }

    public virtual int CurrentMapId() => 0;

    public virtual void BuildFloors() { }

    public abstract void Complete();

    /// <summary>Sets the once flag and answers whether it was already set.</summary>
    public virtual bool GrantRewardsOnce()
    {
        var was = RewardsGranted;
        RewardsGranted = true;
        return was;
    }

    public abstract void Release();

    public abstract void LateTick();

    public abstract int AdvanceFloor();

    public virtual MonsterPlaceInfo? SpawnLayout() => null;

    public virtual int CurrentFloor() => 1;

    /// <summary>Whether the run found what it needs to be played (a layout, a map); a run without one is not entered.</summary>
    public virtual bool IsPlayable => CurrentMapId() > 0;
}
