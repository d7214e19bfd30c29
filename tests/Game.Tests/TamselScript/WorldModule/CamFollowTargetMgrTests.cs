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
        var follow = new CamFollowTargetMgr
        {
            LeaderPosition = () => leader,
            InRun = static () => true,
            Bosses = () => [boss],
            ViewHalfSize = () => half,
            ScreenSize = () => screen,
            Panels = () => panels,
            OnJump = static () => { },
        };
        follow.Init(new global::Main.CommonEvent());
        follow.OnWorldEnter(null!);
        _host.Step();
        follow.OnWorldUpdate(null!);

        var anchor = follow.CameraAnchor!.LocalPosition;
        var centre = leader + new Vector2(anchor.X, anchor.Y);
        var unit = 2f * half.Y / screen.Y;
        Engine.Rendering.RectF Body(Vector2 feet)
        {
            var p = screen / 2f + (feet - centre) / unit;
            return new(p.X - HudClearance.BodyHalfWidth / unit, p.Y, 2f * HudClearance.BodyHalfWidth / unit, HudClearance.BodyHeight / unit);
        }
        var halfway = CamFollowTargetMgr.BossFraming(leader, [boss]);
        Assert.True(Vector2.Distance(centre, leader + halfway) > 0.05f, "the camera stopped half the way, with the boss under the counters");
        Assert.DoesNotContain(panels, p => p.Overlaps(Body(boss)));
        var l = Body(leader);
        Assert.True(l.X >= 0 && l.Y >= 0 && l.XMax <= screen.X && l.YMax <= screen.Y, $"the leader left the view ({l})");
    }
}
