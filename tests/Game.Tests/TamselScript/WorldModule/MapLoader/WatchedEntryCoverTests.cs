using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.MapLoader;

/// <summary>
/// In a window a map's entry keeps its cover shut while the team's heroes take their start steps and think for the
/// first time; the young collection and the opening come after, so neither lands in the frame of the first thoughts.
/// </summary>
public class WatchedEntryCoverTests
{
    private const int DungeonMap = 941;

    /// <summary>Records the frame each opening is asked in, and goes on as the game's screens do.</summary>
    private sealed class WatchingScreens : WorldScreens
    {
        public readonly List<int> OpenedAt = new();

        public override void OpenLoadingHole()
        {
            OpenedAt.Add(Engine.Timing.Time.FrameCount);
            base.OpenLoadingHole();
        }
    }

    [Fact]
    public async Task The_cover_opens_two_frames_after_the_team_has_started_and_within_its_frame_limit()
    {
        var budget = ProcedureEnterMap.EnterBudgetMilliseconds;
        // Large enough that no enter ends its frame on the clock: the frames stay the same on a busy machine.
        ProcedureEnterMap.EnterBudgetMilliseconds = 1e9;
        try
        {
            await using var game = await HeadlessGame.StartAsync();
            var host = game.Host;
            var world = GameEntry.World!;
            var team = world.Comps.GetOrCreate<TeamEntry>();
            Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }), "the team's captain never started on the first map");
            Assert.True(Engine.Platform.Application.MinDrawInterval == 0, $"the first map stands, but frames are drawn {Engine.Platform.Application.MinDrawInterval} s apart at least");
            Assert.True(Engine.Platform.Application.MinFrameInterval == 0, $"the first map stands, but frames run {Engine.Platform.Application.MinFrameInterval} s apart at least");
            var screens = new WatchingScreens();
            world.Screens = screens;
            // The first map's own opening may still be waiting its frames (they are counted, not timed).
            host.Step(ProcedureEnterFinish.MostTeamStartFrames + 3);
            Assert.True(screens.OpenedAt.Count <= 1, "the first map's cover opened more than once: " + string.Join(",", screens.OpenedAt));
            screens.OpenedAt.Clear();
            int? entered = null;
            var lastStarting = -1;
            world.MapLoader.StateEntered += s => { if (s == MapLoadState.EnterFinish) entered ??= Engine.Timing.Time.FrameCount; };
            Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun(), "the roguelike run did not start");
            var done = host.StepUntil(() =>
            {
                if (screens.OpenedAt.Count == 0 && (team.Builds.Count > 0 || team.Members.Any(m => !m.Start.IsDone)))
                    lastStarting = Engine.Timing.Time.FrameCount;
                return screens.OpenedAt.Count > 0;
            }, 3000);
            Assert.True(done, $"the cover over the dungeon never opened (entered at frame {entered?.ToString() ?? "never"})");
            Assert.Equal(DungeonMap, world.Data.CurrentMapId);
            var opened = screens.OpenedAt[0];
            // The team is placed anew on the dungeon map: it starts again, before or after the entry.
            Assert.True(lastStarting > 0, $"the team never started on the dungeon map (entered at frame {entered})");
            // Started at the end of frame S: the trees think first in S + 1, the collection and the opening come in S + 3.
            Assert.True(opened >= lastStarting + 3, $"the cover opened at frame {opened}, the team was still starting at frame {lastStarting}");
            Assert.True(opened <= entered + ProcedureEnterFinish.MostTeamStartFrames + 3, $"the cover opened at frame {opened}, {opened - entered} frames after the entry");
        }
        finally
        {
            ProcedureEnterMap.EnterBudgetMilliseconds = budget;
        }
    }
}
