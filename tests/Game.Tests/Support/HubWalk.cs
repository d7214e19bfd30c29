using System.Numerics;
using TamselScript.Role;

namespace Game.Tests.Support;

/// <summary>
/// The hub's start point shows no tile cost panel: the cloud's edge lies a few steps south-west. Tests of the panels
/// put the team there, as a player would walk it, instead of waiting for the leader to wander off by itself.
/// </summary>
internal static class HubWalk
{
    /// <summary>A spot on the open hub from which the south-west cost panel is in sight.</summary>
    public static readonly Vector2 NearSouthWestPanel = new(-2.1f, -4.1f);

    public static void PlaceTeamNearAPanel(TeamEntry team)
    {
        foreach (var m in team.Members) m.SetPosition(NearSouthWestPanel);
    }
}
