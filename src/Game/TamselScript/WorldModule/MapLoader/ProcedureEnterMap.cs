using System.Collections;

namespace TamselScript.WorldModule;

/// <summary>Enters the map: the enter components run, then the map is ready and the world ticks.</summary>
public sealed class ProcedureEnterMap : ProcedureMapBase
{
    /// <summary>The budget a game in a window enters its maps with.</summary>
    public const double WindowEnterBudgetMilliseconds = 8;

    /// <summary>
    /// Real milliseconds of enter work a frame takes before the next component waits for the next frame, so a map entry
    /// does not hold one frame for all of them; 0 (headless, tests: frames are stepped, not watched) enters all at once.
    /// The windowed game sets <see cref="WindowEnterBudgetMilliseconds"/>.
    /// </summary>
    public static double EnterBudgetMilliseconds { get; set; }

    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.EnterFinish;
        World.SetMapEntered(false);
        World.SetMapReady(false);
        World.Data.CurrentMapId = Owner.TargetMapId;
        WorldRoutines.Start(Enter());
    }

    private IEnumerator Enter()
    {
        var data = World.Data;
        var build = WorldRoutines.Start(MapNavBuilder.Build(data, World.ConfigData.GetMapFile(Owner.TargetMapId), Owner.TargetMapId));
        while (!build.IsDone) yield return null;
        // A watched switch takes its young collection in two frames under the cover: here, in a frame of its own, the
        // older generation with the map just left and the new land; before the opening only what the entry made. The
        // larger copies less than the one collection of both did, in a frame with no other work. The first map's
        // start-up took its own.
        Owner.YoungCollectedAtEnter = EnterBudgetMilliseconds > 0 && Owner.LoadedMapId != 0;
        if (Owner.YoungCollectedAtEnter)
        {
            yield return null;
            ProcedureEnterFinish.CollectUnderCover(1);
            yield return null;
        }
        World.Screens.OpenForm("FormDrops");
        var enter = World.Comps.MapEnterOverFrames(data, EnterBudgetMilliseconds);
        while (enter.MoveNext()) yield return null;
        World.SetMapReady(true);
        data.IsReady = true;
        WorldAnalytics.Send("map_enter", data.CurrentMapId);
        yield return null;
        Finished = true;
    }
}
