using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.WorldModule;

/// <summary>
/// Where a cost panel shows on screen: whole on the screen, below the top bar, and clear of the band around the
/// joystick where the tips and the auto-attack hint show. A spot inside that band moves the panel to the nearest
/// free side (up, or left or right where the screen has room).
/// </summary>
public static class TilePanelPlacement
{
    /// <summary>
    /// The band the panels keep out of, in canvas units from the joystick's rest centre: left and right of it
    /// (the tip and the hint's bubble are 600 wide, the hint's badge and the bottom bar stand to the right),
    /// and up to the top of the hint's bubble above it; downwards it reaches the screen's bottom edge.
    /// </summary>
    public const float BandLeft = 310f, BandRight = 470f, BandTop = 300f;
    /// <summary>The top bar and the mission bar under it, in canvas units from the top edge.</summary>
    public const float TopBarHeight = 230f;
    public const float Margin = 8f;
    /// <summary>The leader's figure in world units, from its feet up.</summary>
    public static readonly Vector2 LeaderSize = new(0.7f, 1.1f);

    /// <summary>
    /// The centre a panel of half size <paramref name="half"/> takes, given the centre it wants; all in UI screen
    /// pixels (y up). <paramref name="band"/> is the kept-out rectangle (its bottom at or below the screen's),
    /// <paramref name="leader"/> the leader's figure and <paramref name="side"/> the column of side buttons under the top
    /// bar, which a panel does not cover either, nor <paramref name="left"/> and <paramref name="mission"/> (the mission bar,
    /// which may hang below <paramref name="topBar"/>); empty rectangles count as none.
    /// </summary>
    public static Vector2 Place(Vector2 want, Vector2 half, Vector2 screen, RectF band, float topBar, float margin, RectF leader = default, RectF side = default,
        RectF left = default, RectF mission = default)
    {
        // Wholly off the screen: nothing to keep clear of.
        if (want.X + half.X <= 0f || want.X - half.X >= screen.X || want.Y + half.Y <= 0f || want.Y - half.Y >= screen.Y) return want;
        var p = Clamp(want, half, screen, topBar, margin);
        if (Free(p, half, band, leader, side, left, mission)) return p;
        // Steps off whatever a spot covers, three times over (off the band, off the leader standing above it, off the
        // side buttons or the mission bar beside that), nearest first; the list stops growing when full.
        Span<Vector2> spots = stackalloc Vector2[SpotsTried];
        spots[0] = p;
        int from = 0, count = 1;
        for (var round = 0; round < 3; round++)
        {
            var end = count;
            for (var i = from; i < end; i++)
            {
                var c = spots[i];
                if (Free(c, half, band, leader, side, left, mission)) continue;
                foreach (var r in (ReadOnlySpan<RectF>)[band, leader, side, left, mission])
                {
                    if (r.Width <= 0f || !Rect(c, half).Overlaps(r) || count + 4 > spots.Length) continue;
                    spots[count++] = Clamp(new Vector2(c.X, r.YMax + half.Y + margin), half, screen, topBar, margin);
                    spots[count++] = Clamp(new Vector2(c.X, r.Y - half.Y - margin), half, screen, topBar, margin);
                    spots[count++] = Clamp(new Vector2(r.X - half.X - margin, c.Y), half, screen, topBar, margin);
                    spots[count++] = Clamp(new Vector2(r.XMax + half.X + margin, c.Y), half, screen, topBar, margin);
                }
            }
            from = end;
        }
        var best = p;
        var bestDistance = float.MaxValue;
        for (var i = 1; i < count; i++)
        {
            if (!Free(spots[i], half, band, leader, side, left, mission)) continue;
            var d = Vector2.Distance(spots[i], p);
            if (d < bestDistance) (best, bestDistance) = (spots[i], d);
        }
        // Nowhere free (a tiny screen): at least off the joystick's band.
        return bestDistance < float.MaxValue ? best : Clamp(new Vector2(p.X, band.YMax + half.Y + margin), half, screen, topBar, margin);
    }

    private const int SpotsTried = 256;

    private static RectF Rect(Vector2 c, Vector2 half) => new(c.X - half.X, c.Y - half.Y, half.X * 2f, half.Y * 2f);

    private static bool Free(Vector2 c, Vector2 half, RectF band, RectF leader, RectF side, RectF left, RectF mission)
    {
        var mine = Rect(c, half);
        return !mine.Overlaps(band) && (leader.Width <= 0f || !mine.Overlaps(leader)) && (side.Width <= 0f || !mine.Overlaps(side))
            && (left.Width <= 0f || !mine.Overlaps(left)) && (mission.Width <= 0f || !mine.Overlaps(mission));
    }

