using System.Numerics;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>Plays a running guide like a player: reads each line and presses next, presses whatever is under the hole.</summary>
internal static class GuidePlayer
{
    public const int MaxIdle = 2;

    /// <summary>"line &lt;text id&gt;" and "hole &lt;widget&gt;" in the order they came; stops at a step that shows neither.</summary>
    public static List<string> Play(ContentForms forms, FormHollowOverlay overlay, GuideManager guide, int[] lineIds, int maxSteps = 24)
    {
        var seen = new List<string>();
        var idle = 0;
        for (var i = 0; i < maxSteps && guide.IsGuideRunning; i++)
        {
            forms.Step(70);
            if (!guide.IsGuideRunning) break;
            // A step may wait a while (a fly-in, a form to close) before it shows anything.
            if (overlay.Form is not { } hollow)
            {
                if (++idle > MaxIdle) break;
                continue;
            }
            if (hollow.contentTransform!.SceneObject.ActiveInHierarchy)
            {
                // Still typing: the next button takes no press yet.
                if (hollow.IsTyping) continue;
                var text = hollow.txt_Content!.Text;
                seen.Add("line " + lineIds.FirstOrDefault(n => UIExtension.GetString(n) == text));
                forms.Tap(new Vector2(360, 640));
            }
            else if (hollow.Target is { } target && hollow.HasTarget)
            {
                seen.Add("hole " + target.SceneObject.Name);
                forms.Click(target);
            }
            else if (++idle > MaxIdle) break;
        }
        forms.Step(3);
        return seen;
    }
}
