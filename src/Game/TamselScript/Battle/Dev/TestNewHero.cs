/*
 * Load runs as a routine: it waits for the data tables, builds the battle world, then hands it to
 * a harness or spawns a knight and a target. OnUpdate idles until the world exists, then handles
 * keys, turns frame time into fixed battle steps and has SyncVisuals copy the battle's state onto
 * scene objects. The world decides which creatures and bullets exist; the collections here only
 * mirror them for drawing. Fail keeps the reason for a stopped start-up in Error, where the HUD
 * can pick it up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Main;
using TamselFramework;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// The battle test scene. Without PK mode the knight casts its default and bullet skills at a training slime
/// that stands up again when it falls; key 1 adds the friend hero, 2 the test monster, 4 the test buff on the
/// target. In PK mode the balance-fight harness runs unattended and writes its CSV to the data folder. The
/// battle steps on its fixed step; the knight is drawn by its actor render, the others as discs.
/// </summary>
public sealed class TestNewHero : Behaviour
{
    public const int KnightRole = 1001201;
    public const int TargetRole = 2001101;
    public const float ReviveSeconds = 1.5f;

    [Serialized] public int SceneId = 901;
    [Serialized] public int TestFriendID = 1002201;
    [Serialized] public int TestMonsterProtoID = 2003101;
    [Serialized] public int TestBuffId = 40004;
    [Serialized] public int TestBuffLv = 1;
    /// <summary>
    /// 1 or more selects the harness, anything lower the knight's demo; the harness also receives
    /// the value itself.
    /// </summary>
    [Serialized] public int PKMode;
    [Serialized] public float PKRepeatTime = 1;
    [Serialized] public int FirstMonsterId;
    [Serialized] public int HeroLevel = 10;
    [Serialized] public int ActorLevel = 1;
    [Serialized] public int TargetHp = 1500;
    [Serialized] public ulong Seed = 25;

    /// <summary>
    /// Holds one entry per creature in the world as of the last SyncVisuals, which adds and removes
    /// them.
    /// </summary>
    private readonly Dictionary<Creature, Visual> _visuals = new();
    /// <summary>
    /// A pool matched to the active bullets by index, not by identity, so one shape may show
    /// different bullets over time. It only grows; spare shapes are switched off.
    /// </summary>
    private readonly List<ShapeRenderer> _bulletShapes = new();
    private readonly List<(TextRenderer Text, float Left)> _numbers = new();
    private BattleWorld? _world;
    private BattleHarness? _harness;
    private Creature? _knight;
    private Creature? _target;
    private TextRenderer? _hud;
    private Template? _template;
    private DevSprites? _sprites;
    /// <summary>
    /// Frame time not yet spent on battle steps.
    /// </summary>
    private float _accumulated;
    private DevContentLoader? _content;
    /// <summary>
    /// World time at which the target was first found dead, or -1 while no revival is being timed.
    /// </summary>
    private double _targetDiedAt = -1;

    public BattleWorld? World => _world;
    public Creature? Knight => _knight;
    public Creature? Target => _target;
    public int HitsLanded { get; private set; }
    public string? Error { get; private set; }

    /// <summary>
    /// The scene objects of one creature. Shape and Render are never both set, because MakeVisual
    /// fills one or the other.
    /// </summary>
    private sealed class Visual
    {
        public SceneObject Root = null!;
        public ShapeRenderer HpBack = null!, HpFill = null!;
        public TextRenderer Label = null!;
        public ShapeBody? Shape;
        public ActorRender? Render;
    }

    protected override void OnStart() => StartRoutine(Load());

    private IEnumerator Load()
    {
        MakeHud();
        if (_hud is not null) _hud.Text = "loading the tables…";
        DataTableManager? tables;
        // With the framework root's start-up procedures running, their tables; otherwise the scene loads its own.
        if (GameEntry.Procedure is not null)
        {
            var frames = 0;
            // Polled once a frame, because the manager itself may not exist yet and its tables
            // finish loading at different times.
            while (GameEntry.DataTable is not { } t || !t.Tables.All(x => x.IsLoaded))
            {
                if (++frames % 60 == 0) EngineLog.Info($"battle scene waits for the tables: {GameEntry.DataTable?.Tables.Count(x => !x.IsLoaded)} not loaded");
                yield return null;
            }
            tables = GameEntry.DataTable;
        }
        else
        {
            var content = _content = new DevContentLoader();
            yield return content.Load();
            if (content.Error is not null) { Fail(content.Error); yield break; }
            tables = content.Tables;
        }
        var battle = tables is null ? null : BattleTables.From(tables);
        if (battle is null) { Fail("the battle tables are missing"); yield break; }
        // An unreadable template does not stop the scene: it stays null and MakeVisual draws the
        // knight as a disc.
        try { _template = new ContentAssets().Load<Template>(DevActorShow.TemplatePath); }
        catch (DocumentException e) { GameEntry.LogError(LogCategory.Actor, "knight template unreadable: {0}", e.Message); }
        _sprites = new DevSprites(DevActorShow.Folder);
        // Once this is assigned OnUpdate treats the battle as running. No yield follows during the
        // setup below, so no battle step can fall before the harness or the two creatures are in
        // place.
        _world = new BattleWorld(battle, new SeededRandom(Seed), BattleClipLibrary.Load(Application.ContentPath)) { CameraPoint = new Vector2(1.5f, 0f) };
        _world.Damage.Hit += OnHit;
        // The scene's battle is the live one: the combat numbers see its buffs.
        BattleNumbersWorld.Install(_world);
        if (PKMode >= 1)
        {
            // From here the harness drives the world through its own Step, and the knight and
            // target stay null. The repeat count is cut to a whole number and raised to at least
            // 1: 2.9 gives 2, 0.5 gives 1.
            _harness = new BattleHarness(_world, Application.PersistentDataPath, [KnightRole, 1002201, 1004201])
            {
                PKMode = PKMode, PKRepeatTime = Math.Max((int)PKRepeatTime, 1), FirstMonsterId = FirstMonsterId, HeroLevel = HeroLevel, ActorLevel = ActorLevel,
            };
            yield break;
        }
        _knight = _world.Spawn(CreateType.Team, KnightRole, ActorLevel, new Vector2(-0.75f, -0.4f), body: null);
        _target = _world.Spawn(CreateType.Monster, TargetRole, 1, new Vector2(0.75f, -0.4f));
        if (_knight is null || _target is null) { Fail("the knight or the target cannot be made"); yield break; }
        _target.SetNumbers(TargetHp, 15, 0.8f, 0f);
        _target.Born();
        // Bodies before the first cast, so it binds the drawn ones.
        SyncVisuals(_world);
    }

    protected override void OnDestroy()
    {
        // The world is still null if Load stopped early or is still waiting, and then nothing was
        // installed.
        if (_world is not null) BattleNumbersWorld.Uninstall(_world);
    }

    private void Fail(string why)
    {
        Error = why;
        EngineLog.Error("Battle test scene: " + why + ". Build the content first: dotnet run --project src/ContentBuilder -- content <content folder>");
    }

    private void MakeHud()
    {
        var o = new SceneObject("Hud");
        o.Transform.Position = new Vector3(0f, 2.3f, 0f);
        _hud = o.AddComponent<TextRenderer>();
        _hud.FontSize = 0.13f;
        _hud.SortingOrder = 30;
    }

    protected override void OnUpdate()
    {
        // Without the framework root nobody else ticks the loader of the scene's own content.
        _content?.Loader?.OnUpdate();
        // The loading text stays up until the world exists, unless a failure replaces it with its
        // reason.
        if (_world is not { } w)
        {
            if (_hud is not null && Error is not null) _hud.Text = Error;
            return;
        }
        HandleKeys(w);
        _accumulated += EngineRuntime.Current.Clock.DeltaTime;
        // At most a few steps a frame, so a stall does not fast-forward the fight.
        for (var i = 0; i < 4 && _accumulated >= BattleWorld.FixedStep; i++)
        {
            _accumulated -= BattleWorld.FixedStep;
            if (_harness is { } h) h.Step();
            else
            {
                DriveDemo(w);
                w.Step();
            }
        }
        // More than one step left over after the loop is dropped whole. Six steps' worth of time
        // runs four and discards two, while two and a half runs two and carries the half into the
        // next frame.
        if (_accumulated > BattleWorld.FixedStep) _accumulated = 0f;
        SyncVisuals(w);
    }

    private void HandleKeys(BattleWorld w)
    {
        // An id of zero or less in the scene's settings turns its key off.
        if (Input.GetKeyDown(Key.D1) && TestFriendID > 0) w.Spawn(CreateType.Team, TestFriendID, ActorLevel, new Vector2(-1.6f, 0.6f));
        if (Input.GetKeyDown(Key.D2) && TestMonsterProtoID > 0) w.Spawn(CreateType.Monster, TestMonsterProtoID, 1, new Vector2(1.6f, 0.6f));
        // Needs the demo's target, so the key does nothing in PK mode. Without a knight the buff's
        // source is given as -1.
        if (Input.GetKeyDown(Key.D4) && _target is { } t && TestBuffId > 0) w.Buffs.AddBuff(_knight?.Uid ?? -1, t.Uid, TestBuffId, null, TestBuffLv);
    }

    // The knight casts whatever skill is ready at the target; a fallen target stands up again.
    private void DriveDemo(BattleWorld w)
    {
        if (_knight is not { } knight || _target is not { } target) return;
        if (!target.IsAlive)
        {
            // The first step that finds the target down only notes the time. Found dead at 10.0,
            // it is revived on the first step at 11.5 or later, and the reset to -1 lets the next
            // death start its own wait.
            if (_targetDiedAt < 0) _targetDiedAt = w.Time;
            else if (w.Time - _targetDiedAt >= ReviveSeconds)
            {
                w.Revive(target);
                _targetDiedAt = -1;
            }
            return;
        }
        // A new skill is looked for only when the knight is idle, so a running action is not cut
        // short.
        if (knight.State != ActionState.Idle) return;
        if (w.Casting.TryGetReadySkill(knight, out var skill) && skill is not null && w.Casting.CanReleaseSkill(knight, target, skill))
        {
            knight.AimTo(target.Position);
            w.Casting.ReleaseSkill(knight, target, skill);
        }
    }

    private void OnHit(Creature source, Creature target, int amount, HurtFlag flag)
    {
        HitsLanded++;
        var o = new SceneObject("Hit number");
        o.Transform.Position = new Vector3(target.Position.X, target.Position.Y + 0.8f, 0f);
        var text = o.AddComponent<TextRenderer>();
        // A positive amount is damage and gets a minus; zero or less counts as healing and gets a
        // plus. 25 with a crit reads "-25!", and -10 without one reads "+10".
        text.Text = (amount > 0 ? "-" : "+") + Math.Abs(amount).ToString(CultureInfo.InvariantCulture) + (flag == HurtFlag.Crit ? "!" : "");
        text.FontSize = flag == HurtFlag.Crit ? 0.3f : 0.22f;
        text.Color = amount > 0 ? (flag == HurtFlag.Crit ? new Color(255, 160, 60, 255) : new Color(255, 240, 240, 255)) : new Color(120, 255, 120, 255);
        text.SortingOrder = 40;
        // The number lives 0.9 s; SyncVisuals raises it 0.8 units a second, so it climbs about
        // 0.72 before it goes.
        _numbers.Add((text, 0.9f));
    }

    /// <summary>
    /// Brings the drawing in line with the world. Creatures get their visuals first and departed
    /// ones are dropped next, so the update loop below meets only creatures still in the world.
    /// </summary>
    private void SyncVisuals(BattleWorld w)
    {
        var dt = EngineRuntime.Current.Clock.DeltaTime;
        foreach (var c in w.Creatures)
            if (!_visuals.ContainsKey(c)) _visuals[c] = MakeVisual(w, c);
        // The departed are copied to a list first, because the loop removes from the dictionary
        // being queried.
        foreach (var c in _visuals.Keys.Where(c => !w.Contains(c)).ToList())
        {
            SceneObject.Destroy(_visuals[c].Root);
            _visuals.Remove(c);
        }
        foreach (var (c, v) in _visuals)
        {
            v.Root.Transform.Position = new Vector3(c.Position, 0f);
            // The flash and shake run down in frame time, but the jitter's direction follows the
            // world's frame number.
            v.Shape?.Tick(dt, w.Frame);
            // A creature without maximum health shows an empty bar instead of dividing by zero.
            var share = c.GetMaxHp() > 0 ? Math.Clamp((float)c.CurHp / c.GetMaxHp(), 0f, 1f) : 0f;
            v.HpFill.Size = new Vector2(0.9f * share, 0.08f);
            // The bar is resized about its centre, so it moves left by half the lost width to hold
            // its left edge at -0.45. At half health it is 0.45 wide and centred on -0.225, ending
            // at 0.
            v.HpFill.Transform.LocalPosition = new Vector3(-0.45f * (1f - share), 0.75f, 0f);
            var shield = (int)w.Buffs.ShieldPool(c.Uid);
            v.Label.Text = $"{c.CurHp}/{c.GetMaxHp()}" + (shield > 0 ? $" +{shield}" : "") + (c.State == ActionState.Die ? " down" : "");
        }
        for (var i = 0; i < w.Bullets.Active.Count; i++)
        {
            // The index rises by one at a time, so a single new shape is enough whenever it
            // reaches the end of the pool.
            if (i == _bulletShapes.Count) _bulletShapes.Add(MakeBulletShape());
            var b = w.Bullets.Active[i];
            _bulletShapes[i].SceneObject.SetActive(true);
            _bulletShapes[i].Transform.Position = new Vector3(b.Position, 0f);
        }
        for (var i = w.Bullets.Active.Count; i < _bulletShapes.Count; i++) _bulletShapes[i].SceneObject.SetActive(false);
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _numbers.Count - 1; i >= 0; i--)
        {
            var (text, left) = _numbers[i];
            left -= dt;
            text.Transform.Position += new Vector3(0f, dt * 0.8f, 0f);
            if (left <= 0f)
            {
                SceneObject.Destroy(text.SceneObject);
                _numbers.RemoveAt(i);
            }
            else _numbers[i] = (text, left);
        }
        if (_hud is not null) _hud.Text = HudText(w);
    }

    /// <summary>
    /// What Load set up decides the text: the harness comes first, then the knight, and with
    /// neither the error or a loading note.
    /// </summary>
    private string HudText(BattleWorld w)
    {
        if (_harness is { } h)
            return $"PK mode {PKMode} · fight {h.FightsDone + 1}{(h.Finished ? " · finished" : "")}\nteam {h.CurrentTeam}\nmonster {h.CurrentMonsterId}";
        if (_knight is not { } k) return Error ?? "loading…";
        var cast = w.Skills.GetCurrentSkill(k.Uid);
        var chosen = w.Skills.GetChosenSkill(k.Uid);
        return $"Knight {k.State}\ncasting {(cast is null ? "-" : cast.SkillId + " " + cast.Cast.CurrentState)} · next {chosen?.SkillId}\nenergy {k.GetEnergy(2)}/3 · hits {HitsLanded}";
    }

    private ShapeRenderer MakeBulletShape()
    {
        var o = new SceneObject("Bullet");
        var s = o.AddComponent<ShapeRenderer>();
        s.Shape = ShapeKind.Circle;
        s.Size = new Vector2(0.09f, 0.09f);
        s.Color = new Color(255, 230, 120, 255);
        s.SortingOrder = 20;
        return s;
    }

    /// <summary>
    /// Builds the scene objects and also points the creature's Body at them, so that the battle's
    /// clips, colour effects and shakes reach what is drawn. A knight whose built object has no
    /// ActorRender keeps the body it had.
    /// </summary>
    private Visual MakeVisual(BattleWorld w, Creature c)
    {
        var v = new Visual();
        // The drawn knight needs the template as well as the matching id; any other case takes the
        // disc.
        if (c.ConfigId == 1001 && _template is not null && _sprites is not null)
        {
            v.Root = DevActorShow.BuildKnight(_template, _sprites, "Knight " + c.Uid, new Vector3(c.Position, 0f));
            v.Render = v.Root.GetComponent<ActorRender>();
            if (v.Render is not null)
            {
                v.Render.Init(CreateType.Team, 0.3f);
                v.Render.SetOwnerUid(c.Uid);
                v.Render.InitColor(CreateType.Team, 101, false);
                c.Body = new RenderBody(v.Render, c);
            }
        }
        else
        {
            v.Root = new SceneObject("Creature " + c.Uid);
            var color = c.Side == CreateType.Team ? new Color(110, 160, 255, 255) : new Color(120, 200, 90, 255);
            v.Shape = new ShapeBody(c, w.Clips, v.Root, color);
            c.Body = v.Shape;
        }
        // Both bars start at full width in the same place. The fill's higher sorting order puts it
        // over the backing, and SyncVisuals resizes only the fill, so lost health shows as
        // backing.
        v.HpBack = Bar(v.Root, new Color(40, 20, 20, 255), 0.9f, 0.0f, 5);
        v.HpFill = Bar(v.Root, c.Side == CreateType.Team ? new Color(80, 220, 120, 255) : new Color(230, 70, 60, 255), 0.9f, 0.0f, 6);
        var label = new SceneObject("Hp label");
        label.Transform.SetParent(v.Root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        v.Label = label.AddComponent<TextRenderer>();
        v.Label.FontSize = 0.16f;
        v.Label.SortingOrder = 30;
        return v;
    }

    /// <summary>
    /// The bar hangs under the creature's root and follows it; its height of 0.75 is repeated in
    /// SyncVisuals, which rewrites the fill's position each frame, so change both together.
    /// </summary>
    private static ShapeRenderer Bar(SceneObject parent, Color color, float width, float x, int order)
    {
        var o = new SceneObject("Hp bar");
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, 0.75f, 0f);
        var s = o.AddComponent<ShapeRenderer>();
        s.Size = new Vector2(width, 0.08f);
        s.Color = color;
        s.SortingOrder = order;
        return s;
    }
}
