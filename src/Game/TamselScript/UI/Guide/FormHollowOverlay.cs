using Engine.Objects;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The guide's overlay over the form system: opens <see cref="FormHollow"/> on first use (and again when something closed it).</summary>
public sealed class FormHollowOverlay : IGuideOverlay
{
    private readonly Func<UIManager?> _ui;
    private readonly Action _targetLost;
    private FormHollow? _form;

    public FormHollowOverlay(Func<UIManager?> ui, Action targetLost)
    {
        _ui = ui;
        _targetLost = targetLost;
    }

    /// <summary>The open overlay form, if any.</summary>
    public FormHollow? Form => _form is not null && EngineObject.IsAlive(_form) && _form.IsActive() ? _form : null;

    private FormHollow? Ensure()
    {
        if (Form is { } open) return open;
        _form = _ui()?.OpenFormOfType<FormHollow>();
        if (_form is null)
        {
            GameEntry.LogError(LogCategory.Guide, "the guide form FormHollow cannot open");
            return null;
        }
        _form.TargetLost = _targetLost;
        return _form;
    }

    public void SetTarget(RectTransform? target, Action? settled, float extraWidth, float extraHeight) =>
        Ensure()?.ApplyTarget(target, true, settled, extraWidth, extraHeight);

    /// <summary>Only an open overlay has a hole to clear.</summary>
    public void ClearTarget() => Form?.ClearTarget();

    public void SetMaskAlpha(float alpha) => Ensure()?.SetMaskAlpha(alpha);

    public Button? ShowText(int textId, int speakerIconId, bool middle)
    {
        if (Ensure() is not { } form) return null;
        form.ShowText(textId, speakerIconId, middle);
        return form.fullScreenNxtBtn;
    }

    public void HideText() => Form?.HideText();

    public bool TextShown => Form?.fullScreenNxtBtn is { } next && next.SceneObject.ActiveInHierarchy;
}
