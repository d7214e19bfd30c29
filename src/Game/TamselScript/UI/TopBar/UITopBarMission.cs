using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Mission;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The top bar's bar of the current main-line mission. States: 1 the mission is set (icon, text, progress), 2 its
/// progress changed, 3 its target is reached (the bar fills, then the delivered part with the reward shows, with
/// its sound), 4 the chain is done (hidden). A tap on the normal part pans the camera to the target and comes back
/// 2 s after arrival (or, for a step done on a screen, opens that screen); a tap on the delivered part completes the
/// step. Every second a path line runs from the captain to the target, along a route kept while the captain walks it.
/// </summary>
public sealed class UITopBarMission : Behaviour
{
    public const float ClickGuardSeconds = 1f;
    public const float ResumeAfterSeconds = 2f;
    public const float PathRefreshSeconds = 1f;
    public const float PathShowSeconds = 3f;
    public const float FingerHoldSeconds = 10f;
    public const float FillSeconds = 1f;

    [Serialized] public SceneObject? transMissionNormalTarget;
    [Serialized] public SceneObject? transMissionDeliveredTarget;
    [Serialized] public UIAnimButton? btnMissionNormalTarget;
    [Serialized] public UIAnimButton? btnMissionDeliveredTarget;
    [Serialized] public Image? imgIcon_normal;
    [Serialized] public Image? imgIcon_yellow;
    [Serialized] public Label? txtTaskDesc;
    [Serialized] public Label? txtTaskProcess;
    [Serialized] public Label? txtRewardCountYellow;
    [Serialized] public Image? sliderMissionNormal;
    [Serialized] public SceneObject? animationFirstFinger;

    private readonly List<(string Key, OnActionHandler Handler)> _listeners = new();
    private readonly Vector3[] _corners = new Vector3[5];
    private readonly HeldRoute _route = new(5);
    private CommonEvent? _bus;
    private IDisposable? _language;
    private IDisposable? _resume;
    private bool _completing;
    private bool _skillAim;
    private bool _fingerWanted;
    private float _nextClick;
    private float _fingerHoldUntil;
    private float _nextPath;
    private float _fillFrom = -1f;
    private float _fillTime;
    // The lightning of the path line, an effect object kept while the bar lives; asked for once.
    private TamselScript.Battle.ThunderLineParticles? _line;
    private TamselFramework.PoolObj? _lineObject;
    private bool _lineAsked;
    // The sounds of a step's end and of the arrow over a target, held while the bar lives: the asset pool lets a sound
    // idle past its time go, and their next plays (once a step, once a pan) would read them from their bundles again.
    private static readonly UIAudioId[] s_heldSounds = [UIAudioId.UIMissionYellowPart, UIAudioId.UIMissonArrowShow];
    private readonly List<TamselFramework.ResourceEntity> _sounds = new(2);

    public int State { get; private set; }
    public bool Completing => _completing;
    public float Slider => sliderMissionNormal?.FillAmount ?? 0f;
    public bool PathShown => _line is { Playing: true };
    /// <summary>The lightning row the path line is drawn with.</summary>
    public const int PathEffectId = 111;
    public Vector3 LastFlyTarget { get; private set; }

    /// <summary>Time for the click guard and the refreshes; unscaled game time unless a test sets its own.</summary>
    public Func<float> Now { get; set; } = static () => Engine.Timing.Time.UnscaledTime;

    /// <summary>
    /// Whether a form or a guide stands over the HUD: the finger says "tap here" only where a tap reaches the bar, so it
    /// waits under a form or beside a guide's own hand and comes back when they go.
    /// </summary>
    public Func<bool> Covered { get; set; } = static () => GameEntry.MapCovered();

    public bool FingerShown => animationFirstFinger?.ActiveSelf == true;

    /// <summary>In a dungeon the mission's target lies on another map: no path line is drawn there.</summary>
    public Func<bool> InDungeon { get; set; } = static () =>
        WorldTool.IsInDungeon() || (WorldManager.Current is { } w && !WorldTool.IsInWorldScene(w.Data.CurrentMapId));

