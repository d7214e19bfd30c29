namespace TamselScript.ServerModule;

/// <summary>Why a socket client's connection was closed.</summary>
public enum CloseReason
{
    ManuallyClose = 0,
    Test = 1,
    PkgKick = 2,
    HeatbeatBroken = 3,
    GameLogicNeed = 4,
    GameLogicKicked = 5,
    NetworkBroken = 6,
    BreakBeforeReConnect = 7,
}
