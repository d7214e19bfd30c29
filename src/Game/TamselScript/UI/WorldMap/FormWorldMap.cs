/*
 * Draws one map into a texture and lays tappable markers over it for the leader and the teleport
 * buildings. OnOpen takes the current map id and runs Setup, then Refresh. The order matters,
 * because Setup stores the map id, centre and scale that Refresh uses to turn world positions into
 * picture positions. The nested view model computes those positions, and BuildPoints turns them
 * into marker objects. A tap ends in OnPointClicked, which teleports and closes the form, or only
 * shows a tip.
 */
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Command;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;

namespace TamselScript.UI;

/// <summary>
/// The world map: a camera draws the current map once into a texture shown on a draggable picture, with a marker for
/// the leader and one for every teleport building of the map. Tapping a built marker teleports the party there.
/// </summary>
public class FormWorldMap : UIFormBase
{
    public const int LockedTip = 30008;
    /// <summary>
    /// Compared with FuncId in the Sys_Building table; a building whose row holds this value gets a
    /// marker.
    /// </summary>
    public const int TeleportFuncId = 1008;
    /// <summary>The camera stands this far in front of the map.</summary>
    public const float CameraDistance = -500f;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public RawImage? MapBg;
    [Serialized] public RectTransform? PointPlayer;
    /// <summary>
    /// Hidden in BindComponents and only copied from; each copy is switched on in BuildPoints.
    /// </summary>
    [Serialized] public SceneObject? PointBuildingTemplate;
    /// <summary>The map camera; made at the world's root when the template has none.</summary>
    [Serialized] public Camera? RenderCamera;

    public VM ViewModel { get; } = new();
    /// <summary>
    /// The markers this form made and must destroy. BuildPoints fills it and DestroyPoints empties
    /// it.
    /// </summary>
    public Queue<SceneObject> PointObjects { get; } = new();
    /// <summary>The texture of the last <see cref="Setup"/>; released by the next one and on destroy.</summary>
    public ITexture? MapTexture { get; private set; }
    public int MapId { get; private set; }
    /// <summary>Runs a teleport; the command unless set.</summary>
    public Action<Vector2> Teleport { get; set; } = static p => new CmdTeleport(p, false, false, 0).Execute();
    public Action<int> ShowTip { get; set; } = static id => UIExtension.ShowTips(TipsKind.CommonTips, id, 0, 0);

    public override void BindComponents()
    {
        base.BindComponents();
        _closeBtn?.SetClickAction(Close);
        if (PointBuildingTemplate is not null) PointBuildingTemplate.SetActive(false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (RenderCamera is not null && IsAlive(RenderCamera)) RenderCamera.Enabled = true;
        var mapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
        // An id of 0 means there is no world or no current map, so nothing is set up or placed.
        if (mapId == 0) return;
        Setup(mapId);
        Refresh();
    }

    /// <summary>Sizes the picture, its drag bounds and its camera for a map and draws the map into a new texture.</summary>
    public void Setup(int mapId)
    {
        MapId = mapId;
        var row = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId);
        if (row is null || MapBg is null) return;
        var rect = MapBg.RectTransform;
        if (rect is not null) rect.SizeDelta = row.WorldMapSize;
        ViewModel.MapCenter = row.WorldMapCenter;
        ViewModel.MapScale = row.WorldMapScale;
        // An existing drag component is reused, so opening the form again changes its limits
        // instead of adding a second one.
        var drag = MapBg.GetComponent<MapDragable>() ?? MapBg.SceneObject.AddComponent<MapDragable>();
        drag.SetBounds(row.WorldMapDragMinX, row.WorldMapDragMinY, row.WorldMapDragMaxX, row.WorldMapDragMaxY);
        // A camera made here is kept in the field, so later calls reuse it until it is destroyed.
        var camera = RenderCamera is not null && IsAlive(RenderCamera) ? RenderCamera : RenderCamera = MakeCamera();
        camera.Transform.Position = new Vector3(row.WorldMapCenter.X, row.WorldMapCenter.Y, CameraDistance);
        camera.OrthographicSize = row.WorldMapOrthoSize;
        // The old texture goes before the new one is made. This also leaves MapTexture null when
        // the device cannot make render textures; the picture then has no texture and the camera
        // stays off.
        ReleaseTexture();
        if (EngineRuntime.Current.Rendering.Device is IRenderTargetDevice targets)
            MapTexture = targets.CreateRenderTexture(Math.Max(1, (int)row.WorldMapSize.X), Math.Max(1, (int)row.WorldMapSize.Y));
        camera.TargetTexture = MapTexture;
        MapBg.Texture = MapTexture;
        camera.Enabled = MapTexture is not null;
        // One frame draws the picture; it then stays as it was drawn.
        UIScheduler.NextFrame(SnapshotDone);
    }

