using Engine.UI;

namespace TamselFramework;

/// <summary>The guide's overlay: the dark mask with a hole over a target, the finger, and the typed guide line.</summary>
public interface IGuideOverlay
{
    /// <summary>Puts the hole and the finger over <paramref name="target"/> (none: the mask without a hole); <paramref name="settled"/> runs once the hole stands still.</summary>
    void SetTarget(RectTransform? target, Action? settled, float extraWidth, float extraHeight);
    /// <summary>No hole, no finger, extra size 80 x 80, mask alpha 0.56.</summary>
    void ClearTarget();
    void SetMaskAlpha(float alpha);
    /// <summary>Shows a guide line with its speaker; returns the full-screen next button (null when the overlay cannot open).</summary>
    Button? ShowText(int textId, int speakerIconId, bool middle);
    void HideText();
    /// <summary>A guide line covers the screen now (nothing is paid behind it).</summary>
    bool TextShown => false;
}
