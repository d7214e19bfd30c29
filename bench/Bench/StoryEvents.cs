using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace Bench;

/// <summary>
/// The story events an account meets once, told apart by the game's own signals, so a row of steady play can list
/// the frame one came in under its name and leave it out of its figure. These and no others:
/// "kill area done" (a kill-enemy area's monsters all killed: the area's store records it finished),
/// "guide step" (a guide starts, one of its steps ends and the next starts, or its last step ends it),
/// "mission step" (the main mission's step changes or its target is met: its id or state moves, or the game sends
/// "CommonEventDefine.MissionChanged" / "CommonEventDefine.MainLineCompeleted"; or a scene mission that is done once
/// is finished),
/// "safe place opened" (a safe place held until its scene mission was finished opens on the map),
/// "feature unlock" (a feature is added to the unlocked set or its unlock is raised),
/// "tile unlock" (the game sends "CommonEventDefine.UnlockTile"),
/// "level-up" (the game sends "CommonEventDefine.LvUp").
/// What a frame after such an event does (a camera going back, a path found again) is steady play and stays counted.
/// </summary>
internal sealed class StoryEvents : IDisposable
{
    [Flags]
    public enum Kind
    {
        None = 0,
        KillArea = 1 << 0,
        GuideStep = 1 << 1,
        MissionStep = 1 << 2,
        FeatureUnlock = 1 << 3,
        TileUnlock = 1 << 4,
        LevelUp = 1 << 5,
        SafePlace = 1 << 6,
    }

    /// <summary>The events that leave a frame out, as a row's line names them.</summary>
    public const string Counted = "kill area done, guide step, mission step, safe place opened, feature unlock, tile unlock, level-up";

    private readonly CommonEvent? _bus;
    private readonly OnActionHandler _mission, _tile, _level;
    private readonly IDisposable _features;
    // Set by the game's events during a frame; read and cleared around it.
    private Kind _heard;
    private int _finishedAreas, _unlocked, _mainline, _guideSteps, _sceneDone, _safePlaces, _map;
    private MissionState _mainlineState;
    private GuideGroup? _guide;

    public StoryEvents()
    {
        _bus = GameEntry.Event?.CommonEvent ?? throw new InvalidOperationException("the game's event bus is not up yet");
        _mission = _ => _heard |= Kind.MissionStep;
        _tile = _ => _heard |= Kind.TileUnlock;
        _level = _ => _heard |= Kind.LevelUp;
        _bus.AddListener(CommonEventDefine.MissionChanged, _mission);
        _bus.AddListener(CommonEventDefine.MainLineCompeleted, _mission);
        _bus.AddListener(CommonEventDefine.UnlockTile, _tile);
        _bus.AddListener(CommonEventDefine.LvUp, _level);
        // Published on every raise (its first value is the current one, taken here before any frame is watched).
        _features = GameProgressDataMgr.Instance.LastUnlockedFeature.Skip(1).Subscribe(_ => _heard |= Kind.FeatureUnlock);
        Before();
    }

    /// <summary>Takes the game's state before a frame.</summary>
    public void Before()
    {
        _heard = Kind.None;
        _finishedAreas = WorldStores.Instance.NetDataTaskKillEnemy.Finished.Count;
        _unlocked = GameProgressDataMgr.Instance.UnlockedFeatures.Count;
        var mainline = GameEntry.Mission?.Model.Mainline;
        _mainline = mainline?.Id ?? 0;
        _mainlineState = mainline?.State ?? default;
        _guide = Guide()?.RunningGroup;
        _guideSteps = _guide?.Tasks.CompleteCount ?? 0;
        _sceneDone = SceneMissionsDone();
        _safePlaces = SafePlaces();
        _map = Map();
    }

    /// <summary>The story events of the frame since <see cref="Before"/>.</summary>
    public Kind After()
    {
        var kinds = _heard;
        if (WorldStores.Instance.NetDataTaskKillEnemy.Finished.Count > _finishedAreas) kinds |= Kind.KillArea;
        if (GameProgressDataMgr.Instance.UnlockedFeatures.Count != _unlocked) kinds |= Kind.FeatureUnlock;
        var mainline = GameEntry.Mission?.Model.Mainline;
        if ((mainline?.Id ?? 0) != _mainline || (mainline?.State ?? default) != _mainlineState) kinds |= Kind.MissionStep;
        var guide = Guide()?.RunningGroup;
        if (!ReferenceEquals(guide, _guide) || (guide?.Tasks.CompleteCount ?? 0) != _guideSteps) kinds |= Kind.GuideStep;
        if (SceneMissionsDone() > _sceneDone) kinds |= Kind.MissionStep;
        // On the same map: entering one builds its open places afresh.
        if (Map() == _map && SafePlaces() > _safePlaces) kinds |= Kind.SafePlace;
        _heard = Kind.None;
        return kinds;
    }

    private static GuideManager? Guide() => GameEntry.Guide ?? GuideManager.Instance;

    private static int Map() => TamselScript.WorldModule.WorldManager.Current?.Data.CurrentMapId ?? 0;

    private static int SafePlaces() => TamselScript.WorldModule.Field.FieldModel.Current?.Entities.Entities.Count ?? 0;

    // A repeatable scene mission starts again when done; one done once stays finished.
    private static int SceneMissionsDone()
    {
        if (GameEntry.Mission is not { } missions) return 0;
        var done = 0;
        foreach (var mission in missions.Model.SceneMissions.Values)
            if (mission.IsFinish) done++;
        return done;
    }

    private static readonly Dictionary<Kind, string> s_names = new();

    /// <summary>The events' names, joined: "guide step + feature unlock". Kept per set, so naming a frame makes nothing after the first time.</summary>
    public static string Name(Kind kinds)
    {
        if (s_names.TryGetValue(kinds, out var name)) return name;
        var parts = new List<string>();
        if (kinds.HasFlag(Kind.KillArea)) parts.Add("kill area done");
        if (kinds.HasFlag(Kind.GuideStep)) parts.Add("guide step");
        if (kinds.HasFlag(Kind.MissionStep)) parts.Add("mission step");
        if (kinds.HasFlag(Kind.SafePlace)) parts.Add("safe place opened");
        if (kinds.HasFlag(Kind.FeatureUnlock)) parts.Add("feature unlock");
        if (kinds.HasFlag(Kind.TileUnlock)) parts.Add("tile unlock");
        if (kinds.HasFlag(Kind.LevelUp)) parts.Add("level-up");
        return s_names[kinds] = string.Join(" + ", parts);
    }

    public void Dispose()
    {
        _bus?.RemoveListener(CommonEventDefine.MissionChanged, _mission);
        _bus?.RemoveListener(CommonEventDefine.MainLineCompeleted, _mission);
        _bus?.RemoveListener(CommonEventDefine.UnlockTile, _tile);
        _bus?.RemoveListener(CommonEventDefine.LvUp, _level);
        _features.Dispose();
    }
}
