using System.Numerics;
using System.Text.Json.Nodes;
using R3;

namespace TamselScript.AnalyticsModule;

/// <summary>One equipment record as the facade reports it (RoleEquipData).</summary>
public interface IAnalyticsEquipRecord
{
    /// <summary>The item kind of its item row (Axe 20 and PickAxe 21 are tools).</summary>
    int ItemKind { get; }

    /// <summary>eid, templateId, isWear, level, wearLevel, star, quality, haveBeenShow.</summary>
    JsonObject ToJson();
}

/// <summary>
/// The game state the facade reads for its common and user properties: item counts and player level
/// (ItemFactory), the current map (MapAreaMgr), the leader (WorldManager), the team and heroes (UserMgr), the
/// training camp, the weapon statue, the worn equipment (RoleEquipService) and the draw multiple
/// (DrawCardMgr). <see cref="EmptyGameState"/> answers zeros until those subsystems are wired.
/// </summary>
public interface IAnalyticsGameState
{
    int GetItemCount(int itemId);
    int PlayerLevel { get; }
    int CurrentMapId { get; }
    Vector2 LeaderPosition { get; }
    IReadOnlyList<int> TeamConfigIds();

    /// <summary>Config id and level of every hero of the team collection.</summary>
    IEnumerable<(int ConfigId, int Level)> TeamHeroes();

    /// <summary>New count of the owned heroes after each add or remove (not the count at subscription).</summary>
    Observable<int> HeroCountChanged { get; }

    /// <summary>New count of the team collection after each add or remove.</summary>
    Observable<int> TeamCountChanged { get; }

    int CampBlueLevel { get; }
    int CampRedLevel { get; }
    (int Stage, int Exp) WeaponStatueStage();

    /// <summary>Uids of the leader's worn equipment in the slots Weapon, Cap and Clothes, in that order, empty slots left out.</summary>
    IEnumerable<int> WornEquipmentUids();

    int DrawMultiple { get; }
}

[Main.StandIn]
public sealed class EmptyGameState : IAnalyticsGameState
{
    public int GetItemCount(int itemId) => 0;
    public int PlayerLevel => 0;
    public int CurrentMapId => 0;
    public Vector2 LeaderPosition => Vector2.Zero;
    public IReadOnlyList<int> TeamConfigIds() => Array.Empty<int>();
    public IEnumerable<(int ConfigId, int Level)> TeamHeroes() => Array.Empty<(int, int)>();
    public Observable<int> HeroCountChanged => Observable.Empty<int>();
    public Observable<int> TeamCountChanged => Observable.Empty<int>();
    public int CampBlueLevel => 0;
    public int CampRedLevel => 0;
    public (int Stage, int Exp) WeaponStatueStage() => (0, 0);
    public IEnumerable<int> WornEquipmentUids() => Array.Empty<int>();
    public int DrawMultiple => 1;
}
