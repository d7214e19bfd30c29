using System.Collections;
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Routines;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// Runs the one delivery of the world: the items the player holds and a mission needs fly one by one from the
/// hero to the mission's object, each committed when it lands. The AI of the creatures pauses while it feeds.
/// </summary>
public sealed class DeliverMgr
{
    public const string PauseReason = "deliver";
    public const int SinglePieces = 5;
    public const float FlightSeconds = 0.3f;
    public const float TurnPerPiece = 80f;

    private readonly Func<MissionService?> _missions;
    private Routine? _current;

    public DeliverMgr(Func<MissionService?> missions) => _missions = missions;

    /// <summary>Seconds between two launches.</summary>
    public float StepSeconds { get; private set; } = 0.15f;
    public bool Running => _current is { IsDone: false };

    public void Init() => StepSeconds = ParameterConstDefine.Instance?.DeliveryMissionSpeed ?? 0.15f;

    /// <summary>Up to five pieces of 1 of each item, then one piece with the rest (12 → 1,1,1,1,1,7).</summary>
    public static List<(int ItemId, int Count)> CutPieces(IEnumerable<(int ItemId, int Count)> deliverable)
    {
        var pieces = new List<(int, int)>();
        CutPieces(deliverable, pieces);
        return pieces;
    }

    private static void CutPieces(List<(int ItemId, int Count)> deliverable, List<(int ItemId, int Count)> into)
    {
        into.Clear();
        for (var d = 0; d < deliverable.Count; d++) Cut(deliverable[d], into);
    }

    private static void CutPieces(IEnumerable<(int ItemId, int Count)> deliverable, List<(int ItemId, int Count)> into)
    {
        into.Clear();
        foreach (var piece in deliverable) Cut(piece, into);
    }

    private static void Cut((int ItemId, int Count) deliverable, List<(int ItemId, int Count)> into)
    {
        var (item, n) = deliverable;
        if (n < 1) return;
        var singles = Math.Min(SinglePieces, n);
        for (var i = 0; i < singles; i++) into.Add((item, 1));
        if (n > singles) into.Add((item, n - singles));
    }

    // The pieces of the delivery asked for now; the feed takes them over once it starts.
    private readonly List<(int ItemId, int Count)> _cut = new();

    public void StartDeliver(int missionId, Func<Vector2> hero, Vector2 point, IEntityIsInteract check, Action? callback)
    {
        var service = _missions();
        if (service is null || MissionService.FinishTypeOf(missionId) != SceneMissionFinishType.ItemRes) return;
        var type = MissionModel.SceneRow(missionId)?.MissionType ?? MissionType.MissionType0;
        var all = service.CanDeliverAllNow(missionId, type, out var deliverable);
        if (deliverable is null) _cut.Clear();
        else CutPieces(deliverable, _cut);
        GameEntry.LogTrace(LogCategory.Mission, "delivery to mission {0}: {1} pieces", missionId, _cut.Count);
        if (_cut.Count == 0)
        {
            if (all) service.MissionCommit(missionId, type, null, callback);
            // Standing on the plate with nothing it takes: the player hears what is missing.
            else if (FirstMissing(service, missionId) is { } item)
                ShowLack(LackTextId, ItemModule.ItemTools.ItemName(DataTableManager.Instance?.Sys_ItemId?.Get(item, log: false)));
            return;
        }
        var owner = TakeOwner(callback);
        owner.Setup(missionId, type);
        StopRoutine();
        _feed ??= new FeedBody(this);
        _feed.Begin(owner, _cut, hero, point, check);
        _current = _feedRoutine = EngineRuntime.Current.Routines.Start(null, _feed, _feedRoutine);
    }

    /// <summary>"Not enough {0}": the tip of a hand-in the player holds nothing of.</summary>
    public const int LackTextId = 25522;

    /// <summary>Shows a tip with the missing item's name (the game's tips unless a test sets its own).</summary>
    public Action<int, string> ShowLack { get; set; } = static (id, name) => UI.UIExtension.ShowFormattedTips(id, name);

    /// <summary>The first item the mission still needs some of; none when nothing is left to give.</summary>
    private static int? FirstMissing(MissionService service, int missionId)
    {
        if (service.Model.SceneMissions.GetValueOrDefault(missionId)?.Remaining is not { } remaining) return null;
        foreach (var (item, count) in remaining)
            if (count > 0) return item;
        return null;
    }

    public void StopRoutine()
    {
        if (_current is { IsDone: false } running)
        {
            running.Stop();
            WorldManager.Current?.SetPauseAI(false, PauseReason);
        }
        _current = null;
    }

    // A hand-in comes at every stop on a plate with something it takes: its feed, its owners, its flights and
    // the icons that fly are made over, so a hand-in once warm makes nothing.
    private FeedBody? _feed;
    private Routine? _feedRoutine;
    private readonly List<MissionDeliverOwner> _owners = new();
    private readonly Stack<FlyBody> _spareFlights = new();
    private readonly Dictionary<int, Stack<SceneObject>> _parkedIcons = new();

    // An owner whose pieces have all landed and whose feed is over: a delivery's pieces still in flight commit
    // through their own owner, never a later delivery's.
    private MissionDeliverOwner TakeOwner(Action? callback)
    {
        foreach (var o in _owners)
            if (o.InFlight == 0 && !ReferenceEquals(o, _feed?.Owner))
            {
                o.CommitCallback = callback;
                return o;
            }
        var owner = new MissionDeliverOwner(callback);
        _owners.Add(owner);
        return owner;
    }

