/*
 * Measures what a large, settled UI form adds to a frame by running the same benchmark with and
 * without it. Setup makes a UIBenchScene, lets BuildForm fill it when Widgets is above zero, and
 * runs frames before measuring starts. Frame then runs one host frame per operation, and Cleanup
 * disposes the scene. No code here touches the form between frames, so the figures hold the cost
 * of keeping a screen up, not of building or editing it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One headless frame (update, layout, drawing) of a full-screen form with 500 widgets against the same frame with
/// only the UI root. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class FormFrameBenchmark
{
    private UIBenchScene _scene = null!;

    /// <summary>
    /// BenchmarkDotNet runs Setup again for each value, so 0 gets a scene of its own with the bare
    /// root; subtracting its figure from that of 500 leaves the form's share.
    /// </summary>
    [Params(0, 500)]
    public int Widgets;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new UIBenchScene();
        if (Widgets > 0) BuildForm(_scene, Widgets);
        // The first layout and other first-time work fall into these frames, outside the
        // measurement.
        for (var i = 0; i < 60; i++) _scene.Host.RunFrame();
    }

    /// <summary>
    /// A form like the game's screens: a background, a title bar, and a grid of item slots (each a button with a
    /// sliced frame, an icon, a count label and a badge) in a grid layout, plus a tab row of toggles.
    /// </summary>
    private static void BuildForm(UIBenchScene s, int widgets)
    {
        var form = s.Fill("Form", s.Root);
        var canvas = form.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 110;
        form.SceneObject.AddComponent<GraphicRaycaster>();
        form.SceneObject.AddComponent<CanvasGroup>();
        form.SceneObject.AddComponent<Image>().Color = new Color(20, 24, 34);
        // Starts at 1 for the background. The Tabs and Grid containers are not counted, so the
        // title's 2 and the tabs' 8 bring it to 11 before the slots.
        var count = 1;

        var title = s.Node("Title", form, new Vector2(0, 120));
        // Both anchors sit on the parent's top edge and the width delta is 0, so the bar is as
        // wide as the form and hangs 120 down from it.
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = new Vector2(1, 1);
        title.Pivot = new Vector2(0.5f, 1);
        title.SceneObject.AddComponent<Image>().Sprite = s.Sprite;
        var titleText = s.Fill("Text", title).SceneObject.AddComponent<Label>();
        titleText.Text = "<b>Bag</b> <color=#ffcc00>128/200</color>";
        titleText.FontSize = 44;
        titleText.Alignment = TextAnchor.MiddleCenter;
        count += 2;

        var tabs = s.Node("Tabs", form, new Vector2(680, 80), new Vector2(0, 480));
        var tabLayout = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.Spacing = 10;
        tabLayout.ChildControlWidth = tabLayout.ChildControlHeight = true;
        var group = tabs.SceneObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < 4; i++)
        {
            var tab = s.Node("Tab" + i, tabs, new Vector2(100, 80));
            tab.SceneObject.AddComponent<Image>().Sprite = s.Sprite;
            var toggle = tab.SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.IsOn = i == 0;
            var label = s.Fill("Label", tab).SceneObject.AddComponent<Label>();
            label.Text = "Tab " + i;
            label.Alignment = TextAnchor.MiddleCenter;
            count += 2;
        }

        var grid = s.Node("Grid", form, new Vector2(680, 900), new Vector2(0, -60));
        var gl = grid.SceneObject.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(60, 60);
        gl.Spacing = new Vector2(8, 8);
        gl.Constraint = GridConstraint.FixedColumnCount;
        // Ten cells of 60 with nine gaps of 8 take 672 of the grid's 680 width.
        gl.ConstraintCount = 10;
        var slot = 0;
        // Slots are added whole, so the total can pass the target by up to three: for 500, 123
        // slots give 11 + 492 = 503.
        while (count < widgets)
        {
            var cell = s.Node("Slot" + slot, grid, new Vector2(60, 60));
            var frame = cell.SceneObject.AddComponent<Image>();
            frame.Sprite = s.Sprite;
            frame.Type = ImageType.Sliced;
            cell.SceneObject.AddComponent<Button>();
            var icon = s.Node("Icon", cell, new Vector2(44, 44));
            icon.SceneObject.AddComponent<Image>().Sprite = s.Sprite;
            var num = s.Node("Count", cell, new Vector2(56, 20), new Vector2(0, -18));
            var numLabel = num.SceneObject.AddComponent<Label>();
            // Varies the text while keeping it to three digits at most: slot 76 shows 988, slot 77
            // wraps from 1001 to 2.
            numLabel.Text = (slot * 13 % 999).ToString();
            numLabel.FontSize = 16;
            numLabel.Alignment = TextAnchor.LowerRight;
            var badge = s.Node("Badge", cell, new Vector2(14, 14), new Vector2(24, 24));
            badge.SceneObject.AddComponent<Image>().Color = new Color(230, 40, 40);
            slot++;
            count += 4;
        }
    }

    [Benchmark]
    public void Frame() => _scene.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
