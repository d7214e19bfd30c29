/*
 * Checks a board that starts an interaction once someone has stood on it long enough, along with
 * its trigger and how its plate is drawn. Timing tests call OnInteractEnter and OnInteractExit
 * directly and let Stand pass the seconds; position tests feed points to the trigger's DetectAt,
 * which decides itself whether the leader is on. Both read the outcome from counters raised by the
 * board's callbacks, or from the board's and trigger's own state. Drawing tests place a figure and
 * a camera with LeaderOverPlate, then compare positions in the recorded frame, where a later
 * command lies over an earlier one.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.Role;
using TamselScript.WorldModule.SceneMission;

namespace Game.Tests.TamselScript.WorldModule.SceneMission;

public sealed class StandBoardTests : IDisposable
{
    /// <summary>
    /// The tick given to CheckInteract, in seconds. Stand's tick counts follow from it, so the
    /// margins in the tests (Dt * 2, + 0.5f) have to stay larger than one tick.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly TestHost _host = new();
    private readonly SceneObject _owner = new("Owner");
    private readonly StandBoard _board = new();
    private int _interactions;
    private int _tips;
    /// <summary>
    /// Read by the EnemyNear callback at each call, so a test can bring a monster near or send it
    /// away in the middle of a stay.
    /// </summary>
    private bool _enemyNear;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so counters and board start
    /// fresh. Create has to come first: the area is set on what it builds, and Behaviour is used as
    /// non-null right after it.
    /// </summary>
    public StandBoardTests()
    {
        _board.Create(_owner.Transform);
        _board.SetArea(new Vector2(0, -1), new Vector2(2, 1));
        _board.OnInteract = _ => _interactions++;
        _board.SetRangeTrigger(2f, () => _tips++);
        _board.EnemyNear = (_, _) => _enemyNear;
        // No form of another test's game covers this board.
        _board.FormOpen = static () => false;
        // Nor does another test's world captain walk onto or off its trigger.
        _board.Behaviour!.Captain = static () => null;
    }

    /// <summary>
    /// The board is released while its host still exists; the host goes last.
    /// </summary>
    public void Dispose()
    {
        _board.Release();
        _host.Dispose();
    }

    /// <summary>
    /// Passes time on the board without a real clock: each turn gives the board one tick, then
    /// steps the host one frame. A length that is no multiple of Dt rounds up, so 0.25 s runs at t
    /// = 0, 0.1 and 0.2, three ticks. Tests therefore compare after a margin and not at the exact
    /// moment the bar fills.
    /// </summary>
    private void Stand(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            _board.CheckInteract(Dt);
            _host.Step();
        }
    }

    [Fact]
    public void Standing_on_the_board_fills_the_bar_then_starts_the_interaction_once()
    {
        // Enters directly, with no position checked, so only the timing is under test.
        _board.OnInteractEnter(null);
        Stand(StandBoard.FillSeconds / 2f);
        Assert.InRange(_board.PayProgress, 0.3f, 0.7f);
        Assert.Equal(0, _interactions);

        var slider = new List<float>();
        global::Main.OnActionHandler watch = v => slider.Add((float)v!);
        var bus = new global::Main.CommonEvent();
        bus.AddListener(global::Main.CommonEventDefine.PaymentSliderChange, watch);
        // Bus is static and outlives this test, so the finally puts the usual lookup back even if
        // Stand throws; otherwise later tests would publish to this local bus.
        StandBoard.Bus = () => bus;
        try { Stand(StandBoard.FillSeconds); }
        finally { StandBoard.Bus = static () => global::TamselFramework.GameEntry.Event?.CommonEvent; }
        Assert.Equal(1, _interactions);
        Assert.True(_board.IsInteract);
        Assert.Equal(-1f, _board.PayProgress);
        // The leader bar's slider rose to full, then was hidden once.
        Assert.Equal(1f, slider[^2]);
        Assert.Equal(-1f, slider[^1]);
        Assert.Single(slider, v => v < 0f);

        // Leaving clears the interaction, and time passed off the board fills nothing: the count
        // stays at 1 through two more fill times.
        _board.OnInteractExit(null);
        Assert.False(_board.IsInteract);
        Stand(StandBoard.FillSeconds * 2f);
        Assert.Equal(1, _interactions);
    }

    [Fact]
    public void Stepping_on_and_off_a_missions_board_again_and_again_tells_its_mission_making_nothing()
    {
        _board.SetMissionId(7);
        // Room for 32 entries up front, so adding the 12 expected ones never grows the list inside
        // the measured block and counts as the board's allocation.
        var told = new List<int>(32);
        global::Main.OnActionHandler watch = v => told.Add(v is int id ? id : -1);
        var bus = new global::Main.CommonEvent();
        bus.AddListener(global::Main.MissionEventDefine.SceneMissionInteract, watch);
        StandBoard.Bus = () => bus;
        try
        {
            // One unmeasured round first, so that work done only on first use (compiling the
            // methods, for instance) stays out of the byte count.
            _board.OnInteractEnter(null);
            _board.OnInteractExit(null);
            var bytes = ThreadBytes.Of(() =>
            {
                for (var i = 0; i < 5; i++)
                {
                    _board.OnInteractEnter(null);
                    _board.OnInteractExit(null);
                }
            });
            Assert.Equal(0, bytes);
        }
        finally { StandBoard.Bus = static () => global::TamselFramework.GameEntry.Event?.CommonEvent; }
        // Both entering and leaving send the mission's id: 2 from the warm-up round and 5 x 2 from
        // the loop make 12. An argument that is not an int would show up as -1.
        Assert.Equal(Enumerable.Repeat(7, 12), told);
    }

    [Fact]
    public void A_monster_near_the_board_holds_the_interaction_back_and_says_so_again_while_it_stays()
    {
        _enemyNear = true;
        _board.OnInteractEnter(null);
        // The first refusal says why at once; standing on, the player is told again, not on every frame.
        Stand(StandBoard.FillSeconds + 0.5f);
        Assert.Equal(0, _interactions);
        Assert.Equal(1, _tips);
        // Two repeat intervals add two tips to the first one, giving 3; a tip on each tick would
        // give far more.
        Stand(StandBoard.BlockedRepeatSeconds * 2f);
        Assert.Equal(0, _interactions);
        Assert.Equal(3, _tips);

        // A new stay says it on its first refusal, however recent the last words.
        _board.OnInteractExit(null);
        _board.OnInteractEnter(null);
        Stand(StandBoard.FillSeconds + 0.5f);
        Assert.Equal(4, _tips);

        _enemyNear = false;
        // Two ticks are enough once the monster is gone: the time already stood counts, and the
        // player need not step off and on again.
        Stand(Dt * 2);
        Assert.Equal(1, _interactions);
    }

    [Fact]
    public void A_board_set_up_again_for_its_buildings_next_function_makes_nothing_and_tells_the_newest_words()
    {
        var told = new List<string>(4);
        // Both delegates are made before the measurement, so the bytes counted are those of
        // SetRangeTrigger alone.
        Action first = () => told.Add("first");
        Action second = () => told.Add("second");
        _board.SetRangeTrigger(2f, first);
        var bytes = ThreadBytes.Of(() =>
        {
            _board.SetRangeTrigger(2f, second);
            _board.SetRangeTrigger(2f, first);
            _board.SetRangeTrigger(2f, second);
        });
        _enemyNear = true;
        _board.OnInteractEnter(null);
        Stand(StandBoard.FillSeconds + 0.5f);
        // Only the callback set last is told. The earlier ones are replaced, not added to,
        // including the tip counter set in the constructor.
        Assert.Equal(["second"], told);
        Assert.Equal(0, _interactions);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_disabled_board_neither_fills_nor_starts_and_hiding_twice_still_restores_its_place()
    {
        _board.Enabled.Value = false;
        Assert.False(_board.BoardObject!.ActiveSelf);
        _board.OnInteractEnter(null);
        Stand(StandBoard.FillSeconds * 2f);
        Assert.Equal(0, _interactions);

        // Hiding twice must not take the already hidden place for the one to return to. After
        // showing again the board is back at the local (0, -1) that SetArea gave it in the
        // constructor.
        _board.SetHidden(true);
        _board.SetHidden(true);
        _board.SetHidden(false);
        Assert.Equal(new Vector3(0, -1, 0), _board.BoardObject.Transform.LocalPosition);
    }

    [Fact]
    public void Standing_at_the_second_spot_counts_as_on_the_plate_and_leaving_both_ends_the_stay()
    {
        var trigger = _board.Behaviour!;
        var plate = new Vector2(trigger.Transform.Position.X, trigger.Transform.Position.Y);
        // 0.9 above the plate's middle is out of the plate's own reach, as the first DetectAt
        // shows, so the later entry can come only from the second spot.
        var npc = plate + new Vector2(0, 0.9f);
        trigger.DetectAt(npc, alive: true, null);
        Assert.False(_board.Entered);

        trigger.AlsoAt = () => npc;
        trigger.AlsoRadius = 0.6f;
        // 0.4 from the second spot, inside its radius of 0.6, yet about 0.98 from the plate's
        // middle.
        trigger.DetectAt(npc + new Vector2(0.4f, 0), alive: true, null);
        Assert.True(_board.Entered);
        Stand(StandBoard.FillSeconds + Dt * 2);
        Assert.Equal(1, _interactions);

        // Between the two spots, near neither.
        trigger.DetectAt(plate + new Vector2(0.9f, 0.45f), alive: true, null);
        Assert.False(_board.Entered);
        // A dead leader does not enter, even exactly on the second spot.
        trigger.DetectAt(npc, alive: false, null);
        Assert.False(_board.Entered);
    }

    [Fact]
    public void A_hand_in_plate_says_what_it_is_for_and_a_plate_without_a_mission_says_nothing_unless_told()
    {
        _board.SetMissionId(1);
        Assert.Equal(StandBoard.HandInTextId, _board.ShownTextId);
        _board.SetMissionId(0);
        Assert.Equal(0, _board.ShownTextId);
        _board.LabelTextId = StandBoard.UseTextId;
        // The mission id is set again after the label, and the shown text is read only then.
        // Without a mission the board falls back to its own label, or to 0 when it has none.
        _board.SetMissionId(0);
        Assert.Equal(StandBoard.UseTextId, _board.ShownTextId);
    }

    [Fact]
    public void Nothing_is_paid_on_the_board_while_a_form_covers_the_map()
    {
        var covered = false;
        _board.FormOpen = () => covered;
        _board.OnInteractEnter(null);
        Stand(StandBoard.FillSeconds * 0.8f);
        covered = true;
        Stand(StandBoard.FillSeconds * 2f);
        Assert.Equal(0, _interactions);
        // -1 is the value for no bar at all, so covering the map drops the progress and does not
        // just pause it.
        Assert.Equal(-1f, _board.PayProgress);

        covered = false;
        // Had the first 0.8 been kept, this would make 1.6 fill times and start the interaction.
        // The count still at 0 proves the bar began again from empty; the next 0.4 brings it to
        // 1.2 and starts it.
        Stand(StandBoard.FillSeconds * 0.8f);
        Assert.Equal(0, _interactions);
        Stand(StandBoard.FillSeconds * 0.4f);
        Assert.Equal(1, _interactions);
    }

    [Fact]
    public void An_interaction_that_ended_short_runs_again_on_the_board_only_once_its_owner_allows()
    {
        var more = false;
        // Asked through a closure, so the test can change the answer during the stay.
        _board.Rearm = () => more;
        _board.OnInteractEnter(null);
        Stand(StandBoard.FillSeconds + 0.5f);
        Assert.Equal(1, _interactions);
        // Standing on, nothing new: once per stay.
        Stand(StandBoard.FillSeconds * 3);
        Assert.Equal(1, _interactions);
        Assert.True(_board.Interacting);

        // Something new to give: the bar fills again without a step off, and the interaction runs once more.
        more = true;
        Stand(0.2f);
        // Allowed only briefly: 0.2 s is enough to end the finished interaction, and taking the
        // permission back keeps the refilled bar from leading to a third run.
        more = false;
        Assert.False(_board.Interacting);
        Stand(StandBoard.FillSeconds + 0.5f);
        Assert.Equal(2, _interactions);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(1.4f, 0.8f)]
    public void Wherever_the_leader_is_seen_on_the_drawn_plate_it_stands_on_the_board(float scaleX, float scaleY)
    {
        // A leader held on the plate's rim once stood there unserved: the drawing reached past the board's reach.
        _board.SetArea(new Vector2(1f, -1f), new Vector2(scaleX, scaleY));
        var plate = _board.BoardObject!.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>().Single(r => r.SceneObject.Name == "Plate");
        var scale = plate.Transform.LossyScale;
        // Taken from the drawn shape with its world scale, not from the area passed in, so drawing
        // and trigger are compared as the player meets them.
        var reach = new Vector2(plate.Size.X * scale.X, plate.Size.Y * scale.Y);
        var centre = _board.BoardPosition;
        foreach (var rim in new[] { new Vector2(reach.X, 0f), new Vector2(0f, -reach.Y), new Vector2(-reach.X, 0f) * 0.999f })
        {
            var trigger = _board.Behaviour!;
            trigger.DetectAt(centre + rim * 0.999f, true, null);
            Assert.True(trigger.IsInteract, $"the leader on the drawn plate's rim {rim} is off the board (area scale {scaleX}x{scaleY})");
            // Stepping far off between points makes each rim point a new entry; without it a stay
            // begun at one point could carry over to the next.
            trigger.DetectAt(centre + new Vector2(5f, 5f), true, null);
            Assert.False(trigger.IsInteract);
        }
    }

    [Theory]
    // near the map's middle, up it, far up it, below it
    [InlineData(0.5f)]
    [InlineData(6.4f)]
    [InlineData(31f)]
    [InlineData(-8.5f)]
    public void The_leader_standing_on_the_lit_plate_draws_over_it_wherever_the_plate_lies(float y)
    {
        // The board hangs 1 below its owner, so y + 1 puts the plate itself at y: for 6.4 the
        // owner stands at 7.4.
        _owner.Transform.Position = new Vector3(2f, y + 1f, 0);
        _board.Behaviour!.SetHighlight(true);
        var at = _board.BoardPosition;
        var (_, body) = LeaderOverPlate(at, at);
        // Alpha is left out of the match, so the plate is found however transparent it is drawn.
        static bool IsPlate(in RenderCommand c) => c.Kind == RenderCommandKind.Circle && c.Color.R == StandBoard.PlateColor.R && c.Color.G == StandBoard.PlateColor.G && c.Color.B == StandBoard.PlateColor.B;
        Assert.True(_host.StepUntil(() => _host.Host.Recorder.LastFrame.ToArray().Any(c => IsPlate(c)), 600), $"the plate at y {at.Y} was never drawn");

        var frame = _host.Host.Recorder.LastFrame.ToList();
        var plate = frame.FindIndex(c => IsPlate(c));
        var drawn = BodySlots(frame, body);
        Assert.True(drawn.Count > 0, $"the leader on the plate at y {at.Y} drew nothing among {frame.Count} commands");
        // The leader's lowest slot must come after the plate, so no part of the body, not just the
        // topmost, may lie under it.
        Assert.True(drawn.Min() > plate, $"the leader on the plate at y {at.Y} drew from slot {drawn.Min()}, under the plate at {plate}");
    }

    [Theory]
    // feet at the plate's middle, just inside its rim, where a player stops with the body over it, just below it,
    // well away
    [InlineData(0f, 0f, false)]
    [InlineData(0.2f, -0.2f, false)]
    [InlineData(-0.25f, -0.38f, true)]
    [InlineData(0f, -0.55f, true)]
    [InlineData(0.4f, -1.5f, false)]
    public void A_leader_stopped_beside_the_plate_sees_its_rim_over_the_body_and_one_on_it_or_away_does_not(float dx, float dy, bool rim)
    {
        _owner.Transform.Position = new Vector3(1f, 2f, 0);
        var at = _board.BoardPosition;
        var feet = at + new Vector2(dx, dy);
        var (camera, body) = LeaderOverPlate(feet, at);
        var trigger = _board.Behaviour!;
        trigger.DetectAt(feet, alive: true, null);
        // Worked out from EnterDistance, so the expectation follows if the reach is changed. The
        // rows lie 0, 0.28, 0.45, 0.55 and 1.55 from the middle.
        var on = Vector2.Distance(at, feet) <= InteractBehaviour.EnterDistance;
        Assert.Equal(on, trigger.IsInteract);
        Assert.Equal(rim, trigger.RimShown);

        Assert.True(_host.StepUntil(() => _host.Host.Recorder.LastFrame.ToArray().Any(c => body.Contains(c.Color)), 600), "the leader was never drawn");
        var frame = _host.Host.Recorder.LastFrame.ToList();
        var drawn = BodySlots(frame, body);
        // The rim's dashes: lines about the plate's middle at its reach, as the player sees them.
        var view = camera.GetView(_host.Host.Recorder.Width, _host.Host.Recorder.Height);
        var (centre, ppu) = (view.WorldToScreen(new Vector3(at, 0)), view.PixelsPerUnit);
        // Dashes carry no name in the frame, so they are known by place: lines whose position lies
        // within 1.5 pixels of a circle around the plate's middle, its radius being the reach
        // turned into pixels.
        var dashes = Enumerable.Range(0, frame.Count).Where(i => frame[i].Kind == RenderCommandKind.Line
            && MathF.Abs(Vector2.Distance(frame[i].Dest.Position, centre) - InteractBehaviour.EnterDistance * ppu) < 1.5f).ToList();
        if (!rim)
        {
            Assert.Empty(dashes);
            return;
        }
        Assert.True(dashes.Count >= 16, $"the rim drew {dashes.Count} dashes");
        // The first dash must come after the last piece of the body, so the whole rim lies over
        // the leader.
        Assert.True(dashes.Min() > drawn.Max(), $"the rim drew from slot {dashes.Min()}, under the leader's body up to {drawn.Max()}");

        // A step onto the plate puts the rim away; it lights instead.
        trigger.DetectAt(at, alive: true, null);
        Assert.True(trigger.IsInteract);
        Assert.False(trigger.RimShown);
    }

    // The first time the leader stops beside a plate in play, and each time after, its rim shows and goes again
    // without anything made: the rim was built with the plate.
    [Fact]
    public void A_leader_stopping_beside_the_plate_the_first_time_shows_its_rim_making_nothing()
    {
        var trigger = _board.Behaviour!;
        var at = _board.BoardPosition;
        _host.Step(2);
        var bytes = new List<long>();
        ThreadBytes.Held(() =>
        {
            // Four stops beside the plate alternate with four steps 3 units away. The very first
            // stop is measured as well, with no warm-up, so a rim built on first use would show as
            // a non-zero first entry.
            foreach (var feet in new[] { at + new Vector2(0f, -0.55f), at + new Vector2(3f, 0f), at + new Vector2(-0.25f, -0.38f), at + new Vector2(3f, 0f), at + new Vector2(0f, -0.55f), at + new Vector2(3f, 0f), at + new Vector2(0f, -0.55f), at + new Vector2(3f, 0f) })
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                trigger.DetectAt(feet, alive: true, null);
                // The difference is taken before Add runs and the next reading starts after it, so
                // growth of this list is not counted.
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                // The stops have dx 0 or -0.25 and the steps away have 3, so this test of X tells
                // which of them should show the rim.
                Assert.Equal(feet.X < at.X + 1f, trigger.RimShown);
                _host.Step(2);
            }
        });
        Assert.Equal([0L, 0L, 0L, 0L, 0L, 0L, 0L, 0L], bytes);
    }

    // A leader's figure with its feet at a point, the world camera over the plate, and the colours the body is drawn in.
    private static (Camera Camera, HashSet<Color> Body) LeaderOverPlate(Vector2 feet, Vector2 plate)
    {
        // One tick of no length poses the figure at its feet. Only active, fully opaque shapes
        // give their colours, since those are what BodySlots later looks for in the frame.
        var leader = new SceneObject("Leader");
        leader.Transform.Position = new Vector3(feet, 0);
        new HeroFigure(leader.Transform, "Knight").Tick(0f, Vector2.Zero, false, feet.Y);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(plate, -10);
        return (camera, leader.GetComponentsInChildren<ShapeRenderer>().Where(p => p.IsActiveAndEnabled && p.Color.A == 255).Select(p => p.Color).ToHashSet());
    }

    /// <summary>
    /// The positions in the frame of the rectangles and circles in a body colour, in drawing order.
    /// Colour is the only link back to the figure, so another shape of the same colour would count
    /// too. The list is empty when nothing matches, and Min or Max would then throw.
    /// </summary>
    private static List<int> BodySlots(List<RenderCommand> frame, HashSet<Color> body) =>
        Enumerable.Range(0, frame.Count).Where(i => frame[i].Kind is RenderCommandKind.Rectangle or RenderCommandKind.Circle && body.Contains(frame[i].Color)).ToList();
}
