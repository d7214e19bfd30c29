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

    public Action<LoginInfo>? LoginResultCallback;
    public Action<bool>? LogOutResultCallback;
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
