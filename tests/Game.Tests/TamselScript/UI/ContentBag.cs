using System.Text.Json.Nodes;
using Game.Tests.TamselScript.ItemModule;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.UI;

/// <summary>A bag recovered from a JSON list of records, wired as the game's bag and item facade, on a stepped clock.</summary>
internal sealed class ContentBag : IDisposable
{
    public SteppedScheduler Clock { get; } = new();
    public CommonEvent Bus { get; } = new();
    public BagMgr Bag { get; }

    public ContentBag(string records)
    {
        // Grants reach the bag, as outside a dungeon, whatever run an earlier test left.
        DropHelper.Mode = DropMode.Normal;
        ItemServices.Events = () => Bus;
        ItemServices.Delay = (seconds, action) => Clock.Schedule(seconds, action);
        ItemServices.Screens = new FakeScreens();
        new ItemEventHandle().Init();
        Bag = new BagMgr((_, _, _, _, _) => { }, Clock.Schedule);
        Bag.Recover(new JsonObject { ["bag"] = JsonNode.Parse(records) });
        GameEntry.Item = new ItemFactory(Bag);
        GameEntry.Bag = Bag;
    }

    public void Dispose()
    {
        ItemServices.Reset();
        GameEntry.Item = null;
        GameEntry.Bag = null;
    }
}
