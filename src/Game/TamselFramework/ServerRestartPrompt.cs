using Engine.Logging;
using Engine.Platform;
using Main;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ServerModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>
/// The app's answers to a server that cannot go on with it: the dialog after a fatal code, which ends the app on
/// confirmation (a code asking for a newer app opens the store page first), the tip shown while a reply is slow, and
/// the restart after the server asked for the full game data.
/// </summary>
public static class ServerRestartPrompt
{
    public const string LoadingFormName = "FormLoading";
    /// <summary>The code the restart carries when the full game data must be fetched again.</summary>
    public const int NeedFullGameDataCode = 6003;
    public const int NetworkWaitTipText = 30111;

    /// <summary>
    /// Opens the loading iris (next frame), hides the splash and shows the server-error dialog for the code; its
    /// confirmation opens the store page for 4006 and then quits. Without a dialog to show, the reason is logged and
    /// the same ending runs at once.
    /// </summary>
    public static void RestartApp(int code)
    {
        if (GameEntry.UI?.GetForm<FormLoading>(LoadingFormName) is { } loading)
        {
            if (GameEntry.Time is { } time) time.RunNextFrame(loading.PlayHoleOpen);
            else loading.PlayHoleOpen();
        }
        MainEntry.HideSplash();
        GuideUtil.ClearTarget();
        // Nothing on the map may act behind the dialog.
        if (GameEntry.World is { } world)
        {
            world.SetPauseAI(true);
            world.SetDirectorMode(true);
        }
        if (UIExtension.ShowServerErrorTips(code, () => EndApp(code)) is not null) return;
        GameEntry.LogError(LogCategory.NetWork, "the server requires a restart (code {0}); quitting", code);
        EndApp(code);
    }

    private static void EndApp(int code)
    {
        if (code == NetworkConst.UpdateRequired) EvaluationBtn.OpenStorePage(EvaluationBtn.ApplicationId, EvaluationBtn.StorePackage);
        Application.Quit();
    }

    /// <summary>The common tip that the network is slow to answer, and its analytics event.</summary>
    public static void ShowNetworkWaitTips()
    {
        UIExtension.ShowTips(TipsKind.CommonTips, NetworkWaitTipText, 0, 0);
        UIServices.Analytics?.SendEvent(AnalyticsEvent.NETWORK_WAIT_RESPONSE);
    }

    /// <summary>The next login fetches the full game data; this run ends through the restart dialog.</summary>
    public static void OnNeedFullGameData(object? _)
    {
        LoginService.Instance.SetNeedFullGameData();
        RestartApp(NeedFullGameDataCode);
    }
}
