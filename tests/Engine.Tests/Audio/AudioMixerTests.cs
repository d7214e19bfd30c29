/*
 * Tests the mixer's decibel arithmetic, its group tree and its exposed parameters, which are names
 * that SetFloat, GetFloat and ClearFloat use to reach a group's level. Mixers come from three
 * routes: GameMixer for a small fixed layout, AddGroup calls for tree and path checks, and
 * AudioMixer.Parse for JSON documents. Levels are held in decibels, while EffectiveGain is a
 * linear factor that includes the groups above.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10 to the power dB / 20, so -20 gives 0.1. At -80 that formula would give 0.0001,
    /// which still differs from 0 at four decimals, so the row proves a real cut-off. NaN must also
    /// come out silent.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_turn_into_gain_with_minus_80_as_silence(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(db), 4);
    }

    [Fact]
    public void Zero_gain_is_minus_infinity_decibels_which_the_mixer_holds_as_silence()
    {
        var m = GameMixer();
        Assert.Equal(float.NegativeInfinity, Decibels.FromGain(0f));
        // Out-of-range values are accepted and clamped, not refused: SetFloat returns true, then
        // negative infinity reads back as Decibels.Silence and 50 as Decibels.Max.
        Assert.True(m.SetFloat("BGMVolume", Decibels.FromGain(0f)));
        Assert.True(m.GetFloat("BGMVolume", out var db));
        Assert.Equal(Decibels.Silence, db);
        Assert.Equal(0f, m.FindMatchingGroups("BGM")[0].EffectiveGain);
        Assert.True(m.SetFloat("BGMVolume", 50f));
        m.GetFloat("BGMVolume", out db);
        Assert.Equal(Decibels.Max, db);
    }

    [Fact]
    public void An_unknown_parameter_is_refused_with_a_warning()
    {
        using var log = new LogCapture();
        var m = GameMixer();
        Assert.False(m.SetFloat("MusicVolume", 0f));
        Assert.False(m.GetFloat("MusicVolume", out _));
        Assert.Contains(log.Warnings, w => w.Contains("MusicVolume"));
    }

    [Fact]
    public void Groups_are_found_by_name_at_a_path_boundary_and_gains_multiply_up_the_tree()
    {
        // AudioExtra shares a prefix with Audio, and "udio" is only a fragment of it, so these
        // names catch a search that compares loose text instead of whole path segments. Groups
        // added without a parent land under Master.
        var m = new AudioMixer("Mix");
        var sfx = m.AddGroup("Audio");
        var ui = m.AddGroup("UI", sfx, Decibels.FromGain(0.5f));
        m.AddGroup("BGM");
        m.AddGroup("AudioExtra");
        Assert.Equal(["Master", "Master/Audio", "Master/Audio/UI", "Master/BGM", "Master/AudioExtra"], m.Groups.Select(g => g.Path));
        Assert.Equal([sfx], m.FindMatchingGroups("Audio"));
        Assert.Equal([ui], m.FindMatchingGroups("Audio/UI"));
        Assert.Empty(m.FindMatchingGroups("udio"));
        // These levels change after the UI group was made, so its gain must reflect later edits to
        // its ancestors: 0.5 * 0.8 * 0.5 = 0.2.
        m.Master.VolumeDb = Decibels.FromGain(0.5f);
        sfx.VolumeDb = Decibels.FromGain(0.8f);
        Assert.Equal(0.5f * 0.8f * 0.5f, ui.EffectiveGain, 4);
    }

    [Fact]
    public void A_mixer_document_builds_groups_levels_and_parameters()
    {
        var m = AudioMixer.Parse("Monster", """
            { "exposed": "MasterVolume", "volume": -6,
              "groups": [ { "name": "BGM", "exposed": "BGMVolume" },
                          { "name": "Audio", "exposed": "AudioVolume", "volume": -3, "groups": [ { "name": "UI" } ] } ] }
            """);
        Assert.Equal(["MasterVolume", "BGMVolume", "AudioVolume"], m.ExposedParameters);
        Assert.Equal(-6f, m.Master.VolumeDb);
        var audio = m.FindMatchingGroups("Audio")[0];
        Assert.Equal(-3f, audio.VolumeDb);
        // Clearing returns the group to the -3 its document gave it, not to 0 dB, so the override
        // must not overwrite the starting level.
        m.SetFloat("AudioVolume", -40f);
        Assert.True(m.ClearFloat("AudioVolume"));
        Assert.Equal(-3f, audio.VolumeDb);
        Assert.Equal("Master/Audio/UI", m.FindMatchingGroups("UI")[0].Path);
    }

    /// <summary>
    /// Each row pairs a faulty document with a fragment of the expected message. The rows cover
    /// wrong shape, an unknown member, a missing or repeated group name, a parameter exposed twice,
    /// a non-numeric level and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\", \"colour\": 3 } ] }", "unknown member \"colour\"")]
    [InlineData("{ \"groups\": [ { \"volume\": 3 } ] }", "has no name")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "already has a group named A")]
    [InlineData("{ \"exposed\": \"V\", \"groups\": [ { \"name\": \"A\", \"exposed\": \"V\" } ] }", "exposed twice")]
    [InlineData("{ \"volume\": \"loud\" }", "number of decibels")]
    [InlineData("{ \"volume\": ", "not valid JSON")]
    public void A_bad_mixer_document_is_a_clear_error(string json, string message)
    {
        // Assert.Throws accepts only this exact type, so even a JSON syntax error has to surface
        // as InvalidDataException. The message must also carry the mixer's name.
        var e = Assert.Throws<InvalidDataException>(() => AudioMixer.Parse("Bad", json));
        Assert.Contains(message, e.Message);
        Assert.Contains("Bad", e.Message);
    }

    /// <summary>The game's mixer: master, BGM and Audio, each level exposed.</summary>
    internal static AudioMixer GameMixer()
    {
        // A new mixer is built on each call, so levels set by one test can't reach another. Tests
        // look up these parameter and group names as literal strings.
        var m = new AudioMixer("MonsterMixer");
        m.Expose("MasterVolume", m.Master);
        m.Expose("BGMVolume", m.AddGroup("BGM"));
        m.Expose("AudioVolume", m.AddGroup("Audio"));
        return m;
    }
}
