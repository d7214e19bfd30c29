namespace TamselScript.Data;

/// <summary>Kinds of lease of the lease service.</summary>
public enum LeaseKind
{
    None = 0,
    CollectTools = 1,
    Enchant = 2,
    RoleCard = 3,
    Pet = 4,
}

/// <summary>One lease as the privileges hand it to the lease service: its kind and the item it is bound to.</summary>
public sealed class LeaseItem
{
    public LeaseKind Kind;
    public int ItemId;

    /// <summary>The rented hero, enchantment or tool.</summary>
    public int TargetId;
    /// <summary>Sys_Icon id of the rented thing.</summary>
    public int IconId;
    /// <summary>Seconds the lease has run; the board's slot keeps it up to date.</summary>
    public float ElapsedSeconds;
    /// <summary>End time minus start time.</summary>
    public float TotalSeconds;
    /// <summary>Server time (seconds since 1970) the lease ends at; 0 when the lease service has not said.</summary>
    public double EndTime;
    /// <summary>When the lease (or its last renewal) started, seconds since 1970.</summary>
    public double StartTime;
    /// <summary>A rented tool's equipment record, once the lease took effect; 0 before.</summary>
    public int EquipUid;
    /// <summary>What the tool tip shows when the lease starts.</summary>
    public int TipId;

    /// <summary>The same lease: the same kind of the same thing.</summary>
    public bool IsSame(LeaseItem other) => Kind == other.Kind && ItemId == other.ItemId;

    public void RecomputeTotal() => TotalSeconds = (float)(EndTime - StartTime);
}

/// <summary>The lease service as the privileges use it: a lease restored from saved data, without its start announcement.</summary>
public interface ILeaseService
{
    void RestoreLease(LeaseItem lease);
}
