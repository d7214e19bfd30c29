/*
 * Gives screen events their string keys; the bus compares keys ordinally, so a listener and a
 * dispatcher meet only on identical text, and dispatching a key nobody listens to does nothing and
 * raises no error.
 */
namespace Main;

/// <summary>Keys of screen events on <see cref="CommonEvent"/>.</summary>
public static class UIEventDefine
{
    /// <summary>
    /// The prefix keeps these keys distinct from the CommonEventDefine ones that travel on the same
    /// bus.
    /// </summary>
    public const string SceneMissionUIHide = "UIEventDefine.SceneMissionUIHide";
    public const string SceneMissionUIPlayAnim = "UIEventDefine.SceneMissionUIPlayAnim";
    public const string FormTeamRefreshCellView = "UIEventDefine.FormTeamRefreshCellView";
    public const string FormTeamCaptainBadgeSetPos = "UIEventDefine.FormTeamCaptainBadgeSetPos";
    public const string FormTopbarTraceTargetReplace = "UIEventDefine.FormTopbarTraceTargetReplace";
    public const string FormTopbarTraceTargetStop = "UIEventDefine.FormTopbarTraceTargetStop";
    /// <summary>
    /// The value is not the constant's name here: the underscore becomes a dot, so nameof would
    /// yield a different key.
    /// </summary>
    public const string FormMail_Read = "UIEventDefine.FormMail.Read";
    public const string FormMail_ClaimFinish = "UIEventDefine.FormMail.ClaimFinish";
    /// <summary>
    /// Only the first underscore becomes a dot; SideBar_ShowEntry keeps its own.
    /// </summary>
    public const string FormTopbar_SideBar_ShowEntry = "UIEventDefine.FormTopbar.SideBar_ShowEntry";
    public const string FormDrawCard_DrawFinish = "UIEventDefine.FormDrawCard.DrawFinish";
    public const string FormLease_PanelFund_Refresh = "UIEventDefine.FormLease.PanelFund_Refresh";
    public const string FormLease_PanelFund_OnRecieve = "UIEventDefine.FormLease.PanelFund_OnRecieve";
    /// <summary>
    /// Here both underscores become dots, unlike the PanelFund keys above.
    /// </summary>
    public const string FormSetting_PanelReframe_Refresh = "UIEventDefine.FormSetting.PanelReframe.Refresh";
    public const string FormSetting_PanelReframe_Reload = "UIEventDefine.FormSetting.PanelReframe.Reload";
    public const string FormDungeonEntance_RefreshAuto = "UIEventDefine.FormDungeonEntance.RefreshAuto";
}