    private static MissionService? Missions => GameEntry.Mission;

    public UITopBarMission()
    {
        // Made with the bar: a mission update shows the card again with the same setters, the first too.
        _setIcon = sprite => { if (imgIcon_normal is not null && sprite is not null) imgIcon_normal.Sprite = sprite; };
        _setRewardIcon = sprite => { if (imgIcon_yellow is not null) imgIcon_yellow.Sprite = sprite; };
    }

    protected override void OnStart()
    {
        _bus = GameEntry.Event?.CommonEvent;
        Listen(CommonEventDefine.MissionChanged, _ => { ShowState(1); _completing = false; });
        Listen(CommonEventDefine.MissionProcessChanged, _ => { ShowState(2); _completing = false; });
        Listen(CommonEventDefine.MissionProcessDeliverd, _ => ShowState(3));
        Listen(CommonEventDefine.MissionFull, _ => { ShowState(4); _completing = false; });
        Listen(CommonEventDefine.ShowMissionFinger, arg => ShowFinger(arg is true));
        Listen(CommonEventDefine.HookUI_ResumeEvent, _ => { _resume?.Dispose(); _resume = null; });
        Listen(CommonEventDefine.SkillPrepareEvent, arg =>
        {
            if (arg is not float x) return;
            _skillAim = x > 0;
            if (_skillAim) StopLine();
        });
        btnMissionNormalTarget?.SetClickAction(OnTraceClick);
        btnMissionDeliveredTarget?.SetClickAction(CompleteStep);
        HideFinger();
        // Its parts hidden now show in play (the delivered part at a step's end): their buttons listen from the start.
        UIAnimButton.KeepButtonsReady(SceneObject);
        var main = Missions?.CurrentMainline;
        if (main is { State: MissionState.Delivered }) ShowState(3);
        else if (main is { State: MissionState.Finish }) ShowState(4);
        else ShowState(1);
        _language = GameEntry.CurrLanguage.Subscribe(_ => RefreshDescription());
        foreach (var id in s_heldSounds)
        {
            if (Role.HeroEntity.HoldSound((int)id) is { } held) _sounds.Add(held);
            GameEntry.Audio?.KeepVoicesReady((int)id, 1);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (key, handler) in _listeners) _bus?.RemoveListener(key, handler);
        _listeners.Clear();
        _language?.Dispose();
        _resume?.Dispose();
        if (_lineObject is not null && EngineObject.IsAlive(_lineObject)) _lineObject.Despawn();
        _line = null;
        foreach (var held in _sounds) held.Unspawn(removeReference: true);
        _sounds.Clear();
    }

    private void Listen(string key, OnActionHandler handler)
    {
        _bus?.AddListener(key, handler);
        _listeners.Add((key, handler));
    }

    private static Sys_MainlineMissionEntity? Row => Missions is { } m ? MissionModel.MainlineRow(m.CurrentMainlineId) : null;

    public void ShowState(int state)
    {
        State = state;
        switch (state)
        {
            case 1:
                if (Row is null)
                {
                    transMissionNormalTarget?.SetActive(false);
                    return;
                }
                transMissionNormalTarget?.SetActive(true);
                transMissionDeliveredTarget?.SetActive(false);
                HideFinger();
                _fillFrom = -1f;
                KeepRewardTextsReady();
                LoadIcon();
                RefreshDescription();
                RefreshProgress();
                break;
            case 2:
                RefreshProgress();
                break;
            case 3:
                ShowReward();
                if (transMissionNormalTarget?.ActiveInHierarchy != true) ShowState(1);
                State = 3;
                RefreshProgress();
                _fillFrom = Slider;
                _fillTime = 0f;
                break;
            case 4:
                transMissionNormalTarget?.SetActive(false);
                transMissionDeliveredTarget?.SetActive(false);
                // Nothing left to point at: the hand over the last step's target goes with the card.
                HideFinger();
                StopLine();
                break;
        }
    }