    /// <summary>
    /// Moves a placed panel off the panels placed before it this frame (<paramref name="taken"/>), up, down or to a
    /// side, to the nearest spot free of all of them, and adds its rectangle to them. A spot reaching above
    /// <paramref name="ceiling"/> (the top bar's lower edge), below the screen's bottom or past its sides (0 and
    /// <paramref name="right"/>) is not taken; with no free spot the panel stays where it was placed.
    /// </summary>
    public static Vector2 Apart(Vector2 p, Vector2 half, List<RectF> taken, float margin, float ceiling = float.PositiveInfinity, float right = float.PositiveInfinity)
    {
        var best = p;
        if (!FreeOf(p, half, taken))
        {
            Span<Vector2> spots = stackalloc Vector2[ApartSpots];
            spots[0] = p;
            int from = 0, count = 1;
            for (var round = 0; round < 4 && from < count; round++)
            {
                var end = count;
                for (var i = from; i < end; i++)
                {
                    var c = spots[i];
                    var mine = Rect(c, half);
                    foreach (var o in taken)
                    {
                        if (o.Width <= 0f || !mine.Overlaps(o) || count + 4 > spots.Length) continue;
                        var up = o.YMax + half.Y + margin;
                        var down = o.Y - half.Y - margin;
                        var left = o.X - half.X - margin;
                        var rightOf = o.XMax + half.X + margin;
                        if (up + half.Y <= ceiling) spots[count++] = new Vector2(c.X, up);
                        if (down - half.Y >= 0f) spots[count++] = new Vector2(c.X, down);
                        if (left - half.X >= 0f) spots[count++] = new Vector2(left, c.Y);
                        if (rightOf + half.X <= right) spots[count++] = new Vector2(rightOf, c.Y);
                    }
                }
                from = end;
            }
            var bestDistance = float.MaxValue;
            for (var i = 1; i < count; i++)
            {
                var d = Vector2.Distance(spots[i], p);
                if (d < bestDistance && FreeOf(spots[i], half, taken)) (best, bestDistance) = (spots[i], d);
            }
        }
        taken.Add(Rect(best, half));
        return best;
    }

    private const int ApartSpots = 512;

    private static bool FreeOf(Vector2 c, Vector2 half, List<RectF> taken)
    {
        var mine = Rect(c, half);
        foreach (var o in taken)
            if (o.Width > 0f && mine.Overlaps(o)) return false;
        return true;
    }

    private static Vector2 Clamp(Vector2 p, Vector2 half, Vector2 screen, float topBar, float margin) => new(
        Math.Clamp(p.X, margin + half.X, MathF.Max(margin + half.X, screen.X - margin - half.X)),
        Math.Clamp(p.Y, margin + half.Y, MathF.Max(margin + half.Y, screen.Y - topBar - margin - half.Y)));

    private static FormJoystickTouch? s_stick;
    private static UIBase? s_topBar;
    private static UIManager? s_forms;
    public const string TopBarFormName = "FormTopBar";

    /// <summary>
    /// What the map's world buttons and panels keep clear of on the screen now, in UI screen pixels (y up).
    /// <paramref name="Bottom"/> is the hub's bar of entries along the bottom (with its extra panel when open), <paramref name="Left"/>
    /// the column of entries down the top bar's left edge (the store and gift entries, the rent board); each empty
    /// when it is not shown. <paramref name="Mission"/> is the mission bar under the top bar: its card can hang deeper
    /// than <paramref name="TopBar"/>.
    /// </summary>
    public readonly record struct Hud(Vector2 Screen, RectF Band, RectF Side, float TopBar, float Margin, RectF Bottom = default, RectF Left = default,
        RectF Mission = default);

