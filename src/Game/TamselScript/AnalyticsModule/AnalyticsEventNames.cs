namespace TamselScript.AnalyticsModule;

/// <summary>Names of the events that go to the analytics SDK directly, past the facade, and of the error-path keys.</summary>
public static class AnalyticsEventNames
{
    public const string GameEntryAwake = "game_entry_awake";
    public const string GameEntryStart = "game_entry_start";
    public const string ProcedureLaunch = "procedure_launch";
    public const string ProcedureCheckVersion = "procedure_check_version";
    public const string ProcedurePreload = "procedure_preload";
    public const string ProcedureGame = "procedure_game";
    public const string GamePreloadPrepare = "game_preload_prepare";
    public const string GameSceneWillLoad = "game_scene_will_load";
    public const string GameSceneLoad = "game_scene_load";
    public const string FirstMouseDownJoystick = "first_mouse_down_joystick";
    public const string GameNetworkLoginBegin = "game_network_login_begin";
    public const string GameNetworkLoginTimeout = "game_network_login_timeout";
    public const string GameNetworkLoginCallbackSucc = "game_network_login_callback_succ";
    public const string GameNetworkLoginCallbackFail = "game_network_login_callback_fail";
    public const string GameNetworkAfterLoginFail = "game_network_after_login_fail";
    public const string UserDataReady = "user_data_ready";
    public const string ErrReportAnalytics = "err_report_analytics";
    public const string ErrReportAccount = "err_report_account";

    /// <summary>The property key of the exception in error events.</summary>
    public const string ErrDetail = "err_detail";

    /// <summary>The event sent when a user-property operation fails.</summary>
    public static string ErrUserData { get; set; } = "err_user_data";
}
