using Engine.Effects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.Battle;
using Game.Tests.TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

/// <summary>
/// The leader's hurt flashes the screen red through the main camera's post effect: what the flash needs is made as
/// the HUD enters the map, so the first hurt of a fight makes nothing and looks as every later one.
/// </summary>
public class HurtFlashTests
{
    [Fact]
    public async Task The_leaders_first_hurt_flashes_the_main_camera_red_and_makes_nothing()
    {
        var (game, team, _, hud) = await MonsterCreatureReuseTests.Start();
        await using var _ = game;
        hud.ShowNumbers = static () => false;
        var leader = team.Captain!.Creature;
        hud.Tick(1f / 60f);
        Assert.NotNull(hud.BarOf(leader.Uid));
        var post = Camera.Main!.SceneObject.GetComponent<CameraPostEffects>()!;
        Assert.False(post.IsFlashing);

        var bytes = ThreadBytes.Of(() => leader.OnHurt(1, 0, 0, HurtFlag.None, 0));

        Assert.Equal(1, hud.HurtFlashes);
        Assert.True(post.IsFlashing);
        Assert.Equal(global::TamselScript.WorldModule.CombatHud.CombatHud.HurtFlashColor, post.Settings.FlashColor);
        Assert.Equal(1f, post.Settings.FlashAmount);
        // It fades out over its few frames.
        game.Host.Step(10);
        Assert.False(post.IsFlashing);
        Assert.Equal(0f, post.Settings.FlashAmount);
        Assert.Equal(0, bytes);
    }
}
