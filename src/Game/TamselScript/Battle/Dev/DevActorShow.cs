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
/// A developer scene part: three knights built from the sprite parts and clips of content/actors/hero_knight.
/// One idles with a sword, one runs with the axe, one attacks over and over and changes tools and caps every few
/// seconds; its clip events flash its body and are counted on its label.
/// </summary>
public sealed class DevActorShow : Behaviour
{
    public const string Folder = "actors/hero_knight";
    private const float PixelsPerUnit = 64f;

    [Serialized] public float toolSeconds = 2.5f;

    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _clips = new();
    private DevSource? _source;
    private Hero? _fighter;
    private float _toolTimer;
    private int _step;

    private sealed class Hero
    {
        public ActorAnimCompoent Anim = null!;
        public ActorDressComp Dress = null!;
        public ActorAnimEventComponent Events = null!;
        public TextRenderer Label = null!;
        public List<SpriteRenderer> Body = new();
        public string Title = "";
        public int Bullets, Reaches;
        public float Flash;
    }

    protected override void OnStart()
    {
        var assets = new ContentAssets();
        foreach (var name in new[] { "hero_idle_01", "hero_run", "hero_attack" })
            if (assets.Load<AnimationClip>(Folder + "/" + name + ".clip.json") is { } clip) _clips.Add(clip);
        _source = new DevSource(this);

        Make("idle · sword", new Vector3(-1.1f, 2.2f, 0f), h =>
        {
            h.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, DevSource.Sword);
            h.Dress.SwitchTool(ItemType.Equip);
        });
        Make("run · axe · leather", new Vector3(-1.1f, -0.8f, 0f), h =>
        {
            h.Dress.Dress(ItemType.Axe, EquipSlot.None, DevSource.Axe);
            h.Dress.Dress(ItemType.Equip, EquipSlot.Clothes, DevSource.Leather);
            h.Dress.SwitchTool(ItemType.Axe);
            h.Anim.Play("hero_run", true, 1f, null, null);
        });
        _fighter = Make("attack", new Vector3(-1.1f, -3.8f, 0f), h =>
        {
            h.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, DevSource.Sword);
            h.Dress.Dress(ItemType.Axe, EquipSlot.None, DevSource.Axe);
            h.Dress.Dress(ItemType.PickAxe, EquipSlot.None, DevSource.PickAxe);
            h.Dress.Dress(ItemType.Equip, EquipSlot.Cap, DevSource.IronCap);
            h.Dress.SwitchTool(ItemType.Equip);
        });
        Attack(_fighter);
    }

    private void Attack(Hero h)
    {
        var time = h.Anim.Play("hero_attack", false, 1f, () => Attack(h), code => h.Title = "no attack clip (" + code + ")");
        if (time <= 0f) h.Label.Text = h.Title;
    }

    protected override void OnUpdate()
    {
        var dt = EngineRuntime.Current.Clock.DeltaTime;
        if (_fighter is { } f)
        {
            _toolTimer += dt;
            if (_toolTimer >= toolSeconds)
            {
                _toolTimer = 0f;
                _step++;
                switch (_step % 4)
                {
                    case 0: f.Dress.SwitchTool(ItemType.Equip); f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, DevSource.IronCap); break;
                    case 1: f.Dress.SwitchTool(ItemType.Axe); f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, DevSource.Band); break;
                    case 2: f.Dress.SwitchTool(ItemType.PickAxe); f.Dress.Undress(ItemType.Equip, EquipSlot.Cap, DevSource.Band); break;
                    case 3: f.Dress.HideTools(); break;
                }
            }
        }
        foreach (var h in _heroes)
        {
            if (h.Flash > 0f) h.Flash -= dt;
            var tint = h.Flash > 0f ? new Color(255, 150, 150, 255) : Color.White;
            foreach (var r in h.Body) r.Color = tint;
            var kind = h.Dress.CurrentKind switch { (int)ItemType.Equip => "weapon", (int)ItemType.Axe => "axe", (int)ItemType.PickAxe => "pick-axe", _ => "no tool" };
            h.Label.Text = $"{h.Title}\n{h.Anim.CurrentName} {h.Anim.Remaining:0.00}s\n{kind} · bullet {h.Bullets} · reach {h.Reaches}";
        }
    }

    private readonly List<Hero> _heroes = new();

    private Hero Make(string title, Vector3 position, Action<Hero> dress)
    {
        var root = new SceneObject("Knight " + (_heroes.Count + 1));
        root.Transform.Position = position;
        var h = new Hero { Title = title };
        var animator = root.AddComponent<Animator>();
        animator.SpriteSource = SpriteOf;
        h.Events = root.AddComponent<ActorAnimEventComponent>();
        h.Events.onBullet = () => h.Bullets++;
        h.Events.SetReachAction(() => h.Reaches++);
        h.Events.SetChangeColorAction(_ => h.Flash = 0.15f);
        var character = Node(Node(root.Transform, "AnimationTransform", Vector2.Zero), "Character", Vector2.Zero);
        var armLeft = Part(character, "ArmLeft", new Vector2(-0.22f, 1.02f), "arm", 1, h);
        var weaponLa = Node(armLeft, "WeaponLA", new Vector2(0f, -0.36f));
        Node(weaponLa, "Weapon", Vector2.Zero);
        Node(weaponLa, "Axe", Vector2.Zero);
        Node(weaponLa, "PickAxe", Vector2.Zero);
        Part(character, "Legs", new Vector2(0f, 0.22f), "legs_idle", 2, h);
        var torso = Part(character, "Torso", new Vector2(0f, 0.66f), "torso_idle_0", 3, h);
        Part(torso, "Armour", new Vector2(0f, 0.02f), "", 4, h);
        var head = Part(character, "Head", new Vector2(0f, 1.22f), "head", 6, h);
        var hair = Part(head, "Hair", new Vector2(0f, 0.12f), "hair", 7, h);
        var mask = hair.SceneObject.AddComponent<SpriteMask>();
        mask.Size = new Vector2(0.8f, 0.22f);
        mask.Offset = new Vector2(0f, -0.16f);
        Part(head, "Helmet", new Vector2(0f, 0.2f), "", 8, h);
        var armRight = Part(character, "ArmRight", new Vector2(0.22f, 1.02f), "arm", 9, h);
        Node(Node(armRight, "WeaponR", new Vector2(0f, -0.36f)), "Weapon", Vector2.Zero);

        var label = new SceneObject("Label");
        label.Transform.SetParent(root.Transform);
        label.Transform.LocalPosition = new Vector3(0.6f, 0.75f, 0f);
        h.Label = label.AddComponent<TextRenderer>();
        h.Label.FontSize = 0.22f;
        h.Label.Alignment = TextAlignment.Left;
        h.Label.SortingOrder = 20;

        h.Anim = root.AddComponent<ActorAnimCompoent>();
        h.Anim.firstClips.AddRange(_clips);
        h.Anim.defaultClip = _clips.Find(c => c.Name == "hero_idle_01");
        h.Anim.BuildGraph(animator);
        h.Dress = root.AddComponent<ActorDressComp>();
        h.Dress.Source = _source!;
        h.Dress.Init(_heroes.Count + 1, 1001);
        dress(h);
        // Scaled once the rig is built: parenting keeps world scale.
        root.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        _heroes.Add(h);
        return h;
    }

    private static Transform Node(Transform parent, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o.Transform;
    }

    private Transform Part(Transform parent, string name, Vector2 at, string sprite, int order, Hero h)
    {
        var t = Node(parent, name, at);
        var r = t.SceneObject.AddComponent<SpriteRenderer>();
        r.Sprite = sprite.Length > 0 ? SpriteOf(sprite) : null;
        r.SortingOrder = order;
        h.Body.Add(r);
        return t;
    }

    /// <summary>A part sprite from the hero folder; arms and tools turn about their shoulder and grip.</summary>
    private Sprite? SpriteOf(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        Sprite? sprite = null;
        var path = Path.Combine(Application.ContentPath, Folder, name + ".png");
        if (File.Exists(path) && EngineRuntime.Current.Rendering.Device is { } device)
        {
            var pivot = name switch
            {
                "arm" => new Vector2(0.5f, 0.92f),
                "sword" => new Vector2(0.5f, 0.12f),
                "axe" or "pickaxe" => new Vector2(0.5f, 0.1f),
                _ => new Vector2(0.5f, 0.5f),
            };
            sprite = new Sprite(device.CreateTexture(File.ReadAllBytes(path)), pivot: pivot, pixelsPerUnit: PixelsPerUnit) { Name = name };
        }
        _sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Dress rows of the show and objects made on the spot in place of the pool.</summary>
    private sealed class DevSource(DevActorShow show) : IActorDressSource
    {
        public const int Sword = 301, Axe = 201, PickAxe = 211, IronCap = 401, Band = 402, Leather = 501;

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
            if (obj is not null) SceneObject.Destroy(obj.SceneObject);
        }

        public void LoadSprite(string atlasName, string spriteName, Action<Sprite?> onLoaded) => onLoaded(show.SpriteOf(spriteName));
    }
}
