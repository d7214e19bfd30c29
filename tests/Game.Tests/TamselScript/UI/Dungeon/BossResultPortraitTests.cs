/*
 * Opens the boss result form with a damage table keyed by team member uid and waits until each
 * attacker has a visible row with a loaded portrait. It runs once with the rented dog still in the
 * team and once after it has left.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The boss result's rows on the real team: every attacker of the team shows its own portrait.</summary>
public sealed class BossResultPortraitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the dog's rental ends between its hits and the result
    public async Task Every_team_attacker_has_its_portrait_on_the_boss_result_the_rented_dog_too(bool rentalEnded)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var team = TeamEntry.Current!;
        DogRental.RentTheDog(host, team);
        var damages = new Dictionary<int, int>();
        var hits = 100;
        // The increment runs before the store, giving 150, 200, 250 and so on; distinct amounts
        // let a failure name the row by its damage.
        foreach (var member in team.Members) damages[member.Uid] = hits += 50;
        Assert.True(damages.Count >= 2, $"the team has {damages.Count} members with the dog");
        var who = string.Join(", ", team.Members.Select(m => $"{m.ConfigId}={damages[m.Uid]}"));
        Assert.True(HubScreen.IconsLoad(host), "icons do not load in this process");
        if (rentalEnded)
        {
            // The dog leaves the team but its uid stays in damages, so its row is still expected.
            Assert.True(team.RemoveRentedHero(TeamEntry.DogRoleId), "the dog's rental did not end");
            host.Step(2);
        }

        var form = (FormBossDungeonExit)GameEntry.UI!.OpenFormByName(nameof(FormBossDungeonExit), damages)!;
        var blank = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            var rows = form.scroller!.ActiveCellViews.Where(v => v.SceneObject.ActiveInHierarchy).ToList();
            // A missing node, a missing Image, a disabled one and one without a sprite all count
            // as blank.
            blank = rows.Where(r => r.Transform.Find("iconbase/hurt_icon")?.SceneObject.GetComponent<Image>() is not { Enabled: true, ActiveSprite: not null })
                .Select(r => r.Transform.Find("Slider/hurt_value")?.SceneObject.GetComponent<Label>()?.Text ?? "?").ToList();
            // The row count matters: with no rows built yet, blank would be empty too.
            return rows.Count == damages.Count && blank.Count == 0;
        }, 300, 30), $"rows without a portrait (by damage): {string.Join(", ", blank)}; the attackers: {who}");
        form.Close();
    }
}
