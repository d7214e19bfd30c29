using System.Numerics;
using Engine.Objects;
using Main;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>What the treasure boxes need of the rest of the game; <see cref="GameTreasureBoxWorld"/> is the running game's.</summary>
public interface ITreasureBoxWorld
{
    /// <summary>The camera follow target (the team's leader), none before the team is placed.</summary>
    Vector2? LeaderPosition { get; }
    int CurrentMapId { get; }
    Transform? EntityRoot { get; }
    TreasureBoxNetData? Store { get; }
    CommonEvent? Events { get; }
    float EnemyDetectRadius { get; }

    Sys_TreasureBoxEntity? Row(int configId);
    Map_TrackableEntity? TrackableRow(int id);
    IReadOnlyList<ResMapUnit> MapUnits(int mapId);
    int NextUid();
    bool HasEnemyNear(Vector2 point, float radius);
    void ShowTip(int textId);
    /// <summary>Whether the scene mission has a finished record.</summary>
    bool IsSceneMissionDone(int sceneMissionId);
    void GrantAndShow(Dictionary<int, int>? items, List<IEquipRecord>? equips, Vector2 at);
    void PlayOpenSound();
    /// <summary>Open mode 1 casts the skill from the captain at the point; mode 2 hands it to the captain.</summary>
    void RunOpenSkill(int mode, int skillId, int level, Vector2 point);
    /// <summary>The reward popup of an ad option box, none when it cannot open.</summary>
    ITreasureBoxPopup? OpenRewardPopup();
    /// <summary>The one-time ad offer of an ad box, none when its action opens no offer.</summary>
    IAdBoxOffer? OpenAdOffer(Sys_TreasureBoxEntity row, int boxUid);
    /// <summary>A form or a guide stands between the player and the map: no offer opens over it.</summary>
    bool MapCovered => false;
    /// <summary>Whether the player holds the stick: a leader pushed against a wall stands, but the player walks on.</summary>
    bool Steering => false;
    /// <summary>Whether the leader stands on a mission's or a building's plate: it stopped for that, not for a box beside it.</summary>
    bool LeaderOnPlate => false;
}
