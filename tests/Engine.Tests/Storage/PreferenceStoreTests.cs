/*
 * Checks how PreferenceStore keeps typed values in a JSON file through Save and a reload by a new
 * instance. Save goes by way of a .tmp file next to the target, and the BeforeRename hook lets a
 * test stop it between the write and the rename. Loading must recover from what such a stop leaves
 * behind, and must move an unreadable file, or a folder in its place, aside and report it through
 * LoadError and SetAsidePath. Each test has its own temporary folder.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_round_trip_by_type_and_keys_with_dots_and_slashes()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("ServerManager.ServerType", 1);
        s.SetFloat("volume", 0.25f);
        s.SetString("game/download0/common.assetbundle", "md5");
        s.Save();

        var r = new PreferenceStore(FilePath);
        Assert.Null(r.LoadError);
        Assert.Equal(1, r.GetInt("ServerManager.ServerType"));
        Assert.Equal(0.25f, r.GetFloat("volume"));
        Assert.Equal("md5", r.GetString("game/download0/common.assetbundle"));
        Assert.Equal(7, r.GetInt("volume", 7)); // wrong type reads as the default
        r.DeleteKey("volume");
        Assert.False(r.HasKey("volume"));
    }

    [Fact]
    public void The_file_lists_its_keys_in_ordinal_order_whatever_order_they_were_set_in()
    {
        var s = new PreferenceStore(FilePath);
        // Ordinal order goes by character code: B (0x42), _ (0x5F), a (0x61), and a.b before a/b,
        // as the dot is 0x2E and the slash 0x2F. Integers and strings are written in separate
        // objects, each sorted on its own.
        foreach (var key in new[] { "b", "a.b", "B", "a", "_z", "a/b" }) s.SetInt(key, key.Length);
        s.SetString("c", "x");
        s.SetString("Z", "y");
        s.Save();

        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal(new[] { "B", "_z", "a", "a.b", "a/b", "b" }, root["int"]!.AsObject().Select(p => p.Key));
        Assert.Equal(new[] { "Z", "c" }, root["string"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void A_crash_between_temp_write_and_rename_keeps_the_last_saved_values()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("k", "old");
        s.Save();

        s.SetString("k", "new");
        s.BeforeRename = () => throw new IOException("power cut");
        Assert.Throws<IOException>(() => s.Save());
        Assert.True(File.Exists(FilePath + ".tmp"));

        var r = new PreferenceStore(FilePath);
        Assert.Null(r.LoadError);
        Assert.Equal("old", r.GetString("k"));
        // The .tmp with the new value is dropped on load, because the target is still there and
        // its last full save wins.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_first_save_that_crashed_before_its_rename_is_recovered()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("first", 3);
        s.BeforeRename = () => throw new IOException("power cut");
        Assert.Throws<IOException>(() => s.Save());

        // With no target file yet, the finished .tmp is the only copy, so loading takes its value.
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("first"));
    }

    /// <summary>
    /// The rows go from broken syntax to JSON of the wrong shape: an array as root, text where an
    /// integer belongs, and repeated names on both levels.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"a\": \"x\"}}")]
    [InlineData("{\"int\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"int\": {}, \"int\": {}}")]
    public void A_corrupt_file_is_reported_and_set_aside_not_emptied(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new PreferenceStore(FilePath);
        Assert.NotNull(s.LoadError);
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.Empty(s.Keys);

        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
        // A later save must leave the file set aside as it was.
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_set_aside_and_saves_work_again()
    {
        Directory.CreateDirectory(FilePath);
        var s = new PreferenceStore(FilePath);
        Assert.Contains("folder", s.LoadError);
        Assert.True(Directory.Exists(s.SetAsidePath));
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void A_save_that_cannot_write_names_the_file_and_is_tried_again()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("k", 1);
        s.BeforeRename = () => throw new UnauthorizedAccessException("read-only");
        // UnauthorizedAccessException is no IOException, so Save has to wrap it and keep its
        // reason in the message.
        var e = Assert.Throws<IOException>(() => s.Save());
        Assert.Contains(FilePath, e.Message);
        Assert.Contains("read-only", e.Message);
        s.BeforeRename = null;
        // Nothing is set again in between: after the failed save the values must still count as
        // unsaved.
        s.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("k"));
    }
}
