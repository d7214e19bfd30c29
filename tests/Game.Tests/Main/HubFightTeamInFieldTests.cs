using System.Numerics;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.Battle;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// On the hub in a portrait window the camera leaned toward a monster fought a few units off until the leader stood
/// at the view's edge, and the members standing round the leader went under the side column there. The team now
/// stays in the field between the columns as far as the monster stays shown: where the field cannot hold both, a
/// member on the far side gives way (the monster's damage numbers must rise over the monster), never the leader.
/// </summary>
public sealed class HubFightTeamInFieldTests(ITestOutputHelper output)
{
    private const int Slime = 2001101;
    private const float WatchSeconds = 8f;
    // The camera eases over once the monster is fought: looks start after this.
    private const float SettleSeconds = 1.5f;
    private const float HiddenShare = 0.25f;

    // Monsters beside the leader, as far off as the fight still frames them, with whether the view shows the monster
    // clear of the HUD with the leader in the field between the columns, and whether the field holds the whole team
    // beside it too. In the first four spots (which brought the team under a column) and the two far ones the leader
    // and the monster cannot both stand clear: the leader keeps its place, and the team with it. In the last four the
    // give-back to the team once took the monster under the left column though the field held them all. In the very
    // last the members beside the leader stand level with it and a little farther out, the right one beside the right
    // column's lowest button: the camera spent its room on the monster and left that member under the button.
    [Theory]
    [InlineData(540, 960, -2.5f, -3.5f, false, false)]
    [InlineData(540, 960, 2.5f, -3.5f, false, false)]
    [InlineData(768, 1024, -3.7f, -2.5f, false, false)]
    [InlineData(768, 1024, 3.7f, -2.5f, false, false)]
    [InlineData(540, 960, -4.4f, 0f, false, false)]
    [InlineData(768, 1024, 4.4f, 0f, false, false)]
    [InlineData(540, 960, -1.3f, -1.5f, true, true)]
    [InlineData(768, 1024, 1.9f, -2f, true, true)]
    [InlineData(540, 960, -1.1f, 1.0f, true, true)]
    [InlineData(540, 960, -1.2f, 1.0f, true, true)]
    [InlineData(540, 960, -1.15f, 1.6f, true, true)]
    [InlineData(768, 1024, -2.0f, 1.0f, true, true)]
    [InlineData(768, 1024, -2.0f, 1.0f, true, true, 0.6f, 0f)]
    public async Task Members_round_a_leader_fighting_a_monster_off_to_one_side_stay_clear_of_the_side_columns_as_far_as_the_monster_stays_shown(int width,
        int height, float dx, float dy, bool monsterFits, bool teamFits, float besideDx = 0.4f, float besideDy = -0.3f)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (world, team) = HubFightClearOfHudTests.TeamOfFour(host, width, height);
        world.SetPauseAI(true, "test");
        host.Step(30);
        var follow = world.CamFollow!;
        var leader = team.Captain!;
        var at = leader.Position;
        // The members as a player sees them standing round the leader with no fight: clear of the columns.
        var (left, right) = follow.FieldSpan(besideDy);
        var spots = new[] { new Vector2(-MathF.Min(besideDx, left), besideDy), new Vector2(MathF.Min(besideDx, right), besideDy), new Vector2(0f, -0.6f) };
        var members = team.Members.Where(m => !m.IsLeader).Take(spots.Length).ToList();
        // Put down exactly there: a plain placement lands a random hair off, and where the right member landed once decided the case.
        for (var i = 0; i < members.Count; i++) members[i].Actor.Warp(at + spots[i]);
        host.Step(30);
        var camera = world.Camera.SceneCamera!;
        var uid = EnemySystem.Current!.SpawnMonster(Slime, at + new Vector2(dx, dy), 1);
        var foe = EnemySystem.Current.Enemies.First(e => e.Uid == uid).Creature;
        var looks = 0;
        var hidden = new List<string>();
        var wrong = new List<string>();
        var monsterLooks = 0;
        var lastHit = -1f;
        for (var t = 0f; t < WatchSeconds; t += Engine.Timing.Time.DeltaTime)
        {
            // The team's blows as the fight would land them: the monster stays in the fight.
            if (t - lastHit >= 0.5f)
            {
                foe.OnHurt(1, 0, 0, HurtFlag.None, leader.Uid);
                lastHit = t;
            }
            host.Step(1);
            if (t < SettleSeconds) continue;
            var columns = HubStandingTeamClearOfColumnsTests.Columns(width, height);
            var foeBody = HubFightClearOfHudTests.BodyOnScreen(camera, foe.Position);
            var foeShown = HubFightClearOfHudTests.Shared(new RectF(0f, 0f, width, height), foeBody) >= (1f - HiddenShare) * foeBody.Width * foeBody.Height
                && HubFightClearOfHudTests.HudRectsOnHub().All(r => HubFightClearOfHudTests.Shared(r.Rect, foeBody) <= HiddenShare * foeBody.Width * foeBody.Height);
            if (foeShown) monsterLooks++;
            if (monsterFits && !foeShown && wrong.Count < 12) wrong.Add($"t={t:0.00} the monster at {foe.Position} is hidden (lean {follow.CameraAnchor!.LocalPosition})");
            foreach (var m in team.Members)
            {
                looks++;
                var body = HubFightClearOfHudTests.BodyOnScreen(camera, m.Position);
                var under = columns.Where(c => HubFightClearOfHudTests.Shared(c.Rect, body) > HiddenShare * body.Width * body.Height).Select(c => c.Name).ToList();
                if (under.Count == 0) continue;
                var who = $"t={t:0.00} {(m.IsLeader ? "leader" : "member")} {m.ConfigId} at {m.Position} under {string.Join(", ", under)} (lean {follow.CameraAnchor!.LocalPosition}, framed {follow.Fight.Framed})";
                if (hidden.Count < 400) hidden.Add(who);
                // Only a member on the far side from a monster shown may give way, where the field cannot hold both.
                var givesWay = !m.IsLeader && !teamFits && foeShown && MathF.Sign(m.Position.X - at.X) == -MathF.Sign(dx);
                if (!givesWay && wrong.Count < 12) wrong.Add(who);
            }
        }
        world.SetPauseAI(false, "test");
        output.WriteLine($"{width}x{height}, monster at ({dx}, {dy}), beside at ({besideDx}, {besideDy}): {string.Join(", ", members.Select(m => m.Position - at))}; {hidden.Count} of {looks} looks under a side column, {wrong.Count} wrong, monster shown {monsterLooks}; field {left:0.00}/{right:0.00}; lean {follow.CameraAnchor!.LocalPosition} framed {follow.Fight.Framed}");
        Assert.True(follow.Fight.Framed > 0 || hidden.Count > 0, "the monster was never in the fight");
        Assert.True(looks > 100, $"only {looks} looks");
        Assert.True(wrong.Count == 0, $"{width}x{height}, monster at ({dx}, {dy}), beside at ({besideDx}, {besideDy}): of {monsterLooks} looks, the team went under a side column with no monster to show, or the monster was hidden:\n" + string.Join("\n", wrong));
    }
}
