namespace TamselScript.AnalyticsModule;

/// <summary>
/// The registry of sign-in adapters: a login creates the provider's adapter, keeps it as the current one and
/// starts it; results come back through the public callbacks.
/// </summary>
public sealed class LoginSystem
{
    private readonly Dictionary<LoginProvider, Func<LoginSystem, ILoginFactory>> _registry = new()
    {
        [LoginProvider.Anonymous] = _ => new AnonymousLoginFactory(),
        [LoginProvider.Facebook] = _ => new FacebookLoginFactory(),
        [LoginProvider.GooglePlay] = system => new GooglePlayLoginFactory(system),
    };

    /// <summary>The app's one login system.</summary>
    public static LoginSystem Instance { get; } = new();

    // Listeners of the sign-in results: the developer server-test form listens while it is shown.
    [Main.OptionalSeam("a listener of sign-in results; nothing in play waits on them")]
    public Action<LoginInfo>? LoginResultCallback;
    [Main.OptionalSeam("a listener of sign-out results; nothing in play waits on them")]
    public Action<bool>? LogOutResultCallback;
    [Main.OptionalSeam("a listener of account-link results; nothing in play waits on them")]
    public Action<LoginInfo>? LinkResultCallback;

    public ILoginFactory? Current { get; private set; }

    public void Login(LoginProvider provider)
    {
        if (!_registry.TryGetValue(provider, out var create))
        {
            LoginResultCallback?.Invoke(new LoginInfo { Code = LoginInfo.FailedCode });
            return;
        }
        Current = create(this);
        Current.Login();
    }

    public void Logout()
    {
        var current = Current;
        Current = null;
        current?.Logout();
    }
}
