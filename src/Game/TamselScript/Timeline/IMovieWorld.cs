using System.Collections;
using System.Numerics;
using Engine.Cameras;
using Engine.Objects;
using Main;
using TamselScript.Battle;
using TamselScript.WorldModule.Movie;

namespace TamselScript.Timeline;

/// <summary>What a cut-scene reaches of the running game: the map's actors, cameras, forms, sounds and flags.</summary>
public interface IMovieWorld
{
    CommonEvent? Bus { get; }
    Transform? FollowCameraTransform { get; }
    /// <summary>The live virtual camera, whose lens the zoom clips change.</summary>
    VirtualCamera? CurrentCamera { get; }

    void SpawnMovieActor(int uid, int configId, Vector2 point, Action<IMovieActor> done);
    ICreateWillRender? FindEnemy(int configId);
    ICreateWillRender? FindHero(int configId);
    /// <summary>The team's members on the map (the dog too).</summary>
    IReadOnlyList<ICreateWillRender> TeamRenders();

    void SetMoviePlaying(bool playing);
    void SetPauseAI(bool pause);
    void SetTopBarVisible(bool visible);
    void SetTeamHidden(bool hidden);
    void SendDialogueEvent(bool start, int dialogId);

    void PlayAudio(int audioId);
    void PlayOverrideBGM(int audioId);
    void EndOverrideBGM();

    /// <summary>A pan of the director camera to a point that stays there (the in-out quartic ease).</summary>
    float MoveDirectorTo(Vector3 target);
    Engine.Routines.Routine? StartRoutine(IEnumerator routine);

    void ShowDialogue(DialogEventArgs line, double typeSeconds, bool speedUp);
    void HideDialogue();
    void ShowBlackBars(bool show);
    /// <summary>Closes the story form a cut-scene leaves open with nothing on it.</summary>
    void CloseDialogue();
    void ShowPopupText(int uid, Vector3 worldPoint, string textId);

    void AddTeammate(int protoRoleId, Vector2 at);
    void RemoveTeammate(int protoRoleId);
    void PlayEffectAt(int effectId, Vector3 at);
    /// <summary>One item with the reason Drops; a role card also runs the team's registered action.</summary>
    void AddDrop(int itemId);
    /// <summary>The tiles of a dialogue patch row opened without a request; false when the row is missing.</summary>
    bool UnlockTilesByDialogue(int patchId);
    /// <summary>The captain walks toward a building (by config id); false when no such building stands.</summary>
    bool FollowMoviePos(int buildingId);
    void SwitchMap(int mapId);
    /// <summary>Gives the cut-scene's own object back to its pool.</summary>
    void Despawn(SceneObject cutScene);
}
