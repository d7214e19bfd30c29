namespace TamselScript.AnalyticsModule;

/// <summary>Stands ready for a social sign-in; nothing calls it, so only its provider is answered.</summary>
public sealed class FacebookLoginFactory : ILoginFactory
{
    public LoginProvider Provider() => LoginProvider.Facebook;
    public void Login() => throw new NotImplementedException();
    public void Logout() => throw new NotImplementedException();
    public void Link() => throw new NotImplementedException();
}
