using TamselScript.Gem;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    private int _gemGuideFrom = -1;
    private bool _gemGuideOver, _gemListSeen;

    /// <summary>
    /// The gem guide that starts when the camp unlocks the gems is played through as any guide is (its lines
    /// tapped, what its hole lights pressed: the gem entry, a gem card, the card's add button). True while it runs;
    /// once over, the gem list it left open is looked at and closed.
    /// </summary>
    private bool FollowGemGuide()
    {
        if (GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.FormGemGuide } guide)
        {
            if (_gemGuideFrom < 0)
            {
                _gemGuideFrom = _frame;
                EngineLog.Info($"autoplay: frame {_frame}: guide {(int)guide.CurrentGuideId} {guide.CurrentGuideId} started with the gems' unlock; followed");
            }
            return FollowGuide();
        }
        if (_gemGuideFrom < 0 || _gemGuideOver) return false;
        if (OpenForm<FormGemList>() is { } list)
        {
            if (!_gemListSeen)
            {
                _gemListSeen = true;
                Shoot("gem-guide-end");
                EngineLog.Info($"autoplay: frame {_frame}: the gem guide is over after {_frame - _gemGuideFrom} frames; the gem list shows {GemService.Instance.Gems.Count} gems, {GemService.Instance.UnequippedGems.Count} not worn; closing it");
            }
            CloseByHand(list);
            return true;
        }
        _gemGuideOver = true;
        return false;
    }
}
