using Main;

namespace Game.Tests.Main;

public sealed class StartupJitProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jitprofile-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Shared => Path.Combine(_dir, StartupJitProfile.FileName);

    [Fact]
    public void A_start_that_reaches_its_map_leaves_one_profile_and_a_start_that_ends_before_keeps_the_last()
    {
        File.WriteAllText(Shared, "an older profile");

        // Ended before the map: the own recording goes, the shared profile is the older one still.
        var dropped = StartupJitProfile.Begin(_dir)!;
        dropped.Drop();
        Assert.Equal([Shared], Directory.GetFiles(_dir));
        Assert.Equal("an older profile", File.ReadAllText(Shared));

        // Reached the map: the recording replaces it, and no per-process copy is left.
        var kept = StartupJitProfile.Begin(_dir)!;
        kept.Finish();
        Assert.Equal([Shared], Directory.GetFiles(_dir));
        Assert.NotEqual("an older profile", File.ReadAllText(Shared));

        // Ending a recording again does nothing.
        var written = File.ReadAllBytes(Shared);
        kept.Finish();
        kept.Drop();
        dropped.Finish();
        Assert.Equal(written, File.ReadAllBytes(Shared));
    }

    [Fact]
    public void The_copies_of_killed_runs_go_and_those_of_running_ones_stay()
    {
        // The recording itself is process-wide, so this runs the clean-up that a finished recording runs.
        var killed = Path.Combine(_dir, $"startup-{int.MaxValue}.jitprofile");
        var running = Path.Combine(_dir, $"startup-{Environment.ProcessId}.jitprofile");
        var other = Path.Combine(_dir, "startup-notes.jitprofile");
        foreach (var f in new[] { Shared, killed, running, other }) File.WriteAllText(f, "x");

        StartupJitProfile.DeleteOrphans(_dir);

        Assert.Equal(new[] { other, running, Shared }.Order(), Directory.GetFiles(_dir).Order());
    }

    [Fact]
    public void A_folder_that_is_not_there_records_nothing()
    {
        var missing = Path.Combine(_dir, "gone", "deeper");
        Assert.Null(StartupJitProfile.Begin(missing));
        Assert.False(Directory.Exists(missing));
    }
}
