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
}
