/*
 * Stands in for the guide's screen overlay and draws nothing: each request becomes a short text in
 * Calls, while the latest target and its settled callback are kept for a test to read or invoke.
 */
using Engine.UI;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Guide;

/// <summary>An overlay that records what the guide asked of it; its next button is a plain button the test presses.</summary>
internal sealed class FakeGuideOverlay : IGuideOverlay
{
    public List<string> Calls { get; } = new();
    public RectTransform? Target { get; private set; }
    public Action? Settled { get; private set; }
    public Button? Next { get; set; }

    public void SetTarget(RectTransform? target, Action? settled, float extraWidth, float extraHeight)
    {
        Target = target;
        Settled = settled;
        Calls.Add("target:" + (target?.Name ?? "none"));
    }

    /// <summary>
    /// Settled is kept here, so a test can still fire a late callback after the target is gone.
    /// </summary>
    public void ClearTarget()
    {
        Target = null;
        Calls.Add("clear");
    }

    public void SetMaskAlpha(float alpha) => Calls.Add("alpha:" + alpha.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Button? ShowText(int textId, int speakerIconId, bool middle)
    {
        Calls.Add("line:" + textId);
        // Null unless the test has set a button.
        return Next;
    }

    public void HideText() => Calls.Add("hide");
}