    /// <summary>
    /// Runs a frame after Setup, when the camera may already be destroyed with the form, hence the
    /// check.
    /// </summary>
    private void SnapshotDone()
    {
        if (RenderCamera is not null && IsAlive(RenderCamera)) RenderCamera.Enabled = false;
    }

    private static Camera MakeCamera()
    {
        var camera = new SceneObject("WorldMapCamera").AddComponent<Camera>();
        // Takes the layers of the main camera; without one, -1 has every bit set and so masks
        // nothing out.
        camera.CullingMask = Camera.Main?.CullingMask ?? -1;
        camera.BackgroundColor = new Color(61, 120, 176);
        return camera;
    }

    /// <summary>
    /// Camera and picture let go of the texture before it is disposed, so neither keeps a dead one.
    /// A different texture set on them in the meantime is left alone.
    /// </summary>
    private void ReleaseTexture()
    {
        if (RenderCamera is not null && IsAlive(RenderCamera) && ReferenceEquals(RenderCamera.TargetTexture, MapTexture)) RenderCamera.TargetTexture = null;
        if (MapBg is not null && IsAlive(MapBg) && ReferenceEquals(MapBg.Texture, MapTexture)) MapBg.Texture = null;
        MapTexture?.Dispose();
        MapTexture = null;
    }

    /// <summary>Recomputes the markers and centres the picture on the leader.</summary>
    public void Refresh()
    {
        ViewModel.Refresh(MapId);
        if (PointPlayer is not null) PointPlayer.AnchoredPosition = ViewModel.PlayerMapPosition;
        BuildPoints();
        // Comes after BuildPoints, since new markers are added behind existing children and would
        // otherwise end up after the leader's marker.
        PointPlayer?.SetAsLastSibling();
        CenterOnPlayer();
    }

    public void BuildPoints()
    {
        // Old markers go first, so a repeated call does not double them, and they go even when
        // there is no template.
        DestroyPoints();
        if (PointBuildingTemplate is null || MapBg is null) return;
        foreach (var point in ViewModel.BuildingPoints)
        {
            var marker = SceneObject.Instantiate(PointBuildingTemplate, MapBg.Transform);
            marker.SetActive(true);
            if (marker.Transform is RectTransform rect) rect.AnchoredPosition = point.MapPosition;
            PointObjects.Enqueue(marker);
            if (marker.GetComponent<WorldMapTeleport>() is { } teleport) teleport.Locked.Value = !point.IsBuilt;
            // The click keeps the values of this build; a building finished later stays locked on
            // the map until the next Refresh.
            var built = point.IsBuilt;
            var at = point.WorldPosition;
            if (marker.GetComponentInChildren<UIAnimButton>() is { } button) button.SetClickAction(() => OnPointClicked(built, at));
        }
    }

    private void DestroyPoints()
    {
        while (PointObjects.TryDequeue(out var marker))
            if (IsAlive(marker)) SceneObject.DestroyImmediate(marker);
    }

    public void CenterOnPlayer()
    {
        // Moves the picture opposite to the marker: with the leader at (120, -40) the picture goes
        // to (-120, 40), which brings the leader to the middle.
        if (MapBg?.RectTransform is { } rect && PointPlayer is not null) rect.AnchoredPosition = -PointPlayer.AnchoredPosition;
    }

