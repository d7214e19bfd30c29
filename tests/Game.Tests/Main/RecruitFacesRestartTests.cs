using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DrawCard;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.Main;

/// <summary>The hub's Recruit entry shows the heroes of the current board from its first showing, and still after the game is started again.</summary>
public class RecruitFacesRestartTests
{
    private const string HubEntered = "World: entered map 331.";

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static int[] Faces() =>
        HubScreen.TopBar!.btnDrawCard!.SceneObject.GetComponent<BtnDrawCardOnTop>()!.heroIconItems.Select(i => i!.ProtoRoleID.Value).ToArray();

    [Fact]
    public async Task The_recruit_entry_shows_its_board_heroes_before_the_draw_opens_and_after_a_restart()
    {
        await using var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        // The entry shows with the feature and asks for its board itself: the draw was never opened.
        GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        Assert.True(game.Host.StepUntil(() => Faces().All(id => id > 0), 600), "the entry never showed the board's heroes: " + string.Join(",", Faces()));
        var before = Faces();

        game.Restart(HubEntered);
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }), "the team never stood on the hub after the restart");
        Assert.True(GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableDrawCard));
        // The board comes with the server's reply, which a busy machine may take a while to hand over.
        Assert.True(game.Host.StepUntil(() => Faces().SequenceEqual(before), 600),
            $"after the restart the entry shows {string.Join(",", Faces())}, not the board's {string.Join(",", before)}");
        game.Host.Step(60);
        Assert.Equal(before, Faces());
    }
}
