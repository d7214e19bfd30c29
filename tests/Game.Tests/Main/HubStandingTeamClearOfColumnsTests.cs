using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// On the hub in a portrait window the field between the HUD's side columns is under two units wide, and the members
/// strolling round a standing leader stood under both columns at once, where no camera move frees them both. The
/// team now closes in to the field the columns leave, and keeps off each other's spots.
/// </summary>
public sealed class HubStandingTeamClearOfColumnsTests(ITestOutputHelper output)
{
    private const float WatchSeconds = 40f;
    // The leader stands this long before its members are judged, and a member has stood this long where it stands.
    private const float StandSeconds = 1.5f;
    // A body counts as hidden with more than this share of it under a column.
    private const float HiddenShare = 0.25f;
    // Feet nearer than this are two heroes drawn over each other.
    private const float Overlap = 0.2f;
    // A member farther than this from the leader runs back to it.
    private const float RunBackDistance = 1.66f;
    // More than this in one frame is no walk (a run covers under 0.1 a frame, a shove from a neighbour a little more).
    private const float JumpStep = 0.5f;
    // A member put down this near the leader (standing up after a fall, the team drawn together) is not a jump.
    private const float BesideLeader = 0.8f;
    // A monster this near a member is in its sight.
    private const float FightSight = 6f;
    // Looks at members with no monster in sight that judge their strolls.
    private const int MinStrollLooks = 500;
    // A member sent to cut a tree or stone near the leader walks up to the team's sight out and back at a walk: this
    // long after it last had one to cut it may still be on its way back.
    private const float BackFromWorkSeconds = 4f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public async Task Members_standing_round_a_standing_leader_on_the_hub_stand_clear_of_the_side_columns_and_of_each_other(int width, int height)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (world, team) = HubFightClearOfHudTests.TeamOfFour(host, width, height);
        Assert.True(host.StepUntil(() => UISystem.Current?.ScreenWidth == width && Columns(width, height).Count >= 4, 3600),
            $"awaited the HUD laid out at {width}x{height} with its side columns (seen {Columns(width, height).Count} buttons in them)");
        var camera = world.Camera.SceneCamera!;

