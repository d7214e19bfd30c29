using Main;

namespace Game.Tests.Main;

public sealed class StartupWarmupTests
{
    // The warm-up runs quietly in the game: a step that throws would leave every step after it undone, unseen.
    [Fact]
    public void The_library_code_warm_up_runs_through_to_its_end()
    {
        var error = Record.Exception(StartupWarmup.WarmLibraryCode);
        Assert.True(error is null, $"the warm-up stopped: {error}");
    }
}
