using System.Collections;

namespace TamselScript.WorldModule;

/// <summary>The map is in: the loader confirms it, the world says so, and the loading screen's hole opens on the next frame.</summary>
public sealed class ProcedureEnterFinish : ProcedureMapBase
{
    /// <summary>Most frames a watched entry waits for the team to start before its cover opens all the same.</summary>
    public const int MostTeamStartFrames = 8;

    public override void OnEnter()
    {
        base.OnEnter();
        Owner.ConfirmMap();
        WorldAnalytics.Send("map_enter_finish", Owner.LoadedMapId);
        World.OnMapEntered();
        if (ProcedureEnterMap.EnterBudgetMilliseconds > 0) WorldRoutines.Start(OpenWhenTeamStarted(Owner.LoadedMapId));
        else WorldRoutines.NextFrame(World.Screens.OpenLoadingHole);
    }

    /// <summary>
    /// A watched entry: the team's heroes take their start steps and their trees' first thoughts under the closed cover
    /// (a start-up's first thought meets much of the fight code for the first time, ~10 ms), then a frame later the
    /// young collection runs in a frame of its own and the cover opens. Together in one frame the two passed 25 ms.
    /// A switch started meanwhile opens the cover at once, as before.
    /// </summary>
    private IEnumerator OpenWhenTeamStarted(int mapId)
    {
        yield return null;
        for (var i = 0; i < MostTeamStartFrames && IsTeamStarting() && StillEntered(mapId); i++) yield return null;
        // The trees built in the last frame think first in the next one.
        for (var i = 0; i < 2 && StillEntered(mapId); i++) yield return null;
        // The older generation went at the entry already when the switch took it there.
        CollectUnderCover(Owner.YoungCollectedAtEnter ? 0 : 1);
        Owner.YoungCollectedAtEnter = false;
        World.Screens.OpenLoadingHole();
    }

    private bool StillEntered(int mapId) => Owner.CurrentState == MapLoadState.EnterFinish && Owner.LoadedMapId == mapId;

    private bool IsTeamStarting()
    {
        if (World.Comps.Find<Role.TeamEntry>() is not { } team) return false;
        if (team.Builds.Count > 0) return true;
        foreach (var member in team.Members)
            if (!member.Start.IsDone) return true;
        return false;
    }

    /// <summary>
    /// A map's build leaves its objects young, and the first young collection after it copies them all (milliseconds per
    /// MB): left to chance it lands in one of the frames the map opens on, on top of their work. A game whose frames are
    /// watched takes it here, while the loading cover is still closed; the young generation it leaves empty then lasts
    /// well past the opening. The older young generation goes too, here or at a switch's entry already: what it holds is
    /// mostly the map just left. Should the collector make it a full one (the old generation's budget spent), that one
    /// runs in the background: a blocking full collection stopped a busy machine's frame for 86 ms here.
    /// </summary>
    internal static void CollectUnderCover(int generation) => GC.Collect(generation, GCCollectionMode.Forced, blocking: false);
}