    /// <summary>The HUD as it stands; none while there is no camera or joystick form to measure against.</summary>
    public static Hud? MeasureHud()
    {
        if (Camera.Main is null || UISystem.Current is not { ScreenWidth: > 0 } ui) return null;
        // The forms found are kept for the game that owns them: a game started again has its own.
        if (!ReferenceEquals(s_forms, GameEntry.UI))
        {
            s_forms = GameEntry.UI;
            s_stick = null;
            s_topBar = null;
        }
        if (s_stick is null || !Engine.Objects.EngineObject.IsAlive(s_stick))
            s_stick = GameEntry.UI?.GetForm<FormJoystickTouch>(FormGuideInput.JoystickFormName);
        if (s_stick is not { OriginContainer: { } origin, JoyStickImg: { } stick }) return null;
        // Measured by the stick's rest place, not the stick: a cut-scene or a wait for the server shrinks the stick
        // to nothing while the HUD stays drawn over the map.
        var scale = CanvasScale(origin);
        if (scale <= 0f) scale = CanvasScale(stick);
        if (scale <= 0f) return null;
        var centre = new Vector2(origin.Position.X, origin.Position.Y);
        var band = RectF.FromMinMax(new Vector2(centre.X - BandLeft * scale, -1f), new Vector2(centre.X + BandRight * scale, centre.Y + BandTop * scale));
        var side = default(RectF);
        var bottom = default(RectF);
        var left = default(RectF);
        var mission = default(RectF);
        if (s_topBar is null || !Engine.Objects.EngineObject.IsAlive(s_topBar)) s_topBar = GameEntry.UI?.GetForm<UIBase>(TopBarFormName);
        var topBar = TopBarHeight * scale;
        if (s_topBar is { } bar && bar.SceneObject.ActiveInHierarchy && bar.Transform is RectTransform barRect)
        {
            if (!TopBarHidden(bar))
            {
                side = RightColumn(barRect);
                bottom = BottomBar(barRect);
                left = LeftColumn(barRect);
                mission = MissionBar(barRect);
            }
            // A run's HUD hides the hub's bar (its columns, bottom rows and mission bar go with it) and shows the
            // resource strip alone: the screen under the strip is the run's.
            else if (FormTopStatePanel.Current is { TopBar.Transform: RectTransform strip } && strip.SceneObject.ActiveInHierarchy && strip.WorldBounds.Height > 0f)
                topBar = MathF.Max(0f, ui.ScreenHeight - strip.WorldBounds.Y);
        }
        return new Hud(new Vector2(ui.ScreenWidth, ui.ScreenHeight), band, side, topBar, Margin * scale, bottom, left, mission);
    }

    // Screen pixels per canvas unit at a rectangle, read off the first of it and its parents with a size.
    private static float CanvasScale(RectTransform? at)
    {
        for (; at is not null; at = at.ParentRect)
            if (at.Width > 0f && at.WorldBounds.Width > 0f) return at.WorldBounds.Width / at.Width;
        return 0f;
    }

    /// <summary>The mission bar's rectangle while it shows; empty when it does not.</summary>
    public static RectF MissionBar(RectTransform bar) =>
        bar.Find("MissionBar") is RectTransform { SceneObject.ActiveInHierarchy: true, WorldBounds: { Width: > 0f, Height: > 0f } shown } ? shown : default;

    /// <summary>Whether a form over the map has hidden the hub's bar (drawn see-through, its buttons off), as a run's HUD does.</summary>
    public static bool TopBarHidden(UIBase bar) => bar.FormCanvasGroup is { Alpha: <= 0f };

    /// <summary>
    /// The rectangle around the hub entries shown along the bottom (the rows are aligned to the right and a locked
    /// entry leaves no gap, so the rows' own rectangles are wider than what shows) and the extra-entries panel when
    /// it is open; empty when none shows.
    /// </summary>
    public static RectF BottomBar(RectTransform bar)
    {
        var box = new ShownBounds();
        for (var i = 0; i < bar.ChildCount; i++)
        {
            if (bar.GetChild(i) is not RectTransform row || !row.SceneObject.ActiveInHierarchy) continue;
            var name = row.SceneObject.Name;
            var gather = name == "GatherMain";
            if (!gather && !name.StartsWith("HubEntries", StringComparison.Ordinal)) continue;
            if (gather) box.Grow(row.WorldBounds);
            else box.GrowByShownChildren(row);
        }
        return box.Rect;
    }

    /// <summary>
    /// The rectangle around the entries shown down the top bar's left edge: the side bar's event entries (store,
    /// gifts, tasks) and the rent board's slots; empty when none shows.
    /// </summary>
    public static RectF LeftColumn(RectTransform bar)
    {
        var box = new ShownBounds();
        foreach (var path in (ReadOnlySpan<string>)["SideBar/EventEntries", "HubRentBoard"])
            if (bar.Find(path) is RectTransform column && column.SceneObject.ActiveInHierarchy) box.GrowByShownChildren(column);
        return box.Rect;
    }

