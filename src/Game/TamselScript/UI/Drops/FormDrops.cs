using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The HUD form of every world-anchored element of the map: deliver buttons over mission NPCs and buildings,
/// building titles, popup texts over creatures, resurrection bars over fallen members, tile views, and the
/// mission arrow. One template per kind; views are handed out of per-kind pools, found again by (entity id, kind),
/// placed over their world points late in each frame and taken back when hidden.
/// </summary>
public class FormDrops : UIFormBase
{
    public new const string FormName = "FormDrops";
    /// <summary>The kinds re-placed every frame: tile views, building titles, entity notices, resurrection bars, deliver buttons.</summary>
    public const DropUIKind KeysUpdate = DropUIKind.TileUI | DropUIKind.BuildingTitle | DropUIKind.BuildingNewNotice | DropUIKind.ResurrectionBar | DropUIKind.BtnDeliverItem;
    public static readonly Vector3 HiddenArrow = new(-1000, -1000, -1000);

    public delegate void OnDropUIShow(IDropItem dropItem, Vector2 pos, object? data, bool isShow);

    [Serialized] public SceneObject? btnDeliver;
    [Serialized] public SceneObject? btnEntityClick;
    [Serialized] public SceneObject? popupTrans;
    [Serialized] public SceneObject? rescTrans;
    [Serialized] public SceneObject? UIBuildingTitle;
    [Serialized] public SceneObject? TileUI;
    [Serialized] public RectTransform? MissionTargetArrow;
    [Serialized] public RectTransform? _canvasParent0;
    [Serialized] public RectTransform? _canvasParent1;
    [Serialized] public List<CanvasGroup> _canvasGroups = new();

    private readonly Dictionary<DropUIKind, OnDropUIShow> _handlers = new();
    // Room for every kind of view from the build: a kind first shown in play adds its entry without growing them.
    private const int KindsRoom = 16;
    private readonly Dictionary<DropUIKind, List<IDropItem>> _inUse = new(KindsRoom);
    private readonly Dictionary<DropUIKind, Queue<IDropItem>> _pools = new(KindsRoom);
    private readonly List<IDropItem> _shown = new();
    private readonly HashSet<IDropItem> _crowded = new();
    private readonly List<RectF> _words = new();
    private readonly List<IDropItem> _panelOrder = new();
    private readonly DropItemMgr _factory = new();
    private readonly List<(string Key, OnActionHandler Handler)> _listeners = new();
    private CommonEvent? _bus;
    private IUIAnimDrops? _animDrops;

    public bool IsRecycling { get; private set; }
    public IReadOnlyList<IDropItem> ShownViews => _shown;
    public IReadOnlyDictionary<DropUIKind, List<IDropItem>> InUseViews => _inUse;
    public bool ArrowShown => MissionTargetArrow?.SceneObject.ActiveSelf ?? false;
    public float CoverAlpha => _canvasGroups.Count > 0 ? _canvasGroups[0].Alpha : 1f;

