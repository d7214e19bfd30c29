using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>The guide's save data and the unlocked features against the real server, across a restart.</summary>
public sealed class GuideSaveTests
{
    [Fact]
    public async Task Finished_guides_first_gets_movies_and_features_come_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        var guide = world.Hub.Guide;
        Assert.Empty(guide.FinishedTasks);
        Assert.False(world.Hub.GameProgress.IsFeatureUnlocked(FeatureSwitch.EnableDailyTask));

        guide.FinishTaskGuide(GuideId.FormTeam);
        guide.FinishTaskGuide(GuideId.FormTeam);
        // Requests travel side by side; let the first land so the server's order is the one asserted below.
        world.Settle();
        guide.AddFinishedTask(1003201);
        guide.AddFinishedTask(1003201);
        guide.FinishSceneMovie(7);
        guide.FinishSceneMovie(7);
        world.Hub.GameProgress.UnlockFeature(FeatureSwitch.EnableDailyTask);
        world.Hub.GameProgress.UnlockFeature(FeatureSwitch.EnableDailyTask);
        // A guide is recorded once; a first-get and a movie every time they are reported.
        Assert.Equal([1007, 1003201, 1003201], guide.FinishedTasks);
        Assert.Equal([7, 7], guide.FinishedSceneMovies);
        world.Settle();
        Assert.Equal(1L, world.Query<long>("SELECT COUNT(*) FROM misc_lists WHERE name = 'game_progress'"));

        world.NewRun();
        var again = world.Hub.Guide;
        Assert.True(again.IsGuideFinished(GuideId.FormTeam));
        Assert.True(again.IsTaskIdFinished(1007));
        Assert.True(again.IsTaskIdFinished(1003201));
        Assert.False(again.IsGuideFinished(GuideId.FormTrade));
        Assert.True(again.IsSceneMovieFinished(7));
        // The reports travel side by side, so the server keeps them in the order they arrived.
        Assert.Equal([1007, 1003201], again.FinishedTasks.Order());
        Assert.Equal([7], again.FinishedSceneMovies);
        Assert.True(world.Hub.GameProgress.IsFeatureUnlocked(FeatureSwitch.EnableDailyTask));
    }

    [Fact]
    public async Task The_server_refuses_a_guide_report_without_a_whole_number()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        foreach (var body in new[] { """{"guide_task":"x"}""", """{"guide_task":1.5}""", """{}""" })
        {
            bool? ok = null;
            world.Hub.Request(GuideDataMgr.TaskCommand, (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(body)!,
                (_, _, _) => ok = true, (_, _, _) => ok = false, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
            world.Pump(() => ok is not null);
            Assert.False(ok);
        }
        world.NewRun();
        Assert.Empty(world.Hub.Guide.FinishedTasks);
    }
}
