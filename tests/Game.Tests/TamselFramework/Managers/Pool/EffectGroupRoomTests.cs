/*
 * Starts the headless game and checks that the effect group can take its full number of effects at
 * once without allocating on the calling thread.
 */
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using Xunit;

namespace Game.Tests.TamselFramework.Managers.Pool;

/// <summary>The effect group of the running game, from its first scene on.</summary>
public class EffectGroupRoomTests
{
    [Fact]
    public async Task The_effect_group_has_room_for_a_fights_effects_out_together_from_the_first_scene_on()
    {
        await using var game = await HeadlessGame.StartAsync();
        var group = GameEntry.Instance!.EffectGroup!;
        Assert.DoesNotContain(group.Children, c => c.SceneObject.Name == "RoomStandIn");
        // Made and listed before measuring, so only the parenting is counted. Children already in
        // the group are subtracted, so the group ends exactly at EffectsOutAtOnce.
        var effects = Enumerable.Range(0, SceneObjectPool.EffectsOutAtOnce - group.ChildCount).Select(_ => new SceneObject("Effect")).ToList();
        var bytes = ThreadBytes.Of(() =>
        {
            foreach (var effect in effects) effect.Transform.SetParent(group, false);
        });
        Assert.Equal(SceneObjectPool.EffectsOutAtOnce, group.ChildCount);
        Assert.Equal(0, bytes);
    }
}
