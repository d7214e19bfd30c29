using System.Collections;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The help dialog of which elements counter which: its description items are sized to their localized texts
/// (with a minimum height) and the column to their sum, on the first opening and after a language change.
/// </summary>
public class FormElementalAntagonism : UIFormBase
{
    [Serialized] public RectTransform? layout;
    [Serialized] public RectTransform? DescFirst;
    [Serialized] public List<RectTransform> DescItems = new();
    [Serialized] public float heightBase = 60f;
    [Serialized] public float heightMin = 190f;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnBackdrop;

    private bool _laidOut;
    private bool _needsLayout;
    private Language _layoutLanguage;

    /// <summary>Layout passes run so far.</summary>
    public int LayoutPasses { get; private set; }

    // A help dialog: its close button and a tap beside it both close it.
    public override void BindComponents()
    {
        base.BindComponents();
        btnClose?.SetClickAction(Close);
        btnBackdrop?.SetClickAction(Close);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_laidOut)
        {
            _laidOut = true;
            StartRoutine(LayOut());
        }
        else if (_needsLayout)
        {
            _needsLayout = false;
            StartRoutine(LayOut());
        }
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        // the form base also localizes once when it starts; only a real change of language needs a new layout
        if (GameEntry.CurrLanguage.Value != _layoutLanguage) _needsLayout = true;
    }

    /// <summary>The height of an item whose text is the given height.</summary>
    public float ItemHeight(float textHeight) => Math.Max(textHeight + heightBase, heightMin);

    private IEnumerator LayOut()
    {
        _layoutLanguage = GameEntry.CurrLanguage.Value;
        yield return null;   // the texts take their new sizes first
        LayoutPasses++;
        if (layout is null) yield break;
        var group = layout.GetComponent<VerticalLayoutGroup>();
        var total = (group?.Padding.Top ?? 0) + (DescFirst?.SizeDelta.Y ?? 0f);
        foreach (var item in DescItems)
        {
            if (item is null) continue;
            var fitter = item.SceneObject.GetComponentInChildren<ContentSizeFitter>();
            if (fitter is null) continue;
            var text = (RectTransform)fitter.Transform;
            var h = ItemHeight(text.Rect.Height);
            item.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
            total += (group?.Spacing ?? 0f) + h;
        }
        layout.SetSizeWithCurrentAnchors(RectAxis.Vertical, total);
        yield return null;
        LayoutRebuilder.ForceRebuildLayoutImmediate(layout);
    }
}
