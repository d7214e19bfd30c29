/*
 * Drives the start and scene entry of a roguelike run through the rig's dungeon service, with a
 * recording fake standing in for the scene. The constructor points the preferences at a temporary
 * file, adds the config, room and return-teleport rows, and hands the fake to the service, all
 * before a test starts a run or builds the entry steps. Tests then push the flow on by setting the
 * fake's reactive values, which stand for the dialog and the hint forms, and by advancing the
 * rig's clock. The outcome is read from the order of the text entries in the fake's log and from
 * the number of wave starts.
 */
using System.Numerics;
using Game.Tests.TamselScript.Data;
using Engine.Storage;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;
using Service = TamselScript.DungeonService.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The roguelike run started on its own map and its entry: the team hidden, the intro dialog, the move hint that holds the waves.</summary>
public sealed class DungeonSceneEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own
    /// preference file.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "rogue-entry-" + Guid.NewGuid() + ".json");
    private readonly DungeonRig _rig = new();
    private readonly Entry _entry = new();
    private int _wavesStarted;

    public DungeonSceneEntryTests()
    {
        Prefs.Use(new PreferenceStore(_prefs));
        // The room joins its dungeon through the shared RoguelikeConfigId. In the teleport row,
        // the text TargetPos and the parsed TargetPosValue state the same point and must be
        // changed together.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_Type5_EnterDBModel), [new Dungeon_Type5_EnterEntity { Id = Service.RoguelikeConfigId, RoomCount = 1 }]),
            (typeof(Dungeon_Type5_MonsterRoomInfoDBModel), [new Dungeon_Type5_MonsterRoomInfoEntity
            {
                Id = 1, DungeonId = Service.RoguelikeConfigId, RoomValue = DungeonRig.Map, WaveCount = 1,
                MonsterPool = "(1001,0)", Area1 = "(1,2,1,5)", FloatPair2 = "(3,5)",
            }]),
            (typeof(Map_TeleportOneWayDBModel), [new Map_TeleportOneWayEntity
            {
                Id = Service.RoguelikeReturnTeleportId, TargetMapId = DungeonRig.HomeMap, TargetPos = "(0,-1)", TargetPosValue = new Vector2(0, -1),
            }]));
        _rig.Service.SceneEntry = _entry;
    }

    public void Dispose()
    {
        _rig.Dispose();
        // File.Delete accepts a missing file, so a case that wrote no preferences also ends
        // without an error.
        File.Delete(_prefs);
    }

    private TaskGroup Build() => _rig.Service.BuildSceneEntrySteps(_ => _wavesStarted++);

    [Fact]
    public void A_run_started_on_the_dungeon_map_needs_no_teleport_and_leads_back_to_the_one_way_target()
    {
        // Standing on the dungeon's map before the start selects the case without a teleport. The
        // log is compared as a whole, so a "to" or "in" entry beside the return point would fail
        // it.
        _rig.WorldSide.CurrentMapId = DungeonRig.Map;
        var run = Assert.IsType<DunPlayMain2Factory>(_rig.Service.StartRoguelikeRun());

        Assert.Same(run, _rig.Service.CurrentRun);
        Assert.True(_rig.Service.InRun);
        Assert.Equal(Service.RoguelikeConfigId, run.Config!.Id);
        Assert.Equal(["prepared"], _rig.Team.Effects);
        Assert.Equal(["return 331 0,-1"], _rig.WorldSide.Log);
        Assert.Equal(DropMode.Dungeon, DropHelper.Mode);
        Assert.Contains("rogue states", _rig.Forms.Opened);
    }

    [Fact]
    public void Without_the_intro_dialog_all_three_steps_run_at_once_and_the_waves_wait_for_the_move_hint()
    {
        var group = Build();

        // With DialogExists false, Playing stays at -1 and there is nothing to wait for, so the
        // group is done when Build returns. The waves are not part of the group: it has ended
        // while their count is still 0.
        Assert.False(group.IsRunning);
        Assert.Equal(["hide", "dialog 501", "show", "func 1007"], _entry.Log);
        Assert.Equal(0, _wavesStarted);

        _entry.Forms[Service.RoguelikeMoveHintFunc].Value = false;
        Assert.Equal(1, _wavesStarted);
        // Opening and closing the hint a second time must not start the waves again, so the count
        // stays at 1.
        _entry.Forms[Service.RoguelikeMoveHintFunc].Value = true;
        _entry.Forms[Service.RoguelikeMoveHintFunc].Value = false;
        Assert.Equal(1, _wavesStarted);
    }

    [Fact]
    public void The_move_hint_waits_for_the_dialog_and_the_team_shows_again_when_it_ends()
    {
        _entry.DialogExists = true;
        var group = Build();
        Assert.True(group.IsRunning);
        Assert.Equal(["hide", "dialog 501"], _entry.Log);

        // StartSceneDialog had set Playing to 501, so the change to 0 is what ends the wait. The
        // later change to -1 must not count as a second end, hence the single "show".
        _entry.Playing.Value = 0;
        Assert.Equal(["hide", "dialog 501", "show", "func 1007"], _entry.Log);
        Assert.False(group.IsRunning);
        _entry.Playing.Value = -1;
        Assert.Single(_entry.Log, "show");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_attack_hint_follows_the_waves_two_seconds_later_and_is_closed_six_seconds_after_unless_closed_already(bool closedByPlayer, bool closedByEntry)
    {
        _rig.Service.StartRoguelikeRun();
        Build();
        // Closing the move hint starts the waves and with them the clock of the attack hint:
        // nothing at 1.9 s, open at 2.0 s, still open at 7.9 s, closed at 8.0 s.
        _entry.Forms[Service.RoguelikeMoveHintFunc].Value = false;
        _rig.WorldSide.Advance(1.9f);
        Assert.DoesNotContain("func 1009", _entry.Log);
        _rig.WorldSide.Advance(0.1f);
        Assert.Contains("func 1009", _entry.Log);

        // The fake's close action writes its entry even for a form that is already inactive, so a
        // missing "close 1009" proves the service did not call it after the player closed the
        // hint.
        if (closedByPlayer) _entry.Forms[Service.RoguelikeAttackHintFunc].Value = false;
        _rig.WorldSide.Advance(5.9f);
        Assert.DoesNotContain("close 1009", _entry.Log);
        _rig.WorldSide.Advance(0.1f);
        Assert.Equal(closedByEntry, _entry.Log.Contains("close 1009"));
    }

    [Fact]
    public void A_move_hint_that_does_not_open_starts_the_waves_at_once()
    {
        // ExecuteFunc now returns null, which leaves no form whose closing could release the
        // waves.
        _entry.OpensForms = false;
        Build();
        Assert.Equal(1, _wavesStarted);
    }

    [Fact]
    public void A_run_left_before_the_attack_hint_is_due_shows_no_hint()
    {
        _rig.Service.StartRoguelikeRun();
        Build();
        _entry.Forms[Service.RoguelikeMoveHintFunc].Value = false;
        _rig.Service.LeaveCurrentRun();
        // Three seconds go past the two-second due time, so the hint is missing because the run
        // was left, not because it is still pending.
        _rig.WorldSide.Advance(3f);
        Assert.DoesNotContain("func 1009", _entry.Log);
    }

    /// <summary>Records the entry's steps; its dialog plays only when it exists, its forms open unless told not to.</summary>
    private sealed class Entry : IRoguelikeSceneEntry
    {
        public readonly List<string> Log = new();
        public readonly ReactiveProperty<int> Playing = new(-1);
        public readonly Dictionary<int, ReactiveProperty<bool>> Forms = new();
        public bool DialogExists;
        public bool OpensForms = true;

        public ReadOnlyReactiveProperty<int> PlayingMovieId => Playing;
        public void HideTeamBodies() => Log.Add("hide");
        public void ShowTeamBodies() => Log.Add("show");

        public void StartSceneDialog(int dialogId)
        {
            Log.Add("dialog " + dialogId);
            if (DialogExists) Playing.Value = dialogId;
        }

        /// <summary>
        /// Logs the request before it decides whether to open, so a refused form still appears in
        /// the log. A repeated funcId replaces the earlier entry in Forms, and a test may index
        /// Forms only after that function was executed.
        /// </summary>
        public EntryForm? ExecuteFunc(int funcId)
        {
            Log.Add("func " + funcId);
            if (!OpensForms) return null;
            var active = new ReactiveProperty<bool>(true);
            Forms[funcId] = active;
            return new EntryForm(active, () =>
            {
                Log.Add("close " + funcId);
                active.Value = false;
            });
        }
    }
}
