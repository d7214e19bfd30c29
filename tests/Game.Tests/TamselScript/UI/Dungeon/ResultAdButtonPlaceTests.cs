using System.Numerics;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The result's ad button stands clear of the joystick: a thumb still steering when the result comes presses no ad.</summary>
public sealed class ResultAdButtonPlaceTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 768, 1024 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_ad_button_keeps_off_the_joystick_and_its_thumb(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        // The game's own fit of the canvas to the window's shape.
        forms.Root.SceneObject.AddComponent<global::TamselFramework.UIAdaptive>();
        var stick = forms.UI.OpenFormByName(nameof(FormJoystickTouch))!;
        var exit = forms.UI.OpenFormOfType<FormDungeonExit>(forms.Tables.Dungeon_Type1_Enter!.Get(1))!;
        forms.Step(3);
        var joystick = (RectTransform)stick.Transform.Find("JoyStick")!;
        var handle = (RectTransform)joystick.Transform.Find("Handle")!;
        var centre = joystick.WorldBounds.Center;
        var thumb = handle.WorldBounds.Width / 2f;
        var ad = ((RectTransform)exit._adAnimButton!.Transform).WorldBounds;
        var nearest = Vector2.Clamp(centre, ad.Position, ad.Position + ad.Size);
        Assert.True(Vector2.Distance(nearest, centre) >= thumb, $"the ad button at {ad} lies {Vector2.Distance(nearest, centre)} px from the joystick's middle {centre}");
        Assert.True(ad.X >= 0 && ad.Y >= 0 && ad.X + ad.Width <= width && ad.Y + ad.Height <= height, $"the ad button at {ad} is off the screen");
    }
}