    public override void BindComponents()
    {
        base.BindComponents();
        if (_listeners.Count > 0) return;
        _factory.RegisterFactories();
        _bus = GameEntry.Event?.CommonEvent;
        _animDrops = GetComponent<IUIAnimDrops>();
        Listen(CommonEventDefine.DropChange, OnDropChange);
        Listen(CommonEventDefine.PopupFinish, OnPopupFinish);
        Listen(CommonEventDefine.HeroReborn, OnHeroReborn);
        Listen(CommonEventDefine.HeroDie, OnHeroDie);
        Listen(CommonEventDefine.MissonToTargetShowArrow, OnArrow);
        Listen(CommonEventDefine.ShowDropUI, arg => { if (arg is DropUIData d) ShowDropUI(d); });
        Listen(CommonEventDefine.HideDropUI, arg => { if (arg is DropUIData d) HideDropUI(d); });
        Listen(CommonEventDefine.ShowAnimDrops, arg => { if (arg is DropChangeItemData batch) _animDrops?.Play(batch); });
        Listen(CommonEventDefine.CoverDropsUI, arg => { if (arg is bool cover) Cover(cover); });
        RegisterShowHandler(DropUIKind.TileUI, static (item, pos, data, show) =>
        {
            if (!show) return;
            if (data is TileUIData group && item is DropItemTileUI panel) panel.SetTileGroup(group);
            item.SetWorldPosition(pos);
        });
        RegisterShowHandler(DropUIKind.BtnDeliverItem, static (item, pos, data, show) =>
        {
            if (!show) return;
            if (data is MissionViewData view) SetEntityId(item, view.MissionId);
            Button(item)?.Setup();
            item.SetWorldPosition(pos);
        });
        RegisterShowHandler(DropUIKind.BuildingTitle, static (item, pos, data, show) =>
        {
            if (!show || data is not UIBuildingTitleData title) return;
            if ((item as DropItem)?.Widget is UIBuildingTitle widget)
            {
                widget.SetTitleText(title.TitleTextId);
                widget.SetTitlePosition(title.TitlePosition);
            }
            item.SetWorldPosition(pos);
        });
        MissionTargetArrow?.SceneObject.SetActive(false);
        KeepViewsReady(DropUIKind.PopupText, PopupsReady);
        KeepViewsReady(DropUIKind.ResurrectionBar, BarsReady);
        KeepRoomForPanels(PanelsRoom);
    }

    /// <summary>Tile groups' cost panels a map shows at once that the form has room for from its build.</summary>
    public const int PanelsRoom = 16;

    // The panels' own views are built as their groups show; the lists a late update sorts and crowds them in are made
    // now, so more panels shown at once than ever before in play grow none of them.
    private void KeepRoomForPanels(int count)
    {
        if (!_inUse.TryGetValue(DropUIKind.TileUI, out var inUse)) _inUse[DropUIKind.TileUI] = inUse = new List<IDropItem>(count);
        inUse.EnsureCapacity(count);
        KeepShownRoom(DropUIKind.TileUI, count);
        _panelOrder.EnsureCapacity(count);
        _crowded.EnsureCapacity(count);
    }

    /// <summary>How many tile panels the late update can order before its lists grow (for checks).</summary>
    internal int PanelRoom => Math.Min(_panelOrder.Capacity, _inUse.TryGetValue(DropUIKind.TileUI, out var inUse) ? inUse.Capacity : 0);

    /// <summary>Speech bubbles made with the form, hidden in its pool: a fight's first tips build none.</summary>
    public const int PopupsReady = 4;

    /// <summary>Fallen members' bars made with the form: the first falls of a fight build none.</summary>
    public const int BarsReady = 3;

    /// <summary>Fills the kind's pool with hidden views up to the count, as views that were shown and taken back.</summary>
    /// <param name="prepare">Called with each new view before it is hidden (a title laid out as it will be shown).</param>
    public void KeepViewsReady(DropUIKind kind, int count, Action<IDropItem>? prepare = null)
    {
        if (!_pools.TryGetValue(kind, out var pool)) _pools[kind] = pool = new Queue<IDropItem>();
        while (pool.Count < count && NewView(kind) is { } view)
        {
            prepare?.Invoke(view);
            pool.Enqueue(view);
            view.Hide();
            // A bar hides on its next update: one never shown is put away at once, or its frame would draw it.
            if (kind == DropUIKind.ResurrectionBar) view.SetVisible(false);
        }
        // The lists the views are shown in have their room too, and the words placed over the map (titles, plates).
        if (!_inUse.TryGetValue(kind, out var inUse)) _inUse[kind] = inUse = new List<IDropItem>(count);
        inUse.EnsureCapacity(count);
        KeepShownRoom(kind, count);
    }

    // What each kind made ready may show at once: the shown list (and the words placed over the map) hold all of
    // them together, so one kind's views shown beside another's grow nothing.
    private readonly Dictionary<DropUIKind, int> _shownRoom = new(KindsRoom);

    private void KeepShownRoom(DropUIKind kind, int count)
    {
        _shownRoom[kind] = Math.Max(count, _shownRoom.GetValueOrDefault(kind));
        var all = 0;
        foreach (var n in _shownRoom.Values) all += n;
        _shown.EnsureCapacity(all);
        _words.EnsureCapacity(2 * all);
        // The rectangles a late update keeps the panels off: the deliver buttons, a tip, the words and the panels.
        WorldModule.TilePanelPlacement.WorldButtons.EnsureCapacity(PlacedRoom);
    }