    private void LoadIcon()
    {
        if (Row is not { } row || imgIcon_normal is null || row.IconSprite.Length == 0) return;
        UIExtension.LoadSprite(row.IconAtlas, row.IconSprite, _setIcon);
    }

    private readonly Action<Engine.Rendering.Sprite?> _setIcon, _setRewardIcon;

    private void RefreshDescription()
    {
        if (txtTaskDesc is null || Row is not { } row) return;
        var progress = 0;
        var total = Missions?.MainlineProgress(out progress) ?? 0;
        var text = UIExtension.GetString(row.DescId);
        if (!text.Contains("{0}", StringComparison.Ordinal)) txtTaskDesc.Text = text;
        else txtTaskDesc.SetText(Described(text, Math.Min(progress, Math.Max(total, 0)), Math.Max(total, 0)));
    }

    // The description with its counts, written into a buffer kept by the card: a kill that moves a count makes no
    // string, and the counts are not boxed. The text's format is read once per text (a step, a language).
    private string _describedSource = "";
    private System.Text.CompositeFormat? _descFormat;
    private char[] _described = new char[64];

    internal ReadOnlySpan<char> Described(string text, int a, int b)
    {
        if (!ReferenceEquals(_describedSource, text))
        {
            _describedSource = text;
            // One that is no format, or has more holes than the two counts, is shown as it is.
            try { _descFormat = System.Text.CompositeFormat.Parse(text) is { MinimumArgumentCount: <= 2 } format ? format : null; }
            catch (FormatException) { _descFormat = null; }
        }
        if (_descFormat is null) return text;
        try
        {
            int written;
            while (!TryWriteCounts(text, a, b, _described, out written)) _described = new char[_described.Length * 2];
            return _described.AsSpan(0, written);
        }
        // A hole whose number format a count cannot take: shown as it is from now on.
        catch (FormatException)
        {
            _descFormat = null;
            return text;
        }
    }

