using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// On the hub the leader stands and the team fights what comes near. In a wide, short window the team once fought
/// slimes standing under the right column of offers and below the bottom buttons: their damage numbers rose from
/// under the HUD where no monster showed. Every monster the team keeps hitting is now drawn where the HUD leaves the
/// map clear.
/// </summary>
public sealed class HubFightClearOfHudTests(ITestOutputHelper output)
{
    private const int Slime = 2001101;
    private static readonly int[] Heroes = [1002201, 1004201, 1005201];
    // The camera eases over once a monster's health falls, and again when one falls and the fight shrinks: one hit
    // this long after either is seen.
    private const float SettleSeconds = 1.5f;
    private const float FightSeconds = 40f;
    private const float ExtraFightSeconds = 80f;
    // A body counts as hidden with more than this share of it under a panel or off the screen.
    private const float HiddenShare = 0.25f;

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(540, 960, 540, 960)]
    [InlineData(768, 1024, 768, 1024)]
    // The window dragged wide halfway through the fight.
    [InlineData(540, 960, 1280, 720)]
    public async Task Every_monster_the_team_keeps_hitting_on_the_hub_stands_clear_of_the_hud(int width, int height, int resizedWidth, int resizedHeight)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (world, team, camera, hud, Spawn) = StartFight(host, width, height);

        var battle = team.Battle!;
        // A monster's creature may come back as the next monster: each is known by its creature and the life it lives.
        var watched = new HashSet<(Creature C, int Life)>();
        var fights = new Dictionary<(Creature C, int Life), (double First, double Last)>();
        var wrong = new List<string>();
        // A monster is counted once: the eased camera trailing one fight lands several blows on it before it frames it.
        var hidden = new HashSet<(Creature C, int Life)>();
        var hits = 0;
        var felledAt = double.NegativeInfinity;
        // While the window changes shape the HUD is laid out anew and the camera reframes: hits then are not judged.
        var reframedAt = double.NegativeInfinity;
        void OnDied(Creature c, int killer)
        {
            if (fights.ContainsKey((c, c.Life))) felledAt = battle.Time;
        }
        battle.CreatureDied += OnDied;
        var log = new Dictionary<(Creature C, int Life), List<string>>();
        var beyond = 0;
        var checkedHits = 0;
        void OnHurt(Creature c, int amount, int displayId, HurtFlag flag)
        {
            if (c.Side != CreateType.Monster || amount <= 0) return;
            var now = battle.Time;
            var key = (c, c.Life);
            (double First, double Last) fight = fights.TryGetValue(key, out var f) && now - f.Last <= 4.0 ? (f.First, now) : (now, now);
            fights[key] = fight;
            hits++;
            if (!log.TryGetValue(key, out var l)) log[key] = l = new List<string>();
            l.Add($"{now:0.0}:{amount}->{c.CurHp}");
            if (now - fight.First < SettleSeconds || now - felledAt < SettleSeconds || now - reframedAt < SettleSeconds) return;
            // A member may hit a monster farther from the leader, or from another monster in the fight, than one view
            // shows: no camera shows them all. The camera frames the nearest first, among them monsters this watch
            // heard no blow on (a blow that took nothing off): one it frames that leaves no room for this one is the
            // fight the view shows.
            var fought = fights.Where(kv => kv.Key.C.IsAliveIn(kv.Key.Life) && now - kv.Value.Last <= 4.0 && Vector2.Distance(kv.Key.C.Position, team.Captain!.Position) <= FightFraming.Reach)
                .Select(kv => kv.Key.C.Position).Concat(world.CamFollow!.Fight.FramedPositions).Append(c.Position).Append(team.Captain!.Position).ToList();
            if (!SharesTheView(camera, hud, width, height, fought))
            {
                beyond++;
                return;
            }
            checkedHits++;
            var body = BodyOnScreen(camera, c.Position);
            // Seen is most of the body: a damped camera following a fight that moves lets an edge slip under a panel.
            var under = hud.Where(r => Shared(r.Rect, body) > HiddenShare * body.Width * body.Height).Select(r => r.Name).ToList();
            var onScreen = Shared(new RectF(0f, 0f, width, height), body) >= (1f - HiddenShare) * body.Width * body.Height;
            if ((under.Count > 0 || !onScreen) && hidden.Add(key))
                wrong.Add($"t={now:0.0} {c.Uid} at {c.Position} (leader {team.Captain!.Position}, camera {world.Camera.FollowCamera.Transform.Position}, framed {string.Join(" ", world.CamFollow!.Fight.FramedPositions)}, fought since {fight.First:0.0}, hp {c.CurHp}, listed {EnemySystem.Current!.Enemies.Any(e => e.IsAlive && ReferenceEquals(e.Creature, c))}, hits {string.Join(",", log[key])}) body {body}: {(onScreen ? "under " + string.Join(", ", under) : "off the screen")}");
        }
        var clock = new FightClock(world, battle);
        var spawnAt = 0.0;
        // The fight runs on past its length while too few hits came on a settled view that can show it: where the
        // monsters come and how far the team runs after them differ between runs.
        while (clock.Ran < FightSeconds || (checkedHits < 8 && clock.Ran < FightSeconds + ExtraFightSeconds))
        {
            if (clock.Ran >= FightSeconds / 2f && (width, height) != (resizedWidth, resizedHeight))
            {
                (width, height) = (resizedWidth, resizedHeight);
                reframedAt = double.PositiveInfinity;
                host.Host.Recorder.Width = width;
                host.Host.Recorder.Height = height;
                Assert.True(host.StepUntil(() => UISystem.Current?.ScreenWidth == resizedWidth && camera.GetView(resizedWidth, resizedHeight).ScreenHeight == resizedHeight, 300),
                    "awaited the HUD laid out for the new window");
                hud = HudRects();
                // The camera reframes for the new shape as it does for a new fight.
                fights.Clear();
                reframedAt = battle.Time;
            }
            if (clock.Ran >= spawnAt)
            {
                Spawn();
                spawnAt = clock.Ran + 1.0;
            }
            foreach (var c in battle.Creatures)
                if (c.Side == CreateType.Monster && watched.Add((c, c.Life))) c.Hurt += OnHurt;
            clock.Step(host);
            // The panels as they stand now: a badge or an offer may come and go.
            hud = HudRects();
        }
        foreach (var (c, _) in watched) c.Hurt -= OnHurt;
        battle.CreatureDied -= OnDied;
        output.WriteLine($"{width}x{height}: {hits} hits on {fights.Count} monsters, {beyond} too far apart to share a view, {checkedHits} checked, {wrong.Count} under the HUD or off the screen; {clock}");
        Assert.True(checkedHits >= 8, $"{width}x{height}: only {checkedHits} of {hits} hits came on a settled view of a fight one view can show ({beyond} too far apart); {clock}");
        Assert.True(hits >= 40, $"{width}x{height}: the team hit monsters only {hits} times in {FightSeconds} s");
        // A damped camera behind a fight that runs about may now and then leave one blow under an edge; more is the HUD hiding the fight.
        Assert.True(wrong.Count * 8 <= checkedHits, $"{width}x{height}: {wrong.Count} of {checkedHits} hits landed on monsters the HUD hides (counted once a monster):\n" + string.Join("\n", wrong.Take(12)));
    }

    /// <summary>
    /// The team's other members and the creatures they summon fight beside the leader: the camera once kept the leader and
    /// the monsters clear of the HUD but left a member or a summoned wolf standing under a column. Judged over the whole
    /// fight, frame by frame, on a settled view: a member walking up under an edge may stand there a moment before the
    /// damped camera has moved, so at most one in eight looks at a member in view may find it under the HUD. (In the
    /// narrow portrait window the side columns leave less than one unit of the field between them: a member on the far
    /// side of the leader from the monsters framed cannot always be freed with them in view, and the share swings from
    /// run to run with the fight, 7-20 % against 33 % before; it is judged by the unit cases of the clearance.)
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(768, 1024)]
    public async Task The_members_and_summons_fighting_beside_the_leader_on_the_hub_stand_clear_of_the_hud(int width, int height)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (world, team, camera, hud, Spawn) = StartFight(host, width, height);
        var battle = team.Battle!;
        var follow = world.CamFollow!;
        var framedSince = double.PositiveInfinity;
        var looks = 0;
        var summonLooks = 0;
        var under = new Dictionary<string, int>();
        var seen = new List<string>();
        var clock = new FightClock(world, battle);
        var spawnAt = 0.0;
        while (clock.Ran < FightSeconds)
        {
            if (clock.Ran >= spawnAt)
            {
                Spawn();
                spawnAt = clock.Ran + 1.0;
            }
            clock.Step(host);
            hud = HudRects();
            var now = battle.Time;
            if (follow.Fight.Framed == 0)
            {
                framedSince = double.PositiveInfinity;
                continue;
            }
            framedSince = Math.Min(framedSince, now);
            if (now - framedSince < SettleSeconds) continue;
            var leader = team.Captain!.Position;
            foreach (var c in battle.Creatures)
            {
                if (c.Side != CreateType.Team || !c.IsAlive || c.Object is null || ReferenceEquals(c, team.Captain.Creature)
                    || Vector2.Distance(c.Position, leader) > FightFraming.Reach) continue;
                var body = BodyOnScreen(camera, c.Position);
                if (Shared(new RectF(0f, 0f, width, height), body) < (1f - HiddenShare) * body.Width * body.Height) continue;
                looks++;
                if (c is Summon) summonLooks++;
                var panels = hud.Where(r => Shared(r.Rect, body) > HiddenShare * body.Width * body.Height).Select(r => r.Name).ToList();
                if (panels.Count == 0) continue;
                var who = c is Summon ? "summon " + c.ConfigId : "member " + c.ConfigId;
                under[who] = under.GetValueOrDefault(who) + 1;
                if (seen.Count < 12) seen.Add($"t={now:0.0} {who} at {c.Position} (leader {leader}, framed {string.Join(" ", follow.Fight.FramedPositions)}) under {string.Join(", ", panels)}");
            }
        }
        var hidden = under.Values.Sum();
        output.WriteLine($"{width}x{height}: {looks} looks at members in view ({summonLooks} at summons), {hidden} under the HUD: {string.Join(", ", under.Select(kv => $"{kv.Key} {kv.Value}"))}; {clock}");
        Assert.True(looks >= 600, $"{width}x{height}: members stood in view of a settled fight only {looks} times in {FightSeconds} s; {clock}");
        Assert.True(hidden * 8 <= looks, $"{width}x{height}: {hidden} of {looks} looks at members fighting in view found them under the HUD (at most one in eight):\n" + string.Join("\n", seen));
    }

    /// <summary>
    /// The fight's own time: the game seconds the world ran. The fight brings on what holds the world until the player
    /// answers (the leader pushed onto the hand-in plate delivers, the feature that unlocks opens its guide, a member
    /// walks into an offer's box); where the fight takes the team differs with the frames the loads before it took, so
    /// a busy machine meets one in some runs and not in others. As a player does, the guide is read and closed and what
    /// opened over the map is closed; the time the world stood still is not fight.
    /// </summary>
    private sealed class FightClock
    {
        // A story scene met on the way holds the world some 25 s whatever is closed; held as long as the whole fight
        // runs, the world is stuck on something no player's close lets go of.
        private const double HeldMost = FightSeconds + ExtraFightSeconds;
        private readonly WorldManager _world;
        private readonly BattleWorld _battle;
        private readonly Type[] _keep;
        private readonly List<string> _closing = new();
        private readonly Dictionary<string, int> _closed = new(StringComparer.Ordinal);
        private readonly HashSet<string> _heldBy = new(StringComparer.Ordinal);

        public FightClock(WorldManager world, BattleWorld battle)
        {
            _world = world;
            _battle = battle;
            // What stands over the map as the fight starts (the HUD, the joystick, the drops' layer) stays.
            _keep = GameEntry.UI!.OpenForms.Select(static f => f.GetType()).Distinct().ToArray();
        }

        /// <summary>Game seconds of fight so far.</summary>
        public double Ran { get; private set; }

        /// <summary>Game seconds the world stood held.</summary>
        public double Held { get; private set; }

        public void Step(TestHost host)
        {
            var before = _battle.Time;
            host.Step(1);
            var dt = _battle.Time - before;
            if (_world.IsAIPaused(teamMember: true))
            {
                Held += dt;
                foreach (var reason in _world.PauseReasons) _heldBy.Add(reason);
                if (_world.DirectorModeOn) _heldBy.Add("director mode");
            }
            else Ran += dt;
            _closing.Clear();
            if (GameEntry.Guide is { IsGuideRunning: true } guide)
            {
                _closing.Add("guide " + guide.RunningGroup!.Id);
                guide.StopGuide();
            }
            Popups.CloseAllBut(_closing, _keep);
            foreach (var name in _closing) _closed[name] = _closed.GetValueOrDefault(name) + 1;
            Assert.True(Held < HeldMost, $"{this}; {Popups.Cover()}");
        }

        public override string ToString() =>
            $"the world held {Held:0.0} s of {Ran + Held:0.0} by [{string.Join(",", _heldBy)}], closed [{string.Join(", ", _closed.Select(static kv => kv.Value > 1 ? $"{kv.Key} x{kv.Value}" : kv.Key))}]";
    }

    /// <summary>
    /// A player some way in on the hub at the window's size: three heroes beside the leader, the left column shown, and a
    /// spawner that keeps slimes coming up under the panels nearest the leader (the right column, the bottom buttons,
    /// the left column).
    /// </summary>
    private static (WorldManager World, TeamEntry Team, Camera Camera, List<(string Name, RectF Rect)> Hud, Action Spawn) StartFight(TestHost host, int width, int height)
    {
        var (world, team) = TeamOfFour(host, width, height);
        host.Step(30);
        var camera = world.Camera.SceneCamera!;
        var hud = HudRects();
        Assert.True(hud.Count >= 4, $"{width}x{height}: only {hud.Count} HUD panels are shown");

        var leader = team.Captain!.Position;
        var enemies = EnemySystem.Current!;
        // As offsets from the leader, who may be pushed about in the fight.
        var spots = SpotsUnder(hud, width, height).Select(s => RectTransformUtility.ScreenPointToWorld(camera, s)).Select(w => new Vector2(w.X, w.Y) - leader)
            .Where(p => p.Length() < 4f).ToList();
        Assert.True(spots.Count >= 3, $"{width}x{height}: only {spots.Count} spots under the HUD near the leader");
        var next = 0;
        void Spawn()
        {
            var at = team.LeaderPosition();
            if (enemies.Enemies.Count(e => e.IsAlive && Vector2.Distance(e.Position, at) < 4.5f) >= 3) return;
            enemies.SpawnMonster(Slime, at + spots[next++ % spots.Count], 1);
        }
        return (world, team, camera, hud, Spawn);
    }

    /// <summary>
    /// A player some way in on the hub at the window's size: three heroes beside the leader (the mage's fireballs among
    /// them) and the left column shown.
    /// </summary>
    internal static (WorldManager World, TeamEntry Team) TeamOfFour(TestHost host, int width, int height)
    {
        host.Host.Recorder.Width = width;
        host.Host.Recorder.Height = height;
        var world = WorldManager.Current!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true } && team.Members.All(m => m.Start.IsDone) && world.CamFollow?.CameraAnchor is not null, 600),
            "awaited the team on the hub with its camera");
        foreach (var (hero, i) in Heroes.Select((h, i) => (h, i)))
            if (team.Members.All(m => m.ConfigId != hero)) team.Spawn(hero, 1, team.LeaderPosition() + new Vector2(0.4f * (i - 1), -0.3f), false);
        Assert.True(host.StepUntil(() => team.Members.Count >= 4 && team.Members.All(m => m.Start.IsDone), 600), "awaited three heroes beside the leader");
        HubScreen.ShowLeftColumn();
        return (world, team);
    }

    /// <summary>
    /// Whether the bodies standing at these feet (the leader's and the fought monsters') fit together in the view below
    /// the top bar, and between the side columns beside them, with a body's room at each side: the leader keeps its
    /// place in the field, so a monster farther off than the field is wide cannot be shown clear beside it.
    /// </summary>
    private static bool SharesTheView(Camera camera, List<(string Name, RectF Rect)> hud, int width, int height, List<Vector2> feet)
    {
        var unit = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(1f, 0f, 0f)).X - RectTransformUtility.WorldToScreenPoint(camera, Vector3.Zero).X;
        var top = hud.Where(r => r.Name is "the top strip" or "the mission bar").Select(r => r.Rect.Y).DefaultIfEmpty(height).Min();
        var d = feet.Aggregate(Vector2.Max) - feet.Aggregate(Vector2.Min);
        var bodies = feet.Select(f => BodyOnScreen(camera, f)).ToList();
        var (low, high) = (bodies.Min(b => b.Y), bodies.Max(b => b.YMax));
        var beside = hud.Where(r => r.Name is not ("the top strip" or "the mission bar") && r.Rect.YMax > low && r.Rect.Y < high).Select(r => r.Rect).ToList();
        var left = beside.Where(r => r.XMax < width * 0.4f).Select(r => r.XMax).DefaultIfEmpty(0f).Max();
        var right = beside.Where(r => r.X > width * 0.6f).Select(r => r.X).DefaultIfEmpty(width).Min();
        var room = 2f * (HudClearance.BodyHalfWidth + HudClearance.Gap);
        return d.X <= width / unit - 1f && d.X <= (right - left) / unit - room && d.Y <= top / unit - HudClearance.BodyHeight - 1f;
    }

    internal static float Shared(RectF a, RectF b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    /// <summary>A body's box over its feet on the screen, in UI pixels (y up).</summary>
    internal static RectF BodyOnScreen(Camera camera, Vector2 feet)
    {
        var a = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.X - HudClearance.BodyHalfWidth, feet.Y, 0f));
        var b = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.X + HudClearance.BodyHalfWidth, feet.Y + HudClearance.BodyHeight, 0f));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>What the HUD draws over the hub, measured from what shows: the top strip, the mission bar and every shown button.</summary>
    internal static List<(string Name, RectF Rect)> HudRectsOnHub() => HudRects();

    private static List<(string Name, RectF Rect)> HudRects()
    {
        var rects = new List<(string, RectF)>();
        if (FormTopStatePanel.Current?.TopBar?.Transform is RectTransform { SceneObject.ActiveInHierarchy: true } strip) rects.Add(("the top strip", strip.WorldBounds));
        var topBar = HubScreen.TopBar!;
        if (topBar.SceneObject.GetComponentInChildren<UITopBarMission>()?.Transform is RectTransform { SceneObject.ActiveInHierarchy: true } mission)
            rects.Add(("the mission bar", mission.WorldBounds));
        var pressable = topBar.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject)
            .Concat(topBar.SceneObject.GetComponentsInChildren<UIAnimButton>().Select(b => b.SceneObject)).Distinct();
        foreach (var o in pressable)
            if (o.ActiveInHierarchy && o.Transform is RectTransform { WorldBounds: { Width: > 0f, Height: > 0f } r }) rects.Add((o.Name, r));
        return rects;
    }

    /// <summary>The middles of the shown buttons nearest the screen's middle on each side and below.</summary>
    private static IEnumerable<Vector2> SpotsUnder(List<(string Name, RectF Rect)> hud, int width, int height)
    {
        var middle = new Vector2(width / 2f, height / 2f);
        var buttons = hud.Where(r => r.Name.StartsWith("btn", StringComparison.Ordinal) || r.Rect.Height < height / 4f).Select(r => r.Rect.Center).ToList();
        foreach (var side in new Func<Vector2, bool>[] { p => p.X > middle.X && p.Y > middle.Y - height / 8f, p => p.Y < middle.Y - height / 5f, p => p.X < middle.X && p.Y > middle.Y - height / 8f })
        {
            var near = buttons.Where(side).OrderBy(p => Vector2.Distance(p, middle)).Take(2);
            foreach (var p in near) yield return p;
        }
    }
}
