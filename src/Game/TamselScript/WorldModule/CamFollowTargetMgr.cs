using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The object the follow camera follows: each frame it moves to the target position, the team leader's when there
/// is one, else the reborn point of the current map; its "camera" child (the camera anchor) leans toward a boss near
/// the leader in a dungeon run, and out on the field toward the monsters the team fights.
/// </summary>
public sealed class CamFollowTargetMgr : IWorldUpdate, IWorldEnter, IWorldExit
{
    public const string AnchorName = "camera";

    private SceneObject? _target;

    public WorldCompPriority Priority => WorldCompPriority.Medium;

    /// <summary>Where the leader stands; null while there is none. The team sets it when it is built.</summary>
    public Func<Vector2?> LeaderPosition { get; set; } = static () => null;

    public Transform? Target => _target?.Transform;
    /// <summary>The reach of the skill being prepared, around the leader.</summary>
    public DetectCircle? Detect { get; private set; }

    private Main.CommonEvent? _bus;
    private Main.OnActionHandler? _onSkillPrepare;
    public Transform? CameraAnchor { get; private set; }

    /// <summary>The leader's position, else the current map's reborn point.</summary>
    public Vector2 TargetPosition => LeaderPosition() ?? WorldTool.CurrentRebornPoint();

    /// <summary>Makes the target, its anchor and the detect ring, and listens to skill preparation on the bus (the root's by default).</summary>
    public void Init(Main.CommonEvent? bus = null)
    {
        if (_target is not null && EngineObject.IsAlive(_target)) return;
        _target = new SceneObject("CamFollowTarget");
        SceneObject.KeepAcrossSceneLoads(_target);
        var anchor = new SceneObject(AnchorName);
        anchor.Transform.SetParent(_target.Transform, false);
        CameraAnchor = anchor.Transform;
        Detect = DetectCircle.Create(_target.Transform);
        if (_bus is null && (bus ?? GameEntry.Event?.CommonEvent) is { } events)
        {
            _bus = events;
            // The distance of the prepared skill (0 when none is prepared); an argument that is no distance is not ours.
            _onSkillPrepare = arg =>
            {
                if (arg is float r && Detect is not null && EngineObject.IsAlive(Detect)) Detect.SetRadius(r);
            };
            events.AddListener(Main.CommonEventDefine.SkillPrepareEvent, _onSkillPrepare);
        }
    }

    public void OnWorldUpdate(WorldData data) => Place();

    public void OnWorldEnter(WorldData data)
    {
        Fight.Clear();
        _placed = null;
        _settling = SettleSeconds;
        Place();
    }

    public void OnWorldExit(WorldData data)
    {
        Fight.Clear();
        WatchHits(null);
    }

    /// <summary>The fight whose hits on monsters the framing hears of (the team's unless a test gives its own).</summary>
    public Func<TamselScript.Battle.BattleWorld?> HitsOf { get; set; } = static () => WorldManager.Current?.Comps.Find<Role.TeamEntry>()?.Battle;

    private TamselScript.Battle.BattleWorld? _watched;
    private Action<TamselScript.Battle.Creature, int, int>? _onHit;

    private void WatchHits(TamselScript.Battle.BattleWorld? battle)
    {
        if (ReferenceEquals(battle, _watched)) return;
        if (_watched is not null) _watched.CreatureHit -= _onHit;
        _watched = battle;
        if (battle is null) return;
        _onHit ??= (c, _, _) =>
        {
            if (c.Side == TamselScript.Battle.CreateType.Monster) Fight.NoteHit(c.Uid);
        };
        battle.CreatureHit += _onHit;
    }

    /// <summary>A target moved farther than this in one frame was put down elsewhere (a team placed in its room, a teleport).</summary>
    public const float JumpDistance = 1f;

    /// <summary>
    /// For this long after a map entry the camera stays on its goal without easing: the team is put down and a boss
    /// comes in within the first frames, and the room would open on the camera sliding over to them.
    /// </summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>Run when the target jumps: the follow camera cuts to it instead of sliding over (the world's unless a test gives its own).</summary>
    public Action OnJump { get; set; } = static () => WorldManager.Current?.Camera.FollowCamera.SnapToTarget();

