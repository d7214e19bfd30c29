/*
 * Runs a sign-in in two steps: Login authenticates, then OnSignInResult either reports a failure
 * or asks for server-side access, whose answer OnAuthCode stores and reports. Both outcomes go to
 * the LoginResultCallback of the LoginSystem given at construction. That callback is read when the
 * result arrives, so a listener set while the sign-in is running still hears it, and without one
 * the result stays only in the fields here.
 */
using Engine.Logging;
using Main;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// Signs in with the platform's game-services sign-in and obtains a server-side authorization code for the
/// game server. A failed sign-in answers with <see cref="LoginInfo.FailedCode"/> and its message; the code is
/// never logged.
/// </summary>
public sealed class GooglePlayLoginFactory : ILoginFactory
{
    public const string FailureMessage = "Failed to retrieve Google play games authorization code";

    private readonly LoginSystem _system;
    private string? authCode;
    private string? errorMessage;

    public GooglePlayLoginFactory(LoginSystem system) => _system = system;

    public string? ErrorMessage => errorMessage;
    public bool HasAuthCode => authCode is not null;

    public LoginProvider Provider() => LoginProvider.GooglePlay;

    public void Login()
    {
        var signIn = PlatformServices.SignIn;
        if (signIn is null)
        {
            // Without a sign-in service the failure takes the same path as a refused one, so the
            // callback runs before Login returns.
            OnSignInResult(SignInStatus.Unavailable);
            return;
        }
        signIn.Authenticate(OnSignInResult);
    }

    private void OnSignInResult(SignInStatus status)
    {
        if (status != SignInStatus.Success)
        {
            errorMessage = FailureMessage;
            _system.LoginResultCallback?.Invoke(new LoginInfo
            {
                Provider = LoginProvider.GooglePlay,
                Msg = errorMessage,
                Code = LoginInfo.FailedCode,
            });
            return;
        }
        EngineLog.Info("Login with Google Play games successful.");
        // Authentication alone reports nothing to the listener; success is announced only once
        // OnAuthCode runs.
        PlatformServices.SignIn!.RequestServerSideAccess(true, OnAuthCode);
    }

    private void OnAuthCode(string? code)
    {
        EngineLog.Info("The game-services authorization code arrived.");
        authCode = code;
        _system.LoginResultCallback?.Invoke(new LoginInfo
        {
            AuthCode = code,
            Code = 0,
            Provider = LoginProvider.GooglePlay,
        });
    }

    public void Logout() => throw new NotImplementedException();

    public void Link() { }
}
