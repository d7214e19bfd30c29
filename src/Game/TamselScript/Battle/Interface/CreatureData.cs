namespace TamselScript.Battle;

/// <summary>The data record of every actor class: its kind, its own action state, hit points, energy words and level.</summary>
public class CreatureData : BaseData
{
    /// <summary>Energy slots of the skill slots: 20 slots of 7 bits in three words.</summary>
    public const int EnergySlotCount = 20;
    public const int EnergySlotBits = 7;

    public CreateType ECreateType;

    /// <summary>
    /// The state kept in the record: render-only actors and collectables live on it; creatures keep their live
    /// state in their state machine.
    /// </summary>
    public ActionState EActionState;

    public int CurHp { get; set; }

    /// <summary>Energy of skill slots 1 to 9.</summary>
    public ulong Power1;

    /// <summary>Energy of skill slots 10 to 18.</summary>
    public ulong Power2;

    /// <summary>Energy of skill slots 19 and 20.</summary>
    public ulong Power3;

    /// <summary>The level the actor was created with.</summary>
    public int CurLv;

    /// <summary>Base avoidance priority of the actor's navigation agent.</summary>
    public int BasePriority;

    /// <summary>The record as <see cref="ForActor"/> makes it, for the next life of a creature that left its battle.</summary>
    public void Renew(int uid, int configId, CreateType kind, int level, int protoRoleId)
    {
        Uid = uid;
        ConfigId = configId;
        ProtoRoleId = protoRoleId;
        DropId = -1;
        ECreateType = kind;
        EActionState = ActionState.Idle;
        CurLv = level;
        CurHp = 0;
        Power1 = Power2 = Power3 = 0;
        BasePriority = 0;
    }

    /// <summary>The record a creature, render-only actor or collectable makes: no drop, standing idle.</summary>
    public static CreatureData ForActor(int uid, int configId, CreateType kind, int level = 0, int protoRoleId = 0) => new()
    {
        Uid = uid,
        ConfigId = configId,
        ProtoRoleId = protoRoleId,
        DropId = -1,
        ECreateType = kind,
        EActionState = ActionState.Idle,
        CurLv = level,
    };
}
