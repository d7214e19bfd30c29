using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Mission;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.WorldModule.SceneMission;
using static TamselScript.Data.TaskMgr;

namespace Game.Tests.TamselScript.WorldModule.SceneMission;

/// <summary>Hand-ins at a plate: what the player holds flies to it piece by piece, each counted as it lands.</summary>
public sealed class DeliverMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly MissionFixture _tables = new();

    public void Dispose()
    {
        _tables.Dispose();
        _host.Dispose();
    }

    // A store that keeps the records and answers nothing: the hand-in's own bytes are all a frame shows.
    private sealed class QuietStore : IMissionStore
    {
        private readonly ReactiveProperty<TaskData?> _synced = new(null);
        private readonly Dictionary<int, TaskData> _scenes = new();
        private readonly TaskData _main = new() { Id = 0, Finish = -1, IsMainline = true };

        public TaskData? GetTaskData(MissionKind kind, int id) => kind == MissionKind.MainLine ? _main : _scenes.GetValueOrDefault(id);

        public bool UpdateTaskData(MissionKind kind, TaskData record, bool local)
        {
            if (kind == MissionKind.SceneMission) _scenes[record.Id] = record;
            return true;
        }

        public ReadOnlyReactiveProperty<TaskData?> Synced => _synced;
        public IReadOnlyList<int> OpenedBoxes => [];
        public IReadOnlySet<string> EnteredDungeons => new HashSet<string>();
        public IReadOnlySet<string> UsedOneWayTeleports => new HashSet<string>();
        public void MarkBoxOpened(int boxId) { }
        public void MarkDungeonEntered(string key) { }
    }

    private sealed class OnBoard : IEntityIsInteract
    {
        public bool IsInteract => true;
    }

    // A plate that takes twelve logs, handed in two at a time as they come: each hand-in once warm (its feed, its
    // two flights at once, their icons) makes nothing, and every log lands and counts.
    [Fact]
    public void Hand_ins_once_warm_fly_and_count_every_piece_making_nothing()
    {
        var missions = new MissionService(new QuietStore(), _tables.World, new CommonEvent());
        missions.Reset();
        _tables.World.Clock.Advance(0.01f);
        var deliver = new DeliverMgr(() => missions);
        var board = new OnBoard();
        Func<Vector2> hero = static () => new Vector2(1, 2);
        var record = (SceneMissionData)missions.GetMission(MissionFixture.Build, MissionType.Building)!;
        long HandIn()
        {
            // Handed in pieces stay in the bag until their save is confirmed, which this store never does.
            _tables.World.Held[MissionFixture.Wood] += 2;
            return ThreadBytes.Of(() =>
            {
                deliver.StartDeliver(MissionFixture.Build, hero, Vector2.Zero, board, null);
                for (var f = 0; f < 120 && deliver.Running; f++) _host.Step();
                _host.Step(40);
            });
        }
        _tables.World.Held[MissionFixture.Wood] = 0;
        var bytes = Enumerable.Range(0, 5).Select(_ => HandIn()).ToList();
        Assert.Equal(2, record.RemainingAmount);
        Assert.Equal(MissionState.Deliver, record.State);
        // The last two finish it (its finish is a one-off of its own).
        HandIn();
        Assert.Equal(0, record.RemainingAmount);
        Assert.True(bytes.Skip(2).All(b => b == 0), "bytes of each hand-in: " + string.Join(", ", bytes));
    }
}
