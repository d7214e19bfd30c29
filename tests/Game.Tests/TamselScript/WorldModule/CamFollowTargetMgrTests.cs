using System.Numerics;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>
/// The follow camera eases after a walking leader, but cuts to it where easing would show a slide nobody made: the
/// first moments of a map (the team and a boss put down) and a leader put down elsewhere.
/// </summary>
public sealed class CamFollowTargetMgrTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.2f, false)] // a step of a run
    [InlineData(CamFollowTargetMgr.JumpDistance + 0.5f, true)] // put down in its room, teleported
    public void The_camera_cuts_while_a_map_settles_and_when_the_leader_is_put_down_elsewhere(float move, bool cuts)
    {
        var leader = new Vector2(2f, 1f);
        var cut = 0;
        var follow = new CamFollowTargetMgr
        {
            LeaderPosition = () => leader,
            InRun = static () => false,
            Foes = static list => list.Clear(),
            ViewHalfSize = static () => new Vector2(1.6f, 2.9f),
            OnJump = () => cut++,
        };
        follow.Init(new global::Main.CommonEvent());
        follow.OnWorldEnter(null!);
        Assert.Equal(1, cut);
        // The leader stands still: every frame of the settling cuts, then none.
        var settleFrames = 0;
        for (var before = cut; settleFrames < 120; settleFrames++, before = cut)
        {
            _host.Step();
            follow.OnWorldUpdate(null!);
            if (cut == before) break;
        }
        Assert.InRange(Engine.Timing.Time.DeltaTime * (settleFrames + 1), CamFollowTargetMgr.SettleSeconds, CamFollowTargetMgr.SettleSeconds + 0.05f);

        cut = 0;
        leader += new Vector2(move, 0f);
        _host.Step();
        follow.OnWorldUpdate(null!);
        Assert.Equal(cuts ? 1 : 0, cut);
        _host.Step();
        follow.OnWorldUpdate(null!);
        Assert.Equal(cuts ? 1 : 0, cut);
    }

    /// <summary>
    /// A boss up-left of the leader: leaning half the way toward it leaves it under the dungeon's counters at 540x960;
    /// the camera goes on until it stands clear of them, the leader still in view.
    /// </summary>
    [Fact]
    public void In_a_run_the_framed_boss_is_not_left_under_the_counters()
    {
        var screen = new Vector2(540, 960);
        var half = new Vector2(global::TamselScript.CameraModule.CameraManager.FieldLensSize * 540f / 960f, global::TamselScript.CameraModule.CameraManager.FieldLensSize);
        Engine.Rendering.RectF[] panels = [new(0, 847, 540, 113), new(12, 652, 225, 83), new(12, 600, 225, 45), new(432, 760, 96, 77)];
        var leader = new Vector2(2f, 1f);
        var boss = leader + new Vector2(-1.0f, 1.7f);
        var (centre, onScreen) = Frame(leader, () => [boss], static (_, _) => { }, screen, half, panels);

        var halfway = CamFollowTargetMgr.BossFraming(leader, [boss]);
        Assert.True(Vector2.Distance(centre, leader + halfway) > 0.05f, "the camera stopped half the way, with the boss under the counters");
        Assert.DoesNotContain(panels, p => p.Overlaps(onScreen(boss)));
        var l = onScreen(leader);
        Assert.True(l.X >= 0 && l.Y >= 0 && l.XMax <= screen.X && l.YMax <= screen.Y, $"the leader left the view ({l})");
    }

    /// <summary>
    /// A boss fight's opening at 540x960: the leader goes for an escort first and stands 3-5 units below the king. The
    /// half-way lean left the king above the view; the camera brings the king in, whole where the view holds both, and
    /// keeps the leader in view.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3.55f, true)]
    [InlineData(-0.6f, 3.4f, true)]
    [InlineData(0.4f, 4.6f, false)] // too far to share the view: the leader at its edge, the king's feet in view
    public void A_boss_fights_opening_keeps_a_far_boss_in_view_with_the_leader(float dx, float dy, bool whole)
    {
        var screen = new Vector2(540, 960);
        var half = new Vector2(global::TamselScript.CameraModule.CameraManager.FieldLensSize * 540f / 960f, global::TamselScript.CameraModule.CameraManager.FieldLensSize);
        Engine.Rendering.RectF[] panels = [new(0, 847, 540, 113), new(12, 652, 225, 83), new(12, 600, 225, 45), new(432, 760, 96, 77)];
        var leader = new Vector2(2f, 1f);
        var king = new HudClearance.Body(leader + new Vector2(dx, dy), 0.45f, 1.3f);
        var (centre, onScreen) = Frame(leader, () => [king], static (_, _) => { }, screen, half, panels);
        var l = onScreen(leader);
        Assert.True(l.X >= 0 && l.Y >= 0 && l.XMax <= screen.X && l.YMax <= screen.Y, $"the leader left the view ({l}, camera {centre})");
        var k = onScreen(king);
        if (whole)
        {
            Assert.True(k.X >= 0 && k.Y >= 0 && k.XMax <= screen.X && k.YMax <= screen.Y, $"the king is not whole in the view ({k}, camera {centre})");
            Assert.DoesNotContain(panels, p => p.Overlaps(k));
        }
        else Assert.True(k.Y >= 0 && k.Y < screen.Y && k.X >= 0 && k.XMax <= screen.X, $"the king's feet are off the view ({k}, camera {centre})");
    }

    /// <summary>
    /// The hub at 540x960: the team works a tree, no fight framed, and a member chopping beside the leader stands under
    /// a side column. Once the leader stands at its work the camera frees the member, the leader still clear.
    /// </summary>
    [Theory]
    [InlineData(-1.3f, 0.2f)] // under the left column's entries
    [InlineData(1.0f, 0.5f)]  // under the right column's ad entries
    public void On_the_hub_a_member_working_beside_a_standing_leader_is_brought_out_from_under_a_side_column(float dx, float dy)
    {
        var screen = new Vector2(540, 960);
        var half = new Vector2(global::TamselScript.CameraModule.CameraManager.FieldLensSize * 540f / 960f, global::TamselScript.CameraModule.CameraManager.FieldLensSize);
        Engine.Rendering.RectF[] panels = [new(0, 787.5f, 540, 172.5f), new(375, 444, 154.5f, 339), new(12, 417, 72, 363), new(10.5f, 12, 522, 156), new(10.5f, 795, 352.5f, 69)];
        var leader = new Vector2(2f, 1f);
        var member = new HudClearance.Body(leader + new Vector2(dx, dy));
        // The leader stands a second at its work.
        var (centre, onScreen) = Frame(leader, static () => [], (_, list) => list.Add(member), screen, half, panels, inRun: false, seconds: 1f);
        var m = onScreen(member);
        Assert.True(!panels.Any(p => p.Overlaps(m)), $"the member at {m} stands under {string.Join(", ", panels.Where(p => p.Overlaps(m)))} (camera {centre})");
        var l = onScreen(leader);
        Assert.True(!panels.Any(p => p.Overlaps(l)) && l.X >= 0 && l.XMax <= screen.X, $"the leader went to {l}");
    }

    // A run's HUD at 1280x720 as drawn (pixels, origin bottom left): the top bar, the minimap under its right end, the
    // counters on the left (in a boss room the damage and the timer), the room's line on the right.
    private static readonly Engine.Rendering.RectF[] WideRunPanels = [new(370, 607, 540, 113), new(829, 570, 72, 58), new(379, 488, 169, 63), new(379, 451, 169, 32), new(710, 518, 190, 32)];

    private static readonly Vector2 WideScreen = new(1280, 720);
    private static readonly Vector2 WideHalf = new(global::TamselScript.CameraModule.CameraManager.FieldLensSize * 1280f / 720f, global::TamselScript.CameraModule.CameraManager.FieldLensSize);

    private (Vector2 Centre, Func<HudClearance.Body, Engine.Rendering.RectF> OnScreen) Frame(Vector2 leader, Func<IReadOnlyList<HudClearance.Body>> bosses,
        Action<Vector2, List<HudClearance.Body>> mates) => Frame(leader, bosses, mates, WideScreen, WideHalf, WideRunPanels);

    /// <summary>
    /// One frame (or <paramref name="seconds"/> of frames, the leader standing) of the camera in a run or on the field at
    /// a window's size and HUD: its centre, and a body's box on its screen.
    /// </summary>
    private (Vector2 Centre, Func<HudClearance.Body, Engine.Rendering.RectF> OnScreen) Frame(Vector2 leader, Func<IReadOnlyList<HudClearance.Body>> bosses,
        Action<Vector2, List<HudClearance.Body>> mates, Vector2 screen, Vector2 half, Engine.Rendering.RectF[] panels, bool inRun = true, float seconds = 0f)
    {
        var follow = new CamFollowTargetMgr
        {
            LeaderPosition = () => leader,
            InRun = () => inRun,
            Foes = static list => list.Clear(),
            Bosses = bosses,
            Mates = mates,
            ViewHalfSize = () => half,
            ScreenSize = () => screen,
            Panels = () => panels,
            OnJump = static () => { },
        };
        follow.Init(new global::Main.CommonEvent());
        follow.OnWorldEnter(null!);
        var t = 0f;
        do
        {
            _host.Step();
            follow.OnWorldUpdate(null!);
            t += Engine.Timing.Time.DeltaTime;
        }
        while (t < seconds);
        var anchor = follow.CameraAnchor!.LocalPosition;
        var centre = leader + new Vector2(anchor.X, anchor.Y);
        var unit = 2f * half.Y / screen.Y;
        return (centre, b =>
        {
            var p = screen / 2f + (b.Feet - centre) / unit;
            return new(p.X - b.HalfWidth / unit, p.Y, 2f * b.HalfWidth / unit, b.Height / unit);
        }
        );
    }

    private static string Under(Engine.Rendering.RectF box) => string.Join(", ", WideRunPanels.Where(p => p.Overlaps(box)));

    private static bool InView(Engine.Rendering.RectF b) => b.X >= 0 && b.Y >= 0 && b.XMax <= WideScreen.X && b.YMax <= WideScreen.Y;

    /// <summary>
    /// A goblin king drawn beside the damage panel: a hero's width at its feet stood clear of it, while its ears and club
    /// reached under the panel. The camera frees the body as wide and tall as it is drawn.
    /// </summary>
    [Fact]
    public void In_a_boss_room_the_boss_is_kept_clear_of_the_damage_panel_as_wide_as_it_is_drawn()
    {
        var leader = new Vector2(2f, 1f);
        // Half the way and no farther than the most, the boss's feet come out just right of the damage panel's left edge.
        var boss = CamFollowTargetMgr.BodyOf(leader + new Vector2(-3.785f, 1.529f), "GoblinKing");
        var (centre, onScreen) = Frame(leader, () => [boss], static (_, _) => { });

        Assert.True(boss.HalfWidth > HudClearance.BodyHalfWidth && boss.Height > HudClearance.BodyHeight, $"the king is measured as {boss}");
        Assert.True(Under(onScreen(boss)).Length == 0, $"the boss at {onScreen(boss)} stands under {Under(onScreen(boss))} (camera {centre})");
        var l = onScreen(leader);
        Assert.True(InView(l) && Under(l).Length == 0, $"the leader went to {l}");
    }

    /// <summary>
    /// A node-map room: a member stood under the counters panel while the leader and the monsters were kept clear. The
    /// camera frees the members too, without taking the leader out of view or under a panel.
    /// </summary>
    [Theory]
    [InlineData(-0.96f, 0.99f, 0f, 0f)]   // up-left under the counters
    [InlineData(1.3f, 1.3f, 0f, 0f)]      // up-right under the room's line
    [InlineData(-0.96f, 0.99f, 1.3f, 1.3f)] // one under each
    public void In_a_run_members_are_brought_out_from_under_the_panels_and_the_leader_stays_clear(float x1, float y1, float x2, float y2)
    {
        var leader = new Vector2(2f, 1f);
        var members = new List<HudClearance.Body> { new(leader + new Vector2(x1, y1)) };
        if (x2 != 0f || y2 != 0f) members.Add(new(leader + new Vector2(x2, y2)));
        var (centre, onScreen) = Frame(leader, static () => [], (_, list) => list.AddRange(members));

        foreach (var m in members)
            Assert.True(Under(onScreen(m)).Length == 0, $"the member at {onScreen(m)} stands under {Under(onScreen(m))} (camera {centre})");
        var l = onScreen(leader);
        Assert.True(InView(l) && Under(l).Length == 0, $"the leader went to {l}");
    }
}