    /// <summary>
    /// The rectangle around the entries shown down the top bar's right edge (settings, the ad boxes, the offers, the
    /// VIP entry): the bar's and its side bar's children pinned to the top right corner; empty when none shows.
    /// </summary>
    public static RectF RightColumn(RectTransform bar)
    {
        var box = new ShownBounds();
        GrowByTopRight(ref box, bar);
        if (bar.Find("SideBar") is RectTransform sideBar && sideBar.SceneObject.ActiveInHierarchy) GrowByTopRight(ref box, sideBar);
        return box.Rect;
    }

    private static void GrowByTopRight(ref ShownBounds box, RectTransform parent)
    {
        for (var k = 0; k < parent.ChildCount; k++)
            if (parent.GetChild(k) is RectTransform entry && entry.SceneObject.ActiveInHierarchy && entry.AnchorMin == Vector2.One && entry.AnchorMax == Vector2.One)
                box.Grow(entry.WorldBounds);
    }

    // The bounds of the shown rectangles given to it.
    private struct ShownBounds()
    {
        private float _minX = float.MaxValue, _minY = float.MaxValue, _maxX = float.MinValue, _maxY = float.MinValue;

        public readonly RectF Rect => _minX <= _maxX ? RectF.FromMinMax(new Vector2(_minX, _minY), new Vector2(_maxX, _maxY)) : default;

        public void Grow(RectF r)
        {
            if (r.Width <= 0f || r.Height <= 0f) return;
            _minX = MathF.Min(_minX, r.X);
            _minY = MathF.Min(_minY, r.Y);
            _maxX = MathF.Max(_maxX, r.XMax);
            _maxY = MathF.Max(_maxY, r.YMax);
        }

        public void GrowByShownChildren(RectTransform parent)
        {
            for (var k = 0; k < parent.ChildCount; k++)
                if (parent.GetChild(k) is RectTransform entry && entry.SceneObject.ActiveInHierarchy) Grow(entry.WorldBounds);
        }
    }

    /// <summary>
    /// The screen centre a world label (a building's title) of half size <paramref name="half"/> takes: whole under
    /// the top bar and on the screen, off the side buttons on both sides and off the hub's bottom bar, nearest first.
    /// It stays over the joystick's band, where the map shows through: only the panels that would cut it move it.
    /// </summary>
    public static Vector2 LabelSpot(Vector2 want, Vector2 half, Hud hud) =>
        Place(want, half, hud.Screen, hud.Bottom, hud.TopBar, hud.Margin, side: hud.Side, left: hud.Left, mission: hud.Mission);

    /// <summary>
    /// <see cref="LabelSpot(Vector2, Vector2, Hud)"/>, and apart from the words placed before it this frame
    /// (<paramref name="words"/>: the plates' words first, then the titles placed so far), to which its rectangle is
    /// added: the words that tell where to act stay, a title steps aside. With no free spot near it stays.
    /// </summary>
    public static Vector2 LabelSpot(Vector2 want, Vector2 half, Hud hud, List<RectF> words) =>
        ApartOffHud(LabelSpot(want, half, hud), half, hud, words, band: false);

    // Apart from the rectangles placed before it and from the HUD's (the joystick's band too, where it keeps out),
    // which leave the list again: only its own rectangle, which Apart added last, stays.
    private static Vector2 ApartOffHud(Vector2 placed, Vector2 half, Hud hud, List<RectF> taken, bool band)
    {
        if (placed.X + half.X <= 0f || placed.X - half.X >= hud.Screen.X || placed.Y + half.Y <= 0f || placed.Y - half.Y >= hud.Screen.Y) return placed;
        var at0 = taken.Count;
        if (band) taken.Add(hud.Band);
        taken.Add(hud.Side);
        taken.Add(hud.Bottom);
        taken.Add(hud.Left);
        taken.Add(hud.Mission);
        placed = Apart(placed, half, taken, hud.Margin, hud.Screen.Y - hud.TopBar, hud.Screen.X);
        taken.RemoveRange(at0, taken.Count - at0 - 1);
        return placed;
    }

    /// <summary>
    /// The world buttons over the map shown this frame (deliver buttons and the like), in UI screen pixels: the HUD
    /// draws over them and they over the world, so the world's panels step off them.
    /// </summary>
    public static List<RectF> WorldButtons { get; } = new();
    private static int s_buttonsFrame = -1;

