using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.Timeline;
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.WorldModule.Movie;

namespace TamselScript.Timeline;

/// <summary>
/// The root of a cut-scene object. <see cref="Bind"/> plays the object's timeline: the clips of the eleven kinds
/// are bound to this controller, the movie actors they need are spawned (uid −id) and the director is held at 0
/// until every one has arrived. While it plays the world's movie flag is on and the top bar hidden; the story
/// dialogue's pause, resume and speed-up events steer it. When the director stops the actors are destroyed
/// (last first), the flags and the HUD come back, the object returns to its pool and
/// "CommonEventDefine.DestroySceneDialog" carries the bound dialog id.
/// </summary>
public sealed class MovieTimelineCtrl : Behaviour
{
    public const float SpeedUp = 10f;
    public const float FollowSpeed = 1.2f;
    public const float FollowArrive = 0.3f;
    public static readonly Vector2 SpawnPoint = new(-1000f, -1000f);

    /// <summary>The eleven track kinds in the order they are looked for.</summary>
    public static readonly string[] TrackKinds =
        [MovieClipKinds.PlayResource, MovieClipKinds.PlaySound, MovieClipKinds.PlayAnim, MovieClipKinds.CameraMove, MovieClipKinds.Dialog,
         MovieClipKinds.Pause, MovieClipKinds.Popup, MovieClipKinds.Teleport, MovieClipKinds.PauseAI, MovieClipKinds.Event, MovieClipKinds.CameraScale];

    /// <summary>The timeline file of the cut-scene in the shipped content.</summary>
    [Serialized] public string timeline = "";

    private readonly List<IMovieActor> _actors = new();
    private readonly OnActionHandler _onResume, _onPause, _onSpeedUp;
    private CommonEvent? _listening;
    private Vector2 _followTarget;
    private string _followEndAnim = "";
    private ICreateWillRender? _followRender;
    private bool _directorHooked;

    public MovieTimelineCtrl()
    {
        _onResume = _ => OnTimelineResume();
        _onPause = _ => OnTimelinePause();
        _onSpeedUp = _ => OnTimelineSpeedUp();
    }

    public PlayableDirector? Director { get; private set; }
    public Action<int>? OnStoppedWithId { get; private set; }
    public int BindConfigId { get; private set; }
    public int SpawnStateLength { get; private set; }
    public bool IsSpeedUpMode { get; private set; }
    public bool IsFollowing { get; private set; }
    public IReadOnlyList<IMovieActor> MovieActors => _actors;
    /// <summary>The running game's map, cameras and forms unless a test gives its own.</summary>
    public IMovieWorld World { get; set; } = GameMovieWorld.Instance;

    protected override void OnCreate() => TakeDirector();

    private void TakeDirector()
    {
        if (_directorHooked) return;
        Director = SceneObject.GetComponent<PlayableDirector>();
        if (Director is null) return;
        Director.Stopped += OnDirectorStopped;
        _directorHooked = true;
        if (Director.Asset is null && timeline.Length > 0) Director.Asset = LoadTimeline(timeline);
        // The controller resumes it once its actors are there; it never plays on its own.
        Director.PlayOnStart = false;
    }