        var captain = team.Captain!;
        var stoodSince = new Dictionary<int, (Vector2 At, double Since)>();
        var leaderSince = (At: captain.Position, Since: 0.0);
        var now = 0.0;
        var looks = 0;
        var hidden = 0;
        var under = new List<string>();
        var overlaps = new List<string>();
        for (var t = 0f; t < WatchSeconds; t += Engine.Timing.Time.DeltaTime)
        {
            host.Step(1);
            now += Engine.Timing.Time.DeltaTime;
            if (Vector2.Distance(captain.Position, leaderSince.At) > 0.05f) leaderSince = (captain.Position, now);
            var standing = new List<(string Who, Vector2 Feet)>();
            foreach (var m in team.Members)
            {
                if (!m.IsAlive) continue;
                var at = m.Position;
                if (!stoodSince.TryGetValue(m.Uid, out var s) || Vector2.Distance(s.At, at) > 0.05f) stoodSince[m.Uid] = s = (at, now);
                if (now - s.Since >= StandSeconds) standing.Add(($"{(m.IsLeader ? "leader" : "member")} {m.ConfigId}", at));
            }
            if (now - leaderSince.Since < StandSeconds) continue;
            var columns = Columns(width, height);
            foreach (var (who, feet) in standing)
            {
                if (who.StartsWith("leader", StringComparison.Ordinal)) continue;
                looks++;
                var body = HubFightClearOfHudTests.BodyOnScreen(camera, feet);
                var hiding = columns.Where(c => HubFightClearOfHudTests.Shared(c.Rect, body) > HiddenShare * body.Width * body.Height).Select(c => c.Name).ToList();
                if (hiding.Count == 0) continue;
                hidden++;
                if (under.Count < 12) under.Add($"t={now:0.0} {who} at {feet} (leader {captain.Position}, camera lean {world.CamFollow!.CameraAnchor!.LocalPosition}, framed {string.Join(" ", world.CamFollow.Fight.FramedPositions)}, others {string.Join(" ", team.Members.Where(o => o.Uid != captain.Uid).Select(o => o.Position))}) body {body} under {string.Join(", ", hiding)}");
            }
            for (var i = 0; i < standing.Count; i++)
                for (var k = i + 1; k < standing.Count; k++)
                    if (Vector2.Distance(standing[i].Feet, standing[k].Feet) < Overlap)
                        overlaps.Add($"t={now:0.0} {standing[i].Who} at {standing[i].Feet} and {standing[k].Who} at {standing[k].Feet}");
        }
        output.WriteLine($"{width}x{height}: {looks} looks at members standing round a standing leader, {hidden} under a side column, {overlaps.Count} on another's spot");
        Assert.True(looks >= 600, $"{width}x{height}: members stood round a standing leader only {looks} times in {WatchSeconds} s (leader last moved at {leaderSince.Since:0.0} s)");
        // A member the camera's lean to a fight brought under a column stands there until its next step in: it may count
        // (1-4 % of looks); more is the formation too wide (about one in five looks before it closed in).
        Assert.True(hidden * 10 <= looks, $"{width}x{height}: {hidden} of {looks} looks found a standing member under a side column:\n" + string.Join("\n", under));
        Assert.True(overlaps.Count * 20 <= looks, $"{width}x{height}: {overlaps.Count} looks found two heroes standing on one spot:\n" + string.Join("\n", overlaps.Take(12)));
    }

    /// <summary>
    /// Strolls round a standing leader reached past the distance at which a member runs back, so a member strolled out
    /// and at once ran back at a run's speed: from one look to the next it stood at far points. A stroll now ends inside
    /// that distance, and a member only ever walks.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task Members_strolling_round_a_standing_leader_on_the_hub_stay_within_the_run_back_distance_and_never_jump(int width, int height)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (_, team) = HubFightClearOfHudTests.TeamOfFour(host, width, height);
        var captain = team.Captain!;
        var last = team.Members.ToDictionary(m => m.Uid, m => m.Position);
        var jumps = new List<string>();
        var far = new List<string>();
        var looks = 0;
        var farLooks = 0;
        var fights = 0;
        var works = 0;
        var petLooks = 0;
        var lastWork = new Dictionary<int, float>();
        for (var t = 0f; t < WatchSeconds; t += Engine.Timing.Time.DeltaTime)
        {
            host.Step(1);
            foreach (var m in team.Members)
            {
                // A member that falls in a fight stands up again beside the leader: that is no stroll's jump.
                if (!m.IsAlive) last.Remove(m.Uid);
                if (!m.IsAlive || m.IsLeader) continue;
                var at = m.Position;
                if (last.TryGetValue(m.Uid, out var was) && Vector2.Distance(was, at) > JumpStep && Vector2.Distance(at, captain.Position) > BesideLeader && jumps.Count < 12)
                    jumps.Add($"t={t:0.00} member {m.ConfigId} from {was} to {at} in one frame (leader {captain.Position})");
                last[m.Uid] = at;
                // A monster wandering by draws members out to fight it: strolls are judged with none in a member's
                // sight. The spawn puts the members down beside the leader; the strolls start after it.
                var fight = EnemySystem.Current?.Enemies.Any(e => e.IsAlive && Vector2.Distance(e.Position, at) < FightSight) == true;
                if (fight) fights++;
                // Members cut the trees and stones round the leader when nothing is to be fought: a walk past the
                // run-back distance to one (and back from it) is work, no stroll.
                if (ResourceChosen(m) is not null && Vector2.Distance(at, captain.Position) > RunBackDistance) lastWork[m.Uid] = t;
                var working = lastWork.TryGetValue(m.Uid, out var worked) && t - worked < BackFromWorkSeconds;
                if (working && !fight) works++;
                if (t < 1f || fight || working) continue;
                // A hero the tables give the pet's tree strolls as the pet does: it has no run back, and a stroll
                // stopped past its reach leaves it standing there while the leader stands.
                if (!RunsBack(m))
                {
                    petLooks++;
                    continue;
                }
                looks++;
                var off = Vector2.Distance(at, captain.Position);
                if (off <= RunBackDistance) continue;
                farLooks++;
                if (far.Count < 12) far.Add($"t={t:0.00} member {m.ConfigId} at {at}, {off:0.00} from the leader at {captain.Position}; team in a safe place: {team.IsInSafePlace}, nearest monster {NearestMonster(at):0.0} away, state {m.Actor.Creature.State}");
            }
        }
        output.WriteLine($"{width}x{height}: {looks} looks at members, {farLooks} past the run-back distance, {jumps.Count} jumps, {fights} looks with a monster near, {works} out at a tree or stone or back from one, {petLooks} at members on the pet's tree");
        Assert.True(jumps.Count == 0, $"{width}x{height}: members jumped instead of walking:\n" + string.Join("\n", jumps));
        // The hub's monsters wander where they will: a watch that found them in the members' sight nearly all along has
        // too few strolls to judge (the stroll's own reach is judged in the node's tests as well).
        if (looks < MinStrollLooks) return;
        // Strolls past the distance kept about three members in ten out there; a member drawn to a fight (a monster just
        // past its sight) or pushed aside by another may stand out a moment.
        Assert.True(farLooks * 100 <= looks * 15, $"{width}x{height}: {farLooks} of {looks} looks found a member past the run-back distance:\n" + string.Join("\n", far));
    }

    private static bool RunsBack(HeroEntity m) => AIDefine.ScriptNameFor(m.AIType, inRoguelikeDungeon: false) == nameof(AIDefine.TeamMemberScript);

    private static Creature? ResourceChosen(HeroEntity m) =>
        m.Tree?.Board.TryGetValue(AIBoardKeys.CollectEntity, out var v) == true && v is Creature { Side: CreateType.Collect, IsAlive: true } c ? c : null;

    // A member stood out of reach fails the watch only now and then: the message says what it stood there for.
    private static float NearestMonster(Vector2 at) =>
        EnemySystem.Current?.Enemies.Where(e => e.IsAlive).Select(e => Vector2.Distance(e.Position, at)).DefaultIfEmpty(float.PositiveInfinity).Min() ?? float.PositiveInfinity;

    /// <summary>The shown buttons of the hub's side columns as drawn: off the screen's middle third, above the bottom rows, under the top strip.</summary>
    internal static List<(string Name, RectF Rect)> Columns(int width, int height)
    {
        var list = new List<(string, RectF)>();
        if (HubScreen.TopBar is not { } topBar) return list;
        var pressable = topBar.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject)
            .Concat(topBar.SceneObject.GetComponentsInChildren<UIAnimButton>().Select(b => b.SceneObject)).Distinct();
        foreach (var o in pressable)
            if (o.ActiveInHierarchy && o.Transform is RectTransform { WorldBounds: { Width: > 0f, Height: > 0f } r }
                && (r.XMax < width * 0.4f || r.X > width * 0.6f) && r.Y > height * 0.25f && r.YMax < height * 0.85f)
                list.Add((o.Name, r));
        return list;
    }
}
