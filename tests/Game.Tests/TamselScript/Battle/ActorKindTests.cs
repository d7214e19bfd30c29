/*
 * Pins small rules about actor kinds, animation events and actor records that other code relies
 * on: kinds are separate bits with fixed values, only some of them use the creature configs, and
 * only some events can be bound by skills.
 */
using System.Numerics;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class ActorKindTests
{
    [Fact]
    public void Every_actor_kind_is_its_own_bit_so_sets_of_kinds_combine()
    {
        var values = Enum.GetValues<CreateType>().Select(v => (int)v).ToArray();
        // v & (v - 1) clears the lowest set bit, so only a single bit leaves zero: 4096 & 4095 is
        // 0, but 6 & 5 is 4.
        Assert.All(values, v => Assert.True(v > 0 && (v & (v - 1)) == 0, $"{v} is not one bit"));
        Assert.Equal(values.Length, values.Distinct().Count());
        Assert.Equal(1, (int)CreateType.Monster);
        Assert.Equal(4096, (int)CreateType.Other);
        Assert.Equal(8192, (int)CreateType.Summon);
    }

    [Theory]
    [InlineData(CreateType.Monster, true)]
    [InlineData(CreateType.Team, true)]
    [InlineData(CreateType.Collect, true)]
    [InlineData(CreateType.Summon, true)]
    [InlineData(CreateType.Building, false)]
    [InlineData(CreateType.MovieActor, false)]
    public void Creatures_and_collectables_take_their_rows_from_the_creature_configs(CreateType kind, bool roleConfig) =>
        Assert.Equal(roleConfig, kind.UsesRoleConfig());

    /// <summary>
    /// The fraction is cut off towards zero, so -3.5 gives -3 where rounding down would give -4.
    /// The y value of 99 must have no influence.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(-3.5f, -3)]
    [InlineData(0.2f, 0)]
    public void The_area_mask_port_takes_the_whole_number_of_x(float x, int mask) =>
        Assert.Equal(mask, RenderPort.AreaMaskOf(new Vector2(x, 99f)));

    [Theory]
    [InlineData(AnimEventType.BulletEvent, true)]
    [InlineData(AnimEventType.ReachEvent, true)]
    [InlineData(AnimEventType.BulletOnceEvent, true)]
    [InlineData(AnimEventType.None, false)]
    [InlineData(AnimEventType.ChangeColor, false)]
    public void Skills_bind_only_bullet_and_reach_events(AnimEventType type, bool bindable) => Assert.Equal(bindable, type.IsBindable());

    [Fact]
    public void An_actor_record_has_no_drop_and_stands_idle()
    {
        var data = CreatureData.ForActor(12, 1001, CreateType.Team, level: 3, protoRoleId: 1001201);
        // A DropId of -1 marks the record as having no drop.
        Assert.Equal((12, 1001, -1, 1001201, 3), (data.Uid, data.ConfigId, data.DropId, data.ProtoRoleId, data.CurLv));
        Assert.Equal(ActionState.Idle, data.EActionState);
        Assert.Equal(2, (int)data.EActionState);
    }
}