    private static TimelineAsset? LoadTimeline(string path)
    {
        var text = GameEntry.Resource?.LoadMainAsset<TextAsset>(path);
        if (text is null)
        {
            GameEntry.LogError(LogCategory.World, "cut-scene timeline {0} is missing", path);
            return null;
        }
        try
        {
            var asset = TimelineAsset.Parse(path, text.Bytes, MovieClipKinds.Kinds);
            foreach (var w in asset.Warnings) EngineLog.Warning(w);
            return asset;
        }
        catch (InvalidDataException e)
        {
            GameEntry.LogError(LogCategory.World, "cut-scene timeline {0} is damaged: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>Starts a play of the dialog: the state of an earlier play (this object is pooled) is forgotten.</summary>
    public void Bind(int configId, Action<int>? onStopped)
    {
        TakeDirector();
        BindConfigId = configId;
        OnStoppedWithId = onStopped;
        SpawnStateLength = 0;
        IsSpeedUpMode = false;
        IsFollowing = false;
        _followRender = null;
        _actors.Clear();
        if (Director is not null) Director.Speed = 1f;
        World.SendDialogueEvent(true, configId);
        StartRoutine(PlayRoutine());
    }

    private IEnumerator PlayRoutine()
    {
        var director = Director;
        if (director?.Asset is null)
        {
            GameEntry.LogError(LogCategory.World, "cut-scene {0} has no timeline; it ends at once", BindConfigId);
            OnDirectorStopped(director);
            yield break;
        }
        director.Play();
        director.Pause();
        World.SetMoviePlaying(true);
        yield return null;
        foreach (var track in director.Asset.Tracks)
            if (Array.IndexOf(TrackKinds, track.Kind) >= 0) BindTrack(track);
        Listen(World.Bus);
        World.SetTopBarVisible(false);
        yield return null;
        TryResume();
    }

    private void BindTrack(TrackAsset track)
    {
        foreach (var clip in track.Clips)
        {
            if (clip.Asset is not ITimelineClipAsset asset || asset.TrackKind != track.Kind || asset.Behaviour is not { } behaviour) continue;
            behaviour.CurrTimelineCtrl = this;
            behaviour.Start = clip.Start;
            behaviour.End = clip.End;
            behaviour.ResetPlayState();
            if (behaviour.Arguments is PlayResourceEventArgs { Target: TimelineTarget.CameraPoint or TimelineTarget.MovieActor_Ref_Template } args)
                SpawnMovieActor(args);
        }
    }

    private void SpawnMovieActor(PlayResourceEventArgs args)
    {
        SpawnStateLength++;
        World.SpawnMovieActor(-args.TargetId, args.TargetId, SpawnPoint, actor =>
        {
            _actors.Add(actor);
            if (actor.Render?.GetLinkedObj() is { } obj) obj.SceneObject.Transform.LocalScale = args.Scale;
            SpawnStateLength--;
            TryResume();
        });
    }

    private void Listen(CommonEvent? bus)
    {
        Unlisten();
        if (bus is null) return;
        _listening = bus;
        bus.AddListener(CommonEventDefine.TimelineResumeEvent, _onResume);
        bus.AddListener(CommonEventDefine.TimelinePauseEvent, _onPause);
        bus.AddListener(CommonEventDefine.TimelineSpeedUp, _onSpeedUp);
    }

    private void Unlisten()
    {
        if (_listening is not { } bus) return;
        bus.RemoveListener(CommonEventDefine.TimelineResumeEvent, _onResume);
        bus.RemoveListener(CommonEventDefine.TimelinePauseEvent, _onPause);
        bus.RemoveListener(CommonEventDefine.TimelineSpeedUp, _onSpeedUp);
        _listening = null;
    }

    public void TryResume()
    {
        if (SpawnStateLength == 0) Director?.Resume();
    }

    public void OnTimelinePause() => Director?.Pause();

    public void OnTimelineResume() => Director?.Resume();

    public void OnTimelineSpeedUp()
    {
        if (Director is null) return;
        Director.Speed = SpeedUp;
        IsSpeedUpMode = true;
    }

    /// <summary>The actor a clip names: an enemy or hero by config id, or this cut-scene's actor of uid −id.</summary>
    public ICreateWillRender? FindTargetRender(TimelineTarget target, int targetId) => target switch
    {
        TimelineTarget.Boss_Ref_Role or TimelineTarget.Monster_Ref_Role => World.FindEnemy(targetId),
        TimelineTarget.Teammates_Ref_Role => World.FindHero(targetId),
        TimelineTarget.CameraPoint or TimelineTarget.MovieActor_Ref_Template => _actors.FirstOrDefault(a => a.Uid == -targetId)?.Render,
        _ => null,
    };

    public void OpenForm(string formName, BaseTimelineEventArgs? args, double duration)
    {
        switch (formName)
        {
            case "FormDialogFullScreen" when args is DialogEventArgs line:
                if (IsSpeedUpMode) OnTimelineSpeedUp();
                World.ShowDialogue(line, IsSpeedUpMode ? duration / SpeedUp : duration, IsSpeedUpMode);
                break;
            case "FormDrops" when args is PopupEventArgs popup:
                if (popup.Target == TimelineTarget.AllTeam)
                {
                    foreach (var member in World.TeamRenders()) ShowPopupAbove(member, popup.Content);
                }
                else if (FindTargetRender(popup.Target, popup.TargetId) is { } render) ShowPopupAbove(render, popup.Content);
                break;
        }
    }

    private void ShowPopupAbove(ICreateWillRender render, string content)
    {
        if (CreatureMovieRender.BodyOf(render) is not { } body) return;
        var top = render.GetRender() is ActorRender r ? r.TopPosition : body.Position + new Vector3(0f, 0.9f, 0f);
        World.ShowPopupText(render.GetUid(), top, content);
    }

    public void HideForm(string formName, BaseTimelineEventArgs? args)
    {
        if (formName == "FormDialogFullScreen") World.HideDialogue();
    }

    public void PlaceTarget(PlayResourceEventArgs args)
    {
        if (CreatureMovieRender.BodyOf(FindTargetRender(args.Target, args.TargetId)) is not { } t) return;
        t.Position = args.Position;
        t.LocalScale = args.Scale;
        t.LocalEulerAngles = args.Rotation;
    }

    public void StartFollowMove(BaseTimelineEventArgs args)
    {
        if (args is not EventEventArgs { IntParam: not 0 } e) return;
        _followTarget = e.VectorParam;
        _followEndAnim = e.StringParam;
        _followRender = FindTargetRender(TimelineTarget.MovieActor_Ref_Template, e.IntParam);
        IsFollowing = true;
    }

    public void ChangeTeammates(EventEventArgs args)
    {
        if (args.EventNameTarget == GameEventId.Dialog_AddTeammates) World.AddTeammate(args.IntParam, args.VectorParam);
        else World.RemoveTeammate(args.IntParam);
    }

    protected override void OnLateUpdate() => StepFollow(Engine.Timing.Time.DeltaTime);

    /// <summary>The followed actor walks 1.2 units a second toward the point; within 0.3 it plays its end animation once.</summary>
    public void StepFollow(float dt)
    {
        if (!IsFollowing || CreatureMovieRender.BodyOf(_followRender) is not { } t) return;
        var p = t.Position;
        var to = _followTarget - new Vector2(p.X, p.Y);
        var distance = to.Length();
        if (distance > FollowArrive)
        {
            var d = distance > 1e-5f ? to / distance : Vector2.Zero;
            var next = new Vector2(p.X, p.Y) + d * dt * FollowSpeed;
            t.Position = new Vector3(next, 0f);
            return;
        }
        _followRender!.OnPlayAnim(_followEndAnim, false, null, null, AnimSpeedMode.None);
        IsFollowing = false;
    }

    private void OnDirectorStopped(PlayableDirector? director)
    {
        var id = BindConfigId;
        World.Despawn(SceneObject);
        HideForm("FormDialogFullScreen", null);
        HideForm("FormHookUI", null);
        OnStoppedWithId?.Invoke(id);
        for (var i = _actors.Count - 1; i >= 0; i--)
        {
            _actors[i].Destroy();
            _actors.RemoveAt(i);
        }
        IsFollowing = false;
        World.ShowBlackBars(false);
        // Emptied and without bars the story form would stay open over the map, and the map's stalls, tile bars and
        // pushed packs wait while a form is open.
        World.CloseDialogue();
        World.SetPauseAI(false);
        World.SetMoviePlaying(false);
        World.Bus?.Dispatch(MissionEventDefine.DestroySceneDialog, id);
        World.SetTopBarVisible(true);
        GuideManager.Instance?.ResumeFirstGet();
    }

    protected override void OnDisable()
    {
        if (BindConfigId == 0) return;
        Unlisten();
        World.SendDialogueEvent(false, BindConfigId);
    }

    protected override void OnDestroy()
    {
        if (Director is not null) Director.Stopped -= OnDirectorStopped;
        Director = null;
        _directorHooked = false;
    }
}
