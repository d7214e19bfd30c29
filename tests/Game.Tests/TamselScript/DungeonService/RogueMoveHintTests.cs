/*
 * Runs a headless game into the roguelike run and watches the guide form that asks the player to
 * move. One test compares the hint's place with the live joystick and then opens and closes a buff
 * choice form over it; the other holds a movement key until the hint closes. Both need the same
 * order: the captain's start done, then EnterRoguelikeRun, then a wait until the hint has a
 * visible alpha.
 */
using Engine.Input;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The roguelike run's move hint: it points at the one joystick there is, steps aside for the room's buff cards and ends on the first move.</summary>
public class RogueMoveHintTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    /// <summary>
    /// Looks through every open form, so a joystick base drawn by the guide form itself would raise
    /// the count from 1 to 2. Inactive images are left out.
    /// </summary>
    private static int SticksDrawn()
    {
        var count = 0;
        foreach (var form in GameEntry.UI!.OpenForms)
            foreach (var image in form.SceneObject.GetComponentsInChildren<Image>())
                if (image.SceneObject.ActiveInHierarchy && image.Sprite?.Name is { } name && name.Contains("joystick_base", StringComparison.Ordinal)) count++;
        return count;
    }

    [Fact]
    public async Task The_hint_draws_no_second_joystick_and_hides_under_the_buff_choice()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        // Gives null both for a missing form and for an inactive one, so a wait for null accepts
        // either ending.
        FormGuideInput? Hint() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive() ? f : null;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun());
        Assert.True(host.StepUntil(() => Hint() is { guideMove.Alpha: > 0f }, 4000));
        Assert.Equal(1, SticksDrawn());
        // The hand circles the joystick's own stick.
        var stick = ((RectTransform)FormJoystickTouch.Instance!.JoyStickImg!.Transform).WorldBounds;
        var hint = ((RectTransform)Hint()!.guideMove!.Transform).WorldBounds;
        Assert.True(hint.Contains(stick.Center), $"hint {hint} stick {stick}");

        var choice = GameEntry.UI!.OpenFormByName(nameof(FormDunPlayThreeBuffChoice))!;
        host.Step(3);
        Assert.Equal(0f, Hint()!.guideMove!.Alpha);
        choice.Close();
        host.Step(3);
        Assert.Equal(1f, Hint()!.guideMove!.Alpha);
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.Up)]
    public async Task Walking_by_the_keys_ends_the_hint_as_a_drag_does(Key key)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        FormGuideInput? Hint() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive() ? f : null;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }), "the team on the hub");
        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun(), "the roguelike run entered");
        Assert.True(host.StepUntil(() => Hint() is { Armed: true, guideMove.Alpha: > 0f }, 4000), "the move hint armed and shown");
        // Taken before the key goes down, so the later comparison proves that the key moved the
        // captain and did not merely close the hint.
        var from = Team.Captain!.Position;
        host.Host.SimulatedInput.Press(key);
        // The key stays held through this wait. Closing is accepted as well as gone, because the
        // form may outlast the first move; the last wait covers its removal.
        Assert.True(host.StepUntil(() => Hint() is null or { Closing: true }, 120), $"the hint closing on a held {key}: {(Hint() is { } h ? $"open, closing {h.Closing}" : "gone")}");
        Assert.NotEqual(from, Team.Captain!.Position);
        host.Host.SimulatedInput.Release(key);
        Assert.True(host.StepUntil(() => Hint() is null, 600), "the hint gone a little after the first move");
    }
}
