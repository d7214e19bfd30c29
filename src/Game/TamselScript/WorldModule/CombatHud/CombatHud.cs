using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>
/// The fight over the map: an HP bar over every creature of the map battle (by kind, following its head, with a
/// monster's level and the element stacks on it), the rising numbers of its hits and heals and of experience drops
/// when the damage-number setting is on, and a red flash over the screen when the leader loses hit points.
/// </summary>
public sealed class CombatHud : IWorldEnter, IWorldUpdate, IWorldExit
{
    // The life the bar was put up for: the same creature back as another gets a bar of its own.
    private readonly record struct Entry(Creature Creature, int Life, HpBar Bar)
    {
        public bool Holds(Creature c) => ReferenceEquals(Creature, c) && Life == c.Life;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    // Room for a fight's worth of bars going in one frame: the first creature that goes makes nothing.
    private readonly List<int> _gone = new(BarsKeptPerKind);
    // Creatures without a bar, with the life they had none in.
    private readonly Dictionary<Creature, int> _noBar = new();
    private readonly List<Creature> _goneNoBar = new(BarsKeptPerKind);
    // Bars of creatures that went, by kind, for the next creature of that kind: a spawn point brings its monster back every few seconds.
    // Keyed by the kind's number: keyed by the enum, the dictionary's comparer was compiled on the main thread at the
    // first map (no build ahead of time holds one over the game's enums).
    private readonly ParkedShelf<int, HpBar> _parked = new("Parked bars", BarsKeptPerKind, static b => b.Root, KindKeys());
    private Action<Creature, int, int, HurtFlag>? _onHurt;
    public const int BarsKeptPerKind = 16;
    private SceneObject? _root;
    private FlyTextPool? _texts;
    private BattleWorld? _battle;
    private Main.CommonEvent? _bus;
    private Main.OnActionHandler? _onDrop;

    public const int ExpKind = 128;
    public const int ExpDisplayId = 103;
    public const float HurtFlashSeconds = 5f / 60f;
    public static readonly Color HurtFlashColor = new(220, 30, 30, 110);

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public Func<TeamEntry?> Team { get; set; } = static () => WorldManager.Current?.Comps.GetOrCreate<TeamEntry>();
    /// <summary>The player's damage-number switch.</summary>
    public Func<bool> ShowNumbers { get; set; } = static () =>
        GameEntry.Data?.Settings.GetBoolOr(LocalPrefsDataMgr.PrefKey.HurtShowOpen, true) ?? true;
    public FlyTextPool? Texts => _texts;
    public int BarCount => _entries.Count;
    /// <summary>The bars waiting for a creature, of every kind.</summary>
    public int ParkedBarCount => _parked.Count;
    public int HurtFlashes { get; private set; }
    /// <summary>The screen's red flash (the main camera's post effect unless replaced).</summary>
    public Action<Color, float> HurtFlash { get; set; } = s_cameraFlash;

    private static readonly Action<Color, float> s_cameraFlash = static (color, seconds) => MainPost()?.Flash(color, seconds);

    private static Engine.Effects.CameraPostEffects? MainPost() => Engine.Rendering.Camera.Main?.SceneObject.GetOrAddComponent<Engine.Effects.CameraPostEffects>();

    // The camera's post effect, and the fade its class makes at its first flash, made as the map comes in: at the
    // leader's first hurt they were made in a fight.
    private static void ReadyCameraFlash()
    {
        MainPost();
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Engine.Effects.CameraPostEffects).TypeHandle);
    }
    /// <summary>The bus of the experience drops that landed.</summary>
    public Func<Main.CommonEvent?> Bus { get; set; } = static () => GameEntry.Event?.CommonEvent;

    public HpBar? BarOf(int uid) => _entries.TryGetValue(uid, out var e) ? e.Bar : null;

    public void OnWorldEnter(WorldData data)
    {
        Clear();
        _onDrop ??= p => { if (p is ItemModule.DropChangeData d) ShowExp(d); };
        _bus = Bus();
        _bus?.AddListener(Main.CommonEventDefine.AfterDropChange, _onDrop);
        if (ReferenceEquals(HurtFlash, s_cameraFlash)) ReadyCameraFlash();
        _coverAfterCameras ??= CoverAfterCameras;
        if (_runtime is not null) _runtime.LateUpdated -= _coverAfterCameras;
        _runtime = Engine.EngineRuntime.Current;
        _runtime.LateUpdated += _coverAfterCameras;
    }

    public void OnWorldUpdate(WorldData data) => Tick(Engine.Timing.Time.DeltaTime);

    public bool ForScreen => true;

    public void Tick(float dt)
    {
        var battle = Team()?.Battle;
        if (battle is null) return;
        if (!ReferenceEquals(battle, _battle))
        {
            // The map's first tick keeps what was readied since the entry's clear (bars for summons to come).
            if (_battle is not null) Clear();
            _battle = battle;
            battle.ElementChanged += OnElementChanged;
            battle.CreatureHurt += _onHurt ??= OnHurt;
        }
        EnsureRoot();
        var creatures = battle.Creatures;
        for (var i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            if (c.Object is null || (_entries.TryGetValue(c.Uid, out var e) && e.Holds(c)) || (_noBar.TryGetValue(c, out var life) && life == c.Life)) continue;
            Add(c);
        }
        _gone.Clear();
        foreach (var (uid, e) in _entries)
        {
            if (!battle.Contains(e.Creature) || e.Creature.Life != e.Life) _gone.Add(uid);
            else e.Bar.Tick(battle.Time, e.Creature.IsAlive);
        }
        foreach (var uid in _gone)
        {
            if (_entries.Remove(uid, out var gone)) Park(gone.Bar);
        }
        if (_noBar.Count > 0) DropGoneNoBar(battle);
        _texts?.Tick(dt);
    }

    // Once the cameras have stepped: a mark checked against the screen before the following camera moved was a frame
    // behind it, and the frame a walk carried a bar under a panel drew it over the panel.
    private void CoverAfterCameras()
    {
        if (_battle is null) return;
        if (_texts is { } texts) CoverUnderHud(texts);
        CoverBarsUnderHud();
    }

    private Action? _coverAfterCameras;
    private Engine.EngineRuntime? _runtime;

    /// <summary>A shown bar that reaches into a HUD panel is hidden there: world bars stay under the screen's panels.</summary>
    private void CoverBarsUnderHud()
    {
        if (_entries.Count == 0 || (WorldManager.Current?.Camera.SceneCamera ?? Engine.Rendering.Camera.Main) is not { } camera) return;
        IReadOnlyList<Engine.Rendering.RectF>? panels = null;
        foreach (var e in _entries.Values)
        {
            var bar = e.Bar;
            if (!bar.Visible)
            {
                bar.SetCovered(false);
                continue;
            }
            panels ??= HudPanels();
            var (min, max) = bar.Box;
            var a = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(min, 0));
            var b = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(max, 0));
            bar.SetCovered(Overlaps(Engine.Rendering.RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), panels));
        }
    }

    /// <summary>Whether any part of a box (screen pixels) lies under one of the panels: a bar half under a panel's edge shows through it.</summary>
    public static bool Overlaps(Engine.Rendering.RectF box, IReadOnlyList<Engine.Rendering.RectF> panels)
    {
        for (var i = 0; i < panels.Count; i++)
            if (panels[i].Overlaps(box)) return true;
        return false;
    }

    /// <summary>The HUD forms whose panels stand over the map, by form name.</summary>
    public static readonly string[] HudForms = [TilePanelPlacement.TopBarFormName, "FormDungeonType1States", "FormDunPlay2MainStates", "FormDungeonType2States",
        nameof(UI.FormDungeonMinimap)];

    // Room for the HUD's panels and the map's cost panels in view: the first fight beside many panels grows nothing.
    private readonly List<Engine.Rendering.RectF> _panels = new(64);

    /// <summary>
    /// The panels on the screen now, in UI screen pixels: the top bar with the mission bar under it, the columns of
    /// entries down both sides, the hub's bottom bar, the dungeon counters, the node map's floor and doors, the minimap, and (<paramref name="withMapPanels"/>) the
    /// map's panels over the world, which move with it.
    /// </summary>
    public IReadOnlyList<Engine.Rendering.RectF> HudPanels(bool withMapPanels = true)
    {
        _panels.Clear();
        if (TilePanelPlacement.MeasureHud() is { } hud)
        {
            _panels.Add(new Engine.Rendering.RectF(0f, hud.Screen.Y - hud.TopBar, hud.Screen.X, hud.TopBar));
            // The columns down both sides and the bottom bar stand over the map as the top bar does.
            if (hud.Side.Width > 0f) _panels.Add(hud.Side);
            if (hud.Left.Width > 0f) _panels.Add(hud.Left);
            if (hud.Bottom.Width > 0f) _panels.Add(hud.Bottom);
        }
        if (GameEntry.UI is not { } ui) return _panels;
        // The mission bar hangs under the top bar, deeper than the top bar's own band when its card is tall.
        if (ui.GetForm<UIBase>(TilePanelPlacement.TopBarFormName) is { } topBar && topBar.SceneObject.ActiveInHierarchy && !TilePanelPlacement.TopBarHidden(topBar)
            && topBar.Transform is Engine.UI.RectTransform barRect && TilePanelPlacement.MissionBar(barRect) is { Width: > 0f } mission)
            _panels.Add(mission);
        for (var f = 1; f < HudForms.Length; f++)
        {
            if (ui.GetForm<UIBase>(HudForms[f]) is not { } form || !form.IsActive() || !form.SceneObject.ActiveInHierarchy) continue;
            // Its panels are the form's own children: the counters, the timer, the heroes' column.
            var root = form.Transform;
            for (var i = 0; i < root.ChildCount; i++)
            {
                if (root.GetChild(i) is not Engine.UI.RectTransform panel || !panel.SceneObject.ActiveInHierarchy) continue;
                var b = panel.WorldBounds;
                if (b.Width > 0f && b.Height > 0f) _panels.Add(b);
            }
        }
        // The map's own panels over the world (tile cost panels, deliver buttons) draw over the numbers as well.
        if (withMapPanels && ui.GetForm<UI.FormDrops>(UI.FormDrops.FormName) is { } drops && drops.IsActive() && drops.CoverAlpha > 0f)
            foreach (var kind in WorldPanelKinds)
            {
                if (!drops.InUseViews.TryGetValue(kind, out var views)) continue;
                for (var i = 0; i < views.Count; i++)
                    if (views[i].Root is Engine.UI.RectTransform rt && rt.SceneObject.ActiveInHierarchy && rt.WorldBounds is { Width: > 0f, Height: > 0f } b)
                        _panels.Add(b);
            }
        return _panels;
    }

    /// <summary>The panels over the map a rising number keeps out of: the tile groups' cost panels and the deliver buttons.</summary>
    public static readonly DropUIKind[] WorldPanelKinds = [DropUIKind.TileUI, DropUIKind.BtnDeliverItem];

    /// <summary>A rising text whose glyphs reach into a panel is hidden there: it would slide under the panel, or over it.</summary>
    private void CoverUnderHud(FlyTextPool texts)
    {
        if (texts.InUse == 0 || (WorldManager.Current?.Camera.SceneCamera ?? Engine.Rendering.Camera.Main) is not { } camera) return;
        var panels = HudPanels();
        // By index: the list is an interface here, and its enumerator would be boxed every frame.
        var all = texts.Texts;
        for (var i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.InUse) continue;
            var foot = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(t.Position - new Vector2(0, t.Size / 2f), 0));
            var top = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(t.Position + new Vector2(0, t.Size / 2f), 0));
            t.SetCovered(Under(foot, top, panels));
        }
    }

    /// <summary>Whether a text from <paramref name="foot"/> up to <paramref name="top"/> (screen pixels) reaches into one of the panels.</summary>
    public static bool Under(Vector2 foot, Vector2 top, IReadOnlyList<Engine.Rendering.RectF> panels)
    {
        for (var i = 0; i < panels.Count; i++)
            if (panels[i].Contains(foot) || panels[i].Contains(top) || panels[i].Contains((foot + top) / 2f)) return true;
        return false;
    }

    // No lambda here: a closure over the battle would be allocated on every frame.
    private void DropGoneNoBar(BattleWorld battle)
    {
        _goneNoBar.Clear();
        foreach (var (c, life) in _noBar)
            if (!battle.Contains(c) || c.Life != life) _goneNoBar.Add(c);
        foreach (var c in _goneNoBar) _noBar.Remove(c);
        _goneNoBar.Clear();
    }

    private void EnsureRoot()
    {
        if (_root is not null && EngineObject.IsAlive(_root)) return;
        _root = new SceneObject("CombatHud");
        if (WorldManager.Current?.Data.RootEntities is { } entities) _root.Transform.SetParent(entities, false);
        _texts = new FlyTextPool(_root.Transform);
        _texts.Fill();
        _parked.MakeShelf(_root.Transform);
    }

    private void Add(Creature c)
    {
        var row = DataTableManager.Instance?.Proto_Role?.Get(c.Data.ProtoRoleId, log: false);
        if (StyleOf(c.Side, ReferenceEquals(Team()?.Captain?.Creature, c), row?.Quality ?? 1) is not { } kind)
        {
            _noBar[c] = c.Life;
            return;
        }
        var bar = TakeBar(kind, c.Object!.Transform, HeroFigure.HeadHeight(c.AnimPrefix) + BarOverHead);
        if (c.Side == CreateType.Monster) bar.SetLevel(row?.Level ?? 0);
        // A monster back under its uid in the frame the one before went: that one's bar is free.
        if (_entries.TryGetValue(c.Uid, out var before)) Park(before.Bar);
        _entries[c.Uid] = new Entry(c, c.Life, bar);
    }

    /// <summary>
    /// Parks bars for creatures still to come (a summoner's summons as it comes onto the map), as a gone creature's
    /// bar waits: their first frame then builds none.
    /// </summary>
    public void KeepBarsReady(CreateType side, int quality, int count)
    {
        if (StyleOf(side, false, quality) is not { } kind) return;
        EnsureRoot();
        for (var i = 0; i < count; i++)
        {
            var bar = new HpBar(_root!.Transform, kind, 0f);
            if (_parked.Park((int)kind, bar, _root.Transform)) continue;
            SceneObject.Destroy(bar.Root);
            return;
        }
    }

    /// <summary>How far over a creature's head top its health bar's middle sits.</summary>
    public const float BarOverHead = 0.12f;

    private HpBar TakeBar(HpBarKind kind, Transform head, float height)
    {
        if (_parked.TryTake((int)kind) is not { } parked) return new HpBar(head, kind, height);
        parked.Reuse(head, height);
        return parked;
    }

    // The creature's host goes at the frame's end: a bar still on it is taken off first, else it goes with it.
    private void Park(HpBar bar)
    {
        if (_root is not null) _parked.Park((int)bar.Kind, bar, _root.Transform);
    }

    private static int[] KindKeys()
    {
        var kinds = Enum.GetValues<HpBarKind>();
        var keys = new int[kinds.Length];
        for (var i = 0; i < kinds.Length; i++) keys[i] = (int)kinds[i];
        return keys;
    }

    /// <summary>
    /// The bar of a creature: a monster's by its role's quality (0 none, 3 elite, 4 boss, any other the plain one),
    /// the leader's own, the other team members' green one; other kinds with a quality get the plain one.
    /// </summary>
    public static HpBarKind? StyleOf(CreateType side, bool isLeader, int quality) => side switch
    {
        CreateType.Monster => quality switch { 0 => null, 3 => HpBarKind.Elite, 4 => HpBarKind.Boss, _ => HpBarKind.Monster },
        CreateType.Team => isLeader ? HpBarKind.Leader : HpBarKind.Team,
        _ => quality == 0 ? null : HpBarKind.Monster,
    };

    private void OnHurt(Creature c, int amount, int displayId, HurtFlag flag)
    {
        if (!_entries.TryGetValue(c.Uid, out var e) || !e.Holds(c) || _battle is null) return;
        var before = e.Bar.Ratio;
        e.Bar.Set(c.CurHp, c.GetMaxHp(), _battle.Time);
        if (before > 0f && before - e.Bar.Ratio > 0.000001f && ReferenceEquals(Team()?.Captain?.Creature, c))
        {
            HurtFlashes++;
            HurtFlash(HurtFlashColor, HurtFlashSeconds);
        }
        if (amount == 0 || !ShowNumbers() || _texts?.Take() is not { } text) return;
        var at = c.Position + new Vector2(0, HeroFigure.HeadHeight(c.AnimPrefix) + 0.3f);
        Span<char> chars = stackalloc char[HitNumberTexts.MaxLength];
        if (amount < 0) text.Show(chars[..HitNumberTexts.Write(HitNumberTexts.Kind.Heal, amount, chars)], HealColor, at, 0.32f);
        else if (flag == HurtFlag.Crit) text.Show(chars[..HitNumberTexts.Write(HitNumberTexts.Kind.Crit, amount, chars)], CritColor, at, 0.44f);
        else text.Show(chars[..HitNumberTexts.Write(HitNumberTexts.Kind.Hit, amount, chars)], c.Side == CreateType.Team ? TeamHitColor : HitColor, at, 0.32f);
    }

    public static readonly Color HealColor = new(110, 230, 110);
    public static readonly Color CritColor = new(255, 210, 60);
    public static readonly Color TeamHitColor = new(255, 120, 110);
    public static readonly Color HitColor = Color.White;
    public static readonly Color ExpFallbackColor = new(130, 210, 255);

    private void OnElementChanged(int uid, int elementId, int stacks)
    {
        if (_battle is not null && _entries.TryGetValue(uid, out var e)) e.Bar.SetElement(elementId, stacks, _battle.Time);
    }

    /// <summary>An experience drop that landed rises as "Exp+" and its amount, in the experience row's tint; other kinds show nothing.</summary>
    public void ShowExp(ItemModule.DropChangeData drop)
    {
        if (!ShowNumbers() || drop.Kind != ExpKind) return;
        EnsureRoot();
        if (_texts?.Take() is not { } text) return;
        var row = DataTableManager.Instance?.Sys_DisplayData?.Get(ExpDisplayId);
        var color = row is not null && Color.TryParseHex(row.Color, out var c) ? new Color(c.R, c.G, c.B, 255) : ExpFallbackColor;
        Span<char> chars = stackalloc char[HitNumberTexts.MaxLength];
        text.Show(chars[..HitNumberTexts.Write(HitNumberTexts.Kind.Exp, drop.Count, chars)], color, drop.Position, 0.3f);
    }

    public void OnWorldExit(WorldData data)
    {
        _bus?.RemoveListener(Main.CommonEventDefine.AfterDropChange, _onDrop);
        _bus = null;
        if (_runtime is not null && _coverAfterCameras is not null) _runtime.LateUpdated -= _coverAfterCameras;
        _runtime = null;
        Clear();
    }

    private void Clear()
    {
        if (_battle is not null)
        {
            _battle.ElementChanged -= OnElementChanged;
            _battle.CreatureHurt -= _onHurt;
        }
        _noBar.Clear();
        // The shelf goes with the root below.
        _parked.Clear(destroyShelf: false);
        _entries.Clear();
        if (_root is not null && EngineObject.IsAlive(_root)) SceneObject.Destroy(_root);
        _root = null;
        _texts = null;
        _battle = null;
    }
}
