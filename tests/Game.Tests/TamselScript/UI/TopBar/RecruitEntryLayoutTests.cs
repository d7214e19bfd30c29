/*
 * Unlocks the Recruit entry on a started hub and, in one running game, resizes the window through
 * several sizes. At each size it compares the world bounds of the entry's faces, icon and name,
 * with y growing upwards.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The hub's Recruit entry shows its board's faces between its icon and its name, over neither.</summary>
public sealed class RecruitEntryLayoutTests
{
    /// <summary>
    /// An upright phone shape, a 3:4 window and a landscape one.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (768, 1024), (1280, 720)];

    [Fact]
    public async Task The_faces_cover_neither_the_name_nor_the_icon_in_any_window()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        var entry = HubScreen.TopBar!.btnDrawCard!;
        Assert.True(host.StepUntil(() => entry.SceneObject.ActiveInHierarchy, 600));
        var faces = (RectTransform)entry.Transform.Find("Preview")!;
        var icon = (RectTransform)entry.Transform.Find("Icon")!;
        var name = entry.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!;
        foreach (var (w, h) in Sizes)
        {
            // The recorder's size acts as the window's; the frames after it let the layout follow
            // before bounds are read.
            host.Host.Recorder.Width = w;
            host.Host.Recorder.Height = h;
            host.Step(3);
            var box = name.RectTransform!.WorldBounds;
            // The name's drawn lines stand in the middle of its box.
            var scale = name.Canvas!.ScaleFactor;
            // PreferredHeight is in canvas units and WorldBounds in pixels, hence the scale. Half
            // the text's height above the box's centre is its top edge.
            var half = name.PreferredHeight * scale / 2f;
            var textTop = box.Center.Y + half;
            Assert.True(faces.WorldBounds.Y >= textTop - 0.5f, $"{w}x{h}: the faces reach down to {faces.WorldBounds.Y}, into the name's line at {textTop}");
            Assert.True(faces.WorldBounds.YMax <= icon.WorldBounds.Y + 0.5f, $"{w}x{h}: the faces reach up into the icon");
            HubScreen.ReadableInItsBox(name, $"{w}x{h} Recruit");
        }
    }
}
