/*
 * These tests check how each login provider answers, both by calling the adapters directly and by
 * going through LoginSystem. Every result the system reports is collected in _results, so
 * asserting a single entry also catches a second answer to one login. Sign-in tests set the state
 * of the simulated service before logging in, then step the host so that answers can arrive.
 */
using Main;
using TamselScript.AnalyticsModule;

namespace Game.Tests.TamselScript.AnalyticsModule;

public sealed class LoginFactoryTests : IDisposable
{
    private readonly SdkTestHost _t = new();
    private readonly LoginSystem _system = new();
    private readonly List<LoginInfo> _results = new();

    public LoginFactoryTests() => _system.LoginResultCallback = _results.Add;

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(LoginProvider.Anonymous)]
    [InlineData(LoginProvider.Facebook)]
    public void Adapters_without_a_platform_answer_their_provider_and_raise_for_the_rest(LoginProvider provider)
    {
        // Anything but Anonymous gets the Facebook adapter here, so a further provider in the data
        // needs its own branch.
        ILoginFactory factory = provider == LoginProvider.Anonymous ? new AnonymousLoginFactory() : new FacebookLoginFactory();
        Assert.Equal(provider, factory.Provider());
        Assert.Throws<NotImplementedException>(factory.Login);
        Assert.Throws<NotImplementedException>(factory.Logout);
        Assert.Throws<NotImplementedException>(factory.Link);
    }

    [Fact]
    public void On_the_desktop_the_game_services_sign_in_fails_at_once_with_a_failure_code()
    {
        _system.Login(LoginProvider.GooglePlay);
        _t.Step(2);

        var info = Assert.Single(_results);
        Assert.Equal(LoginInfo.FailedCode, info.Code);
        Assert.Equal(GooglePlayLoginFactory.FailureMessage, info.Msg);
        Assert.Null(info.AuthCode);
        Assert.Equal(LoginProvider.GooglePlay, info.Provider);
    }

    [Fact]
    public void A_successful_sign_in_answers_once_with_an_authorization_code_that_is_never_logged()
    {
        // Sign-in is unavailable unless a test turns it on, which is why the desktop test above
        // gets the failure code without any set-up.
        _t.Sdks.SignIn.Available = true;
        _system.Login(LoginProvider.GooglePlay);
        _t.Step(3);

        var info = Assert.Single(_results);
        Assert.Equal(0, info.Code);
        Assert.False(string.IsNullOrEmpty(info.AuthCode));
        // The code is looked for in captured log messages, in files under the data folder and in
        // the result's own text, since any of them could end up in a report.
        Assert.DoesNotContain(info.AuthCode!, _t.AllLogText());
        Assert.DoesNotContain(info.AuthCode!, _t.AllFilesText());
        Assert.DoesNotContain(info.AuthCode!, info.ToString());
    }

    [Fact]
    public void A_cancelled_sign_in_answers_once_without_requesting_a_code()
    {
        _t.Sdks.SignIn.Available = true;
        // The service can be reached but reports a cancel, so the flow ends before an
        // authorization code exists and AuthCode stays null.
        _t.Sdks.SignIn.StatusWhenAvailable = SignInStatus.Canceled;
        _system.Login(LoginProvider.GooglePlay);
        _t.Step(3);

        Assert.Null(Assert.Single(_results).AuthCode);
    }

    [Fact]
    public void The_game_services_adapter_links_without_effect_and_cannot_log_out()
    {
        var factory = new GooglePlayLoginFactory(_system);
        // Link has no result to check; the test passes this step as long as the call does not
        // throw.
        factory.Link();
        Assert.Throws<NotImplementedException>(factory.Logout);
        Assert.Equal(LoginProvider.GooglePlay, factory.Provider());
    }

    [Theory]
    [InlineData(LoginProvider.Steam)]
    [InlineData(LoginProvider.Apple)]
    public void A_provider_without_an_adapter_fails_with_minus_one(LoginProvider provider)
    {
        _system.Login(provider);
        // No frame is stepped, so the failure has to be reported from inside Login.
        Assert.Equal(-1, Assert.Single(_results).Code);
    }
}
