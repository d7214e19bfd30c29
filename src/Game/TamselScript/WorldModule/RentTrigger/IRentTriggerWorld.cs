using System.Numerics;
using Engine.Objects;
using R3;
using TamselScript.Data;

namespace TamselScript.WorldModule.RentTrigger;

/// <summary>What the rent triggers need of the rest of the game; <see cref="GameRentTriggerWorld"/> is the running game's.</summary>
public interface IRentTriggerWorld
{
    int CurrentMapId { get; }
    Transform? EntityRoot { get; }
    /// <summary>Where the camera follows (the team's leader); far away while nothing is followed.</summary>
    Vector2 FollowTarget { get; }
    float EnemyDetectRadius { get; }
    /// <summary>A rent trigger's id for a moment when a rental made through it is taken.</summary>
    Observable<int> RentedTrigger { get; }

    IReadOnlyList<ResMapUnit> MapUnits(int mapId);
    Map_RentTriggerEntity? Row(int configId);
    bool HasEnemyNear(Vector2 point, float radius);
    void ShowTip(int textId);
    /// <summary>A form covers the map (more than the HUD).</summary>
    bool FormOpen { get; }
    /// <summary>The player is steering the leader (the joystick is held), even against a wall.</summary>
    bool Steering { get; }
    /// <summary>The leader stands on a hand-in or building plate.</summary>
    bool LeaderOnPlate => false;
    /// <summary>The rental of a Rent_Config row is running now.</summary>
    bool IsRented(int rentId);
    /// <summary>Opens the form of the id (no parameter); none when no form comes back.</summary>
    object? OpenForm(int formId);
}