    // An owner with nothing left to feed or land holds no callback of its plate while it waits for the next.
    private void Done(MissionDeliverOwner owner)
    {
        if (owner.InFlight == 0 && !ReferenceEquals(_feed?.Owner, owner)) owner.CommitCallback = null;
    }

    private SceneObject TakeIcon(int itemId, Transform? parent)
    {
        if (_parkedIcons.TryGetValue(itemId, out var parked))
            while (parked.TryPop(out var icon))
            {
                // The map that held it may have gone with it.
                if (!EngineObject.IsAlive(icon)) continue;
                if (!ReferenceEquals(icon.Transform.Parent, parent)) icon.Transform.SetParent(parent, false);
                icon.SetActive(true);
                return icon;
            }
        return WorldTool.SpawnItemIcon(itemId, parent);
    }

    private void ParkIcon(int itemId, SceneObject icon)
    {
        if (!EngineObject.IsAlive(icon)) return;
        icon.SetActive(false);
        if (!_parkedIcons.TryGetValue(itemId, out var parked)) _parkedIcons[itemId] = parked = new Stack<SceneObject>();
        parked.Push(icon);
    }

    private void Launch(MissionDeliverOwner owner, int itemId, Vector2 from, Vector2 to, float degrees)
    {
        var icon = TakeIcon(itemId, WorldManager.Current?.Data.RootEntities);
        icon.Transform.Position = new Vector3(from, 0);
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        GameEntry.Audio?.PlayUIAudio(UIAudioId.DeliveryResource);
        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new FlyBody(this);
        flight.Begin(owner, itemId, icon, from, to);
        EngineRuntime.Current.Routines.Run(null, flight);
    }

    // The feed: each piece in turn leaves the hero while the player stays on the plate, a step apart; the
    // creatures' AI waits while it runs, however it ends.
    private sealed class FeedBody(DeliverMgr mgr) : IEnumerator, IDisposable
    {
        private readonly List<(int ItemId, int Count)> _pieces = new();
        private readonly WaitSeconds _step = new(0);
        private Func<Vector2> _hero = null!;
        private IEntityIsInteract _check = null!;
        private Vector2 _point;
        private int _next;
        private bool _paused;

        public MissionDeliverOwner? Owner { get; private set; }
        public object? Current { get; private set; }

        public void Begin(MissionDeliverOwner owner, List<(int ItemId, int Count)> pieces, Func<Vector2> hero, Vector2 point, IEntityIsInteract check)
        {
            Owner = owner;
            _pieces.Clear();
            _pieces.AddRange(pieces);
            (_hero, _point, _check, _next, _paused, Current) = (hero, point, check, 0, false, null);
        }

        public bool MoveNext()
        {
            if (!_paused)
            {
                _paused = true;
                WorldManager.Current?.SetPauseAI(true, PauseReason);
            }
            if (_next >= _pieces.Count || !_check.IsInteract)
            {
                Current = null;
                return false;
            }
            var i = _next++;
            Owner!.Enqueue(_pieces[i]);
            mgr.Launch(Owner, _pieces[i].ItemId, _hero(), _point, i * TurnPerPiece);
            _step.Seconds = mgr.StepSeconds;
            Current = _step;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            // Nothing of the plate or the hero is held past the feed: the map they stood on may go.
            (_hero, _check) = (null!, null!);
            _pieces.Clear();
            if (Owner is { } owner)
            {
                Owner = null;
                mgr.Done(owner);
            }
            if (!_paused) return;
            _paused = false;
            WorldManager.Current?.SetPauseAI(false, PauseReason);
        }
    }

    // One piece's flight from the hero to the plate in an arc; it commits as it lands.
    private sealed class FlyBody(DeliverMgr mgr) : IEnumerator, IDisposable
    {
        private MissionDeliverOwner _owner = null!;
        private SceneObject _icon = null!;
        private Vector2 _from, _to;
        private int _itemId;
        private float _t;
        private bool _flying;
        private bool _spare;

        public object? Current => null;

        public void Begin(MissionDeliverOwner owner, int itemId, SceneObject icon, Vector2 from, Vector2 to) =>
            (_owner, _itemId, _icon, _from, _to, _t, _flying, _spare) = (owner, itemId, icon, from, to, -1f, true, false);

        public bool MoveNext()
        {
            if (!_flying) return false;
            // The first step places it where it starts; each later one moves it on by the frame's time.
            _t = _t < 0 ? 0f : _t + Engine.Timing.Time.DeltaTime;
            if (_t < FlightSeconds && EngineObject.IsAlive(_icon))
            {
                var k = _t / FlightSeconds;
                var arc = 4f * k * (1f - k) * 0.6f;
                _icon.Transform.Position = new Vector3(Vector2.Lerp(_from, _to, k) + new Vector2(0, arc), 0);
                return true;
            }
            // Pieces in flight land and commit even when the launching stopped.
            _flying = false;
            _owner.CommitNext(mgr._missions());
            mgr.Done(_owner);
            mgr.ParkIcon(_itemId, _icon);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // Once: a second dispose must not hand it out twice.
        public void Dispose()
        {
            if (_spare) return;
            _spare = true;
            _flying = false;
            _owner = null!;
            _icon = null!;
            mgr._spareFlights.Push(this);
        }
    }
}
