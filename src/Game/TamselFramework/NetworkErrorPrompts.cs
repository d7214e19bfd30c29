using Engine.Logging;
using Engine.Platform;
using Main;
using R3;
using TamselScript.FakeServerLogic;
using TamselScript.ServerModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>What the player is asked when the game server fails: the restart prompt and the retry prompt.</summary>
public static class NetworkErrorPrompts
{
    /// <summary>Seconds the waiting form stays up after the player confirms a network retry.</summary>
    public const float RetryWaitSeconds = 2f;

    private static readonly CompositeDisposable s_networkWatch = new();

    /// <summary>
    /// Follows the HTTP layer for the life of the app: a restart code ends the app after its prompt, and a
    /// request that waits for the player gets the network-error prompt, whose confirmation shows the waiting
    /// form for 2 s and sends it again. Screens answer through the hooks of <see cref="NetDataManager.UI"/>.
    /// </summary>
    public static void Watch()
    {
        s_networkWatch.Clear();
        var http = HttpNetworkSystem.Instance;
        http.RestartCode.Where(static code => code > 0).Subscribe(OnNetworkErrorCode).AddTo(s_networkWatch);
        http.FailedRetryCount.Where(static count => count > 0)
            .Subscribe(static _ => EngineLog.Info("====>> 累计重试失败的request太多了， 当然客户端通讯已经炸了")).AddTo(s_networkWatch);
        http.RetryRequest.Where(static r => r is not null).Subscribe(r => AskRetry(http, r!)).AddTo(s_networkWatch);
        // Saves failing after the login: said on screen until they go through (the login has its own notice).
        http.ProgressNotKept.Subscribe(static failing => ProgressNotKeptNotice.Set(failing && GameEntry.NetData?.HasLoginData.CurrentValue == true)).AddTo(s_networkWatch);
    }

    private static void OnNetworkErrorCode(int code)
    {
        if (NetworkConst.IsRestartCode(code)) ServerRestartPrompt.RestartApp(code);
    }

    /// <summary>The text of a login that failed: "{0}" says what happened.</summary>
    public const int LoginFailedText = 30117;

    /// <summary>
    /// The login failed for good: the notice says what happened and its button tries again. Before the forms can show
    /// (no tables yet) the start-up stops saying it instead: a splash waiting for nothing is never the answer.
    /// </summary>
    public static void AskLoginAgain(string reason, Action retry)
    {
        MainEntry.HideSplash();
        var form = UIExtension.ShowServerErrorTips(NetworkConst.RequestFailed, retry);
        if (form is null)
        {
            StartupStop.Stop($"Signing in failed: {reason}.");
            return;
        }
        form.SetTipText(LoginFailedText, reason);
    }

    private static void AskRetry(HttpNetworkSystem http, HTTPRequest request)
    {
        MainEntry.HideSplash();
        var ui = GameEntry.NetData?.UI;
        void Resend()
        {
            FakeServer.Instance.SetWaitNetwork(false);
            GameEntry.Time?.CreateDelayAction(RetryWaitSeconds, static () => FakeServer.Instance.SetWaitNetwork(true), unscaled: true);
            http.Retry(request);
        }
        if (ui?.retryHook is null)
        {
            // No dialog to ask with: the request goes again by itself after the waiting time.
            EngineLog.Warning($"A request to {request.Uri()?.AbsolutePath} failed; it is sent again in {RetryWaitSeconds:0} s.");
            if (GameEntry.Time is { } time) time.CreateDelayAction(RetryWaitSeconds, Resend, unscaled: true);
            else Resend();
            return;
        }
        ui.ShowRetry(0, ui.Localize("The network is not answering."), true, confirmed =>
        {
            if (confirmed) Resend();
        });
    }
}
