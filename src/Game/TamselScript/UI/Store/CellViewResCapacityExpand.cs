/*
 * Builds a sideways row of expansion goods from the shop table and keeps its title in the current
 * language. Refresh throws away the old cells, clones the template once per matching row, places
 * the clones by hand and binds each ExpandItem to its table row. From then on each item updates
 * itself after a purchase.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The store's row of capacity expansion goods (tools and privileges, group 201), one beside the other in a list
/// that scrolls sideways, under its title.
/// </summary>
public class CellViewResCapacityExpand : Behaviour
{
    public const int Category = 2, SubCategory = 201;

    [Serialized] public Label? title;
    [Serialized] public int StringIdTitle;
    [Serialized] public ExpandItem? expandItemTemplate;
    [Serialized] public ScrollRect? _scroller;
    [Serialized] public float spacing = 12f;

    private readonly List<ExpandItem> _items = new();
    private IDisposable? _language;
    private float _cellWidth;

    public IReadOnlyList<ExpandItem> Items => _items;

    /// <summary>The expansion goods in table order.</summary>
    public static IEnumerable<Mall_ShopResourcesEntity> Goods(IEnumerable<Mall_ShopResourcesEntity> rows) =>
        rows.Where(static r => r.Category == Category && r.Group == SubCategory);

    protected override void OnCreate()
    {
        base.OnCreate();
        // Subscribing also delivers the current value, so the title is set at once and again on
        // each change.
        _language = GameEntry.CurrLanguage.Subscribe(_ => { if (title is not null) title.Text = UIExtension.GetString(StringIdTitle); });
    }

    protected override void OnDestroy()
    {
        _language?.Dispose();
        base.OnDestroy();
    }

    public void Refresh()
    {
        if (_scroller?.Content is not { } content || expandItemTemplate is null) return;
        // Measured from the template once; while it is still zero, the next Refresh measures
        // again.
        if (_cellWidth <= 0f) _cellWidth = (expandItemTemplate.Transform as RectTransform)?.SizeDelta.X ?? 0f;
        SceneObject.DestroyChildren(content);
        _items.Clear();
        var x = 0f;
        foreach (var row in Goods(GameEntry.DataTable?.Mall_ShopResources?.GetList() ?? []))
        {
            var cell = SceneObject.Instantiate(expandItemTemplate.SceneObject, content);
            cell.SetActive(true);
            if (cell.Transform is RectTransform rt)
            {
                // Anchor and pivot sit at the left middle, so x is the distance from the content's
                // left edge to the cell's.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
                rt.Pivot = new Vector2(0f, 0.5f);
                rt.AnchoredPosition = new Vector2(x, 0f);
            }
            var item = cell.GetComponent<ExpandItem>()!;
            item.Bind(row);
            _items.Add(item);
            x += _cellWidth + spacing;
        }
        // The last cell needs no gap after it: three cells of width 200 with spacing 12 leave x at
        // 636 and give 624. With no goods, x - spacing is negative and the width becomes 0.
        content.SizeDelta = new Vector2(Math.Max(0f, x - spacing), content.SizeDelta.Y);
        _scroller.HorizontalNormalizedPosition = 0f;
    }
}
