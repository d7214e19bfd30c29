namespace TamselScript.AnalyticsModule;

/// <summary>A sign-in adapter of one login provider.</summary>
public interface ILoginFactory
{
    LoginProvider Provider();

    /// <summary>Starts a sign-in; the result arrives through the login system's result callback.</summary>
    void Login();

    void Logout();
    void Link();
}
