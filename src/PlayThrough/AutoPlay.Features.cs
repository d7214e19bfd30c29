using TamselScript.Gem;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames the gem guide may run, from its first line to its end, before the run fails naming what it lit.</summary>
    public const int GemGuideFrames = 3600;
    private int _gemGuideFrom = -1;
    private bool _gemGuideOver;
    private string _gemGuideLit = "";
    private int _gemGuideShots;

    /// <summary>
    /// The gem guide that starts when the camp unlocks the gems is played through as a player does: each of its lines
    /// is tapped on once typed, and what its hole lights (the gem entry, a gem card, the card's add button) is
    /// pressed. True while it runs; once over, the gem list it left open is looked at and closed.
    /// </summary>
    private bool FollowGemGuide()
    {
        if (GameEntry.Guide is not { IsGuideRunning: true } guide || guide.CurrentGuideId != GuideId.FormGemGuide)
        {
            if (_gemGuideFrom < 0 || _gemGuideOver) return false;
            if (OpenForm<FormGemList>() is { } list)
            {
                if (_gemGuideLit != "over")
                {
                    _gemGuideLit = "over";
                    Shoot("gem-guide-end");
                    EngineLog.Info($"autoplay: frame {_frame}: the gem guide is over after {_frame - _gemGuideFrom} frames; the gem list shows {GemService.Instance.Gems.Count} gems, {GemService.Instance.UnequippedGems.Count} not worn; closing it");
                }
                CloseByHand(list);
                return true;
            }
            _gemGuideOver = true;
            return false;
        }
        Steer(Vector2.Zero);
        if (_gemGuideFrom < 0)
        {
            _gemGuideFrom = _frame;
            EngineLog.Info($"autoplay: frame {_frame}: guide {(int)guide.CurrentGuideId} {guide.CurrentGuideId} started with the gems' unlock; followed");
        }
        if (_frame - _gemGuideFrom > GemGuideFrames)
        {
            End(Result.Failed, $"the gem guide ran {GemGuideFrames} frames (last lit: {_gemGuideLit}; {_hand.Refused})");
            return true;
        }
        if (OpenForm<FormHollow>() is not { } hollow || (_frame - _gemGuideFrom) % PopupPressFrames != PopupPressFrames - 1) return true;
        // A line is read to its end, then tapped on.
        if (hollow.fullScreenNxtBtn is { } next && next.SceneObject.ActiveInHierarchy)
        {
            if (!hollow.IsTyping) Tap(next, "the guide's line");
            return true;
        }
        if (hollow is not { HasTarget: true, Target: { } lit }) return true;
        if (lit.SceneObject.Name != _gemGuideLit)
        {
            _gemGuideLit = lit.SceneObject.Name;
            EngineLog.Info($"autoplay: frame {_frame}: the gem guide lights {PlayerHand.Describe(lit.SceneObject)}");
            Shoot("gem-guide-" + ++_gemGuideShots);
        }
        Tap(lit.SceneObject.GetComponent<Engine.UI.Selectable>() ?? lit.SceneObject.GetComponentInChildren<Engine.UI.Selectable>(), lit.SceneObject.Name);
        return true;
    }
}
