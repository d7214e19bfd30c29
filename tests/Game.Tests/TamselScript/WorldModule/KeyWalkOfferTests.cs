using System.Numerics;
using Engine.Input;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule.RentTrigger;
using TamselScript.WorldModule.TreasureBox;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>
/// Walking by the keys into an offer on the hub (a Free rewards box, a rental spot) and on against whatever holds the
/// leader there opens nothing: the player is walking, as with the stick held. Letting go of the keys is a stop.
/// </summary>
public class KeyWalkOfferTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    public static TheoryData<string> Offers => new() { "free rewards box", "rental spot" };

    [Theory]
    [MemberData(nameof(Offers))]
    public async Task A_key_held_against_an_offer_opens_nothing_and_letting_go_opens_it_once(string offer)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }), "the team on the hub");
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        var ui = GameEntry.UI!;
        // The offer's own form only, so nothing else the hub opens meanwhile counts.
        Type[] offered = offer == "rental spot" ? [typeof(FormLease)] : [typeof(FormNewTreasureBox), typeof(FormADIncreaseResOnce)];
        var forms = offered.Select(static t => t.Name).ToArray();
        int OpenForms() => ui.OpenForms.Count(f => f.IsActive() && forms.Contains(f.FormName));
        Vector2 spot;
        if (offer == "rental spot")
        {
            var rents = GameEntry.World!.Comps.Find<RentTriggerSystem>()!;
            Assert.True(host.StepUntil(() => rents.Triggers.Any(), 600), "a rental spot on the hub");
            spot = rents.Triggers.First().Position;
        }
        else
        {
            var boxes = GameEntry.World!.Comps.Find<TreasureBoxSystem>()!;
            Assert.True(host.StepUntil(() => boxes.Boxes.Any(b => b.Feature is AdOptionBox or AdTreasureBox), 600), "a Free rewards box on the hub");
            spot = boxes.Boxes.First(b => b.Feature is AdOptionBox or AdTreasureBox).CurrentPosition();
        }
        var before = OpenForms();
        // The team's AI stands still, so the leader stays where put whatever the keys say: held as against a fence.
        global::TamselScript.WorldModule.WorldTool.SetPauseAI(true);
        Team.Captain!.SetPosition(spot);

        // Walked in by the keys and held there, as against a fence: the keys stay down for three seconds.
        host.Host.SimulatedInput.Press(Key.D);
        host.Step(180);
        Assert.True(OpenForms() == before, $"the {offer} opened a form while the player walked on by the keys");

        // Let go: the leader stands, and the offer opens, once. An offer waits for an uncovered map: what else opens
        // over it meanwhile is closed as a player would.
        host.Host.SimulatedInput.Release(Key.D);
        var closed = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            if (OpenForms() > before) return true;
            Popups.CloseAllBut(closed, offered);
            return false;
        }, 300), $"the {offer} offered nothing once the keys were let go: {Popups.Cover(closed)}, base only {ui.OnlyBaseFormsOpen.Value}, leader {Team.Captain!.Position} spot {spot}");
    }
}
