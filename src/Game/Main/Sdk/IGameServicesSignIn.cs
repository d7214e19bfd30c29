namespace Main;

public enum SignInStatus
{
    Success,
    Canceled,
    /// <summary>There is no game-services sign-in on this platform.</summary>
    Unavailable,
    Failed,
}

/// <summary>The platform's game-services sign-in. Answers arrive on the main thread.</summary>
public interface IGameServicesSignIn
{
    void Authenticate(Action<SignInStatus> onResult);

    /// <summary>A server-side authorization code for the game server; a credential, never logged.</summary>
    void RequestServerSideAccess(bool forceRefresh, Action<string?> onCode);
}
