using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded, closes the hub and plays a story line over the letterbox bars
/// over the scene's land with the loading screen's iris open (or, with its iris closed, over the loading screen and
/// its rising progress), so both screens can be looked at without a cut-scene or a map change.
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
        GameEntry.UI.CloseFormByName(DevHubBoot.HubFormName);
        var loading = GameEntry.UI.OpenFormOfType<FormLoading>();
        yield return null;
        if (closeIris) loading?.PlayHoleClose(null);
        FormDialogFullScreen.ShowBlackBars(true);
        var story = FormDialogFullScreen.Current;
        if (story is null) yield break;
        story.SetTypeSpeed(3);
        story.SetClickable(true);
        story.ShowDialogue("9111", "9112", "head_knight", "head_owl", "9113");
        story.SetContentLayout(3);
        // The bar climbs and starts again, so the percentage and the bar can be watched.
        for (var progress = 0f; ; progress = progress >= 0.95f ? 0f : progress + 0.005f)
        {
            MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.LoadingSceneUpdate, progress);
            yield return null;
        }
    }
}
