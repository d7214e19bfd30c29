using System.Security.Cryptography;
using Engine.Logging;

namespace Main;

/// <summary>
/// The desktop game-services sign-in. There is no such service on the desktop, so by default it answers
/// "unavailable" at once and the login goes straight on with the device login. With
/// <see cref="Available"/> on (tests) it signs in and hands out a fresh random authorization code, which is
/// never logged. Answers are delivered on the main thread.
/// </summary>
public sealed class DesktopSignIn : IGameServicesSignIn
{
    public DesktopSignIn()
    {
        EngineLog.Info("Sign-in: desktop adapter; game-services sign-in is unavailable, the device login is used.");
    }

    public bool Available { get; set; }

    /// <summary>With <see cref="Available"/> on: the status the next sign-in answers.</summary>
    public SignInStatus StatusWhenAvailable { get; set; } = SignInStatus.Success;

    public int Authentications { get; private set; }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        Authentications++;
        var status = Available ? StatusWhenAvailable : SignInStatus.Unavailable;
        SdkDispatcher.EnsurePump();
        SdkDispatcher.Post(() => onResult(status));
    }

    public void RequestServerSideAccess(bool forceRefresh, Action<string?> onCode)
    {
        ArgumentNullException.ThrowIfNull(onCode);
        string? code = null;
        if (Available)
        {
            code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            SecretScrubber.Register(code);
        }
        SdkDispatcher.EnsurePump();
        SdkDispatcher.Post(() => onCode(code));
    }
}
