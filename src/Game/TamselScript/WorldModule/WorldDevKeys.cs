/*
 * Polls the keyboard once per frame and draws a debug picture of the map's areas over the world.
 * The null state of the overlay object is the on/off switch: everything after the two key checks
 * in the update runs only while it is set. Turning it on hands the camera follower a delegate that
 * reads the marker's position, and WorldManager.Tick passes that same position to the areas, so
 * moving the marker changes which cells light up. A change of the areas' map id rebuilds the
 * drawing.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule;

/// <summary>
/// Developer keys of the world. F3 shows the map's areas (the active ones filled, the centre brighter) with a
/// marker that the arrow keys move; while it shows, the marker stands in for the leader, so the camera and the
/// active areas follow it. F4 switches between the first map and the home map through the loading screen.
/// </summary>
public sealed class WorldDevKeys : Behaviour
{
    public const Key OverlayKey = Key.F3;
    public const Key SwitchKey = Key.F4;
    public const int FirstMap = 331;
    public const int HomeMap = 101;
    /// <summary>World units per second the marker moves.</summary>
    public const float MarkerSpeed = 6f;

    /// <summary>
    /// Pairs each area with its fill so the update can recolour it; emptied whenever the overlay is
    /// destroyed, since the fills go with it.
    /// </summary>
    private readonly List<(MapAreaRuntime Area, ShapeRenderer Fill)> _cells = new();
    private SceneObject? _overlay;
    private SceneObject? _marker;
    private Vector2 _markerPosition;
    /// <summary>
    /// Map id the overlay was last built for, compared each frame to notice a map change.
    /// </summary>
    private int _overlayMap;

    public WorldManager? World { get; set; }

    public bool OverlayShown => _overlay is not null;
    public Vector2 MarkerPosition => _markerPosition;

    /// <summary>Adds the keys to a persistent object of their own.</summary>
    public static WorldDevKeys Attach(WorldManager world)
    {
        // The object outlives scene loads, so the keys still work after the map switch they start.
        var obj = new SceneObject(nameof(WorldDevKeys));
        SceneObject.KeepAcrossSceneLoads(obj);
        var keys = obj.AddComponent<WorldDevKeys>();
        keys.World = world;
        return keys;
    }

    protected override void OnUpdate()
    {
        if (World is not { } world) return;
        if (Input.GetKeyDown(OverlayKey)) ToggleOverlay(world);
        if (Input.GetKeyDown(SwitchKey)) SwitchMap(world);
        if (_overlay is null) return;
        if (_overlayMap != world.Areas.CurrentMapId.CurrentValue) BuildOverlay(world);
        var move = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) move.X -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) move.X += 1;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) move.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) move.Y -= 1;
        // Opposite keys cancel to zero, and normalising a zero vector would give NaN, hence the
        // check. Normalising keeps diagonals at the same speed: (1, 1) becomes about (0.71, 0.71),
        // some 4.2 units per second on each axis.
        if (move != Vector2.Zero) _markerPosition += Vector2.Normalize(move) * MarkerSpeed * Engine.Timing.Time.DeltaTime;
        if (_marker is not null) _marker.Transform.Position = new Vector3(_markerPosition, 0);
        foreach (var (area, fill) in _cells)
            fill.Color = area.State switch
            {
                MapAreaState.ActiveCenter => new Color(255, 210, 80, 110),
                MapAreaState.ActiveAround => new Color(120, 200, 255, 80),
                _ => new Color(0, 0, 0, 40),
            };
    }

    public void ToggleOverlay(WorldManager world)
    {
        if (_overlay is not null)
        {
            SceneObject.Destroy(_overlay);
            _overlay = null;
            _marker = null;
            _cells.Clear();
            if (world.CamFollow is { } follow) follow.LeaderPosition = static () => null;
            world.Camera.FollowCamera.OrthoSize = CameraModule.CameraManager.FieldLensSize;
            EngineLog.Info("World developer keys: area overlay off.");
            return;
        }
        // Read before the delegate below is replaced, so the marker starts where the camera's
        // target is.
        _markerPosition = world.LeaderPosition;
        if (world.CamFollow is { } cam) cam.LeaderPosition = () => _markerPosition;
        // Wide enough to see the 3 × 3 areas around the marker.
        world.Camera.FollowCamera.OrthoSize = OverlayLensSize;
        BuildOverlay(world);
        EngineLog.Info("World developer keys: area overlay on; the arrow keys move the marker.");
    }

    public void SwitchMap(WorldManager world)
    {
        // Any map other than 331 leads to 331; only 331 leads to 101. During a running switch or
        // load, WorldManager queues the target instead.
        var next = world.Data.CurrentMapId == FirstMap ? HomeMap : FirstMap;
        EngineLog.Info($"World developer keys: switching to map {next}.");
        world.SwitchMap(next);
    }

    private void BuildOverlay(WorldManager world)
    {
        // The overlay survives scene loads, so the old one must be destroyed here. The marker's
        // position is a field and carries over to the rebuilt marker.
        if (_overlay is not null) SceneObject.Destroy(_overlay);
        _cells.Clear();
        _overlayMap = world.Areas.CurrentMapId.CurrentValue;
        _overlay = new SceneObject("AreaOverlay");
        SceneObject.KeepAcrossSceneLoads(_overlay);
        foreach (var area in world.Areas.AllAreas)
        {
            // The fill is 0.1 smaller than the area, leaving a 0.05 gap on each side: a 10 × 8
            // area gets 9.9 × 7.9.
            var fill = LandArt.Rect(_overlay.Transform, $"Area_{area.Id}", area.Center, area.Size - new Vector2(0.1f, 0.1f), new Color(0, 0, 0, 40), OverlayOrder);
            var edge = LandArt.Rect(_overlay.Transform, $"Edge_{area.Id}", area.Center, area.Size, new Color(255, 255, 255, 200), OverlayOrder + 1);
            edge.Shape = ShapeKind.RectangleOutline;
            edge.Thickness = 0.08f;
            var label = new SceneObject($"Label_{area.Id}");
            label.Transform.SetParent(_overlay.Transform, false);
            label.Transform.LocalPosition = new Vector3(area.Center, 0);
            var text = label.AddComponent<TextRenderer>();
            text.Text = area.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.FontSize = 0.6f;
            text.Color = Color.White;
            text.SortingOrder = OverlayOrder + 2;
            _cells.Add((area, fill));
        }
        _marker = LandArt.Circle(_overlay.Transform, "Marker", _markerPosition, 0.3f, new Color(230, 60, 60), OverlayOrder + 3).SceneObject;
    }

    /// <summary>
    /// Lowest sorting order of the overlay; edges, labels and marker follow at 20001, 20002 and
    /// 20003.
    /// </summary>
    private const int OverlayOrder = 20000;
    public const float OverlayLensSize = 16f;
}
