namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames a guide may run while it is followed before the run fails, naming what it lit last.</summary>
    public const int GuideFollowFrames = 3600;
    private int _guideFrom = -1;
    private string _guideLit = "";

    private int _guideShots;

    /// <summary>
    /// A running guide (or a guide line left on the screen) is played as a player plays it: the line is read to
    /// its end and tapped on, then what its hole lights is pressed, a press at a time. True while it holds the
    /// screen; the team stands meanwhile. Each thing it lights is pictured as it is first lit.
    /// </summary>
    private bool FollowGuide()
    {
        var guide = GameEntry.Guide;
        if (guide is not { IsGuideRunning: true } && guide?.Overlay.TextShown != true)
        {
            if (_guideFrom >= 0) EngineLog.Info($"autoplay: frame {_frame}: the guide is over after {_frame - _guideFrom} frames (last lit: {_guideLit})");
            _guideFrom = -1;
            return false;
        }
        Steer(Vector2.Zero);
        if (_guideFrom < 0)
        {
            (_guideFrom, _guideLit) = (_frame, "nothing");
            _guidesSeen.Add(guide.CurrentGuideId);
            EngineLog.Info($"autoplay: frame {_frame}: guide {(int)guide.CurrentGuideId} {guide.CurrentGuideId} holds the screen; following it");
        }
        if (_frame - _guideFrom > GuideFollowFrames)
        {
            End(Result.Failed, $"guide {guide.CurrentGuideId} ran {GuideFollowFrames} frames (last lit: {_guideLit}; {_hand.Refused})");
            return true;
        }
        if (OpenForm<FormHollow>() is not { } hollow || (_frame - _guideFrom) % PopupPressFrames != PopupPressFrames - 1) return true;
        if (hollow.fullScreenNxtBtn is { } next && next.SceneObject.ActiveInHierarchy)
        {
            if (!hollow.IsTyping) Tap(next, "the guide's line");
            return true;
        }
        if (hollow is not { HasTarget: true, Target: { } lit }) return true;
        if (lit.SceneObject.Name != _guideLit)
        {
            _guideLit = lit.SceneObject.Name;
            EngineLog.Info($"autoplay: frame {_frame}: the guide lights {PlayerHand.Describe(lit.SceneObject)}");
            Shoot($"guide-{(int)guide.CurrentGuideId}-{++_guideShots}");
        }
        Tap(lit.SceneObject.GetComponent<Engine.UI.Selectable>() ?? lit.SceneObject.GetComponentInChildren<Engine.UI.Selectable>(), lit.SceneObject.Name);
        return true;
    }

    /// <summary>A guide line left on the screen (the dungeon entrance's) is read to its end and tapped away, as a player would before going on.</summary>
    private void TapGuideLine()
    {
        if (OpenForm<FormHollow>() is { fullScreenNxtBtn: { } next, IsTyping: false } && next.SceneObject.ActiveInHierarchy && _frame % PopupPressFrames == 0)
            Tap(next, "the guide's line");
    }
}
