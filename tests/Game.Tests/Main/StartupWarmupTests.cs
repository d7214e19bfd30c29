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

    [Fact]
    public void The_network_warm_up_runs_through_to_its_end()
    {
        var error = Record.Exception(StartupWarmup.WarmNetworkLayer);
        Assert.True(error is null, $"the warm-up stopped: {error}");
    }

    // It only reads: the cultures of the threads are the launch's to set.
    [Fact]
    public void The_number_culture_warm_up_runs_through_and_sets_no_culture()
    {
        var (current, defaultCulture) = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.DefaultThreadCurrentCulture);
        var error = Record.Exception(StartupWarmup.WarmNumberCulture);
        Assert.True(error is null, $"the warm-up stopped: {error}");
        Assert.Same(current, System.Globalization.CultureInfo.CurrentCulture);
        Assert.Same(defaultCulture, System.Globalization.CultureInfo.DefaultThreadCurrentCulture);
    }
}