    public void OnPointClicked(bool isBuilt, Vector3 worldPosition)
    {
        if (!isBuilt)
        {
            ShowTip(LockedTip);
            return;
        }
        var target = new Vector2(worldPosition.X, worldPosition.Y);
        Teleport(target);
        GameEntry.UI?.CloseFormOfType<FormWorldMap>();
        // Reporting comes last and is optional: without analytics the teleport and the closing
        // have already happened.
        if (GameEntry.Analytics is not { } a) return;
        a.SetEventTrigger(AnalyticsEvent.TELEPORT_START, "TeleportMgr/TeleportStartUsePort");
        a.SetParam(AnalyticsProperty.TELEPORT_TARGET_POSITION, AnalyticsManager.FormatPosition(target));
        a.SetParam(AnalyticsProperty.TELEPORT_IS_USING_RETURN, false);
        a.SendEvent(AnalyticsEvent.TELEPORT_START);
    }

    public override void OnDestroyed()
    {
        DestroyPoints();
        ReleaseTexture();
        // A camera from MakeCamera sits at the world's root and would outlive the form. It is
        // recognised by its name, so the name here and in MakeCamera must change together.
        if (RenderCamera is not null && IsAlive(RenderCamera) && RenderCamera.SceneObject.Name == "WorldMapCamera") SceneObject.Destroy(RenderCamera.SceneObject);
        base.OnDestroyed();
    }

    /// <summary>A teleport building's marker.</summary>
    public sealed class BuildingPoint
    {
        public bool IsBuilt;
        /// <summary>Picture pixels from the picture's centre.</summary>
        public Vector2 MapPosition;
        public Vector3 WorldPosition;
    }

    /// <summary>Where the leader and the teleport buildings of a map stand on its picture.</summary>
    public sealed class VM
    {
        public List<BuildingPoint> BuildingPoints { get; } = new();
        public Vector2 PlayerMapPosition { get; private set; }
        public Vector2 MapCenter { get; set; }
        public float MapScale { get; set; } = 1f;

        /// <summary>
        /// This and the following delegates are the model's only sources of world data and can be
        /// replaced. Without a world the defaults give a zero position and an empty list.
        /// </summary>
        public Func<Vector2> LeaderPosition { get; set; } = static () =>
            WorldManager.Current?.Comps.Find<TeamEntry>()?.LeaderPosition() ?? Vector2.Zero;
        public Func<int, IReadOnlyList<ResMapUnit>> Buildings { get; set; } = static mapId =>
            WorldManager.Current?.ConfigData.GetMapUnits(WorldModule.MapUnitType.Building, mapId) ?? [];
        public Func<int, bool> IsBuilt { get; set; } = BuildingSystem.IsBuilt;
        /// <summary>
        /// A building without a table row gives null, which does not equal the id, so it gets no
        /// marker.
        /// </summary>
        public Func<int, bool> IsTeleportBuilding { get; set; } = static configId =>
            DataTableManager.Instance?.Sys_Building?.Get(configId, log: false)?.FuncId == TeleportFuncId;

        /// <summary>
        /// Offset from the map's centre times the scale: with centre (100, 50) and scale 2, world
        /// (130, 40) becomes (60, -20).
        /// </summary>
        public Vector2 WorldToMap(Vector2 world) => (world - MapCenter) * MapScale;

        /// <summary>
        /// Rebuilds the list from nothing, reading each building's state once. MapCenter and
        /// MapScale must already belong to this map.
        /// </summary>
        public void Refresh(int mapId)
        {
            PlayerMapPosition = WorldToMap(LeaderPosition());
            BuildingPoints.Clear();
            foreach (var unit in Buildings(mapId))
            {
                if (!IsTeleportBuilding(unit.ConfigID)) continue;
                BuildingPoints.Add(new BuildingPoint
                {
                    WorldPosition = new Vector3(unit.WorldPoint, 0f),
                    MapPosition = WorldToMap(unit.WorldPoint),
                    IsBuilt = IsBuilt(unit.ConfigID),
                });
            }
        }
    }
}
