namespace Desktop.Tests;

/// <summary>The list of the types the start-up loads, as the build ships it beside the executable.</summary>
public sealed class StartupTypeListShippedTests
{
    // The list goes stale as the code changes: a name the build no longer has is skipped, and costs its head start.
    // Most still make a type; when this fails, write it again: bench startup --write-type-list src/Desktop/startup.typelist.
    [Fact]
    public void The_shipped_list_is_beside_the_executable_and_most_of_its_names_still_make_a_type()
    {
        var path = Path.Combine(AppContext.BaseDirectory, global::Main.StartupTypeList.FileName);
        Assert.True(File.Exists(path), $"{path} is missing from the build");
        var names = File.ReadAllLines(path);
        Assert.True(names.Length >= 1000, $"the list holds {names.Length} names; a start loads ~3,000 types");
        var made = global::Main.StartupTypeList.Loadable(names).Count;
        Assert.True(made >= names.Length * 9 / 10, $"only {made} of the {names.Length} names make a type: write the list again (bench startup --write-type-list src/Desktop/startup.typelist)");
    }
}
