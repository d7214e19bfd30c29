using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A small map panel with a marker per entity (1 the player, 2 an enemy, 3 a boss) at its map position times the
/// scale; markers are pooled: a removed one waits hidden and is taken again by the next creation.
/// </summary>
public class FormDungeonMinimap : UIFormBase
{
    public const string Atlas = "UI_Main_1024";
    public const string MineSprite = "UI_Main_1024_331", EnemySprite = "UI_Main_1024_334", BossSprite = "UI_Main_1024_333";
    public const int KindMine = 1, KindEnemy = 2, KindBoss = 3;
    public const int ModeShow = 1;

    [Serialized] public Image? PrefabImg;
    [Serialized] public RectTransform? DrawMinimapParent;
    [Serialized] public int DrawPrefabWidth = 42;
    [Serialized] public Vector2 SizeOfMine = new(10, 10);
    [Serialized] public Vector2 SizeOfEnemy = new(10, 10);
    [Serialized] public Vector2 SizeOfBoss = new(10, 10);
    /// <summary>Canvas units kept between the top bar's drawn bottom and the panel.</summary>
    [Serialized] public float GapBelowTopBar = 8f;

    private readonly Dictionary<int, Image> _markers = new();
    private readonly Queue<Image> _hidden = new();
    // The ids a frame's pass removes, reused so a steady minimap allocates nothing.
    private readonly List<int> _leaving = new();
    private float _layoutTop = float.NaN;

    public int Scale { get; private set; }
    public IReadOnlyDictionary<int, Image> Markers => _markers;
    public int PooledCount => _hidden.Count;

    public void SetScale(int scale) => Scale = scale;

    protected override void OnLateUpdate() => FollowTopBar();

    /// <summary>
    /// Puts the panel just under the top bar where the bar is really drawn: a landscape window draws the bar larger
    /// than its layout (its readable scale), and a panel at the layout's place would sit under it. With no bar
    /// shown the panel keeps its layout place.
    /// </summary>
    public void FollowTopBar()
    {
        if (DrawMinimapParent?.Parent is not RectTransform panel || panel.ParentRect is not { } holder) return;
        if (float.IsNaN(_layoutTop)) _layoutTop = panel.AnchoredPosition.Y;
        var top = _layoutTop;
        var box = holder.WorldBounds;
        if (FormTopStatePanel.Current is { TopBar.Transform: RectTransform bar } && bar.SceneObject.ActiveInHierarchy
            && bar.WorldBounds is { Height: > 0f } drawn && box.Height > 0f && holder.Height > 0f)
        {
            // World space runs upwards; the panel is laid out from the holder's top edge.
            var unitsPerPixel = holder.Height / box.Height;
            top = -((box.YMax - drawn.Y) * unitsPerPixel + GapBelowTopBar);
        }
        if (panel.AnchoredPosition.Y != top) panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, top);
    }

    /// <summary>
    /// Map units to the marker's place in the area; a far one stays at the area's edge, so no marker is drawn
    /// outside the panel over the field.
    /// </summary>
    public Vector2 ToMinimap(Vector2 mapPosition)
    {
        var at = mapPosition * Scale;
        if (DrawMinimapParent is not { } area || area.SizeDelta.X <= 0f || area.SizeDelta.Y <= 0f) return at;
        var half = area.SizeDelta / 2f;
        return Vector2.Clamp(at, -half, half);
    }

    /// <summary>Mode 1 places (creating when missing); any other mode hides and pools the marker, creating it first when there is none.</summary>
    public void UpdateMarker(int id, int mode, int kind, Vector2 mapPosition)
    {
        if (!_markers.TryGetValue(id, out var marker))
        {
            marker = Create(kind, mapPosition);
            if (marker is null) return;
            _markers[id] = marker;
        }
        if (mode == ModeShow)
        {
            if (marker.RectTransform is { } rt) rt.AnchoredPosition3D = new Vector3(ToMinimap(mapPosition), 0f);
            return;
        }
        marker.SceneObject.SetActive(false);
        marker.Enabled = false;
        _hidden.Enqueue(marker);
        _markers.Remove(id);
    }

    private Image? Create(int kind, Vector2 mapPosition)
    {
        Image? image = null;
        if (_hidden.Count > 0) image = _hidden.Dequeue();
        else if (PrefabImg is not null && DrawMinimapParent is not null)
            image = SceneObject.Instantiate(PrefabImg.SceneObject, DrawMinimapParent).GetComponent<Image>();
        if (image is null) return null;
        var (sprite, size) = kind switch
        {
            KindMine => (MineSprite, SizeOfMine),
            KindEnemy => (EnemySprite, SizeOfEnemy),
            KindBoss => (BossSprite, SizeOfBoss),
            _ => ((string?)null, Vector2.Zero),
        };
        if (sprite is not null)
        {
            var target = image;
            UIExtension.LoadSprite(Atlas, sprite, s => target.OverrideSprite = s);
            if (image.RectTransform is { } rt) rt.SizeDelta = size;
        }
        image.SceneObject.SetActive(true);
        if (image.RectTransform is { } at) at.AnchoredPosition3D = new Vector3(ToMinimap(mapPosition), 0f);
        image.Enabled = true;
        return image;
    }

    /// <summary>Every marker whose id is not in <paramref name="live"/> is hidden and pooled.</summary>
    public void RemoveAllBut(IReadOnlySet<int> live)
    {
        foreach (var id in _markers.Keys)
        {
            if (!live.Contains(id)) _leaving.Add(id);
        }
        foreach (var id in _leaving) UpdateMarker(id, 0, 0, Vector2.Zero);
        _leaving.Clear();
    }
}
