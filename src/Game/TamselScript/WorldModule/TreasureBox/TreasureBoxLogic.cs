using System.Numerics;
using Engine.Logging;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// A treasure box on the map: its body and clips, its behaviour object, the claim record, the opening's end
/// (rewards, disappear clip, release) and the release (reborn wait or a locked spawn point, then the destroy). A gone
/// box's logic is kept by its system and set out again for a later box, as a new one would stand.
/// </summary>
public sealed class TreasureBoxLogic(TreasureBoxSystem system) : WorldEntity
{
    public const float BirthSeconds = 0.5f;
    public const float IdleSeconds = 2.6f;
    public const float DisappearSeconds = 0.8f;

    private TreasureBoxClip _clip;
    private float _clipTime;
    private bool _clipLoop;
    private Action? _clipDone;
    // Made once a logic: a box set out again makes none of them.
    private Action? _release;
    private WorldScheduler.Timer? _removal;
    private Action? _removed;

    public TreasureBoxSystem System { get; } = system;
    public Sys_TreasureBoxEntity? Row { get; private set; }
    public TreasureBoxArt? Art { get; private set; }
    public int MapId { get; private set; }
    public TreasureBoxFeature? Feature { get; set; }
    public Vector2 SpawnPoint { get; private set; }
    /// <summary>The body's "bulletbirth" node, none without a body.</summary>
    public Vector2? CastPoint { get; private set; }
    public TreasureBoxClip Clip => _clip;
    public (int Group, int Max) LimitPair => TreasureBoxSystem.Limit(Row);
    public bool Released { get; private set; }

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        MapId = System.World.CurrentMapId;
        Row = System.World.Row(unit.ConfigID);
        SpawnPoint = unit.WorldPoint;
        SetCurrentPositionRaw(unit.WorldPoint);
        if (Row is null)
        {
            GameEntry.LogError(LogCategory.World, "Sys_TreasureBox has no row {0}; box {1} is not placed", unit.ConfigID, unit.Uid);
            Destroy();
            return;
        }
        if (System.DrawArt)
        {
            Art = System.TakeArt(Row.AnimName, unit.WorldPoint);
            SetObjectName();
            var cast = Art.CastPoint.Position;
            CastPoint = new Vector2(cast.X, cast.Y);
        }
        TreasureBoxBuilder.Build(this, Row);
        Feature!.Logic = this;
        Feature.Init(Row);
        Feature.SetupTrackable(Row);
        Feature.BeginBirth();
    }

    public override void OnUpdate(float dt)
    {
        TickClip(dt);
        Feature?.Tick(dt);
    }

    public override void SetObjectName()
    {
        // Written out only when read: a box's name is seldom asked for, and every box has a uid of its own.
        if (Art is not null) Art.Object.SetName(ObjectNamePrefix, Uid);
    }

    public const string ObjectNamePrefix = "TreasureBox_";

    /// <summary>Releases the box with no follow-up: the action its open clips end with.</summary>
    public Action ReleaseAction => _release ??= () => Release(null);

    /// <summary>Makes now what a box's opening and going would make the first time (a map's load readies logics).</summary>
    public TreasureBoxLogic MadeReady()
    {
        _ = ReleaseAction;
        _removal ??= NewRemoval();
        return this;
    }

    private WorldScheduler.Timer NewRemoval() => new(() =>
    {
        var then = _removed;
        _removed = null;
        Destroy();
        then?.Invoke();
    });

    private Vector2 _rawPosition;

    private void SetCurrentPositionRaw(Vector2 p) => _rawPosition = p;

    public override Vector2 CurrentPosition() =>
        Art is { } art ? new Vector2(art.Object.Transform.Position.X, art.Object.Transform.Position.Y) : _rawPosition;

    public override void SetCurrentPosition(Vector2 point)
    {
        _rawPosition = point;
        Art?.MoveTo(point);
    }

    protected override void OnRelease()
    {
        _removal?.Dispose();
        _removed = null;
        if (Feature is { } feature)
        {
            feature.Release();
            System.ParkFeature(feature);
        }
        Feature = null;
        if (Art is not null) System.ParkArt(Art);
        Art = null;
        Row = null;
        CastPoint = null;
        _clip = TreasureBoxClip.None;
        _clipDone = null;
        Released = false;
    }

    // ---- clips ----

    public void PlayBirth(Action onComplete) => StartClip(TreasureBoxClip.Birth, false, onComplete);

    public void PlayIdle(bool loop) => StartClip(TreasureBoxClip.Idle, loop, null);

    public void PlayOpenAnim(Action? onComplete, Action? onFailed)
    {
        System.World.PlayOpenSound();
        EngineLog.Info($"TreasureBox PlayOpenAnim animName >>{Row?.AnimName ?? ""}_disappear");
        if (Row is null)
        {
            onFailed?.Invoke();
            return;
        }
        StartClip(TreasureBoxClip.Disappear, false, onComplete);
    }

    private void StartClip(TreasureBoxClip clip, bool loop, Action? done)
    {
        _clip = clip;
        _clipTime = 0f;
        _clipLoop = loop;
        _clipDone = done;
        Art?.Show(clip, 0f);
    }

    private void TickClip(float dt)
    {
        if (_clip == TreasureBoxClip.None) return;
        _clipTime += dt;
        Art?.Show(_clip, _clipTime);
        var length = _clip switch
        {
            TreasureBoxClip.Birth => BirthSeconds,
            TreasureBoxClip.Disappear => DisappearSeconds,
            _ => IdleSeconds,
        };
        if (_clipTime < length) return;
        if (_clipLoop)
        {
            _clipTime -= length;
            return;
        }
        var done = _clipDone;
        _clipDone = null;
        _clip = TreasureBoxClip.None;
        done?.Invoke();
    }

    // ---- opening ----

    /// <summary>The claim record (not for a reborn box), then the open events.</summary>
    public void ReportOpened()
    {
        if (Row is not { } row) return;
        if (row.RebornSeconds == 0) System.World.Store?.MarkClaimed(ConfigId, MapId, CurrentPosition());
        var bus = System.World.Events;
        if (row.OpenMode == 0) bus?.DispatchNoParam(Main.CommonEventDefine.BoxOpenForDailyTask);
        // In the bus's kept boxes: the listeners read the number during the call.
        bus?.DispatchValue(Main.CommonEventDefine.BoxOpenEventInConfigId, ConfigId);
        bus?.DispatchValue(Main.CommonEventDefine.BoxOpenEventInUid, Uid);
    }

    /// <summary>Rewards and the disappear clip, then the release; a skill box ends through its skill instead.</summary>
    public void FinishOpening()
    {
        if (Feature is null || Feature.HasOpenSkill) return;
        Feature.GrantRewards();
        PlayOpenAnim(ReleaseAction, ReleaseAction);
    }

    /// <summary>The reborn wait or the locked spawn point, then after the removal delay the destroy and <paramref name="done"/>.</summary>
    public void Release(Action? done)
    {
        if (Uid == 0)
        {
            done?.Invoke();
            return;
        }
        if (Released) return;
        Released = true;
        var row = Row;
        if (row is { RebornSeconds: > 0 }) System.StartReborn(Uid, row.RebornSeconds);
        else System.LockSpawnPoint(Uid);
        _removed = done;
        _removal ??= NewRemoval();
        System.Scheduler.Start(_removal, row?.RemoveDelay ?? 0f);
    }
}
