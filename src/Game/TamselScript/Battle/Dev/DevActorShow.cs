/*
 * Stages a small animated scene from one render template: an idler, a runner and an attacker, each
 * with a live text label. OnStart loads the template, creates the dress source, then makes the
 * three knights in turn; the dress source has to exist first because every knight takes its
 * clothing rows and tool objects from it. After that the attacker's clip restarts itself through a
 * callback, while OnUpdate runs a timer that changes tools, caps, facing and visibility in steps
 * and rewrites the labels. If the template cannot be loaded, no knight is made and OnUpdate
 * returns at once.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Main;
using TamselFramework;
using TamselScript.Data;
using static TamselScript.ItemModule.ItemDefine;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// A developer scene part: three knights made from the knight's render template (content/actors/hero_knight) and
/// driven through their ActorRender. One idles with a sword, turns round every few seconds and shakes when the
/// attacker's blow lands; one runs with the axe and hides and shows its body; one attacks over and over and changes
/// tools and caps. Clip events are counted on the labels; colour events flash the body.
/// </summary>
public sealed class DevActorShow : Behaviour
{
    public const string Folder = "actors/hero_knight";
    public const string TemplatePath = Folder + "/Hero_Knight.template.json";
    private const float PixelsPerUnit = 64f;
    private const float BoxSize = 0.3f;

    /// <summary>The sprite each part shows before a clip sets one.</summary>
    private static readonly (string Path, string Sprite)[] s_parts =
    [
        ("AnimationTransform/Character/ArmLeft", "arm"),
        ("AnimationTransform/Character/Legs", "legs_idle"),
        ("AnimationTransform/Character/Torso", "torso_idle_0"),
        ("AnimationTransform/Character/Head", "head"),
        ("AnimationTransform/Character/Head/Hair", "hair"),
        ("AnimationTransform/Character/ArmRight", "arm"),
        ("AnimationTransform/shadow", "shadow"),
    ];

    /// <summary>
    /// Seconds between two steps of the show. The attacker's outfits repeat after four steps, so
    /// 2.5 gives a cycle of about 10 seconds, while turning and hiding alternate every step.
    /// </summary>
    [Serialized] public float toolSeconds = 2.5f;

    /// <summary>
    /// One sprite source shared by the three knights' animators, their starting parts and the dress
    /// source.
    /// </summary>
    private readonly DevSprites _sprites = new(Folder, PixelsPerUnit);
    private DevSource? _source;
    private Template? _template;
    private Hero? _idler, _runner, _fighter;
    private float _toolTimer;
    private int _step;

    /// <summary>
    /// What OnUpdate needs to write one knight's label; the counters are raised by the clip event
    /// actions, not by the timer.
    /// </summary>
    private sealed class Hero
    {
        public ActorRender Render = null!;
        public ActorAnimCompoent Anim = null!;
        public ActorDressComp Dress = null!;
        public TextRenderer Label = null!;
        public string Title = "";
        public int Bullets, Reaches, Hits;
    }

    protected override void OnStart()
    {
        var assets = new ContentAssets();
        // A template that fails to parse leaves the field null, so the check below logs as well
        // and ends the start; other exception types are not caught.
        try { _template = assets.Load<Template>(TemplatePath); }
        catch (DocumentException e) { GameEntry.LogError(LogCategory.Actor, "knight template unreadable: {0}", e.Message); }
        if (_template is null)
        {
            GameEntry.LogError(LogCategory.Actor, "knight template \"{0}\" not found; the show is empty", TemplatePath);
            return;
        }
        _source = new DevSource(this);

        _idler = Make("idle · sword · turns", new Vector3(-0.8f, 1.57f, 0f), h =>
        {
            h.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, DevSource.Sword);
            h.Dress.SwitchTool(ItemType.Equip);
        });
        _runner = Make("run · axe · hides", new Vector3(-0.8f, -0.57f, 0f), h =>
        {
            h.Dress.Dress(ItemType.Axe, EquipSlot.None, DevSource.Axe);
            h.Dress.Dress(ItemType.Equip, EquipSlot.Clothes, DevSource.Leather);
            h.Dress.SwitchTool(ItemType.Axe);
            // This clip loops, so it needs no finish callback, unlike the attack, which plays once
            // and is started again.
            h.Render.PlayAnim("Knight_run", true, null, null, AnimSpeedMode.None);
        });
        // All three tools are put on here, so the later steps only select one with SwitchTool; the
        // cap is the piece that is really exchanged.
        _fighter = Make("attack", new Vector3(-0.8f, -2.71f, 0f), h =>
        {
            h.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, DevSource.Sword);
            h.Dress.Dress(ItemType.Axe, EquipSlot.None, DevSource.Axe);
            h.Dress.Dress(ItemType.PickAxe, EquipSlot.None, DevSource.PickAxe);
            h.Dress.Dress(ItemType.Equip, EquipSlot.Cap, DevSource.IronCap);
            h.Dress.SwitchTool(ItemType.Equip);
        });
        // The attacker's blow lands on the idler.
        _fighter.Render.SetAnimEventAction(AnimEventType.ReachEvent, () =>
        {
            // The action reads the fields when the event fires, by which time both knights are
            // made, since the first attack starts only after this is set.
            _fighter.Reaches++;
            _idler.Hits++;
            _idler.Render.PlayHitShake();
        });
        Attack(_fighter);
    }

    /// <summary>
    /// Plays the attack once and hands itself over as the finish callback, which makes the endless
    /// loop. A failure code goes into Title rather than only the label, because OnUpdate rebuilds
    /// the label from Title each frame and would wipe it otherwise.
    /// </summary>
    private void Attack(Hero h)
    {
        var time = h.Render.PlayAnim("Knight_attack", false, () => Attack(h), code => h.Title = "no attack clip (" + code + ")", AnimSpeedMode.None);
        if (time <= 0f) h.Label.Text = h.Title;
    }

    protected override void OnUpdate()
    {
        // All three knights are needed, so a start that stopped early leaves nothing to drive
        // here.
        if (_fighter is not { } f || _idler is not { } idler || _runner is not { } runner) return;
        _toolTimer += EngineRuntime.Current.Clock.DeltaTime;
        if (_toolTimer >= toolSeconds)
        {
            // The timer restarts from zero and drops any overshoot: reaching 2.6 with a limit of
            // 2.5 loses 0.1, and a long frame still makes only one step.
            _toolTimer = 0f;
            _step++;
            // The step is raised before it is used, so the first change is case 1 (axe and band),
            // then pick-axe and bare head, then no tools; step 4 is case 0, which brings back the
            // starting sword and iron cap.
            switch (_step % 4)
            {
                case 0: f.Dress.SwitchTool(ItemType.Equip); f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, DevSource.IronCap); break;
                case 1: f.Dress.SwitchTool(ItemType.Axe); f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, DevSource.Band); break;
                // Takes off the band that case 1 put on; the head stays bare through case 3 until
                // case 0.
                case 2: f.Dress.SwitchTool(ItemType.PickAxe); f.Dress.Undress(ItemType.Equip, EquipSlot.Cap, DevSource.Band); break;
                case 3: f.Dress.HideTools(); break;
            }
            // Turn toward a point on the left, then on the right.
            idler.Render.FaceTo(new Vector2(idler.Render.Position.X + (_step % 2 == 1 ? -3f : 3f), 0f), false);
            // Odd steps hide the runner's body and even steps show it, so with the default time it
            // is gone for 2.5 seconds and back for 2.5.
            if (_step % 2 == 1) runner.Render.HideBody();
            else runner.Render.ShowBody();
        }
        foreach (var h in _heroes)
        {
            // A kind other than these three reads as "no tool".
            var kind = h.Dress.CurrentKind switch { (int)ItemType.Equip => "weapon", (int)ItemType.Axe => "axe", (int)ItemType.PickAxe => "pick-axe", _ => "no tool" };
            var facing = h.Render.Facing == 1 ? "left" : "right";
            h.Label.Text = $"{h.Title}\n{h.Anim.CurrentName} {h.Anim.Remaining:0.00}s · faces {facing}\n{kind} · bullet {h.Bullets} · reach {h.Reaches} · hit {h.Hits}";
        }
    }

    private readonly List<Hero> _heroes = new();

    /// <summary>A knight from the render template with its part sprites and the developer colour flash.</summary>
    public static SceneObject BuildKnight(Template template, DevSprites sprites, string name, Vector3 position)
    {
        var root = SceneObject.Instantiate(template);
        root.Name = name;
        root.Transform.Position = position;
        root.GetComponent<Animator>()!.SpriteSource = sprites.Get;
        // A part whose path or sprite renderer is missing is skipped without a log, so renaming a
        // node in the template only shows as a missing sprite.
        foreach (var (path, sprite) in s_parts)
            if (root.Transform.Find(path)?.SceneObject.GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprites.Get(sprite);
        root.AddComponent<DevColorFlash>();
        return root;
    }

    /// <summary>
    /// Needs the template and the dress source to be set. The knight joins the list last, so Count
    /// + 1 gives the same number for its name, owner uid and dress id: 1 for the first, 2 for the
    /// second.
    /// </summary>
    private Hero Make(string title, Vector3 position, Action<Hero> dress)
    {
        var root = BuildKnight(_template!, _sprites, "Knight " + (_heroes.Count + 1), position);
        var h = new Hero { Title = title };

        var label = new SceneObject("Label");
        label.Transform.SetParent(root.Transform);
        label.Transform.LocalPosition = new Vector3(0.5f, 0.3f, 0f);
        h.Label = label.AddComponent<TextRenderer>();
        h.Label.FontSize = 0.17f;
        h.Label.Alignment = TextAlignment.Left;
        // Above the 5 and 10 that spawned tools use, so a tool does not cover the text.
        h.Label.SortingOrder = 20;

        h.Render = root.GetComponent<ActorRender>()!;
        h.Render.Init(CreateType.Team, BoxSize);
        h.Render.SetOwnerUid(_heroes.Count + 1);
        h.Render.InitColor(CreateType.Team, 101, false);
        h.Render.SetAnimEventAction(AnimEventType.BulletEvent, () => h.Bullets++);
        h.Render.SetAnimEventAction(AnimEventType.ReachEvent, () => h.Reaches++);
        h.Anim = h.Render.animComp!;
        h.Dress = root.GetComponent<ActorDressComp>()!;
        // The source goes in before the dress callback below runs, because the ids that callback
        // puts on are rows of this source.
        h.Dress.Source = _source!;
        h.Dress.Init(_heroes.Count + 1, 1001);
        dress(h);
        _heroes.Add(h);
        return h;
    }

    private Sprite? SpriteOf(string name) => _sprites.Get(name);

    /// <summary>Dress rows of the show and objects made on the spot in place of the pool.</summary>
    private sealed class DevSource(DevActorShow show) : IActorDressSource
    {
        /// <summary>
        /// Keys of the rows below; the three tool ids double as template ids, which is how Spawn
        /// picks the sprite.
        /// </summary>
        public const int Sword = 301, Axe = 201, PickAxe = 211, IronCap = 401, Band = 402, Leather = 501;

        /// <summary>
        /// Tools carry a template id and a hand, while caps and clothes carry a sprite name
        /// instead. Only the iron cap sets MaskHair; the band does not.
        /// </summary>
        private static readonly Dictionary<int, Sys_ItemDressEntity> s_rows = new()
        {
            [Sword] = new() { Id = Sword, TemplateId = Sword, HandIndex = 2, DressSlot = 1 },
            [Axe] = new() { Id = Axe, TemplateId = Axe, HandIndex = 1, DressSlot = 2 },
            [PickAxe] = new() { Id = PickAxe, TemplateId = PickAxe, HandIndex = 1, DressSlot = 3 },
            [IronCap] = new() { Id = IronCap, DressSlot = ActorDressComp.SpriteRenderKind, SpriteName = "cap_iron", SpriteAtlas = "Actor_Knight", MaskHair = true },
            [Band] = new() { Id = Band, DressSlot = ActorDressComp.SpriteRenderKind, SpriteName = "cap_band", SpriteAtlas = "Actor_Knight" },
            [Leather] = new() { Id = Leather, DressSlot = ActorDressComp.SpriteRenderKind, SpriteName = "clothes_leather", SpriteAtlas = "Actor_Knight" },
        };

        public double Now => EngineRuntime.Current.Clock.Time;
        public Sys_ItemDressEntity? GetDressRow(int dressId) => s_rows.GetValueOrDefault(dressId);

        /// <summary>
        /// Makes a new object on each call, with nothing reused. An id other than the sword's or
        /// the axe's gets the pick-axe sprite, so a new tool needs its own case here as well as a
        /// row.
        /// </summary>
        public PoolObj? Spawn(int templateId, Transform parent)
        {
            var o = new SceneObject("Dress" + templateId);
            o.Transform.SetParent(parent);
            o.Transform.LocalPosition = Vector3.Zero;
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = show.SpriteOf(templateId switch { Sword => "sword", Axe => "axe", _ => "pickaxe" });
            // The far hand's tools show over the body, under the head.
            r.SortingOrder = parent.Parent?.Name == "WeaponR" ? 10 : 5;
            return o.AddComponent<PoolObj>();
        }

        public void Despawn(PoolObj? obj)
        {
            // Destroys the whole object Spawn made, not just its PoolObj component; null is
            // accepted and does nothing.
            if (obj is not null) SceneObject.Destroy(obj.SceneObject);
        }

        /// <summary>
        /// Calls back before returning, so callers get the sprite at once. The atlas name is
        /// ignored, since sprites are looked up by name alone in the show's own source.
        /// </summary>
        public void LoadSprite(string atlasName, string spriteName, Action<Sprite?> onLoaded) => onLoaded(show.SpriteOf(spriteName));
    }
}
