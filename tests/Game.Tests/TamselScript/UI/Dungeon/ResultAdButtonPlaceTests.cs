using System.Numerics;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>
/// The result's ad offer: its button stands clear of the joystick (a thumb still steering when the result comes presses
/// no ad) as the leave button keeps off its ring, and its preview shows what the ad would bring, amounts included.
/// </summary>
public sealed class ResultAdButtonPlaceTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 768, 1024 }, { 1280, 720 } };

    /// <summary>A normal level's result opened over the joystick, as a run ends with the stick still shown.</summary>
    private static (RectTransform Joystick, FormDungeonExit Exit) ResultOverJoystick(ContentForms forms)
    {
        // The game's own fit of the canvas to the window's shape.
        forms.Root.SceneObject.AddComponent<global::TamselFramework.UIAdaptive>();
        var stick = forms.UI.OpenFormByName(nameof(FormJoystickTouch))!;
        var exit = forms.UI.OpenFormOfType<FormDungeonExit>(forms.Tables.Dungeon_Type1_Enter!.Get(1))!;
        forms.Step(3);
        return ((RectTransform)stick.Transform.Find("JoyStick")!, exit);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_ad_button_keeps_off_the_joystick_and_its_thumb(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        var (joystick, exit) = ResultOverJoystick(forms);
        var handle = (RectTransform)joystick.Transform.Find("Handle")!;
        var centre = joystick.WorldBounds.Center;
        var thumb = handle.WorldBounds.Width / 2f;
        var ad = ((RectTransform)exit._adAnimButton!.Transform).WorldBounds;
        var nearest = Vector2.Clamp(centre, ad.Position, ad.Position + ad.Size);
        Assert.True(Vector2.Distance(nearest, centre) >= thumb, $"the ad button at {ad} lies {Vector2.Distance(nearest, centre)} px from the joystick's middle {centre}");
        Assert.True(ad.X >= 0 && ad.Y >= 0 && ad.X + ad.Width <= width && ad.Y + ad.Height <= height, $"the ad button at {ad} is off the screen");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_result_button_lies_on_the_joysticks_ring_or_on_another(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        var (joystick, exit) = ResultOverJoystick(forms);
        var ring = joystick.WorldBounds;
        foreach (var (name, button) in new[] { ("leave", exit.btnExit!), ("ad", exit._adAnimButton!), ("next floor", exit._btnEnterNext!) })
        {
            var box = ((RectTransform)button.Transform).WorldBounds;
            Assert.False(box.Overlaps(ring), $"{width}x{height}: the {name} button at {box} lies on the joystick's ring {ring}");
        }
        // Moved up, the leave button still covers none of the ad offer.
        var leave = ((RectTransform)exit.btnExit!.Transform).WorldBounds;
        foreach (var (name, part) in new[] { ("ad button", (RectTransform)exit._adAnimButton!.Transform), ("ad preview", exit._adMaterialParent!) })
            Assert.False(leave.Overlaps(part.WorldBounds), $"{width}x{height}: the leave button at {leave} covers the {name} at {part.WorldBounds}");
    }

    [Fact]
    public void The_ad_preview_shows_each_extra_reward_with_its_amount()
    {
        using var forms = new ContentForms(540, 960);
        var row = forms.Tables.Dungeon_Type1_Enter!.Get(1)!;
        var exit = forms.UI.OpenFormOfType<FormDungeonExit>(row)!;
        forms.Step(3);
        var cells = exit._adMaterialParent!.SceneObject.GetComponentsInChildren<FormBagRowCellView>(false).Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        var expected = DungeonExitVM.PreviewOf(row.Param10).Select(p => row.ExtraRewardList.First(d => d.DropItemId == p.ItemId).DropItemNum).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), cells.Select(c => c._count!.Text));
        Assert.All(cells, c => Assert.True(c._count!.SceneObject.ActiveInHierarchy));
    }
}
