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
/// stays in the field between the columns; the monster shows as far as that leaves room.
/// </summary>
public sealed class HubFightTeamInFieldTests(ITestOutputHelper output)
{
    private const int Slime = 2001101;
    private const float WatchSeconds = 8f;
    // The camera eases over once the monster is fought: looks start after this.
    private const float SettleSeconds = 1.5f;
    private const float HiddenShare = 0.25f;

    // Monsters below and beside the leader, as far off as the fight still frames them (the first four brought the team under a column).
    [Theory]
    [InlineData(540, 960, -2.5f, -3.5f)]
    [InlineData(540, 960, 2.5f, -3.5f)]
    [InlineData(768, 1024, -3.7f, -2.5f)]
    [InlineData(768, 1024, 3.7f, -2.5f)]
    [InlineData(540, 960, -4.4f, 0f)]
    [InlineData(768, 1024, 4.4f, 0f)]
    public async Task Members_round_a_leader_fighting_a_monster_off_to_one_side_stay_clear_of_the_side_columns(int width, int height, float dx, float dy)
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
        var (left, right) = follow.FieldSpan(-0.3f);
        var spots = new[] { new Vector2(-MathF.Min(0.4f, left), -0.3f), new Vector2(MathF.Min(0.4f, right), -0.3f), new Vector2(0f, -0.6f) };
        var members = team.Members.Where(m => !m.IsLeader).Take(spots.Length).ToList();
        for (var i = 0; i < members.Count; i++) members[i].SetPosition(at + spots[i]);
        host.Step(30);
        var camera = world.Camera.SceneCamera!;
        var uid = EnemySystem.Current!.SpawnMonster(Slime, at + new Vector2(dx, dy), 1);
        var foe = EnemySystem.Current.Enemies.First(e => e.Uid == uid).Creature;
        var looks = 0;
        var hidden = new List<string>();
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
            foreach (var m in team.Members)
            {
                looks++;
                var body = HubFightClearOfHudTests.BodyOnScreen(camera, m.Position);
                var under = columns.Where(c => HubFightClearOfHudTests.Shared(c.Rect, body) > HiddenShare * body.Width * body.Height).Select(c => c.Name).ToList();
                if (under.Count > 0 && hidden.Count < 400)
                    hidden.Add($"t={t:0.00} {(m.IsLeader ? "leader" : "member")} {m.ConfigId} at {m.Position} under {string.Join(", ", under)} (lean {follow.CameraAnchor!.LocalPosition}, framed {follow.Fight.Framed})");
            }
        }
        world.SetPauseAI(false, "test");
        output.WriteLine($"{width}x{height}, monster at ({dx}, {dy}): {hidden.Count} of {looks} looks under a side column; field {left:0.00}/{right:0.00}; lean {follow.CameraAnchor!.LocalPosition} framed {follow.Fight.Framed}");
        Assert.True(follow.Fight.Framed > 0 || hidden.Count > 0, "the monster was never in the fight");
        Assert.True(looks > 100, $"only {looks} looks");
        Assert.True(hidden.Count == 0, $"{width}x{height}, monster at ({dx}, {dy}): {hidden.Count} of {looks} looks found the team under a side column:\n" + string.Join("\n", hidden.Take(12)));
    }
}
