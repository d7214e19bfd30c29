/*
 * Fills a recycling list with one row per language and keeps it in step with the language in use.
 * The form is the scroller's delegate: the scroller asks it for count, size and cells, and a row's
 * confirm button changes the language. That change comes back through the subscription, which
 * reloads the rows so that texts and the greyed row follow.
 */
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The language list of the settings screen: one row per language, the current one greyed.</summary>
public class FormLanguage : UIFormBase, IRecyclingScrollerDelegate
{
    /// <summary>
    /// Row indexes are cast straight to Language, so the rows cover values 0 to 10; FormSetting
    /// uses 11 for its button's text.
    /// </summary>
    public const int LanguageCount = 11;

    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormLanguageCellView? _bagItem;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public float cellSize = 96f;

    private IDisposable? _languageSubscription;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClose?.SetClickAction(Close);
        if (_bagItem is not null) _bagItem.SceneObject.SetActive(false);
        if (_scroller is null) return;
        _scroller.Delegate = this;
        _scroller.ReloadData(0f);
        ShowCurrent();
        // a change keeps the list where the player scrolled it
        _languageSubscription = GameEntry.CurrLanguage.Skip(1).Subscribe(_ =>
        {
            // Reloading moves the list to the start, so the position is read before and restored
            // after.
            var position = _scroller.ScrollPosition;
            _scroller.ReloadData(0f);
            _scroller.ScrollPosition = position;
        });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The delegate is set in OnFirstFrame, so an opening before that leaves the filling to it.
        if (_scroller?.Delegate is not null)
        {
            _scroller.ReloadData(0f);
            ShowCurrent();
        }
    }

    /// <summary>The list opens at the language in use, so it is in sight without scrolling.</summary>
    private void ShowCurrent() => _scroller?.JumpToDataIndex((int)GameEntry.CurrLanguage.Value, 0.5f, 0.5f);

    public override void OnDestroyed()
    {
        _languageSubscription?.Dispose();
        _languageSubscription = null;
        base.OnDestroyed();
    }

    public int CellCount(RecyclingScroller scroller) => LanguageCount;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => cellSize;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(_bagItem!);
        view.SceneObject.SetActive(true);
        view.SetLanguage(dataIndex, dataIndex == (int)GameEntry.CurrLanguage.Value);
        return view;
    }
}
