using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// The world map's picture, dragged around by the player within the limits the world map form sets for the map
/// shown. Limits that were never set are all 0, so such a map stays where it is.
/// </summary>
public sealed class MapDragable : Behaviour, IDragHandler
{
    private RectTransform? _rect;

    public Vector2 LastPosition { get; private set; }
    public float MinX { get; private set; }
    public float MaxX { get; private set; }
    public float MinY { get; private set; }
    public float MaxY { get; private set; }

    protected override void OnStart() => _rect = Transform as RectTransform;

    public void SetBounds(float minX, float minY, float maxX, float maxY)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var rect = _rect ??= Transform as RectTransform;
        if (rect is null) return;
        var p = rect.AnchoredPosition + eventData.Delta;
        var x = p.X < MinX ? MinX : p.X > MaxX ? MaxX : p.X;
        var y = p.Y < MinY ? MinY : p.Y > MaxY ? MaxY : p.Y;
        LastPosition = new Vector2(x, y);
        rect.AnchoredPosition = LastPosition;
    }
}
