using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hud;

/// <summary>The hub's rental board stands clear of the side entries' column and of every shown hub button, in either window.</summary>
public sealed class RentBoardLayoutTests
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1280, 720)];

    [Fact]
    public async Task The_dogs_slot_covers_no_side_entry_and_no_hub_button()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        // Every entry a player can have shown, then the dog rented.
        foreach (var feature in Enum.GetValues<FeatureSwitch>()) GameProgressDataMgr.Instance.RaiseFeatureUnlocked(feature);
        DogRental.RentTheDog(host, GameEntry.World!.Comps.GetOrCreate<TeamEntry>());
        var bar = HubScreen.TopBar!;
        var board = bar.SceneObject.GetComponentInChildren<RentBoard>(true)!;
        Assert.True(host.StepUntil(() => board.Slots.Count > 0, 600), "the rental board shows no slot");
        var column = (RectTransform)bar.Transform.Find("SideBar/EventEntries")!;

        foreach (var (w, h) in Sizes)
        {
            host.Host.Recorder.Width = w;
            host.Host.Recorder.Height = h;
            host.Step(3);
            var slot = ((RectTransform)board.Slots.First().Transform).WorldBounds;
            Assert.True(slot.Width > 0 && slot.Height > 0, $"{w}x{h}: the slot has no size");
            // The column holds the side entries (store, gifts, tasks) as they unlock: all of it, shown or not yet.
            Assert.False(slot.Overlaps(column.WorldBounds), $"{w}x{h}: the slot {slot} lies in the side entries' column {column.WorldBounds}");
            var under = HubScreen.TopBarButtonsUnder(slot).Where(n => n != board.Slots.First().SceneObject.Name).ToList();
            Assert.True(under.Count == 0, $"{w}x{h}: the slot covers {string.Join(", ", under)}");
            var screen = new Engine.Rendering.RectF(0, 0, w, h);
            Assert.True(slot.X >= screen.X && slot.XMax <= screen.XMax && slot.Y >= screen.Y && slot.YMax <= screen.YMax, $"{w}x{h}: the slot {slot} is not wholly on the screen");
        }
    }
}
