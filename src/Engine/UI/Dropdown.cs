/*
 * Keeps a list of options and a chosen index, mirrors the choice in an optional caption label and
 * image, and builds a temporary popup to pick from. Clicks and submits meet in Toggle, which calls
 * Show or Hide. Show creates the popup under the outermost canvas, with a blocker, a scrolling
 * list and one button per option. A row's button assigns Value, which updates the caption and
 * notifies listeners, and then calls Hide. The popup is rebuilt on each opening, so changes to
 * options or colours appear the next time it opens.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Image;
}

/// <summary>
/// A button that shows the chosen option and, when clicked, opens a list of the options above everything else
/// (its own canvas at <see cref="ListSortingOrder"/>). Picking an entry sets <see cref="Value"/>; a click outside the
/// list closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized] private Label? m_CaptionText;
    [Serialized] private Image? m_CaptionImage;
    [Serialized] private List<DropdownOption> m_Options = new();
    [Serialized] private int m_Value;
    [Serialized] private float m_ItemHeight = 60f;
    [Serialized] private int m_MaxVisibleItems = 6;
    [Serialized] private float m_FontSize = 28f;
    [Serialized] private Color m_ListColor = new(40, 44, 56);
    [Serialized] private Color m_ItemColor = new(58, 63, 78);
    [Serialized] private Color m_SelectedItemColor = new(86, 120, 190);
    [Serialized] private Color m_TextColor = Color.White;
    [Serialized] private int m_ListSortingOrder = 30000;

    public readonly UIEvent<int> OnValueChanged = new();

    /// <summary>
    /// Root of the open list. Openness is tested with IsAlive instead of a null check, so a popup
    /// destroyed from elsewhere counts as closed.
    /// </summary>
    private SceneObject? _popup;

    public Label? CaptionText { get => m_CaptionText; set { m_CaptionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => m_CaptionImage; set { m_CaptionImage = value; RefreshShownValue(); } }
    /// <summary>
    /// This is the live list: after editing it directly, call RefreshShownValue to update the
    /// caption.
    /// </summary>
    public List<DropdownOption> Options => m_Options;
    public float ItemHeight { get => m_ItemHeight; set => m_ItemHeight = MathF.Max(1f, value); }
    public int MaxVisibleItems { get => m_MaxVisibleItems; set => m_MaxVisibleItems = Math.Max(1, value); }
    public int ListSortingOrder { get => m_ListSortingOrder; set => m_ListSortingOrder = value; }

    public bool IsExpanded => EngineObject.IsAlive(_popup);

    /// <summary>Index of the chosen option; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public int Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>
    /// Clamps to the valid indices: with 3 options, 7 becomes 2 and -1 becomes 0, while an empty
    /// list gives 0. An unchanged index still refreshes the caption but raises no event.
    /// </summary>
    private void Set(int value, bool notify)
    {
        var v = m_Options.Count == 0 ? 0 : Math.Clamp(value, 0, m_Options.Count - 1);
        if (v == m_Value) { RefreshShownValue(); return; }
        m_Value = v;
        RefreshShownValue();
        // Raised last, so listeners already see the new value and caption.
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Resets the index without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) m_Options.Add(new DropdownOption { Text = t });
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        m_Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the list, as with no options, yields null and so a blank caption.
        var option = m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (m_CaptionText is not null && EngineObject.IsAlive(m_CaptionText)) m_CaptionText.Text = option?.Text ?? "";
        if (m_CaptionImage is not null && EngineObject.IsAlive(m_CaptionImage))
        {
            m_CaptionImage.Sprite = option?.Image;
            // Without a sprite the image is switched off, not left drawing with none.
            m_CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        Toggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Toggle();

    private void Toggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list under (or, without room, above) the dropdown.</summary>
    public void Show()
    {
        if (IsExpanded || Transform is not RectTransform own) return;
        var canvas = FindRootCanvas();
        if (canvas?.Transform is not RectTransform root) return;

        _popup = new SceneObject("Dropdown List", typeof(RectTransform));
        var popup = (RectTransform)_popup.Transform;
        // Parented to the root canvas, not to the dropdown, so the popup can cover the whole
        // canvas.
        popup.SetParent(root, false);
        Stretch(popup);
        var popupCanvas = _popup.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = m_ListSortingOrder;
        _popup.AddComponent<GraphicRaycaster>();

        // A clear full-screen blocker: a click anywhere else closes the list.
        var blocker = Child("Blocker", popup);
        // Created before the list, so it lies beneath it in hierarchy order and gets only the
        // clicks that miss the list.
        Stretch(blocker);
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);

        // At least one row of height is kept even with no options. Ten options with a maximum of 6
        // give 6 rows, 360 units at the default item height.
        var visible = Math.Clamp(m_Options.Count, 1, m_MaxVisibleItems);
        var ownBounds = own.WorldBounds;
        var scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var listHeight = visible * m_ItemHeight;
        var list = Child("List", popup);
        list.AnchorMin = list.AnchorMax = Vector2.Zero;
        list.SizeDelta = new Vector2(ownBounds.Width / scale, listHeight);
        // Bounds are divided by the scale to get canvas units. With a 360-unit list, a bottom edge
        // at 500 leaves 140 and opens below; one at 300 would go negative, so the list opens
        // above.
        var below = ownBounds.Y / scale - listHeight >= 0f;
        // The pivot is the list's top left corner when it hangs from the dropdown's bottom edge,
        // and its bottom left corner when it stands on the top edge.
        list.Pivot = below ? new Vector2(0f, 1f) : new Vector2(0f, 0f);
        list.AnchoredPosition = new Vector2(ownBounds.X / scale, (below ? ownBounds.Y : ownBounds.YMax) / scale);
        list.SceneObject.AddComponent<Image>().Color = m_ListColor;
        list.SceneObject.AddComponent<RectMask>();
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;

        var content = Child("Content", list);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Tall enough for all rows, not just the visible ones; the excess is what scrolls.
        content.SizeDelta = new Vector2(0f, m_Options.Count * m_ItemHeight);
        scroll.Content = content;

        for (var i = 0; i < m_Options.Count; i++)
        {
            var item = Child("Item " + i, content);
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = new Vector2(1f, 1f);
            item.Pivot = new Vector2(0.5f, 1f);
            item.SizeDelta = new Vector2(-8f, m_ItemHeight - 4f);
            // Rows run downwards from the top, with 2 units of gap above and below: at height 60,
            // row 2 starts at -122 and is 56 tall, inside its slot from -120 to -180.
            item.AnchoredPosition = new Vector2(0f, -i * m_ItemHeight - 2f);
            item.SceneObject.AddComponent<Image>().Color = i == m_Value ? m_SelectedItemColor : m_ItemColor;
            // A for loop's variable is shared by its closures, so each row needs its own copy;
            // otherwise every row would pick the final count.
            var index = i;
            item.SceneObject.AddComponent<Button>().OnClick.AddListener(() => { Value = index; Hide(); });
            var text = Child("Text", item);
            Stretch(text);
            text.OffsetMin = new Vector2(16f, 0f);
            var label = text.SceneObject.AddComponent<Label>();
            label.Text = m_Options[i].Text;
            label.FontSize = m_FontSize;
            label.Color = m_TextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
        }
        // Scrolls a choice below the first page into view without passing the end: with 10
        // options, 6 visible and value 8, the offset is min(8, 4) * 60 = 240, showing rows 4 to 9.
        if (m_Value >= visible) content.AnchoredPosition = new Vector2(0f, Math.Min(m_Value, m_Options.Count - visible) * m_ItemHeight);
    }

    public void Hide()
    {
        if (EngineObject.IsAlive(_popup)) SceneObject.Destroy(_popup);
        _popup = null;
    }

    private Canvas? FindRootCanvas()
    {
        // The walk continues to the top and the last match wins, giving the outermost active
        // canvas; null means Show opens nothing.
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t is RectTransform rt && rt._canvas is { IsActiveAndEnabled: true } c) found = c;
        return found;
    }

    private static RectTransform Child(string name, RectTransform parent)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The popup is not a child of this object, so it must be closed here or it would stay open
        // after the dropdown is disabled.
        Hide();
        base.OnDisable();
    }
}
