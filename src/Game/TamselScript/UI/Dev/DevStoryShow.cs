using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded, plays a story line over the letterbox bars with the loading
/// screen behind it (or, with its iris closed, over it), so both screens can be looked at without a cut-scene or a map change.
/// </summary>
public sealed class DevStoryShow : Behaviour
{
    /// <summary>Close the loading screen's iris, so the tip and the progress show over everything.</summary>
    [Serialized] public bool closeIris;
    /// <summary>Show the settings screen and its language list instead.</summary>
    [Serialized] public bool settings;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => DevHubBoot.Instance is { Ready: true } || DevHubBoot.Instance?.Error is not null);
        if (GameEntry.UI is null) yield break;
        if (settings)
        {
            GameEntry.UI.OpenFormOfType<FormSetting>();
            yield break;
        }
        var loading = GameEntry.UI.OpenFormOfType<FormLoading>();
        yield return null;
        if (closeIris) loading?.PlayHoleClose(null);
        MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.LoadingSceneUpdate, 0.64f);
        FormDialogFullScreen.ShowBlackBars(true);
        var story = FormDialogFullScreen.Current;
        if (story is null) yield break;
        story.SetTypeSpeed(3);
        story.SetClickable(true);
        story.ShowDialogue("9111", "9112", "head_knight", "head_owl", "9113");
        story.SetContentLayout(3);
    }
}
