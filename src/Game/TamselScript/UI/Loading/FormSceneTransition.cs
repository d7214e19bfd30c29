using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The full-screen transition clip the camera manager asks for. A request on the open screen plays its clip at
/// once; a request that has to open the screen leaves the first clip to the animator's default state unless it
/// asks for more than the plain request (2 or above).
/// </summary>
public class FormSceneTransition : UIFormBase
{
    public const string OpenState = "TransitionOpen1";
    public const string CloseState = "TransitionClose1";

    [Serialized] public UIAnimator? AnimTransition;

    /// <summary>The screen of the last request; kept after it closes so the next request reopens it.</summary>
    public static FormSceneTransition? Current { get; private set; }

    public int PendingOpen { get; private set; }
    public int PendingClose { get; private set; }

    public static void PlayOpen(int request) => Request(request, open: true);

    public static void PlayClose(int request) => Request(request, open: false);

    private static void Request(int request, bool open)
    {
        var current = Current;
        if (current is not null && current.IsActive())
        {
            current.Store(request, open);
            current.AnimTransition?.Play(open ? OpenState : CloseState);
            current.Store(0, open);
            return;
        }
        current = GameEntry.UI?.OpenFormOfType<FormSceneTransition>();
        if (current is null) return;
        Current = current;
        current.Store(request, open);
    }

    private void Store(int value, bool open)
    {
        if (open) PendingOpen = value;
        else PendingClose = value;
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (PendingOpen >= 2)
        {
            AnimTransition?.Play(OpenState);
            PendingOpen = 0;
        }
        if (PendingClose >= 2)
        {
            AnimTransition?.Play(CloseState);
            PendingClose = 0;
        }
    }

    /// <summary>Forgets the kept screen (a new form manager, a new test).</summary>
    public static void ResetCurrent() => Current = null;
}
