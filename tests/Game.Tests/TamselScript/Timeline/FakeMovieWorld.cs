/*
 * Stands in for the map and its actors while cut-scene code runs under test. FakeMovieWorld writes
 * many requests as text into Calls, keeps others in fields and lists, and holds actor requests in
 * PendingSpawns until the test calls Deliver. The FakeActor built there writes to the same Calls
 * list, so an actor's end and the world's calls form one sequence whose order a test can check.
 */
using System.Collections;
using System.Numerics;
using Engine.Cameras;
using Engine.Objects;
using Main;
using global::TamselScript.Battle;
using global::TamselScript.Timeline;
using global::TamselScript.WorldModule.Movie;

namespace Game.Tests.TamselScript.Timeline;

/// <summary>A map for cut-scenes that records what they ask of it; actors arrive when the test says.</summary>
internal sealed class FakeMovieWorld(Behaviour routineHost) : IMovieWorld
{
    /// <summary>
    /// Tests compare these entries as exact text, so their wording is part of the contract:
    /// ShowBlackBars(true) gives "bars True", with the capital that C# puts in a bool's text.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(int Uid, int ConfigId, Vector2 Point, Action<IMovieActor> Done)> PendingSpawns = new();
    public readonly List<FakeActor> Actors = new();
    public readonly List<(DialogEventArgs Line, double Seconds, bool SpeedUp)> Lines = new();
    public readonly Dictionary<int, ICreateWillRender> Enemies = new();
    public readonly List<ICreateWillRender> Team = new();
    public bool MoviePlaying, PauseAI, TopBarVisible = true;
    /// <summary>
    /// UnlockTilesByDialogue returns true for this patch id alone; with the default of -1, patch 3
    /// is recorded but answers false.
    /// </summary>
    public int UnlockablePatch = -1;

    public CommonEvent? Bus { get; } = new();
    public Transform? FollowCameraTransform { get; } = new SceneObject("follow").Transform;
    public VirtualCamera? CurrentCamera { get; set; }

    /// <summary>
    /// The callback is stored and not run, which lets a test hold a cut-scene in its waiting state
    /// for as long as it likes.
    /// </summary>
    public void SpawnMovieActor(int uid, int configId, Vector2 point, Action<IMovieActor> done) => PendingSpawns.Add((uid, configId, point, done));

    /// <summary>Delivers the oldest pending actor.</summary>
    public FakeActor Deliver()
    {
        // Throws when nothing is pending, so step the host until the controller has made its
        // requests.
        var (uid, config, point, done) = PendingSpawns[0];
        PendingSpawns.RemoveAt(0);
        var actor = new FakeActor(uid, config, point, Calls);
        Actors.Add(actor);
        // The callback runs last, when the request has left the queue and the actor is in Actors,
        // so code it triggers sees both lists up to date.
        done(actor);
        return actor;
    }

    /// <summary>
    /// An id that the test has not put into Enemies gives null, which plays the part of an enemy
    /// absent from the map.
    /// </summary>
    public ICreateWillRender? FindEnemy(int configId) => Enemies.GetValueOrDefault(configId);
    public ICreateWillRender? FindHero(int configId) => null;
    public IReadOnlyList<ICreateWillRender> TeamRenders() => Team;
    public void SetMoviePlaying(bool playing) => MoviePlaying = playing;
    public void SetPauseAI(bool pause) { PauseAI = pause; Calls.Add("pauseAI " + pause); }
    public void SetTopBarVisible(bool visible) => TopBarVisible = visible;
    public void SetTeamHidden(bool hidden) => Calls.Add("team hidden " + hidden);
    public void SendDialogueEvent(bool start, int dialogId) => Calls.Add((start ? "DIALOGUE_START " : "DIALOGUE_END ") + dialogId);
    public void PlayAudio(int audioId) => Calls.Add("audio " + audioId);
    public void PlayOverrideBGM(int audioId) => Calls.Add("bgm " + audioId);
    public void EndOverrideBGM() => Calls.Add("bgm end");
    public float MoveDirectorTo(Vector3 target) { Calls.Add($"pan {target.X} {target.Y}"); return 1f; }
    /// <summary>
    /// Routines run on the behaviour given to the constructor, so they advance with that object's
    /// frames.
    /// </summary>
    public Engine.Routines.Routine? StartRoutine(IEnumerator routine) => routineHost.StartRoutine(routine);
    public void ShowDialogue(DialogEventArgs line, double typeSeconds, bool speedUp) => Lines.Add((line, typeSeconds, speedUp));
    public void HideDialogue() => Calls.Add("hide dialogue");
    public void ShowBlackBars(bool show) => Calls.Add("bars " + show);
    public void CloseDialogue() => Calls.Add("close dialogue");
    public void ShowPopupText(int uid, Vector3 worldPoint, string textId) => Calls.Add($"popup {uid} {textId}");
    public void AddTeammate(int protoRoleId, Vector2 at) => Calls.Add($"add {protoRoleId} at {at.X} {at.Y}");
    public void RemoveTeammate(int protoRoleId) => Calls.Add("remove " + protoRoleId);
    public void PlayEffectAt(int effectId, Vector3 at) => Calls.Add("effect " + effectId);
    public void AddDrop(int itemId) => Calls.Add("drop " + itemId);
    public bool UnlockTilesByDialogue(int patchId) { Calls.Add("tiles " + patchId); return patchId == UnlockablePatch; }
    public bool FollowMoviePos(int buildingId) { Calls.Add("follow building " + buildingId); return false; }
    public void SwitchMap(int mapId) => Calls.Add("map " + mapId);
    public void Despawn(SceneObject cutScene) => Calls.Add("despawn");
}

/// <summary>A cut-scene actor standing on an object of its own; its animations and its end are recorded.</summary>
internal sealed class FakeActor : IMovieActor
{
    private readonly List<string> _calls;

    /// <summary>
    /// Wraps a real MovieActor around a new scene object with a figure, so scale, position and
    /// animation can be checked on real components. The empty Despawner keeps a despawn from
    /// reaching a pool.
    /// </summary>
    public FakeActor(int uid, int configId, Vector2 point, List<string> calls)
    {
        _calls = calls;
        Uid = uid;
        var obj = new SceneObject("MovieActor_" + uid).AddComponent<global::TamselFramework.PoolObj>();
        obj.SceneObject.AddComponent<global::TamselScript.Role.MovieActorFigure>();
        obj.Transform.Position = new Vector3(point, 0f);
        Body = new MovieActor(configId, uid, CreateType.MovieActor, obj) { Despawner = _ => { } };
    }

    public MovieActor Body { get; }
    public ICreateWillRender? Render => Body;
    public int Uid { get; }
    /// <summary>
    /// Looked up through Body at each read, so it needs the body to be linked to its object still.
    /// </summary>
    public Transform Transform => Body.GetLinkedObj()!.SceneObject.Transform;
    /// <summary>
    /// Leaves the body and its object as they are and just notes the uid.
    /// </summary>
    public void Destroy() => _calls.Add("destroy " + Uid);
}