    // The counts written into a text the runtime parsed as a format of at most two holes ({0}, {1}, each with its
    // alignment and number format), each count by int's own formatting: the runtime's generic writer boxed them in
    // the code it runs while it measures a hot method, a kill's update among them.
    private static bool TryWriteCounts(string text, int a, int b, Span<char> into, out int written)
    {
        written = 0;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if ((c == '{' || c == '}') && i + 1 < text.Length && text[i + 1] == c)
            {
                if (!Put(c, into, ref written)) return false;
                i++;
                continue;
            }
            if (c != '{')
            {
                if (!Put(c, into, ref written)) return false;
                continue;
            }
            var end = text.IndexOf('}', i);
            var hole = text.AsSpan(i + 1, end - i - 1);
            i = end;
            var colon = hole.IndexOf(':');
            var format = colon >= 0 ? hole[(colon + 1)..] : default;
            var head = colon >= 0 ? hole[..colon] : hole;
            var comma = head.IndexOf(',');
            var index = int.Parse(comma >= 0 ? head[..comma] : head, invariant);
            var alignment = comma >= 0 ? int.Parse(head[(comma + 1)..], System.Globalization.NumberStyles.AllowLeadingWhite | System.Globalization.NumberStyles.AllowTrailingWhite | System.Globalization.NumberStyles.AllowLeadingSign, invariant) : 0;
            var value = index == 0 ? a : b;
            var rest = into[written..];
            if (!value.TryFormat(rest, out var n, format, invariant)) return false;
            var width = Math.Abs(alignment);
            if (n < width)
            {
                if (rest.Length < width) return false;
                if (alignment > 0)
                {
                    rest[..n].CopyTo(rest[(width - n)..]);
                    rest[..(width - n)].Fill(' ');
                }
                else rest[n..width].Fill(' ');
                n = width;
            }
            written += n;
        }
        return true;
    }

    private static bool Put(char c, Span<char> into, ref int written)
    {
        if (written == into.Length) return false;
        into[written++] = c;
        return true;
    }

    // The count as "3/5": made again only when it changes (the card refreshes at every mission update).
    private (int Done, int Total, string Text) _count = (-1, -1, "");

    internal string CountText(int done, int total)
    {
        if (_count.Done != done || _count.Total != total) _count = (done, total, $"{done}/{total}");
        return _count.Text;
    }

    private void RefreshProgress()
    {
        var progress = 0;
        var total = Missions?.MainlineProgress(out progress) ?? -1;
        RefreshDescription();
        if (total < 1)
        {
            if (txtTaskProcess is not null) txtTaskProcess.Text = "";
            return;
        }
        // A description that carries the counts itself leaves the count label empty.
        var counted = Row is { } row && UIExtension.GetString(row.DescId).Contains("{0}", StringComparison.Ordinal);
        if (txtTaskProcess is not null) txtTaskProcess.Text = counted ? "" : CountText(Math.Min(progress, total), total);
        if (sliderMissionNormal is not null) sliderMissionNormal.FillAmount = Math.Clamp(progress / (float)total, 0f, 1f);
    }

    private void ShowReward()
    {
        if (Row?.RewardList is not { Count: > 0 } drops) return;
        // Each kill of a kill step shows the reward again: the roll is a kept one and the count's text is kept per value.
        // Showing gives nothing: the step's completion rolls and grants the reward.
        var roll = DropHelper.RentShownRoll(drops);
        try
        {
            if (roll.Items.Count == 0) return;
            var (item, count) = (0, 0);
            foreach (var (id, n) in roll.Items)
            {
                (item, count) = (id, n);
                break;
            }
            if (imgIcon_yellow is not null) UIExtension.LoadItemIcon(item, _setRewardIcon);
            if (txtRewardCountYellow is not null) txtRewardCountYellow.Text = RewardCountText(count);
        }
        finally { DropHelper.ReturnRoll(roll); }
    }

    // Room for a session's few counts from the start.
    private static readonly Dictionary<int, string> s_countTexts = new(CountTextsRoom);
    private const int CountTextsRoom = 32;

    // The step's reward counts as their texts, made as the step is set: its kills show them in play.
    private static void KeepRewardTextsReady()
    {
        if (Row?.RewardList is not { } drops) return;
        for (var i = 0; i < drops.Count; i++)
            if (drops[i].DropItemNum > 0) RewardCountText(drops[i].DropItemNum);
    }

    /// <summary>"x" and the count, one text kept per count (a reward's counts are few).</summary>
    public static string RewardCountText(int count)
    {
        if (s_countTexts.TryGetValue(count, out var text)) return text;
        if (s_countTexts.Count >= 256) s_countTexts.Clear();
        return s_countTexts[count] = "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The click guard: not in director mode, not twice within a second (a completion under way passes).</summary>
    public bool PassClickGuard()
    {
        if (WorldManager.Current?.DirectorModeOn == true) return false;
        if (_completing) return true;
        if (Now() < _nextClick) return false;
        _nextClick = Now() + ClickGuardSeconds;
        return true;
    }

    /// <summary>"This goal is on {0}", the map's name in its place.</summary>
    public const int ElsewhereTipId = 30144;

    /// <summary>The tip that names the map a step is on.</summary>
    public Action<string> ShowElsewhereTip { get; set; } = static name => UIExtension.ShowFormattedTips(ElsewhereTipId, name);

    /// <summary>Where on this map the way to another map starts (a one-way door that leads there); none when nothing does.</summary>
    public static Func<int, Vector2?> WayToMap { get; set; } = DoorTo;

    private static Vector2? DoorTo(int mapId)
    {
        if (WorldManager.Current?.Comps.Find<WorldModule.Teleport.TeleportSystem>() is not { } teleports) return null;
        foreach (var door in teleports.OneWays)
            if (door.Row is { } row && row.TargetMapId == mapId) return door.CurrentPosition();
        return null;
    }

    /// <summary>
    /// For a main-line step that asks for monsters on this map, the spawn point of one of them nearest a point (where
    /// it comes back after its death); none for another step, or when none of them comes back on this map.
    /// </summary>
    public static Func<int, Vector2, Vector2?> SpawnPlaceOf { get; set; } = NearestSpawnPlace;

    private static Vector2? NearestSpawnPlace(int mainlineId, Vector2 near)
    {
        if (DataTableManager.Instance is not { } tables || tables.Sys_MainlineMission?.Get(mainlineId, log: false) is not { } row
            || (MissionTargetType)row.TargetType != MissionTargetType.Monster || WorldModule.Enemy.EnemySystem.Current is not { } enemies) return null;
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        // Indexed where the points are a list: a walk through the collection's interface makes its enumerator each second.
        var spawners = enemies.Spawners;
        if (spawners is IReadOnlyList<WorldModule.Enemy.EntitySpawner> list)
            for (var i = 0; i < list.Count; i++) Consider(list[i], tables, row, near, ref best, ref bestDistance);
        else
            foreach (var spawner in spawners) Consider(spawner, tables, row, near, ref best, ref bestDistance);
        return best;
    }

    private static void Consider(WorldModule.Enemy.EntitySpawner spawner, DataTableManager tables, Sys_MainlineMissionEntity row, Vector2 near, ref Vector2? best, ref float bestDistance)
    {
        // A death saved for good, or a tile not yet opened, keeps the point from bringing its monster back soon.
        if (spawner.Has(WorldModule.Enemy.SpawnerLock.DeadSave) || spawner.Has(WorldModule.Enemy.SpawnerLock.Tile)) return;
        if (tables.Proto_Role?.Get(spawner.ConfigId, log: false) is not { } role || !GameMissionWorld.TraceWants(row, role.ConfigId)) return;
        var d = Vector2.DistanceSquared(spawner.Position, near);
        if (d < bestDistance) (best, bestDistance) = (spawner.Position, d);
    }

    private static string MapName(int mapId) =>
        DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false) is { NameId: > 0 } row ? UIExtension.GetString(row.NameId) : mapId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The map of the main line's step when the team stands on another one; null on the step's own map.</summary>
    private static int? StepMapElsewhere(MissionService missions)
    {
        if (DataTableManager.Instance?.Sys_MainlineMission?.Get(missions.CurrentMainlineId, log: false) is not { } row || WorldManager.Current is not { } world) return null;
        return row.MapId != world.Data.CurrentMapId ? row.MapId : null;
    }

    // The top bar's portal button is shown: a step on another map is reached through it.
    private static bool PortalShown() =>
        GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar))?.btnPortal is { } portal && EngineObject.IsAlive(portal) && portal.SceneObject.ActiveInHierarchy;

    public void OnTraceClick()
    {
        _bus?.DispatchNoParam(CommonEventDefine.MissionTopbarClick);
        ShowFinger(false);
        if (!PassClickGuard() || Missions is not { } missions) return;
        if (ScreenOf(missions.CurrentMainline) is { } screen)
        {
            screen();
            return;
        }
        var portal = PortalShown();
        if (!missions.TryGetTracePosition(portal, out var point))
        {
            if (StepMapElsewhere(missions) is not { } stepMap)
            {
                // Every monster the step asks for is down: the camera shows where one comes back.
                if (SpawnPlaceOf(missions.CurrentMainlineId, missions.World.FollowTargetPosition) is not { } spawn) return;
                point = new Vector3(spawn, 0);
            }
            else
            {
                // The step lies on another map and the portal is at hand: the teleport guide lights the portal button.
                if (portal)
                {
                    GameEntry.Guide?.TryStartGuide(GuideId.HighLightTeleportGuide, null, record: false);
                    return;
                }
                // No portal yet: the camera shows the door that leads there, or a tip names the map the step is on.
                if (WayToMap(stepMap) is not { } door)
                {
                    ShowElsewhereTip(MapName(stepMap));
                    return;
                }
                point = new Vector3(door, 0);
            }
        }
        if (point.LengthSquared() < 1e-10f) return;
        LastFlyTarget = point;
        if (WorldManager.Current?.Camera is not { } cameras) return;
        var target = new Vector2(point.X, point.Y);
        var d = cameras.MoveDirectorTo(target, () => _bus?.Dispatch(CommonEventDefine.MissonToTargetShowArrow, point));
        // Another pan is under way: this one was refused and there is nothing to wait for.
        if (d < 0f) return;
        _resume?.Dispose();
        _resume = WorldDelay.After(d + ResumeAfterSeconds, () =>
        {
            _resume = null;
            _bus?.Dispatch(CommonEventDefine.MissonToTargetShowArrow, FormDrops.HiddenArrow);
            _bus?.DispatchNoParam(CommonEventDefine.HookUI_ResumeEvent);
            WorldManager.Current?.Camera.BackToFollow();
        });
    }

    /// <summary>
    /// A step done on a screen rather than at a place: the camp's steps, and the dungeons that only the hub's Dungeon
    /// button leads to (the weekly boss, the tower, the roguelike, and the normal levels and mines past the first,
    /// which the hub's portals do not enter). The tap opens that screen, as a daily task's Go does, once its feature is open;
    /// null for a step done on the map.
    /// </summary>
    public static Action? ScreenOf(MainlineMissionData main)
    {
        if (main.State is not (MissionState.Accept or MissionState.Deliver) || main.Targets.Count == 0) return null;
        var target = main.Targets[0];
        return (MissionTargetType)target.Kind switch
        {
            MissionTargetType.UpgradeTraining when GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableTranningCamp) =>
                static () => GameEntry.UI?.OpenFormOfType<FormTrainingCamp>(),
            MissionTargetType.PassThroughDungeon when OnlyFromOverview(target.Key.Trim()) =>
                static () => GameEntry.UI?.OpenFormByName(nameof(FormDungeonGather)),
            _ => null,
        };
    }

    private static bool OnlyFromOverview(string key)
    {
        if (key.StartsWith("4_", StringComparison.Ordinal) || key.StartsWith("5_", StringComparison.Ordinal) || key.StartsWith("6_", StringComparison.Ordinal)) return true;
        if (key.Length < 3 || !int.TryParse(key.AsSpan(2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) return false;
        // The hub's portals enter the normal dungeon's first level and the first mine; the others are picked from the lists.
        return key[0] switch
        {
            '1' when key[1] == '_' => DataTableManager.Instance?.Dungeon_Type1_Enter?.Get(id, log: false) is { Level: > 1 },
            '3' when key[1] == '_' => DataTableManager.Instance?.Dungeon_TypeResources_Enter?.Get(id, log: false) is { } mine && (mine.Group > 1 || mine.Level > 1),
            _ => false,
        };
    }

    public void CompleteStep()
    {
        if (!PassClickGuard() || Missions is not { } missions) return;
        _completing = true;
        missions.CompleteMainlineStep();
        _bus?.Dispatch(CommonEventDefine.MainLineCompeleted, missions.CurrentMainlineId);
    }

    public void ShowFinger(bool show)
    {
        _fingerWanted = show;
        if (animationFirstFinger is not null)
        {
            // Off and on again, so its animation starts over.
            animationFirstFinger.SetActive(false);
            if (show && !Covered()) animationFirstFinger.SetActive(true);
        }
        _fingerHoldUntil = Now() + FingerHoldSeconds;
    }

    private void HideFinger()
    {
        _fingerWanted = false;
        animationFirstFinger?.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (animationFirstFinger is not null && animationFirstFinger.ActiveSelf != (_fingerWanted && !Covered()))
            animationFirstFinger.SetActive(!animationFirstFinger.ActiveSelf);
        StepFill(Engine.Timing.Time.UnscaledDeltaTime);
        var now = Now();
        if (now < _nextPath) return;
        _nextPath = now + PathRefreshSeconds;
        RefreshPath();
    }

    /// <summary>State 3: the bar fills to the end in a second, then the delivered part shows with its sound.</summary>
    public void StepFill(float dt)
    {
        if (_fillFrom < 0f) return;
        _fillTime += dt;
        var k = Math.Min(1f, _fillTime / FillSeconds);
        if (sliderMissionNormal is not null) sliderMissionNormal.FillAmount = _fillFrom + (1f - _fillFrom) * k;
        if (k < 1f) return;
        _fillFrom = -1f;
        transMissionNormalTarget?.SetActive(false);
        transMissionDeliveredTarget?.SetActive(true);
        GameEntry.Audio?.PlayUIAudio(UIAudioId.UIMissionYellowPart);
        if (_completing) CompleteStep();
        else ShowFinger(true);
    }

    private void RefreshPath()
    {
        if (InDungeon())
        {
            StopLine();
            return;
        }
        var captain = WorldManager.Current?.Captain;
        // The aim lasts while the leader's circle is open: one that went with its leader (a wipe, the way home and back)
        // sent no close, and the line stayed away until the next fight's circle had closed.
        if (_skillAim && captain is not null && captain.Creature.DetectFinishTime <= 0f) _skillAim = false;
        if (captain is null || captain.Creature.CurHp < 1 || _skillAim || Missions is not { } missions || State is 3 or 4) return;
        // A step done on a screen has no way across the map to show.
        if (ScreenOf(missions.CurrentMainline) is not null)
        {
            StopLine();
            return;
        }
        var portal = PortalShown();
        if (!missions.TryGetTracePosition(portal, out var target))
        {
            // Without the portal the line runs to the door towards the step's map; with neither, the finger asks for
            // the tap that names the map.
            var elsewhere = StepMapElsewhere(missions);
            if (!portal && elsewhere is { } stepMap && WayToMap(stepMap) is { } door) target = new Vector3(door, 0);
            // None of the step's monsters is out (down and coming back, or in an area asleep far from the leader, as
            // after a revive and the way back): the line runs to where the nearest one comes back.
            else if (elsewhere is null && Math.Abs(target.Z + 1f) >= 1e-6f
                && SpawnPlaceOf(missions.CurrentMainlineId, captain.Actor.Agent.Agent.Position2D) is { } place) target = new Vector3(place, 0);
            else
            {
                if ((Math.Abs(target.Z + 1f) < 1e-6f || elsewhere is not null) && Now() >= _fingerHoldUntil) ShowFinger(true);
                return;
            }
        }
        var agent = captain.Actor.Agent;
        var to = new Vector2(target.X, target.Y);
        if (!_route.Hold(agent.Agent.Position2D, to))
        {
            var n = agent.CalculatePathCorners(to);
            if (n < 1)
            {
                _route.Clear();
                return;
            }
            _route.Set(to, agent.Corners, n);
        }
        // The slots after the route's last corner repeat it.
        var corners = _route.Corners;
        for (var i = 0; i < _corners.Length; i++)
            _corners[i] = new Vector3(corners[Math.Min(i, corners.Length - 1)], 0);
        DrawLine();
    }

    /// <summary>The lightning along the path's corners for a while; the first time its effect object is fetched first.</summary>
    private void DrawLine()
    {
        if (_line is not null && EngineObject.IsAlive(_line))
        {
            _line.StartEffectInPosList(_corners, PathShowSeconds);
            return;
        }
        if (_lineAsked || GameEntry.ActorEffect is not { } effects) return;
        _lineAsked = true;
        effects.SpawnKept(PathEffectId, _lineArrived ??= LineArrived);
    }

    private Action<TamselFramework.PoolObj?>? _lineArrived;

    private void LineArrived(TamselFramework.PoolObj? obj)
    {
        _lineAsked = false;
        if (obj is null) return;
        if (!EngineObject.IsAlive(this) || obj.SceneObject.GetComponentInChildren<TamselScript.Battle.ThunderLineParticles>(true) is not { } line)
        {
            obj.Despawn();
            return;
        }
        _lineObject = obj;
        _line = line;
        _line.StartEffectInPosList(_corners, PathShowSeconds);
    }

    private void StopLine()
    {
        _route.Clear();
        if (_line is not null && EngineObject.IsAlive(_line)) _line.StopEffect();
    }
}