    /// <summary>The rectangles the late update can keep apart in a frame before its list grows (for checks).</summary>
    internal int PlacedRoom => _shown.Capacity + 1 + _words.Capacity;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var order = FormCanvas?.SortingOrder ?? 0;
        SortAbove(_canvasParent0, order + 1);
        SortAbove(_canvasParent1, order + 2);
    }

    private static void SortAbove(RectTransform? parent, int order)
    {
        if (parent?.SceneObject.GetComponent<Canvas>() is not { } canvas) return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }

    public override void OnDestroyed()
    {
        foreach (var (key, handler) in _listeners) _bus?.RemoveListener(key, handler);
        _listeners.Clear();
        base.OnDestroyed();
    }

    private void Listen(string key, OnActionHandler handler)
    {
        _bus?.AddListener(key, handler);
        _listeners.Add((key, handler));
    }

    private static IBtnEntityClick? Button(IDropItem item) => (item as DropItem)?.Widget as IBtnEntityClick;

    private static void SetEntityId(IDropItem item, int id)
    {
        if (Button(item) is { } button) button.Id = id;
    }

    /// <summary>The first handler of a kind stays.</summary>
    public void RegisterShowHandler(DropUIKind kind, OnDropUIShow handler) => _handlers.TryAdd(kind, handler);

    /// <summary>The six kinds with a template; every other kind has none.</summary>
    public SceneObject? GetTemplate(DropUIKind kind) => kind switch
    {
        DropUIKind.BtnDeliverItem => btnDeliver,
        DropUIKind.BuildingNewNotice => btnEntityClick,
        DropUIKind.PopupText => popupTrans,
        DropUIKind.ResurrectionBar => rescTrans,
        DropUIKind.BuildingTitle => UIBuildingTitle,
        DropUIKind.TileUI => TileUI,
        _ => null,
    };

    public IDropItem? TakeView(DropUIKind kind)
    {
        IDropItem? view = null;
        if (_pools.TryGetValue(kind, out var pool) && pool.Count > 0)
        {
            view = pool.Dequeue();
            view.SetVisible(true);
            view.Reset();
        }
        else view = NewView(kind);
        if (view is null) return null;
        if (!_inUse.TryGetValue(kind, out var list)) _inUse[kind] = list = new List<IDropItem>();
        list.Add(view);
        return view;
    }

    private IDropItem? NewView(DropUIKind kind)
    {
        if (GetTemplate(kind) is not { } template) return null;
        var parent = kind is DropUIKind.BuildingTitle or DropUIKind.TileUI ? _canvasParent0 : _canvasParent1;
        var copy = SceneObject.Instantiate(template, parent ?? Transform);
        copy.SetActive(true);
        return _factory.CreateElement(kind, copy);
    }

    public void Recycle(DropUIKind kind, IDropItem view)
    {
        IsRecycling = true;
        if (_inUse.TryGetValue(kind, out var list)) list.Remove(view);
        _crowded.Remove(view);
        // A fallen member's bar too: every fall would build a new one.
        if (!_pools.TryGetValue(kind, out var pool)) _pools[kind] = pool = new Queue<IDropItem>();
        pool.Enqueue(view);
        view.Hide();
        IsRecycling = false;
    }

    /// <summary>Puts a view over its world point, in its parent's space.</summary>
    public static void PlaceView(IDropItem view)
    {
        if (view.Root is not RectTransform rt || rt.ParentRect is not { } parent) return;
        var camera = WorldCamera;
        if (camera is null) return;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(view.WorldPosition, 0));
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local);
        view.SetAnchoredPosition(local);
    }

    /// <summary>
    /// A world button stays off the top bar, the mission bar, the side buttons and the joystick, and off the buttons
    /// placed before it; its rectangle is kept for the map's panels to step off. A tile group's cost panel
    /// (<paramref name="panel"/>) steps off the leader's figure as well; a building's title (<paramref name="label"/>)
    /// only off the bars and buttons that would cut it.
    /// </summary>
    /// <returns>Whether a cost panel found no room but over the leader's figure.</returns>
    private static bool KeepOffHud(IDropItem view, WorldModule.TilePanelPlacement.Hud hud, List<RectF> taken, bool panel = false, bool label = false)
    {
        if (view.Root is not RectTransform rt || rt.ParentRect is not { } parent || !rt.SceneObject.ActiveInHierarchy || WorldCamera is not { } camera) return false;
        var bounds = rt.WorldBounds;
        if (bounds.Width <= 0f || bounds.Height <= 0f) return false;
        var half = new Vector2(bounds.Width, bounds.Height) / 2f;
        var onLeader = false;
        var placed = label ? WorldModule.TilePanelPlacement.LabelSpot(bounds.Center, half, hud, taken)
            : panel ? WorldModule.TilePanelPlacement.PanelSpot(bounds.Center, half, hud, taken, out onLeader) : WorldModule.TilePanelPlacement.KeepOffHud(bounds.Center, half, hud, taken);
        var step = placed - bounds.Center;
        if (step.LengthSquared() < 0.25f) return onLeader;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(view.WorldPosition, 0)) + step;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local);
        view.SetAnchoredPosition(local);
        return onLeader;
    }

    private static FormTips? s_tips;
    private static object? s_tipsOf;

    /// <summary>The area's or safe place's notice while it shows: the HUD draws it over the map's panels.</summary>
    private static RectF? MapTip()
    {
        // Kept for the game that owns it: a game started again has its own.
        if (s_tips is null || !EngineObject.IsAlive(s_tips) || !ReferenceEquals(s_tipsOf, GameEntry.UI))
        {
            s_tipsOf = GameEntry.UI;
            s_tips = GameEntry.UI?.GetForm<FormTips>(nameof(FormTips));
        }
        return s_tips is { } tips && tips.IsActive() ? tips.MapTipBounds : null;
    }

    private static bool BesideLeader(IDropItem view) => (view as DropItemTileUI)?.Panel?.View?.IsHighlighted == true;

    // Panels of the tiles beside the leader first, nearest first; then the rest as they were shown.
    private static readonly Comparison<IDropItem> NearestLeaderFirst = (a, b) =>
    {
        var va = (a as DropItemTileUI)?.Panel?.View;
        var vb = (b as DropItemTileUI)?.Panel?.View;
        var ha = va?.IsHighlighted == true;
        var hb = vb?.IsHighlighted == true;
        if (ha != hb) return ha ? -1 : 1;
        var byDistance = ha ? va!.NearestTileDistance.CompareTo(vb!.NearestTileDistance) : 0;
        return byDistance != 0 ? byDistance : a.EntityId.CompareTo(b.EntityId);
    };

    /// <summary>Whether a rectangle overlaps any of the first <paramref name="count"/> of <paramref name="others"/>.</summary>
    private static bool UnderAny(RectF mine, List<RectF> others, int count)
    {
        for (var i = 0; i < count; i++)
            if (others[i].Width > 0f && mine.Overlaps(others[i])) return true;
        return false;
    }

    /// <summary>The camera that draws the world (the one the camera brain drives).</summary>
    private static Camera? WorldCamera => WorldManager.Current?.Camera.SceneCamera ?? Camera.Main;

    public IDropItem? FindShown(int entityId, DropUIKind kind)
    {
        foreach (var view in _shown)
            if (view.EntityId == entityId && view.Kind == kind) return view;
        return null;
    }

    public void ShowDropUI(DropUIData d)
    {
        if (!_handlers.TryGetValue(d.Kind, out var handler)) return;
        var view = FindShown(d.EntityId, d.Kind);
        if (view is null)
        {
            view = TakeView(d.Kind);
            if (view is null)
            {
                EngineLogWarn($"FormDrops: no view of kind {d.Kind} for {d.EntityId}.");
                return;
            }
            SetEntityId(view, d.EntityId);
            _shown.Add(view);
        }
        handler(view, d.Position, d.Data, true);
        PlaceView(view);
    }

    private static void EngineLogWarn(string text) => Engine.Logging.EngineLog.Warning(text);

    public void HideDropUI(DropUIData d)
    {
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var view = _shown[i];
            if (view.EntityId != d.EntityId || view.Kind != d.Kind) continue;
            if (_handlers.TryGetValue(d.Kind, out var handler)) handler(view, d.Position, d.Data, false);
            _shown.RemoveAt(i);
            Recycle(d.Kind, view);
        }
    }

    private void OnDropChange(object? arg)
    {
        if (arg is not DropChangeData c) return;
        var kind = (DropUIKind)c.Kind;
        if (GetTemplate(kind) is null || TakeView(kind) is not { } view)
        {
            Landed(c.Position, c.Kind, c.Count);
            return;
        }
        view.Root.Position = new Vector3(c.Position, 0);
        // What is told on landing is copied now: the change told here is the teller's, made over for its next one.
        ShowFalling(kind, view, c.Kind, c.Count);
    }

    // A method of its own: captured in OnDropChange, its holder would be made on every change, each kill's experience too.
    private void ShowFalling(DropUIKind kind, IDropItem view, int shownKind, int count) =>
        view.OnDropShow(p =>
        {
            Landed(new Vector2(p.X, p.Y), shownKind, count);
            Recycle(kind, view);
        });

    private readonly DropChangeTeller _landings = new();

    private void Landed(Vector2 at, int kind, int count) => _landings.Tell(_bus, CommonEventDefine.AfterDropChange, at, kind, count, 0);

    /// <summary>A speech bubble over an entity that follows the entity while it types; a line with no text shows none.</summary>
    public void ShowPopupText(int entityId, Vector3 position, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (TakeView(DropUIKind.PopupText) is not DropItem view || view.Widget is not UIPopupText popup) return;
        popup.ShowTyping(entityId, text);
        view.SetWorldPosition(new Vector2(position.X, position.Y));
        PlaceView(view);
    }

    private void OnPopupFinish(object? arg)
    {
        if (arg is not int id || !_inUse.TryGetValue(DropUIKind.PopupText, out var list)) return;
        // A loop, not a lambda over the id: every bubble's end comes here.
        foreach (var view in list)
            if (view.EntityId == id)
            {
                Recycle(DropUIKind.PopupText, view);
                return;
            }
    }

    // A fallen hero's bar waits for no map being torn down or built, besides the world's own busy check.
    private static bool Busy => WorldTool.IsBusy(-1) || WorldManager.Current is { } w && (w.IsSwitchingMap || !w.Data.IsReady)
        || WorldTool.IsInDungeonType(TamselScript.DungeonService.DungeonType.Type5_Roguelike);

    private void OnHeroDie(object? arg)
    {
        if (arg is not Vector3 p || Busy) return;
        if (TakeView(DropUIKind.ResurrectionBar) is not DropItem view || view.Widget is not UIResurrectionBar bar) return;
        view.SetWorldPosition(new Vector2(p.X, p.Y));
        bar.StartResurrection((int)p.Z);
        PlaceView(view);
    }

    private void OnHeroReborn(object? arg)
    {
        if (arg is not int uid || Busy || !_inUse.TryGetValue(DropUIKind.ResurrectionBar, out var list)) return;
        // A plain loop: a search by a lambda would capture the uid at every rise.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].EntityId != uid) continue;
            Recycle(DropUIKind.ResurrectionBar, list[i]);
            return;
        }
    }

    private void OnArrow(object? arg)
    {
        if (arg is not Vector3 p || MissionTargetArrow is null) return;
        if (Vector3.DistanceSquared(p, HiddenArrow) < 1e-10f)
        {
            MissionTargetArrow.SceneObject.SetActive(false);
            return;
        }
        _arrowTarget = p;
        PlaceArrow();
        MissionTargetArrow.SceneObject.SetActive(true);
        GameEntry.Audio?.PlayUIAudio(UIAudioId.UIMissonArrowShow);
    }

    private Vector3 _arrowTarget;

    private void PlaceArrow()
    {
        if (MissionTargetArrow?.ParentRect is not { } parent) return;
        var camera = WorldCamera;
        if (camera is null) return;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, _arrowTarget);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local);
        MissionTargetArrow.AnchoredPosition = local + new Vector2(0, 70f + 10f * MathF.Sin(Engine.Timing.Time.UnscaledTime * 5f));
    }

    public void Cover(bool cover)
    {
        foreach (var group in _canvasGroups) group.Alpha = cover ? 0f : 1f;
    }

    protected override void OnLateUpdate()
    {
        if (IsRecycling) return;
        if (_inUse.TryGetValue(DropUIKind.PopupText, out var popups))
        {
            if (WorldManager.Current?.Data is not { } data) return;
            foreach (var view in popups)
            {
                // A bubble over a creature walks with it.
                if (data.TryGetRender(view.EntityId, out var top)) view.SetWorldPosition(new Vector2(top.X, top.Y));
                PlaceView(view);
            }
        }
        if (IsRecycling) return;
        var hud = WorldModule.TilePanelPlacement.MeasureHud();
        var buttons = WorldModule.TilePanelPlacement.WorldButtonsOf(Engine.Timing.Time.FrameCount);
        // The words over the map keep apart by rank: the plates' words stay, the titles step off them and off each other.
        _words.Clear();
        if (hud is not null) WorldModule.SceneMission.PlateLabel.ShownBoxes(_words);
        foreach (var (kind, views) in _inUse)
        {
            if ((kind & KeysUpdate) != kind || kind == DropUIKind.TileUI) continue;
            foreach (var view in views)
            {
                PlaceView(view);
                if (kind == DropUIKind.BtnDeliverItem && hud is { } h) KeepOffHud(view, h, buttons);
                else if (kind == DropUIKind.BuildingTitle && hud is { } t) KeepOffHud(view, t, _words, label: true);
            }
        }
        // The tile panels last: each steps off the HUD, the world buttons, a notice showing over the map and the
        // panels placed before it.
        if (_inUse.TryGetValue(DropUIKind.TileUI, out var tiles))
        {
            var at0 = buttons.Count;
            var tip = MapTip();
            if (tip is { } t) buttons.Add(t);
            // A panel steps off the map's words too, but with no room clear of them it is still shown, over them.
            buttons.AddRange(_words);
            // A panel put away last frame for want of room gets its spot looked for again.
            foreach (var view in _crowded)
                if (tiles.Contains(view)) view.SetVisible(true);
            _crowded.Clear();
            // The panel of the tiles the leader stands nearest is placed first: on a narrow screen two groups' panels
            // may both want the room over the leader's head, and the one the player stands at gets it.
            _panelOrder.Clear();
            _panelOrder.AddRange(tiles);
            _panelOrder.Sort(NearestLeaderFirst);
            for (var i = 0; i < _panelOrder.Count; i++)
            {
                var view = _panelOrder[i];
                PlaceView(view);
                if (hud is not { } h) continue;
                var before = buttons.Count;
                var onLeader = KeepOffHud(view, h, buttons, panel: true);
                if (view.Root is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy) continue;
                var bounds = rt.WorldBounds;
                // Where the HUD, the world buttons and the other panels leave it no room clear of the notice (a narrow
                // screen), the panel is put away until the notice is gone, not drawn under it; it leaves no hole to step off.
                // So is one left no room but over the leader's head, unless it is the panel the leader stands at.
                if ((tip is { } shown && bounds.Overlaps(shown)) || (onLeader && !(i == 0 && BesideLeader(view))))
                {
                    if (buttons.Count > before) buttons.RemoveAt(buttons.Count - 1);
                    view.SetVisible(false);
                    _crowded.Add(view);
                }
                // Nor is it drawn under a world button when the HUD and the buttons alone leave it no room: it stays
                // away while they crowd it. Its rectangle stays taken, so the next panel does not slide under it.
                else if (UnderAny(bounds, buttons, at0))
                {
                    view.SetVisible(false);
                    _crowded.Add(view);
                }
            }
            // The buttons' list is the world buttons' alone the next frame.
            buttons.RemoveRange(at0, buttons.Count - at0);
        }
        if (MissionTargetArrow?.SceneObject.ActiveSelf == true) PlaceArrow();
    }
}
