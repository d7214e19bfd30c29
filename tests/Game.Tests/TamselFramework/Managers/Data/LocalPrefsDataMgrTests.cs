/*
 * Checks how LocalPrefsDataMgr keeps its settings as JSON maps in the Prefs store: defaults,
 * change events, broken text, and when a save really writes. Prefs is static, so the tests share
 * it and run under a TestHost; a new LocalPrefsDataMgr from Load() plays the next run of the game.
 * Where a value must have reached the disk, a new PreferenceStore is opened on the same file path,
 * so that a value still held in memory cannot satisfy the assert.
 */
using Engine.Storage;
using Game.Tests.Support;
using TamselFramework;
using Key = TamselFramework.LocalPrefsDataMgr.PrefKey;

namespace Game.Tests.TamselFramework.Managers.Data;

public sealed class LocalPrefsDataMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Reverse of the field order: the log capture ends while the host still exists.
        _log.Dispose();
        _host.Dispose();
    }

    private static LocalPrefsDataMgr Load()
    {
        var settings = new LocalPrefsDataMgr();
        settings.Load();
        return settings;
    }

    [Fact]
    public void A_first_run_gets_full_volumes_and_every_switch_on_and_saves_them_in_the_three_maps()
    {
        var settings = new LocalPrefsDataMgr();
        var events = new List<string>();
        // Listeners go on before Load so that the events raised by filling in defaults are caught;
        // a null parameter is recorded as "none".
        foreach (var key in Enum.GetValues<Key>()) settings.AddListener(key, p => events.Add($"{key}:{p ?? "none"}"));

        settings.Load();
        settings.Save();

        // The full list is compared, so a key without a default must raise nothing, and the Save
        // above must add no event.
        Assert.Equal(new[] { "MasterVolume:none", "AudioVolume:none", "BGMVolume:none", "MusicOpen:none", "AudioFxOpen:none", "VibrationOpen:none", "HurtShowOpen:none" }, events);
        Assert.Equal(1f, settings.GetFloat(Key.MasterVolume, 0));
        Assert.True(settings.GetBool(Key.VibrationOpen));
        // Stored by key name, and read back from the file by a new store.
        Assert.Contains("\"MusicOpen\": 1", Prefs.GetString(LocalPrefsDataMgr.IntMapKey));
        Assert.Contains("\"BGMVolume\": 1", Prefs.GetString(LocalPrefsDataMgr.FloatMapKey));
        Prefs.Use(new PreferenceStore(Prefs.Store.FilePath));
        Assert.Equal(4, Load().Ints.Count);
    }

    [Fact]
    public void Stored_settings_survive_a_load_and_defaults_never_overwrite_them()
    {
        var settings = Load();
        // MusicOpen defaults to 1, so a stored 0 shows that a default is held back by the key
        // being present, not by its value.
        settings.SetInt(Key.MusicOpen, 0, null);
        settings.SetFloat(Key.DUN_SPD_UP, 1.5f, null);
        settings.SetString(Key.NetCurrentSceneGroupName, "Main", null);
        settings.SetInt(Key.Language, 6, null);
        settings.Save();

        var again = Load();
        Assert.False(again.GetBool(Key.MusicOpen));
        // The fallbacks passed here differ from the stored values, so a lost key would show up as
        // 1, "" or -1.
        Assert.Equal(1.5f, again.GetFloat(Key.DUN_SPD_UP, 1));
        Assert.Equal("Main", again.GetString(Key.NetCurrentSceneGroupName, ""));
        Assert.Equal(6, again.GetInt(Key.Language, -1));
    }

    [Fact]
    public void Setters_pass_their_parameter_except_the_switch_setter_and_the_helpers_read_as_specified()
    {
        var settings = Load();
        var seen = new List<object?>();
        settings.AddListener(Key.IsShake, seen.Add);
        settings.SetInt(Key.IsShake, 2, "why");
        settings.SetIntNoParam(Key.IsShake, true, "ignored");
        Assert.Equal(new object?[] { "why", null }, seen);

        // GetBool does not mean "not zero": 2 reads as false, while the 1 of a switch reads as
        // true.
        settings.SetInt(Key.Screen, 2, null);
        Assert.False(settings.GetBool(Key.Screen));
        Assert.True(settings.GetBoolOr(Key.GamePause, true));
        // FrameRate has no value yet, so the sum starts from 0 and gives 30.
        settings.AddInt(Key.FrameRate, 30);
        Assert.Equal(30, settings.GetInt(Key.FrameRate, 0));
        settings.SetStringDefault(Key.BundleVersion, "a");
        // The second default finds "a" already there and changes nothing.
        settings.SetStringDefault(Key.BundleVersion, "b");
        Assert.Equal("a", settings.GetString(Key.BundleVersion, ""));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"MusicOpen":"yes","NoSuchKey":1,"HurtShowOpen":0}""")]
    public void A_broken_stored_map_is_reported_and_read_as_empty_or_in_part_and_the_game_still_starts(string stored)
    {
        Prefs.SetString(LocalPrefsDataMgr.IntMapKey, stored);
        var settings = Load();
        // MusicOpen falls back to its default of 1 in all three cases: twice because the whole map
        // is dropped, once because "yes" is not a number.
        Assert.True(settings.GetBool(Key.MusicOpen));
        // In the third case the bad neighbours do not cost HurtShowOpen its stored 0; in the
        // others its default of 1 applies.
        Assert.Equal(stored.Contains("HurtShowOpen") ? 0 : 1, settings.GetInt(Key.HurtShowOpen, -1));
        // This picks out the third case, since "{not json" has no colon. A map that parses gets a
        // line about its unknown key, while one that does not is an error.
        if (stored.StartsWith('{') && stored.Contains(':')) Assert.Contains(_log.Lines, l => l.Contains("NoSuchKey"));
        else Assert.Contains(_log.Errors, e => e.StartsWith("tamselLog==Framework==local settings \"dicInt\""));
    }

    [Fact]
    public void A_store_key_is_deleted_only_when_present()
    {
        Prefs.SetString("bag", "[]");
        var settings = Load();
        settings.DeleteStoreKey("bag");
        // The second call meets a key that is already gone and must pass quietly.
        settings.DeleteStoreKey("bag");
        Assert.False(Prefs.HasKey("bag"));
    }

    [Fact]
    public void A_save_without_changes_writes_the_maps_again_only_when_the_store_lost_them()
    {
        var settings = Load();
        // Writes the defaults that the first Load filled in, so that the next Save has no change
        // left to write.
        settings.Save();
        // Nothing changed and the store holds the maps: no JSON is built again (the settings screen saves at each close).
        Assert.True(ThreadBytes.Of(() => settings.Save()) < 1024);

        // The settings themselves are unchanged here, so Save has to look at the store to notice
        // that the map is gone.
        Prefs.DeleteKey(LocalPrefsDataMgr.FloatMapKey);
        settings.Save();
        Assert.Contains("\"BGMVolume\": 1", Prefs.GetString(LocalPrefsDataMgr.FloatMapKey));

        settings.SetInt(Key.MusicOpen, 0, null);
        settings.Save();
        Assert.Contains("\"MusicOpen\": 0", Prefs.GetString(LocalPrefsDataMgr.IntMapKey));
        Prefs.Use(new PreferenceStore(Prefs.Store.FilePath));
        Assert.False(Load().GetBool(Key.MusicOpen));
    }

    [Fact]
    public void Each_map_is_written_in_key_order_whatever_order_its_keys_were_set_in()
    {
        var settings = Load();
        settings.SetInt(Key.SevenDayGiftShownDay, 3, null);
        settings.SetInt(Key.Language, 6, null);
        settings.SetInt(Key.FrameRate, 60, null);
        settings.SetFloat(Key.DUN_SPD_UP, 1.5f, null);
        settings.SetFloat(Key.AudioVolume, 0.5f, null);
        settings.Save();

        foreach (var map in new[] { LocalPrefsDataMgr.IntMapKey, LocalPrefsDataMgr.FloatMapKey })
        {
            // JsonObject keeps properties in the order of the text, so names holds the keys as
            // they were written.
            var names = System.Text.Json.Nodes.JsonNode.Parse(Prefs.GetString(map))!.AsObject().Select(p => Enum.Parse<Key>(p.Key)).ToList();
            // A map with one or two keys would prove little about order; with the defaults, the
            // int map has seven and the float map four.
            Assert.True(names.Count >= 3, map);
            Assert.Equal(names.OrderBy(k => (int)k), names);
        }
    }

    /// <summary>
    /// Reads BGMVolume through a new store, so the answer comes from the file and not from Prefs.
    /// Gives -1 while no float map is stored, a value that none of the volumes used here has.
    /// </summary>
    private static float StoredVolume() => new PreferenceStore(Prefs.Store.FilePath).GetString(LocalPrefsDataMgr.FloatMapKey) is { Length: > 0 } text
        ? float.Parse(System.Text.Json.Nodes.JsonNode.Parse(text)!["BGMVolume"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture)
        : -1f;

    /// <summary>
    /// The frame's settle writes a change to the file at once; a slider dragged over several frames writes at the
    /// drag's first frame and again when it rests, and what the file holds then is the resting value.
    /// </summary>
    [Fact]
    public void A_change_is_in_the_file_after_its_frame_and_a_drag_writes_at_its_start_and_its_rest()
    {
        var settings = Load();
        // Gets the defaults written and settled first, so that the write checked next belongs to
        // the MusicOpen change.
        settings.Save();
        settings.SaveWhenSettled();

        settings.SetInt(Key.MusicOpen, 0, null);
        settings.SaveWhenSettled();
        Prefs.Use(new PreferenceStore(Prefs.Store.FilePath));
        Assert.False(Load().GetBool(Key.MusicOpen));

        settings = Load();
        var drag = new[] { 0.9f, 0.8f, 0.7f, 0.6f };
        foreach (var volume in drag)
        {
            // The first frame writes 0.9 at once. The values 0.8, 0.7 and 0.6 each come straight
            // after another change, so their writes are held back and the file stays at 0.9.
            settings.SetFloat(Key.BGMVolume, volume, null);
            settings.SaveWhenSettled();
            Assert.Equal(0.9f, StoredVolume());
        }
        // A frame with no new change counts as the rest, and the pending 0.6 is written.
        settings.SaveWhenSettled();
        Assert.Equal(0.6f, StoredVolume());
    }
}
