using System.Numerics;
using Engine.Objects;
using TamselScript.Data;

namespace TamselScript.WorldModule.Field;

/// <summary>What the safe places and healing fields need of the game; <see cref="GameFieldWorld"/> is the running game's.</summary>
public interface IFieldWorld
{
    Vector2? CaptainPosition { get; }
    IReadOnlyList<IFieldMember> Members { get; }
    int CurrentMapId { get; }
    Transform? EntityRoot { get; }
    IReadOnlyList<ResMapUnit> Units(MapUnitType kind, int mapId);
    Map_SafePlaceEntity? SafePlaceRow(int id);
    Map_RestoreFieldEntity? RestoreFieldRow(int id);
    bool IsSceneMissionFinished(int missionId);
    /// <summary>Whether the map is a world map, and whether it is the main kind (the map tip shows there).</summary>
    (bool World, bool Main) MapKind { get; }
    float LensSize { get; set; }
    void ShowMapTip(int textId);
    void ShowTip(int textId);
    void PlayBgm(int bgmId);
    void PlaySafeAreaOpenSound();
    /// <summary>Tells the team (and its AI) whether it rests in a safe place, and which one.</summary>
    void SetTeamSafePlace(bool inside, IPointInSafePlaceGetter? zone);
}
