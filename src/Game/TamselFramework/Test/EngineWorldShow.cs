/*
 * Builds a self-running demonstration scene in OnStart, then drives it from OnUpdate. The Build
 * methods run in a fixed order because later ones read what earlier ones made: the tilemap places
 * the pond and frames the cameras, and the first walker is the follow target. The navigation
 * surface is built asynchronously, and OnUpdate does nothing but advance the clock until that
 * build is done. After that, each frame handles input or expired timers, moves the boulder and
 * runs Probe. Probe leaves its overlap count and ray text in fields, which EmitOverlay prints with
 * the camera and surface state when the renderer asks for the overlay.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Input;
using Engine.Navigation;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.TileMaps;
using Engine.Timing;
using Color = Engine.Rendering.Color;

namespace TamselFramework;

/// <summary>
/// Developer scene of the world layer of the engine: a hex land with a lake, rocks, trees and a wall; a crowd of
/// walkers that go to a clicked point (or a random one every few seconds) round the obstacles and each other; a
/// rolling boulder that carves the surface; a physics probe whose overlap circle and ray are drawn with what they
/// hit; a trigger pond that counts who is in it; two virtual cameras (follow and overview) that the brain blends
/// between (C, or every eight seconds); and a shake (S, or every eleven seconds). N toggles the navigation overlay.
/// </summary>
public sealed class EngineWorldShow : Behaviour, IScreenOverlay
{
    private const int LandRadius = 9;
    /// <summary>
    /// Shared by both generated sprites, so their pixel sizes fix their world sizes: the 64 pixel
    /// wide hex is 1 unit across and the 36 pixel tall walker about 0.56 units high.
    /// </summary>
    private const float PixelsPerUnit = 64f;
    private const int WalkerCount = 12;
    private const int WalkerLayer = 8;
    private const int ObstacleLayer = 9;

    private readonly List<NavAgent2D> _walkers = new();
    /// <summary>
    /// Pairs a collider with a renderer to recolour when the probe touches it, and with the colour
    /// to go back to. One collider may appear several times: the wedge has an entry for each of its
    /// three edges.
    /// </summary>
    private readonly List<(Collider2D Collider, Renderer Renderer, Color Color)> _tinted = new();
    /// <summary>
    /// Reused every frame so the probe allocates no array. The scene puts 21 colliders on the two
    /// probed layers (12 walkers and 9 obstacles), which fits in 32; raise this if more are added.
    /// </summary>
    private readonly Collider2D[] _hits = new Collider2D[32];
    private readonly RaycastHit2D[] _rayHits = new RaycastHit2D[1];
    /// <summary>
    /// The fixed seed makes the sequence of random numbers behind the wander targets the same on
    /// every run.
    /// </summary>
    private readonly Random _random = new(21);
    private NavSurface2D _surface = null!;
    /// <summary>
    /// Non-null from the end of OnStart until OnUpdate sees the build done. This doubles as the
    /// "still building" flag for OnUpdate, SurfaceReady and the overlay text.
    /// </summary>
    private NavBuildOperation? _build;
    private NavDebugRenderer _overlay = null!;
    private CameraBrain _brain = null!;
    private VirtualCamera _follow = null!, _overview = null!;
    private Transform _boulder = null!;
    private ShapeRenderer _probeCircle = null!, _probeRay = null!, _rayHit = null!;
    private Tilemap _land = null!;
    private PondCounter _pond = null!;
    /// <summary>
    /// The three "next" values are moments on _clock, not countdowns. Since _clock also runs during
    /// the build, a build longer than 8 seconds makes the first camera switch due on the first live
    /// frame.
    /// </summary>
    private float _clock, _nextWalk, _nextSwitch = 8f, _nextShake = 11f;
    private int _probeCount;
    private string _rayText = "";

    public int OverlayOrder => 1000;

    /// <summary>Walkers inside the trigger pond (enter and exit callbacks).</summary>
    public int InPond => _pond.Inside;
    /// <summary>
    /// A finished build does not count as ready until OnUpdate has cleared _build, which happens in
    /// the same pass that warps the walkers.
    /// </summary>
    public bool SurfaceReady => _build is null && _surface.IsBuilt;
    /// <summary>The navigation build started at the first frame (null once the scene has taken it in).</summary>
    public NavBuildOperation? SurfaceBuild => _build;
    public IReadOnlyList<NavAgent2D> Walkers => _walkers;
    public CameraBrain Brain => _brain;

    /// <summary>
    /// Has to sit on the same object as the trigger collider, as BuildObstacles arranges. The count
    /// is a running balance of enters and exits, with no list of who is inside.
    /// </summary>
    private sealed class PondCounter : Behaviour, ITriggerHandler2D
    {
        public int Inside;
        public void OnTriggerEnter2D(Collider2D other) => Inside++;
        public void OnTriggerExit2D(Collider2D other) => Inside--;
    }

    protected override void OnStart()
    {
        // Comes before the builders, which assign these layer names to their renderers.
        SortingLayers.Define(new[] { "Ground", "Default", "World", "Overlay" });
        // Trees, the boulder and the walkers share this layer, so which of them covers another
        // depends on their height on the map.
        SortingLayers.SetYSorted("World");
        var device = EngineRuntime.Current.Rendering.Device!;
        var camera = Camera.Main ?? new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(24, 40, 58);
        _brain = camera.SceneObject.GetOrAddComponent<CameraBrain>();
        _brain.DefaultBlend = CameraBlend.EaseInOut(1.2f);

        BuildLand(device);
        BuildObstacles();
        BuildWalkers(device);
        BuildProbe();
        BuildCameras();
        _overlay = new SceneObject("NavOverlay").AddComponent<NavDebugRenderer>();
        _overlay.SortingLayer = "Overlay";
        // Registered only after the brain, pond and surface exist, because EmitOverlay reads all
        // three without a null check.
        EngineRuntime.Current.Rendering.AddOverlay(this);
        // Started last, when the land shapes, bounds and obstacles have all been added to the
        // scene.
        _build = _surface.BuildAsync();
    }

    /// <summary>
    /// Pairs with AddOverlay in OnStart, so the renderer does not go on calling an object that has
    /// been destroyed.
    /// </summary>
    protected override void OnDestroy() => EngineRuntime.Current.Rendering.RemoveOverlay(this);

    /// <summary>
    /// Draws a white hexagon with a grey rim by testing each pixel against the outline. It is kept
    /// colourless so that BuildLand can tint each cell through SetColor. The outline comes from a
    /// HexLayout whose cell measures 64 by 74 pixels, so the distances are in pixels too.
    /// </summary>
    private static Sprite HexSprite(IGraphicsDevice device)
    {
        const int w = 64, h = 74;
        var px = new byte[w * h * 4];
        var layout = new HexLayout(new Vector2(w, h));
        Span<Vector2> corners = stackalloc Vector2[6];
        layout.Corners(default, corners);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Moves the pixel centre into coordinates with the origin in the middle and y upwards,
            // as image rows run downwards. Pixel (0, 0) becomes (-31.5, 36.5).
            var p = new Vector2(x + 0.5f - w / 2f, h / 2f - y - 0.5f);
            var edge = EdgeDistance(p, corners);
            // Skipped pixels keep the zeroes of the new array and so stay fully transparent.
            if (edge < 0f) continue;
            var shade = edge < 2.5f ? (byte)170 : (byte)255;
            var i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = shade;
            px[i + 3] = 255;
        }
        return new Sprite(device.CreateTexture(w, h, px), pixelsPerUnit: PixelsPerUnit);
    }

    /// <summary>Distance inside a convex outline (negative outside).</summary>
    private static float EdgeDistance(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var best = float.MaxValue;
        // Walks the edges from poly[j] to poly[i], with j starting at the last corner so the
        // closing edge is included. The normal (e.Y, -e.X) points outwards only for
        // counterclockwise corners; clockwise ones would flip the sign. For the edge (1, -1) to
        // (1, 1) the normal is (1, 0), and the origin gets distance 1. The smallest value wins, so
        // being outside one edge is enough for a negative result.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[i] - poly[j];
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            best = MathF.Min(best, -Vector2.Dot(p - poly[j], n));
        }
        return best;
    }

    /// <summary>
    /// Draws a round head over a tapering body, white with a grey rim so the renderer's colour can
    /// tint it. Rows count from the top here: the head is centred 8 pixels down.
    /// </summary>
    private static Sprite WalkerSprite(IGraphicsDevice device)
    {
        const int w = 24, h = 36;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dx = x + 0.5f - w / 2f;
            var head = new Vector2(dx, y + 0.5f - 8f).Length() <= 7f;
            // The half width shrinks by 0.1 pixel per row, from 9 at row 14 to 6.9 at row 35.
            var body = y >= 14 && MathF.Abs(dx) <= 9f - (y - 14) * 0.1f;
            if (!head && !body) continue;
            var i = (y * w + x) * 4;
            // Where head and body overlap, the head's rim rule decides, so its outline stays
            // visible above the body.
            var rim = head ? new Vector2(dx, y + 0.5f - 8f).Length() > 5.5f : MathF.Abs(dx) > 7.5f || y > h - 3;
            var v = rim ? (byte)90 : (byte)255;
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = 255;
        }
        // Pivot at the feet, so walkers sort by where they stand.
        return new Sprite(device.CreateTexture(w, h, px), pivot: new Vector2(0.5f, 0.05f), pixelsPerUnit: PixelsPerUnit);
    }

    private void BuildLand(IGraphicsDevice device)
    {
        var tile = new Tile { Sprite = HexSprite(device), Name = "hex" };
        _land = new SceneObject("Land").AddComponent<Tilemap>();
        _land.SortingLayer = "Ground";
        var cells = new List<Vector3Int>();
        HexLayout.Range(Vector3Int.Zero, LandRadius, cells);
        var lake = new List<Vector3Int>();
        // The lake centre (4, 3) is repeated in BuildObstacles for the pond trigger; change both
        // together.
        HexLayout.Range(new Vector3Int(4, 3), 1, lake);
        var lakeSet = lake.ToHashSet();
        _surface = new SceneObject("Navigation").AddComponent<NavSurface2D>();
        _surface.CellSize = 0.2f;
        _surface.AgentRadius = 0.15f;
        Span<Vector2> corners = stackalloc Vector2[6];
        foreach (var c in cells)
        {
            _land.SetTile(c, tile);
            // Gives each cell a repeatable shade from 0 to 7 without storing it; the mask keeps
            // the result non-negative for negative coordinates too. Cell (1, 0) gives 3, hence the
            // colour (108, 175, 89). The largest channel possible is 195, so the byte casts lose
            // nothing.
            var n = (c.X * 928371 + c.Y * 1237) & 7;
            var water = lakeSet.Contains(c);
            _land.SetColor(c, water ? new Color(70, 130, 200) : new Color((byte)(90 + n * 6), (byte)(160 + n * 5), (byte)(80 + n * 3)));
            // Water is painted but never added as land, which is what leaves the lake out of the
            // walkable area.
            if (water) continue;
            _land.Layout.Corners(c, corners);
            _surface.AddLand(NavShape.Polygon(corners));
        }
        var b = _land.LocalBounds;
        // Grows the land's box by one unit on every side. The width and height grow by 2 because
        // the corner has moved by -1. Local bounds serve as world bounds here, which relies on the
        // Land object staying unmoved.
        _surface.Bounds = new RectF(b.X - 1, b.Y - 1, b.Width + 2, b.Height + 2);
    }

    /// <summary>
    /// Each solid obstacle needs three matching shapes: a renderer to be seen, a NavObstacle2D for
    /// path finding and a collider for the probe. Nothing links them, so a size changed in one has
    /// to be changed in the others. Runs after BuildLand, since the pond's position comes from the
    /// tilemap.
    /// </summary>
    private void BuildObstacles()
    {
        var rock = new Color(120, 110, 100);
        Box("Rock A", new Vector2(-3, 1), new Vector2(2.2f, 0.8f), 20f, rock);
        Box("Rock B", new Vector2(2.5f, -3f), new Vector2(0.9f, 2.6f), -10f, rock);
        Box("Wall", new Vector2(-1, -1.5f), new Vector2(4f, 0.4f), 0f, new Color(150, 130, 110));
        foreach (var p in new[] { new Vector2(-5, -3), new Vector2(0, 4), new Vector2(5, -1), new Vector2(-6, 3) })
            Tree(p);
        var wedge = new SceneObject("Wedge") { Layer = ObstacleLayer };
        wedge.Transform.Position = new Vector3(-4.5f, -5.5f, 0);
        var pts = new[] { new Vector2(-1, -0.6f), new Vector2(1.4f, -0.6f), new Vector2(0.2f, 1.2f) };
        var nav = wedge.AddComponent<NavObstacle2D>();
        nav.Points = pts;
        nav.Shape = NavShapeKind.Polygon;
        wedge.AddComponent<PolygonCollider2D>().SetPath(0, pts);
        for (var i = 0; i < pts.Length; i++)
        {
            var edge = new SceneObject("Wedge edge");
            edge.Transform.SetParent(wedge.Transform, false);
            edge.Transform.LocalPosition = new Vector3(pts[i], 0);
            var line = edge.AddComponent<ShapeRenderer>();
            line.Shape = ShapeKind.Line;
            // The line end is relative to the line's own start. The modulo closes the outline: for
            // i = 2 the next point is pts[0], giving (-1.2, -1.8).
            line.LineEnd = pts[(i + 1) % pts.Length] - pts[i];
            line.Thickness = 0.12f;
            line.Color = rock;
            line.SortingLayer = "Default";
            // All three edges are registered with the one wedge collider, so a hit colours the
            // whole outline.
            _tinted.Add((wedge.GetComponent<PolygonCollider2D>()!, line, rock));
        }

        var boulder = new SceneObject("Boulder") { Layer = ObstacleLayer };
        boulder.Transform.Position = new Vector3(0, -6, 0);
        var look = boulder.AddComponent<ShapeRenderer>();
        look.Shape = ShapeKind.Circle;
        // Circles take the same number for Size as for the obstacle and collider radius, unlike
        // boxes, where Size matches the collider's full size.
        look.Size = new Vector2(0.55f, 0.55f);
        look.Color = new Color(160, 90, 70);
        look.SortingLayer = "World";
        var carve = boulder.AddComponent<NavObstacle2D>();
        carve.Radius = 0.55f;
        carve.Shape = NavShapeKind.Circle;
        // Only the boulder sets this, being the one obstacle that OnUpdate moves after the surface
        // has been built.
        carve.Carve = true;
        _tinted.Add((boulder.AddComponent<CircleCollider2D>(), look, look.Color));
        boulder.GetComponent<CircleCollider2D>()!.Radius = 0.55f;
        _boulder = boulder.Transform;

        // Gets no renderer and neither of the probed layers: the lake tiles are its picture, and
        // the probe's masks do not ask for it.
        var pond = new SceneObject("Pond");
        pond.Transform.Position = new Vector3(_land.CellToWorld(new Vector3Int(4, 3)), 0);
        var zone = pond.AddComponent<CircleCollider2D>();
        zone.Radius = 2.2f;
        zone.IsTrigger = true;
        _pond = pond.AddComponent<PondCounter>();
    }

    /// <summary>
    /// The angle goes on the transform and the size stays unrotated, so the renderer, obstacle and
    /// collider turn together.
    /// </summary>
    private void Box(string name, Vector2 at, Vector2 size, float angle, Color color)
    {
        var o = new SceneObject(name) { Layer = ObstacleLayer };
        o.Transform.Position = new Vector3(at, 0);
        o.Transform.EulerAngles = new Vector3(0, 0, angle);
        var look = o.AddComponent<ShapeRenderer>();
        look.Size = size;
        look.Color = color;
        look.SortingLayer = "Default";
        var nav = o.AddComponent<NavObstacle2D>();
        nav.Size = size;
        var col = o.AddComponent<BoxCollider2D>();
        col.Size = size;
        _tinted.Add((col, look, color));
    }

    private void Tree(Vector2 at)
    {
        var o = new SceneObject("Tree") { Layer = ObstacleLayer };
        o.Transform.Position = new Vector3(at, 0);
        var look = o.AddComponent<ShapeRenderer>();
        look.Shape = ShapeKind.Circle;
        look.Size = new Vector2(0.6f, 0.6f);
        look.Color = new Color(40, 100, 50);
        look.SortingLayer = "World";
        var nav = o.AddComponent<NavObstacle2D>();
        nav.Radius = 0.6f;
        nav.Shape = NavShapeKind.Circle;
        var col = o.AddComponent<CircleCollider2D>();
        col.Radius = 0.6f;
        _tinted.Add((col, look, look.Color));
    }

    private void BuildWalkers(IGraphicsDevice device)
    {
        var sprite = WalkerSprite(device);
        for (var i = 0; i < WalkerCount; i++)
        {
            var o = new SceneObject("Walker " + i) { Layer = WalkerLayer };
            // Fills rows of four from the top left, 0.8 units apart: walker 5 is column 1, row 1,
            // at (-5.2, 4.2).
            o.Transform.Position = new Vector3(-6 + (i % 4) * 0.8f, 5 - (i / 4) * 0.8f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = "World";
            // Walker 0 stands out because the follow camera tracks it. The red channel fits a byte
            // only up to i = 13 (250), so a larger WalkerCount needs another formula.
            var color = i == 0 ? new Color(255, 210, 90) : new Color((byte)(120 + i * 10), 170, (byte)(240 - i * 8));
            r.Color = color;
            var agent = o.AddComponent<NavAgent2D>();
            agent.Radius = 0.22f;
            // The others cycle through 2.0, 2.2 and 2.4, so the crowd does not move in step.
            agent.Speed = i == 0 ? 2.4f : 2f + (i % 3) * 0.2f;
            agent.Acceleration = 10f;
            agent.StoppingDistance = 0.1f;
            agent.AvoidancePriority = i == 0 ? 10 : 50;
            o.AddComponent<CircleCollider2D>().Radius = 0.22f;
            _tinted.Add((o.GetComponent<CircleCollider2D>()!, r, color));
            _walkers.Add(agent);
        }
    }

    /// <summary>
    /// Creates the markers once; Probe gives them their positions, and the circle its size, on
    /// every live frame.
    /// </summary>
    private void BuildProbe()
    {
        _probeCircle = Shape("Probe", ShapeKind.Circle, new Color(255, 255, 255, 50));
        _probeRay = Shape("Ray", ShapeKind.Line, new Color(255, 240, 120));
        _probeRay.Thickness = 0.05f;
        _rayHit = Shape("Ray hit", ShapeKind.Circle, new Color(255, 80, 80));
        _rayHit.Size = new Vector2(0.12f, 0.12f);
    }

    private static ShapeRenderer Shape(string name, ShapeKind kind, Color color)
    {
        var r = new SceneObject(name).AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Color = color;
        r.SortingLayer = "Overlay";
        return r;
    }

    private void BuildCameras()
    {
        var b = _land.LocalBounds;
        _follow = new SceneObject("VCameraFollow").AddComponent<VirtualCamera>();
        // Needs at least one walker, so BuildWalkers has to run first.
        _follow.Follow = _walkers[0].Transform;
        _follow.OrthoSize = 3.4f;
        _follow.Damping = new Vector2(0.5f, 0.5f);
        _follow.DeadZone = new Vector2(0.8f, 0.6f);
        _follow.Bounds = b;
        _follow.Priority = 10;
        _overview = new SceneObject("VCameraOverview").AddComponent<VirtualCamera>();
        _overview.Transform.Position = new Vector3(b.Center, -10f);
        // Half the land's height plus a margin of half a unit, so the whole height fits in view.
        _overview.OrthoSize = b.Height / 2f + 0.5f;
        // Higher than the follow camera's 10, so the scene opens on the overview.
        _overview.Priority = 20;
        // Looks the cameras up by object name, so these strings must match the names given above.
        // The way back to the overview has no entry here and is left to the 1.2 second
        // DefaultBlend.
        _brain.SetBlend("VCameraOverview", "VCameraFollow", CameraBlend.EaseInOut(1.5f));
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _clock += dt;
        if (_build is not null)
        {
            // Input, boulder, probe and timers all wait here; only the clock has moved on.
            if (!_build.IsDone) return;
            _build = null;
            // The agents were created before there was a built surface, so each is placed again
            // where it already stands, before any destination is set.
            foreach (var w in _walkers) w.Warp(w.Position2D);
            // Makes a walk due at once, so the crowd sets off on this same frame.
            _nextWalk = _clock;
        }
        var input = EngineRuntime.Current.Input;
        if (input.GetMouseButtonDown(MouseButton.Left) && Camera.Main is { } cam)
        {
            var p = cam.ScreenToWorld(input.MousePosition);
            SendWalkers(new Vector2(p.X, p.Y));
            Engine.Logging.EngineLog.Info($"World show: walkers sent to ({p.X:0.0}, {p.Y:0.0}).");
            // A click buys 12 seconds before random walks resume, against 5 between random ones,
            // so the chosen walk is not cut short early.
            _nextWalk = _clock + 12f;
        }
        else if (_clock >= _nextWalk)
        {
            var target = new Vector2(_random.NextSingle() * 14f - 7f, _random.NextSingle() * 12f - 6f);
            // A random point may fall in the lake or off the land, so it is first moved to a
            // surface point within 2 units. If there is none, nobody is sent and the next try
            // comes 5 seconds later.
            if (_surface.SamplePosition(target, 2f, NavSurface2D.AllAreas, out var hit)) SendWalkers(hit.Position);
            _nextWalk = _clock + 5f;
        }
        if (input.GetKeyDown(Key.C) || _clock >= _nextSwitch)
        {
            // The overview outranks the follow camera while it is up; lowering it hands over to the follow one.
            _overview.Priority = _overview.Priority > _follow.Priority ? 0 : 20;
            // Set after a key press as well as after a timed switch, so a manual change always
            // gets its full 8 seconds.
            _nextSwitch = _clock + 8f;
        }
        if (input.GetKeyDown(Key.S) || _clock >= _nextShake)
        {
            _brain.Shake(0.6f, new Vector2(0.3f, 0.3f), vibrato: 18);
            _nextShake = _clock + 11f;
        }
        if (input.GetKeyDown(Key.N)) _overlay.ShowCells = !_overlay.ShowCells;

        // Computed from the clock rather than added up per frame, so the path does not depend on
        // frame rate. It stays within x -4 to 4 and y -6.8 to -5.6.
        _boulder.Position = new Vector3(MathF.Sin(_clock * 0.4f) * 4f, -6.2f + MathF.Cos(_clock * 0.3f) * 0.6f, 0);
        Probe();
    }

    private void SendWalkers(Vector2 target)
    {
        for (var i = 0; i < _walkers.Count; i++)
        {
            // A ring about the point, so they do not all fight for one spot.
            var angle = i * 2.4f;
            // Walker 0 gets the exact point. The integer division makes two rings: walkers 1 to 5
            // at 0.5 units and 6 to 11 at 0.75. Steps of 2.4 radians, about 137 degrees, keep
            // neighbours in the list well apart.
            var offset = i == 0 ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.5f + 0.25f * (i / 6));
            _walkers[i].SetDestination(target + offset);
        }
    }

    private void Probe()
    {
        // Restores every resting colour first, so anything that has left the circle loses its red
        // without last frame's hits being remembered.
        foreach (var (_, r, c) in _tinted) r.Color = c;
        var centre = new Vector2(MathF.Cos(_clock * 0.5f) * 4.5f, MathF.Sin(_clock * 0.5f) * 3.5f);
        const float radius = 1.4f;
        _probeCircle.Transform.Position = new Vector3(centre, 0);
        _probeCircle.Size = new Vector2(radius, radius);
        // The mask has one bit per layer, so walkers and obstacles both count. Only the first
        // _probeCount entries of _hits are read below.
        _probeCount = Physics2D.OverlapCircle(centre, radius, (1 << WalkerLayer) | (1 << ObstacleLayer), _hits);
        for (var i = 0; i < _probeCount; i++)
            foreach (var (col, r, _) in _tinted)
                if (ReferenceEquals(col, _hits[i])) r.Color = new Color(255, 90, 90);
        var dir = new Vector2(MathF.Cos(_clock * 1.3f), MathF.Sin(_clock * 1.3f));
        _probeRay.Transform.Position = new Vector3(centre, 0);
        // Tests obstacles only, so walkers never stop the ray. The buffer holds one entry, so n
        // serves as a yes or no.
        var n = Physics2D.Raycast(centre, dir, 8f, 1 << ObstacleLayer, _rayHits);
        // Without a hit the line is drawn to its full 8 units, and the end marker is made
        // transparent below.
        var end = n > 0 ? _rayHits[0].Point : centre + dir * 8f;
        _probeRay.LineEnd = end - centre;
        _rayHit.Transform.Position = new Vector3(end, 0);
        _rayHit.Color = n > 0 ? new Color(255, 80, 80) : Color.Clear;
        _rayText = n > 0 ? $"ray hits {_rayHits[0].Collider!.Name} at {_rayHits[0].Distance:0.0}" : "ray clear";
        // Drops the collider references so the buffers do not hold on to objects between frames.
        // This must follow the text and the tinting, which still read them.
        _rayHits[0] = default;
        Array.Clear(_hits);
    }

    public void EmitOverlay(RenderList list, int width, int height)
    {
        var font = EngineRuntime.Current.Rendering.Device?.DefaultFont;
        // Without a device or font there is nothing to measure or draw with, so the overlay is
        // left out for that frame.
        if (font is null) return;
        var live = _brain.LiveCamera?.Name ?? "-";
        var lines = new[]
        {
            _build is not null ? "building the navigation surface..." : "click: walk there    C: cameras    S: shake    N: surface",
            $"camera {live}{(_brain.IsBlending ? " (blending)" : "")}    probe overlaps {_probeCount}    {_rayText}",
            $"walkers in the pond: {_pond.Inside}    carves {_surface.CarveCount}    cells {_surface.Grid?.Width ?? 0}x{_surface.Grid?.Height ?? 0}",
        };
        // Scales with the window but never below 14: a height of 1080 gives 27, and anything under
        // 560 gives 14.
        var size = MathF.Max(14f, height / 40f);
        var y = 8f;
        foreach (var line in lines)
        {
            var m = font.Measure(line, size, 1f);
            // Appended before its text so the text lands on top. The box starts 4 units left of
            // the text and ends 4 right of it.
            list.Append(new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(6, y - 2, m.X + 8, font.LineHeight(size) + 4), Color = new Color(0, 0, 0, 140) });
            list.Append(new RenderCommand { Kind = RenderCommandKind.Text, Font = font, Text = line, FontSize = size, Spacing = 1f, Dest = new RectF(10, y, m.X, font.LineHeight(size)), Color = Color.White });
            // The step is 2 more than the box height, which leaves a thin gap between rows.
            y += font.LineHeight(size) + 6f;
        }
    }
}
