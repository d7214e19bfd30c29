namespace TamselScript.AnalyticsModule;

/// <summary>Stands ready for an anonymous sign-in; nothing calls it, so only its provider is answered.</summary>
public sealed class AnonymousLoginFactory : ILoginFactory
{
    public LoginProvider Provider() => LoginProvider.Anonymous;
    public void Login() => throw new NotImplementedException();
    public void Logout() => throw new NotImplementedException();
    public void Link() => throw new NotImplementedException();
}
