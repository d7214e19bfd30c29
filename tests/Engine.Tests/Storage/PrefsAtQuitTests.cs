/*
 * Puts a folder where the preference file belongs, shuts the host down and checks that the failed
 * save is logged as one error, while the values stay in Prefs until a later save succeeds.
 */
using Engine.Storage;
using Engine.Tests.Audio;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

/// <summary>The quit's preference save on a data folder that took a folder in the file's place while the game ran.</summary>
public sealed class PrefsAtQuitTests
{
    [Fact]
    public void A_folder_in_the_files_place_at_quit_is_one_clear_error_and_the_values_wait_for_the_next_save()
    {
        using var host = new TestHost();
        host.Step();
        var path = Path.Combine(host.DataDir, PreferenceStore.DefaultFileName);
        Prefs.SetInt("kept", 7);
        Prefs.Save();
        File.Delete(path);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");
        // Changed since the last save, so the quit has something to write.
        Prefs.SetInt("kept", 8);

        using (var log = new LogCapture())
        {
            host.Host.Shutdown();
            // A second shutdown must not log the error again.
            host.Host.Shutdown();
            var error = Assert.Single(log.Errors);
            Assert.StartsWith($"The preferences could not be saved to {path}: ", error);
        }

        Directory.Delete(path, recursive: true);
        Prefs.Save();
        Assert.Equal(8, new PreferenceStore(path).GetInt("kept"));
    }
}