    private Vector2? _placed;
    private float _settling;
    private float _stillFor;

    /// <summary>A leader slower than this (units a second) stands: working a tree or a rock, waiting on a plate.</summary>
    public const float StillSpeed = 0.05f;
    /// <summary>How long the leader stands before the camera frees the members round it from under the HUD.</summary>
    public const float StillSeconds = 0.3f;

    private void Place()
    {
        if (_target is null || !EngineObject.IsAlive(_target)) return;
        var at = TargetPosition;
        var jumped = _placed is { } before && Vector2.DistanceSquared(before, at) > JumpDistance * JumpDistance;
        var dt = Engine.Timing.Time.DeltaTime;
        _stillFor = _placed is { } last && Vector2.Distance(last, at) <= StillSpeed * dt ? _stillFor + dt : 0f;
        _placed = at;
        if (jumped || _settling > 0f) OnJump();
        _settling -= dt;
        _target.Transform.Position = new Vector3(at, 0);
        if (CameraAnchor is { } anchor && EngineObject.IsAlive(anchor.SceneObject))
            anchor.LocalPosition = new Vector3(Lean(at), 0);
    }

    /// <summary>
    /// Puts the target on the leader where the frame's walk left it: the world's update places it before the agents
    /// move, and the camera, which steps after them, drew the leader a frame's walk ahead of its goal (at a slow frame
    /// rate most of a unit: the head under the mission bar when walking up the screen).
    /// </summary>
    public void FollowLeaderNow()
    {
        if (_target is null || !EngineObject.IsAlive(_target) || LeaderPosition() is not { } at) return;
        _target.Transform.Position = new Vector3(at, 0);
    }

    /// <summary>
    /// A dungeon run frames its boss; out on the field the camera keeps the team's fight in view. Either way the leader
    /// and the framed monsters are then kept out from under the HUD's panels where the view allows, and after them the
    /// members and summons fighting beside the leader, where a move keeps the leader and the monsters as they stand.
    /// </summary>
    private Vector2 Lean(Vector2 leader)
    {
        _framed.Clear();
        _framed.Add(leader);
        var inRun = InRun();
        HudClearance.Body? boss = null;
        var lean = inRun ? BossFraming(leader, Bosses(), out boss) : Vector2.Zero;
        if (boss is { } b)
        {
            _framed.Add(b);
            // The half-way lean leaves a boss more than three units off past the view's edge (the leader goes for an
            // escort first): the boss is the room's point, so the camera brings it in as far as the leader's own edge allows.
            var (top, bottom) = Rooms();
            lean = ShowBoss(leader, lean, b, ViewHalfSize(), top - HudClearance.BodyHeight, bottom);
        }
        // Without a boss a run's room frames its monsters as they come (a tower's waves can stand past the view's
        // edge), as the field frames its fight.
        else
        {
            WatchHits(HitsOf());
            Foes(_foes);
            var (top, bottom) = Rooms();
            lean = Fight.Step(Engine.Timing.Time.DeltaTime, leader, ViewHalfSize(), CollectionsMarshal.AsSpan(_foes), arrivalsFought: inRun, top, bottom);
            var fought = Fight.FramedPositions;
            for (var i = 0; i < fought.Count; i++) _framed.Add(fought[i]);
        }
        var panels = Panels();
        if (panels.Count == 0) return lean;
        var view = ViewHalfSize();
        var screen = ScreenSize();
        var shown = Shown();
        var centre = HudClearance.KeepClear(leader + lean, CollectionsMarshal.AsSpan(_framed), view, screen, panels, shown: shown);
        // A run's rooms are all fight; on the field a framed fight brings the members in, and so does a leader standing
        // at its work with the members round it (a walk leaves them trailing: the camera stays on the leader).
        if (!inRun && Fight.Framed == 0 && _stillFor < StillSeconds) return centre - leader;
        var kept = _framed.Count;
        Mates(leader, _framed);
        // The members get a move of their own: the room the leader and the monsters used up left too little to lift a
        // member standing level with the leader past the column beside it, though the view held everyone clear.
        if (_framed.Count > kept) centre = HudClearance.KeepClear(centre, CollectionsMarshal.AsSpan(_framed), view, screen, panels, shown: shown);
        if (inRun || Fight.Framed == 0) return centre - leader;
        // Out on the field the lean gives way where the members standing round the leader would go under a side
        // column, as far as the monsters fought stay shown.
        _team.Clear();
        _team.Add(leader);
        for (var i = kept; i < _framed.Count; i++)
            if (Vector2.DistanceSquared(_framed[i].Feet, leader) <= TeamReach * TeamReach) _team.Add(_framed[i]);
        return TeamInField(leader, centre - leader, CollectionsMarshal.AsSpan(_team), CollectionsMarshal.AsSpan(_framed)[1..kept], view, screen, panels);
    }

