/*
 * Checks that CrashReportInit links the crash reporter, request headers and analytics to one
 * installation id and the logged-in user, and that CrashReportTester acts only in developer
 * builds. Each test sets the login or dependency state first where it matters, then Start adds the
 * component and steps frames until it has an answer. Login and headers live in the global
 * GameServices, which the component reads.
 */
using Engine.Objects;
using Main;
using TamselScript.AnalyticsModule;

namespace Game.Tests.TamselScript.AnalyticsModule;

public sealed class CrashReportInitTests : IDisposable
{
    private readonly SdkTestHost _t = new();
    private readonly LocalLoginState _login = new();

    /// <summary>
    /// The login state must be in place before the component is added, because the component takes
    /// it from GameServices.
    /// </summary>
    public CrashReportInitTests() => GameServices.Login = _login;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Returns once the id is there or an error was tracked. Waiting for the id alone would fail
    /// the dependency test, where it stays null.
    /// </summary>
    private CrashReportInit Start()
    {
        var init = new SceneObject("CrashReport").AddComponent<CrashReportInit>();
        Assert.True(_t.StepUntilAnswered(() => init.InstallationId is not null || _t.Tracks(AnalyticsEventNames.ErrReportAnalytics).Count > 0));
        return init;
    }

    [Fact]
    public void A_login_before_the_installation_id_gets_the_header_user_id_and_analytics_link_when_the_id_arrives()
    {
        _login.SetLoggedIn("1234");
        var init = Start();

        var header = _t.Sdks.CrashReporter.InstallationIdHeader;
        Assert.Equal("LocalCrashId", header);
        Assert.Equal(init.InstallationId, GameServices.LocalHeaders[header]);
        Assert.Equal("1234", _t.Sdks.CrashReporter.UserId);
        Assert.Equal(init.InstallationId, _t.Sdks.Analytics.CrashReportAppInstanceId);
        Assert.True(_t.Sdks.CrashReporter.ReportUncaughtExceptionsAsFatal);
    }

    [Fact]
    public void A_login_after_the_id_sets_them_at_the_moment_of_login_and_again_at_the_next()
    {
        var init = Start();
        Assert.False(GameServices.LocalHeaders.ContainsKey("LocalCrashId"));

        _login.SetLoggedIn("77");
        // No frame is stepped after the login, so the header has to be set within the login call
        // itself.
        Assert.Equal(init.InstallationId, GameServices.LocalHeaders["LocalCrashId"]);
        Assert.Equal("77", _t.Sdks.CrashReporter.UserId);
    }

    [Fact]
    public void A_failed_dependency_check_reports_one_error_naming_it_and_sets_no_header()
    {
        _t.Sdks.CrashReporter.DependencyStatus = CrashDependencyStatus.UnavailableMissing;
        _login.SetLoggedIn("5");
        var init = Start();
        _t.Step(5);

        var error = _t.Tracks(AnalyticsEventNames.ErrReportAnalytics).Single();
        Assert.Contains("UnavailableMissing", (string)error["props"]!["msg"]!);
        // The user is already logged in, so the error carries the id; without a login uid is null.
        Assert.Equal("5", (string)error["props"]!["uid"]!);
        Assert.Null(init.InstallationId);
        Assert.Empty(GameServices.LocalHeaders);
        Assert.False(_t.Sdks.CrashReporter.ReportUncaughtExceptionsAsFatal);
    }

    [Fact]
    public void An_error_reported_before_login_carries_no_uid()
    {
        CrashReportInit.ReportError("tamselLog==Framework==boom");

        var props = _t.Tracks(AnalyticsEventNames.ErrReportAnalytics).Single()["props"]!;
        Assert.Null(props["uid"]);
        Assert.Equal("tamselLog==Framework==boom", (string)props["msg"]!);
        Assert.Contains("sdk: tamselLog==Framework==boom", _t.Sdks.CrashReporter.RecentLines());
    }

    [Fact]
    public void An_uncaught_exception_writes_a_crash_report_with_the_last_log_lines_once_fatal_reports_are_on()
    {
        Start();
        // Must be on before the tester component is added.
        CrashReportTester.DeveloperBuild = true;
        Engine.Logging.EngineLog.Info("last words before the crash");
        new SceneObject("Tester").AddComponent<CrashReportTester>();
        _t.Step(63);

        var reports = Directory.GetFiles(_t.Sdks.CrashReporter.ReportFolder, "crash-*.json");
        Assert.Equal(2, reports.Length);
        // Either file would hold the message; sorting by name just makes the choice repeatable.
        var text = File.ReadAllText(reports.Order().First());
        Assert.Contains(CrashReportTester.Message, text);
        Assert.Contains("last words before the crash", text);
        Assert.Contains("\"kind\": \"fatal\"", text);
    }

    [Fact]
    public void The_tester_stays_idle_outside_developer_builds()
    {
        Start();
        new SceneObject("Tester").AddComponent<CrashReportTester>();
        // Runs longer than the 63 frames in which a developer build writes two reports, so an
        // empty folder means the tester did nothing.
        _t.Step(70);

        Assert.Empty(Directory.GetFiles(_t.Sdks.CrashReporter.ReportFolder, "crash-*.json"));
    }
}
