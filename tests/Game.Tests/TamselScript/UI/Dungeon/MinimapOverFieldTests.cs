using System.Numerics;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The dungeon minimap keeps out of the fight: small, see-through, in a corner clear of the other HUD panels.</summary>
public sealed class MinimapOverFieldTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 768, 1024 }, { 1280, 720 }, { 1366, 768 } };

    // Every HUD form a dungeon shows beside the minimap: the resource strip on top, the run's state and floor panels
    // of each mode (a boss run's damage and timer panels among them, shown or not).
    private static readonly string[] s_dungeonHud =
        ["FormTopStatePanel", "FormDungeonType1States", "FormDungeonType2States", "FormDunPlay2MainStates"];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_minimap_stays_off_the_middle_of_the_field_and_lets_monsters_show_through(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        // The game's own fit of the canvas to the window's shape.
        forms.Root.SceneObject.AddComponent<global::TamselFramework.UIAdaptive>();
        var minimap = (FormDungeonMinimap)forms.UI.OpenFormByName(nameof(FormDungeonMinimap))!;
        var others = s_dungeonHud.Select(n => forms.UI.OpenFormByName(n)!).ToList();
        forms.Step(3);
        var panel = (RectTransform)minimap.DrawMinimapParent!.Transform.Parent!;
        var box = panel.WorldBounds;
        var screen = new Vector2(width, height);

        Assert.True(box.Width * box.Height <= 0.05f * width * height, $"the minimap takes {box.Width}x{box.Height} of {width}x{height}");
        Assert.True(panel.SceneObject.GetComponent<Image>()!.Color.A <= 128, "the minimap's panel hides what is under it");
        // The team fights around the middle of the screen, where the camera holds the leader (its reach is about that far).
        var centre = screen / 2f;
        var nearest = Vector2.Clamp(centre, new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y + box.Height));
        Assert.True(Vector2.Distance(nearest, centre) >= 0.36f * MathF.Min(width, height),
            $"the minimap at {box} reaches to {Vector2.Distance(nearest, centre)} px of the field's middle");
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= width && box.Y + box.Height <= height, $"the minimap at {box} is off the screen");
        foreach (var form in others)
            for (var i = 0; i < form.Transform.ChildCount; i++)
                // The treasure bag is a dialog over the whole field, not a panel beside it.
                if (form.Transform.GetChild(i) is RectTransform rt && rt.SceneObject.Name != "TreasureBag" && rt.WorldBounds.Overlaps(box))
                    Assert.Fail($"the minimap at {box} lies over {form.SceneObject.Name}/{rt.SceneObject.Name} at {rt.WorldBounds}");
    }

    /// <summary>
    /// The run's counters, timer and floor panels stand over the field beside the fight: a monster that walks under one
    /// shows through it as it does through the minimap (a nearly opaque counter panel once hid a room's last monster,
    /// all but its focus frame). The leave and next-door buttons are buttons to find, not panels.
    /// </summary>
    [Theory]
    [InlineData("FormDungeonType1States")]
    [InlineData("FormDungeonType2States")]
    public void The_runs_panels_over_the_field_let_monsters_show_through(string formName)
    {
        using var forms = new ContentForms(540, 960);
        var form = forms.UI.OpenFormByName(formName)!;
        forms.Step(2);
        var panels = 0;
        for (var i = 0; i < form.Transform.ChildCount; i++)
        {
            var child = form.Transform.GetChild(i).SceneObject;
            if (child.Name == "TreasureBag" || child.Name.StartsWith("btn", StringComparison.Ordinal) || child.GetComponent<Image>() is not { } image) continue;
            panels++;
            Assert.True(image.Color.A <= 128, $"{formName}/{child.Name} hides the field under it (alpha {image.Color.A})");
        }
        Assert.True(panels >= 2, $"{formName} shows {panels} panels");
    }

    [Fact]
    public void A_marker_far_from_the_middle_of_the_map_stays_on_the_panel_edge()
    {
        using var forms = new ContentForms(540, 960);
        var minimap = (FormDungeonMinimap)forms.UI.OpenFormByName(nameof(FormDungeonMinimap))!;
        forms.Step(2);
        minimap.SetScale(4);
        var half = minimap.DrawMinimapParent!.SizeDelta / 2f;
        minimap.UpdateMarker(1, FormDungeonMinimap.ModeShow, FormDungeonMinimap.KindEnemy, new Vector2(2, -3));
        minimap.UpdateMarker(2, FormDungeonMinimap.ModeShow, FormDungeonMinimap.KindBoss, new Vector2(90, -70));
        Assert.Equal(new Vector3(8, -12, 0), minimap.Markers[1].RectTransform!.AnchoredPosition3D);
        Assert.Equal(new Vector3(half.X, -half.Y, 0), minimap.Markers[2].RectTransform!.AnchoredPosition3D);
    }
}