    // Room for a fight's monsters and a team with its summons: a new high of them would grow the lists mid-fight.
    private const int BodiesRoom = 64;
    private readonly List<HudClearance.Body> _framed = new(BodiesRoom);
    private readonly List<HudClearance.Body> _team = new(BodiesRoom);

    /// <summary>The members this near the leader stand round it (a stroll ends inside it); farther ones fight on their own.</summary>
    public const float TeamReach = 1.7f;

    /// <summary>
    /// The lean cut back, along x, as far as it takes to keep the team's bodies between the side columns that stand
    /// beside them on the screen (panels off the screen's middle); where the field is narrower than the team, to
    /// centre the team in it. It only ever gives back some of the lean. A fought monster the view shows clear of the
    /// HUD stays so (its damage numbers would rise from under a column where nothing shows): where both cannot hold a
    /// member beside the leader gives way, not the monster. The leader never does: one the lean left under a column
    /// is brought back into the field whatever that hides.
    /// </summary>
    /// <param name="team">The bodies standing round the leader, the leader's first.</param>
    /// <param name="fought">The bodies of the monsters the fight frames.</param>
    /// <param name="viewHalf">Half the view's width and height, in world units.</param>
    /// <param name="screen">The screen's size in pixels.</param>
    /// <param name="panels">The panels in screen pixels (origin bottom left, Y up).</param>
    public static Vector2 TeamInField(Vector2 leader, Vector2 lean, ReadOnlySpan<HudClearance.Body> team, ReadOnlySpan<HudClearance.Body> fought, Vector2 viewHalf,
        Vector2 screen, IReadOnlyList<Engine.Rendering.RectF> panels)
    {
        if (team.Length == 0 || lean.X == 0f || screen.X <= 0f || screen.Y <= 0f || viewHalf.Y <= 0f) return lean;
        var unit = 2f * viewHalf.Y / screen.Y;
        var centre = leader + lean;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var body in team)
        {
            var box = body.Box;
            (x0, x1, y0, y1) = (MathF.Min(x0, box.X), MathF.Max(x1, box.XMax), MathF.Min(y0, box.Y), MathF.Max(y1, box.YMax));
        }
        var (lo, hi) = Field(x0, x1, y0, y1, centre, unit, screen, panels);
        var x = lo <= hi ? Math.Clamp(centre.X, lo, hi) : (lo + hi) / 2f;
        var mine = team[0].Box;
        if (!Clear(mine, centre, viewHalf, unit, screen, panels))
        {
            // The lean left the leader under a column: the leader comes back into the field first, whatever that hides.
            var (a, b) = Field(mine.X, mine.XMax, mine.Y, mine.YMax, centre, unit, screen, panels);
            if (lo > hi && a <= b) x = Math.Clamp(x, a, b);
            return new Vector2(Math.Clamp(x, MathF.Min(leader.X, centre.X), MathF.Max(leader.X, centre.X)) - leader.X, lean.Y);
        }
        // The monsters shown clear keep the centres that leave them so.
        float keepLo = float.MinValue, keepHi = float.MaxValue;
        foreach (var body in fought)
        {
            var box = body.Box;
            if (!Clear(box, centre, viewHalf, unit, screen, panels)) continue;
            var (a, b) = Field(box.X, box.XMax, box.Y, box.YMax, centre, unit, screen, panels);
            (keepLo, keepHi) = (MathF.Max(keepLo, MathF.Min(a, centre.X)), MathF.Min(keepHi, MathF.Max(b, centre.X)));
        }
        if (keepLo <= keepHi) x = Math.Clamp(x, keepLo, keepHi);
        // It only gives back lean, never adds any.
        x = Math.Clamp(x, MathF.Min(leader.X, centre.X), MathF.Max(leader.X, centre.X));
        // The leader outranks them all: the give-back stops short where the leader, or a monster shown, would go
        // under another panel (the columns beside the leader need not stand where those beside a monster stand).
        for (var step = 0; step < GiveBackSteps; step++)
        {
            var at = new Vector2(x + (centre.X - x) * step / (GiveBackSteps - 1f), centre.Y);
            if (Keeps(mine, fought, centre, at, viewHalf, unit, screen, panels)) return new Vector2(at.X - leader.X, lean.Y);
        }
        return lean;
    }

    // How many centres, from the farthest give-back to none, the team's give-back tries.
    private const int GiveBackSteps = 5;

    // Whether moving the centre keeps the leader and every monster shown at the first one shown at the second.
    private static bool Keeps(Engine.Rendering.RectF leader, ReadOnlySpan<HudClearance.Body> fought, Vector2 from, Vector2 to, Vector2 viewHalf, float unit,
        Vector2 screen, IReadOnlyList<Engine.Rendering.RectF> panels)
    {
        if (Clear(leader, from, viewHalf, unit, screen, panels) && !Clear(leader, to, viewHalf, unit, screen, panels)) return false;
        foreach (var body in fought)
            if (Clear(body.Box, from, viewHalf, unit, screen, panels) && !Clear(body.Box, to, viewHalf, unit, screen, panels)) return false;
        return true;
    }


    // The centres that keep the box [x0, x1] x [y0, y1] inside the field, a gap from each column beside its band on
    // the screen (a centre's low end past its high end: the field is narrower than the box).
    private static (float Lo, float Hi) Field(float x0, float x1, float y0, float y1, Vector2 centre, float unit, Vector2 screen, IReadOnlyList<Engine.Rendering.RectF> panels)
    {
        var band0 = screen.Y / 2f + (y0 - centre.Y) / unit;
        var band1 = screen.Y / 2f + (y1 - centre.Y) / unit;
        float leftEdge = 0f, rightEdge = screen.X;
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.YMax <= band0 || p.Y >= band1 || p.X <= screen.X * 0.6f && p.XMax >= screen.X * 0.4f) continue;
            if (p.XMax <= screen.X / 2f) leftEdge = MathF.Max(leftEdge, p.XMax);
            else rightEdge = MathF.Min(rightEdge, p.X);
        }
        return (x1 + HudClearance.Gap - (rightEdge - screen.X / 2f) * unit, x0 - HudClearance.Gap - (leftEdge - screen.X / 2f) * unit);
    }

    // Whether a body stands in the view centred here and under none of the panels.
    private static bool Clear(Engine.Rendering.RectF box, Vector2 centre, Vector2 viewHalf, float unit, Vector2 screen, IReadOnlyList<Engine.Rendering.RectF> panels)
    {
        if (box.X < centre.X - viewHalf.X || box.XMax > centre.X + viewHalf.X || box.Y < centre.Y - viewHalf.Y || box.YMax > centre.Y + viewHalf.Y) return false;
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            var world = new Engine.Rendering.RectF(centre.X + (p.X - screen.X / 2f) * unit, centre.Y + (p.Y - screen.Y / 2f) * unit, p.Width * unit, p.Height * unit);
            if (box.Overlaps(world)) return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the team's members and their summons fighting within <see cref="FightFraming.Reach"/> of the leader, the
    /// leader aside (the team's unless a test gives its own).
    /// </summary>
    public Action<Vector2, List<HudClearance.Body>> Mates { get; set; } = static (leader, list) =>
    {
        if (WorldManager.Current?.Comps.Find<Role.TeamEntry>() is not { Battle: { } battle } team) return;
        var captain = team.Captain?.Creature;
        var creatures = battle.Creatures;
        for (var i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            if (c.Side != TamselScript.Battle.CreateType.Team || !c.IsAlive || c.Object is null || ReferenceEquals(c, captain)
                || Vector2.DistanceSquared(c.Position, leader) > FightFraming.Reach * FightFraming.Reach) continue;
            list.Add(BodyOf(c.Position, c.AnimPrefix));
        }
    };

    /// <summary>A body of a figure's look standing at its feet, as it is drawn: a boss stands taller and wider than a hero.</summary>
    public static HudClearance.Body BodyOf(Vector2 feet, string animName) =>
        new(feet, MathF.Max(HudClearance.BodyHalfWidth, Role.HeroFigure.HalfWidth(animName)),
            MathF.Max(HudClearance.BodyHeight, Role.HeroFigure.HeadHeight(animName) + BodyOverHead));

    /// <summary>
    /// A boss framed with its health bar over its crown: the bar is the fight's measure, and one kept under the top band
    /// is hidden there while the body below it shows.
    /// </summary>
    public static HudClearance.Body BossBodyOf(Vector2 feet, string animName)
    {
        var body = BodyOf(feet, animName);
        var barTop = Role.HeroFigure.HeadHeight(animName) + CombatHud.CombatHud.BarOverHead + CombatHud.HpBar.BoxHalfHeight;
        var barHalf = CombatHud.HpBar.BossWidth / 2f + MathF.Max(CombatHud.HpBar.IconRoom, CombatHud.HpBar.LevelRoom);
        return body with { HalfWidth = MathF.Max(body.HalfWidth, barHalf), Height = MathF.Max(body.Height, barTop) };
    }

    /// <summary>How far a figure's outline reaches over its head top.</summary>
    public const float BodyOverHead = 0.08f;

    /// <summary>The room a framed body's feet keep from the view's top and bottom edges, from one measure of the HUD.</summary>
    private (float Top, float Bottom) Rooms()
    {
        var panels = Panels();
        return (Room(panels, fromTop: true), Room(panels, fromTop: false));
    }

    /// <summary>
    /// The room a framed body's feet keep from the view's top or bottom edge, in world units: the deepest panel over
    /// the screen's middle that hangs from the top (the top bar, the mission bar under it), with a body's height under
    /// it; or that stands on the bottom (the hub's bottom bar).
    /// </summary>
    private float Room(IReadOnlyList<Engine.Rendering.RectF> panels, bool fromTop)
    {
        var screen = ScreenSize();
        var half = ViewHalfSize();
        if (screen.Y <= 0f || half.Y <= 0f) return fromTop ? FightFraming.TopMargin : FightFraming.BottomMargin;
        var depth = 0f;
        // Panels that meet the first one's edge (the mission bar under the top bar) go with it; two rounds find them.
        for (var round = 0; round < 2; round++)
            for (var i = 0; i < panels.Count; i++)
            {
                var p = panels[i];
                // Only what stands over the screen's middle: the columns down the sides hang from the top too.
                if (p.X > screen.X * 0.6f || p.XMax < screen.X * 0.4f) continue;
                if (fromTop ? p.YMax >= screen.Y - depth - 1f : p.Y <= depth + 1f) depth = MathF.Max(depth, fromTop ? screen.Y - p.Y : p.YMax);
            }
        return depth * 2f * half.Y / screen.Y + (fromTop ? HudClearance.BodyHeight : 0f) + HudClearance.Gap;
    }

    /// <summary>
    /// How far left and right of the leader a body whose feet stand <paramref name="dy"/> above the leader's stays clear
    /// of the HUD's side columns and inside the view, as the camera frames the leader now (world units, at least 0). A
    /// portrait window shows under two units of field between the hub's columns: the team's stroll closes in to it.
    /// </summary>
    public (float Left, float Right) FieldSpan(float dy)
    {
        var screen = ScreenSize();
        var half = ViewHalfSize();
        if (screen.X <= 0f || screen.Y <= 0f || half.Y <= 0f) return (float.PositiveInfinity, float.PositiveInfinity);
        var unit = 2f * half.Y / screen.Y;
        var lean = CameraAnchor is { } anchor && EngineObject.IsAlive(anchor.SceneObject) ? new Vector2(anchor.LocalPosition.X, anchor.LocalPosition.Y) : Vector2.Zero;
        // The leader's feet on the screen, and the band a body standing dy above them fills.
        var at = screen / 2f - lean / unit;
        var y0 = at.Y + dy / unit;
        var y1 = y0 + HudClearance.BodyHeight / unit;
        float leftEdge = 0f, rightEdge = screen.X;
        var panels = Panels();
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.YMax <= y0 || p.Y >= y1) continue;
            // A bar across the screen (the top bar, the bottom rows) stands over or under the leader, not beside it.
            if (p.XMax <= at.X) leftEdge = MathF.Max(leftEdge, p.XMax);
            else if (p.X >= at.X) rightEdge = MathF.Min(rightEdge, p.X);
        }
        const float room = HudClearance.BodyHalfWidth + HudClearance.Gap;
        return (MathF.Max(0f, (at.X - leftEdge) * unit - room), MathF.Max(0f, (rightEdge - at.X) * unit - room));
    }

    /// <summary>The HUD's panels fixed on the screen, in screen pixels (the combat HUD's measure unless a test gives its own).</summary>
    public Func<IReadOnlyList<Engine.Rendering.RectF>> Panels { get; set; } = static () =>
        WorldManager.Current?.Comps.Find<CombatHud.CombatHud>()?.HudPanels(withMapPanels: false) ?? (IReadOnlyList<Engine.Rendering.RectF>)[];

    /// <summary>Where the follow camera's view stands now, easing after the lean (the world's unless a test gives its own); none: not known.</summary>
    public Func<Vector2?> Shown { get; set; } = static () =>
        WorldManager.Current?.Camera.FollowCamera is { } follow && EngineObject.IsAlive(follow.SceneObject) ? new Vector2(follow.Transform.Position.X, follow.Transform.Position.Y) : null;

    /// <summary>The screen's size in pixels, the panels' space.</summary>
    public Func<Vector2> ScreenSize { get; set; } = static () =>
        Engine.EngineRuntime.Current.Rendering.Device is { Width: > 0, Height: > 0 } device ? new Vector2(device.Width, device.Height) : Vector2.Zero;

    /// <summary>The field fight's framing (its memory of whose health fell).</summary>
    public FightFraming Fight { get; } = new();

    private readonly List<FightFraming.Foe> _foes = new(BodiesRoom);

    /// <summary>
    /// The camera cuts to its goal for the next moment instead of easing over: a floor's first wave has just come in
    /// under the loading screen, which opens on it.
    /// </summary>
    public void Settle() => _settling = SettleSeconds;

    /// <summary>Whether a dungeon run is on (the game's unless a test gives its own).</summary>
    public Func<bool> InRun { get; set; } = static () => GameEntry.Dungeon?.InRun == true;

    /// <summary>Fills the list with the map's living monsters (the enemy system's unless a test gives its own).</summary>
    public Action<List<FightFraming.Foe>> Foes { get; set; } = static list =>
    {
        list.Clear();
        if (WorldManager.Current?.Comps.Find<Enemy.EnemySystem>()?.Enemies is not { } enemies) return;
        for (var i = 0; i < enemies.Count; i++)
            if (enemies[i] is { IsAlive: true } e) list.Add(new FightFraming.Foe(e.Uid, e.Position, e.Creature.CurHp));
    };

    /// <summary>Half the width and height of the world the follow camera shows now.</summary>
    public Func<Vector2> ViewHalfSize { get; set; } = static () =>
    {
        var size = WorldManager.Current?.Camera.CurrentCamera?.OrthoSize ?? CameraModule.CameraManager.FieldLensSize;
        var device = Engine.EngineRuntime.Current.Rendering.Device;
        var aspect = device is { Height: > 0 } ? device.Width / (float)device.Height : 16f / 9f;
        return new Vector2(size * aspect, size);
    };

    /// <summary>How far from the leader a boss still draws the camera toward it.</summary>
    public const float BossFrameReach = 6f;
    /// <summary>The most the camera leaves the leader for a boss.</summary>
    public const float BossFrameMost = 1.5f;

    /// <summary>The living bosses of the map's dungeon run as they are drawn (none on the hub).</summary>
    public Func<IReadOnlyList<HudClearance.Body>> Bosses { get; set; } = static () => LiveBosses();

    private static readonly List<HudClearance.Body> s_bosses = new();

    private static List<HudClearance.Body> LiveBosses()
    {
        s_bosses.Clear();
        if (GameEntry.Dungeon?.InRun != true || WorldManager.Current?.Comps.Find<Enemy.EnemySystem>()?.Enemies is not { } enemies) return s_bosses;
        for (var i = 0; i < enemies.Count; i++)
            // The creature's own flag, not the id rule: every monster's role id lies above the boss ids' bound, and the
            // camera leaned to the escort nearest the leader while the king stood under the top bar.
            if (enemies[i] is { IsAlive: true, Creature.IsBoss: true } boss) s_bosses.Add(BossBodyOf(boss.Position, boss.Creature.AnimPrefix));
        return s_bosses;
    }

    /// <summary>
    /// The lean moved the least it takes to show the boss whole with the leader: the boss's body under the top room, the
    /// leader's feet over the bottom room, both inside the view's sides. Where they cannot share the view the leader
    /// keeps its edge of the view nearest the boss, and the boss shows as far as it can.
    /// </summary>
    /// <param name="topRoom">Room kept between a body's top and the view's top edge (the run's top strip).</param>
    /// <param name="bottomRoom">Room kept between a body's feet and the view's bottom edge.</param>
    public static Vector2 ShowBoss(Vector2 leader, Vector2 lean, HudClearance.Body boss, Vector2 viewHalf, float topRoom, float bottomRoom)
    {
        var centre = leader + lean;
        var mine = new HudClearance.Body(leader).Box;
        var theirs = boss.Box;
        var side = MathF.Max(0f, viewHalf.X - HudClearance.Gap);
        var x = Show(centre.X, MathF.Min(mine.X, theirs.X), MathF.Max(mine.XMax, theirs.XMax), mine.X, mine.XMax, side, side);
        var y = Show(centre.Y, MathF.Min(mine.Y, theirs.Y), MathF.Max(mine.YMax, theirs.YMax), mine.Y, mine.YMax,
            MathF.Max(0f, viewHalf.Y - bottomRoom), MathF.Max(0f, viewHalf.Y - topRoom));
        return new Vector2(x, y) - leader;
    }

    // One axis: the centre nearest c whose view [c - below, c + above] holds lo..hi; when it cannot, the one nearest
    // that still holds the leader's own extent.
    private static float Show(float c, float lo, float hi, float leaderLo, float leaderHi, float below, float above)
    {
        float min = hi - above, max = lo + below;
        if (min <= max) return Math.Clamp(c, min, max);
        return Math.Clamp((min + max) / 2f, MathF.Min(leaderHi - above, leaderLo + below), leaderLo + below);
    }

    /// <summary>
    /// The camera's offset from the leader in a boss fight: half the way to the nearest boss within reach (at most
    /// <see cref="BossFrameMost"/>), so the screen's middle shows both and the boss stays clear of the corner panels;
    /// none without a boss near. The follow camera's damping eases the change.
    /// </summary>
    public static Vector2 BossFraming(Vector2 leader, IReadOnlyList<HudClearance.Body> bosses) => BossFraming(leader, bosses, out _);

    /// <summary>The boss framing, with the boss it leans for (none without one in reach).</summary>
    public static Vector2 BossFraming(Vector2 leader, IReadOnlyList<HudClearance.Body> bosses, out HudClearance.Body? framed)
    {
        framed = null;
        var best = float.MaxValue;
        var offset = Vector2.Zero;
        // By index: the list's enumerator would be boxed every frame.
        for (var i = 0; i < bosses.Count; i++)
        {
            var b = bosses[i];
            var d = Vector2.Distance(leader, b.Feet);
            if (d > BossFrameReach || d >= best) continue;
            best = d;
            framed = b;
            offset = (b.Feet - leader) / 2f;
        }
        var length = offset.Length();
        return length > BossFrameMost ? offset * (BossFrameMost / length) : offset;
    }
}
