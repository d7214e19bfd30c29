using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using Events = global::Main.CommonEventDefine;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// The leader readies a skill on every attack and tells its reach boxed: the reaches of every member's skills are
/// boxed as its tree is built, so whoever leads, its first attacks in a fight box nothing.
/// </summary>
public class LeaderReachTests
{
    private const int Mage = 1004201;

    // The hub with the dog rented and the mage in the team, every member started.
    private static async Task<(HeadlessGame Game, TeamEntry Team)> WithWholeTeam()
    {
        var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        DogRental.RentTheDog(game.Host, team);
        if (team.Members.All(m => m.ConfigId != Mage)) team.Spawn(Mage, 1, team.LeaderPosition() + new Vector2(0.5f, 0), false);
        Assert.True(game.Host.StepUntil(() => team.Members.All(m => m.Start.IsDone)), "the team never stood ready");
        // What listens for the reach answers its first one with the test's own boxes: its first-time work is not the team's.
        var bus = GameEntry.Event!.CommonEvent;
        bus.Dispatch(Events.SkillPrepareEvent, (object)123.5f);
        bus.Dispatch(Events.SkillPrepareEvent, (object)0f);
        return (game, team);
    }

    [Fact]
    public async Task Every_members_reach_is_boxed_as_it_stands_and_its_telling_makes_nothing()
    {
        var (game, team) = await WithWholeTeam();
        await using var _ = game;
        var battle = team.Battle!;
        var leader = team.Captain!.Creature;
        var told = new List<object?>();
        global::Main.OnActionHandler listen = told.Add;
        var bus = GameEntry.Event!.CommonEvent;
        bus.AddListener(Events.SkillPrepareEvent, listen);
        try
        {
            var reaches = team.Members.SelectMany(m => battle.Skills.GetSkills(m.Uid)!).Select(s => s.AttackRange).Distinct().ToList();
            Assert.True(reaches.Count >= 4, $"the team's skills have {reaches.Count} reaches");
            Assert.True(team.IsReachBoxed(0f), "the detect's end is not boxed");
            foreach (var reach in reaches)
            {
                Assert.True(team.IsReachBoxed(reach), $"reach {reach} is not boxed");
                told.Clear();
                // A skill readied and the detect run out, as the leader's attack and the 5 s after it tell them.
                told.EnsureCapacity(4);
                Assert.Equal(0, ThreadBytes.Of(() =>
                {
                    leader.InvokeDetectCircle(true, reach);
                    leader.InvokeDetectCircle(false, -1f);
                }));
                Assert.Equal(new[] { reach, 0f }, told.Cast<float>().ToArray());
            }
        }
        finally
        {
            bus.RemoveListener(Events.SkillPrepareEvent, listen);
        }
    }
}
