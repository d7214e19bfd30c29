using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

public class CreatureStartRoutineTests
{
    [Fact]
    public void The_start_takes_three_frames_and_no_hit_lands_before_the_state_machine()
    {
        using var f = new BattleFixture();
        var c = f.World.Spawn(CreateType.Team, BattleFixture.Knight, 1, Vector2.Zero, startNow: false)!;
        var trees = 0;
        var start = new CreatureStartRoutine(c, () => trees++);

        // Step 1 runs at once: no state yet, so a hit is ignored.
        Assert.Equal(1, start.Step);
        Assert.Equal(ActionState.None, c.State);
        c.OnHurt(10, 5, 0, HurtFlag.None, 0);
        Assert.Equal(0, c.LastDisplayId);

        start.Tick(); // frame 1: the state machine
        Assert.Equal(ActionState.Idle, c.State);
        Assert.Equal(0, c.CurHp);
        c.OnHurt(10, 5, 0, HurtFlag.None, 0); // now a hit lands
        Assert.Equal(5, c.LastDisplayId);

        start.Tick(); // frame 2: a target with its skills and full hit points
        Assert.Equal(c.GetMaxHp(), c.CurHp);
        Assert.True(c.CurHp > 0);
        Assert.Equal(0, trees);

        Assert.True(start.Tick()); // frame 3: the tree
        Assert.Equal(1, trees);
        Assert.True(start.Tick());
        Assert.Equal(1, trees);
    }
}
