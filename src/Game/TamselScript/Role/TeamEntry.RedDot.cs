using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Role;

/// <summary>The team-join red dot: lit while the main team has a free place, checked again whenever the team changes.</summary>
public sealed partial class TeamEntry : IReddotSlot
{
    public string? RefreshEventName(int kind) => null;

    public bool HasRedDot(int kind) => GameEntry.NetData is not null && UserMgr.Instance.HasFreeTeamSlot();

    public Observable<bool>? RedDotChanged(int kind) => TeamChanged;
}