    /// <summary>The world buttons of this frame, emptied once per frame however many overlays add to them.</summary>
    public static List<RectF> WorldButtonsOf(int frame)
    {
        if (frame != s_buttonsFrame)
        {
            s_buttonsFrame = frame;
            WorldButtons.Clear();
        }
        return WorldButtons;
    }

    /// <summary>
    /// The screen centre a world button of half size <paramref name="half"/> takes: off the top bar, the mission bar,
    /// the side buttons, the joystick's band and the hub's bottom bar, and apart from the buttons placed before it
    /// (<paramref name="taken"/>).
    /// </summary>
    public static Vector2 KeepOffHud(Vector2 want, Vector2 half, Hud hud, List<RectF> taken) =>
        ApartOffHud(Place(want, half, hud.Screen, hud.Band, hud.TopBar, hud.Margin, side: hud.Side, left: hud.Left, mission: hud.Mission), half, hud, taken, band: true);

    /// <summary>
    /// The screen centre a cost panel of half size <paramref name="half"/> takes, in UI screen pixels: whole on the
    /// screen, off the HUD, the leader's figure, the world buttons and the panels placed before it (<paramref name="taken"/>,
    /// to which its rectangle is added).
    /// </summary>
    public static Vector2 PanelSpot(Vector2 want, Vector2 half, Hud hud, List<RectF> taken) => PanelSpot(want, half, hud, taken, out _);

    /// <summary>
    /// <see cref="PanelSpot(Vector2, Vector2, Hud, List{RectF})"/>; <paramref name="onLeader"/> tells that no room clear of
    /// the rest was left but over the leader's figure, where the panel now stands.
    /// </summary>
    public static Vector2 PanelSpot(Vector2 want, Vector2 half, Hud hud, List<RectF> taken, out bool onLeader)
    {
        onLeader = false;
        var leader = LeaderOnScreen(out var figure);
        var placed = Place(want, half, hud.Screen, hud.Band, hud.TopBar, hud.Margin, leader, hud.Side, hud.Left, hud.Mission);
        // Only panels in sight keep apart: one off the screen pushes nothing.
        if (placed.X + half.X <= 0f || placed.X - half.X >= hud.Screen.X || placed.Y + half.Y <= 0f || placed.Y - half.Y >= hud.Screen.Y) return placed;
        // Stepping off another panel or a world button must not land on the leader, the joystick's band or the side
        // buttons either; those leave the list again, only the panel's own rectangle stays. With no room clear of all
        // of them (a narrow screen), the leader gives way first: a panel may stand over the leader's figure, never
        // under a world button or the HUD.
        var at0 = taken.Count;
        taken.Add(hud.Band);
        taken.Add(hud.Side);
        taken.Add(hud.Mission);
        taken.Add(leader);
        var spot = Apart(placed, half, taken, hud.Margin, hud.Screen.Y - hud.TopBar, hud.Screen.X);
        taken.RemoveAt(taken.Count - 1);
        if (!FreeOf(spot, half, taken))
        {
            taken.RemoveAt(taken.Count - 1);
            spot = Apart(placed, half, taken, hud.Margin, hud.Screen.Y - hud.TopBar, hud.Screen.X);
            taken.RemoveAt(taken.Count - 1);
            taken.Add(leader);
        }
        taken.RemoveRange(at0, 4);
        taken.Add(Rect(spot, half));
        // The room kept round the leader is larger than what is drawn of it: only a panel over the body itself hides it.
        onLeader = figure.Width > 0f && Rect(spot, half).Overlaps(figure);
        return spot;
    }

    /// <summary>
    /// The room the panels keep round the leader on the screen, in UI screen pixels (y up), and in <paramref name="figure"/>
    /// its body as drawn (up to the top of its head); both empty with no leader or camera.
    /// </summary>
    public static RectF LeaderOnScreen(out RectF figure)
    {
        figure = default;
        if (Camera.Main is not { } cam || WorldManager.Current?.Captain is not { } captain) return default;
        var feet = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(captain.Position, 0));
        var unit = MathF.Abs(RectTransformUtility.WorldToScreenPoint(cam, new Vector3(captain.Position + Vector2.UnitX, 0)).X - feet.X);
        var body = CamFollowTargetMgr.BodyOf(Vector2.Zero, captain.Creature.AnimPrefix);
        figure = new RectF(feet.X - body.HalfWidth * unit, feet.Y, 2f * body.HalfWidth * unit, body.Height * unit);
        var w = LeaderSize.X * unit;
        return new RectF(feet.X - w / 2f, feet.Y, w, LeaderSize.Y * unit);
    }
}
