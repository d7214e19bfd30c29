/*
 * Drives an AudioManager built on generated clips, filled tables, a parsed mixer and a pool, and
 * checks music, sound effects and the memory that playing them takes. The constructor wires all of
 * it, and a Ticker component passes each host frame to the TimeManager, so stepping the host moves
 * delays and fades along. Clips come from a dictionary and music loads complete at once, so new
 * music can be checked without a step. Preferences and the World's Ready value decide whether
 * sounds are heard.
 */
using Engine.Audio;
using Engine.Objects;
using Game.Tests.Support;
using Game.Tests.TamselFramework.Managers.Pool;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Hands the engine's per-frame update to a delegate, which lets the constructor drive a
    /// TimeManager made outside any scene object.
    /// </summary>
    public sealed class Ticker : Behaviour
    {
        public Action? Tick;
        protected override void OnUpdate() => Tick?.Invoke();
    }

    /// <summary>
    /// Both properties start as true, so sounds are let through unless a test sets Ready to false.
    /// </summary>
    private sealed class World : IWorldMap
    {
        public readonly ReactiveProperty<bool> Ready = new(true);
        public readonly ReactiveProperty<bool> Idle = new(true);
        public ReadOnlyReactiveProperty<bool> MapReady => Ready;
        public ReadOnlyReactiveProperty<bool> TeleportIdle => Idle;
        public void OnSceneLoaded(Engine.Scenes.Scene scene, Engine.Scenes.LoadSceneMode mode) { }
        public void RefreshTargetMapId() { }
    }

    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly LocalPrefsDataMgr _prefs = new();
    private readonly World _world = new();
    private readonly AudioMixer _mixer = AudioMixer.Parse("Game",
        """{ "exposed": "MasterVolume", "groups": [ { "name": "BGM", "exposed": "BGMVolume" }, { "name": "Audio", "exposed": "AudioVolume" } ] }""");
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly List<string> _musicLoads = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // The lengths fit the steps the tests take at 60 frames a second: the click lasts 30
        // frames, a burst sound 18 and a UI sound 12, so 40 steps outlast each of them and 20
        // steps a UI sound.
        foreach (var name in new[] { "click", "theme5", "theme6", "theme7" })
            _clips[name] = AudioClip.FromBytes(name, Wav(seconds: name == "click" ? 0.5 : 4));
        foreach (var id in AudioManager.BurstSounds) _clips["burst" + (int)id] = AudioClip.FromBytes("burst" + (int)id, Wav(seconds: 0.3));
        foreach (var name in UiSounds.Select(static id => "ui" + id)) _clips[name] = AudioClip.FromBytes(name, Wav(seconds: 0.2));
        var pools = new PoolManager();
        pools.SceneObjectPool.PoolGroupSettings = [new SceneObjectPoolEntity { PoolId = 2, PoolName = "Audio" }];
        pools.SceneObjectPool.InitPools();
        // Paths here must match the keys of _clips, or LoadClip returns null. Of the music rows
        // only theme6 has FadeOut set, and the click is the one sound with a volume other than 1.
        var tables = new DataTableManager()
            .Fill<Sys_AudioDBModel>([new Sys_AudioEntity { Id = 116, Path = "click", Volume = 0.8f, Priority = 10 },
                .. AudioManager.BurstSounds.Select(static id => new Sys_AudioEntity { Id = (int)id, Path = "burst" + (int)id, Volume = 1f, Priority = 10 }),
                .. UiSounds.Select(static id => new Sys_AudioEntity { Id = id, Path = "ui" + id, Volume = 1f, Priority = 10 })])
            .Fill<Sys_BGMDBModel>(
                new Sys_BGMEntity { Id = 5, Path = "theme5", Volume = 0.9f, Loop = 1 },
                new Sys_BGMEntity { Id = 6, Path = "theme6", Volume = 0.6f, Loop = 1, FadeOut = 1 },
                new Sys_BGMEntity { Id = 7, Path = "theme7", Volume = 1f, Loop = 1 });
        var timers = new TimeManager();
        new SceneObject("ticker").AddComponent<Ticker>().Tick = timers.OnUpdate;
        _prefs.Load();
        _audio = new AudioManager(new PrefsAudioSettings(_prefs))
        {
            Mixer = _mixer,
            AudioTable = () => tables.Sys_Audio,
            BGMTable = () => tables.Sys_BGM,
            LoadClip = path => _clips.GetValueOrDefault(path),
            LoadClipAsync = path =>
            {
                // Each load is noted, so tests can count loads. The task is completed before it is
                // returned, so an awaiting caller goes on without a frame between.
                _musicLoads.Add(path);
                var task = ETTask<AudioClip?>.Create();
                task.SetResult(_clips.GetValueOrDefault(path));
                return task;
            },
            Pool = pools.SceneObjectPool,
            World = _world,
            Timers = timers,
        };
        _audio.Init(new SceneObject("Root").Transform);
        _host.Step();
    }

    public void Dispose()
    {
        // The manager goes first, while the host its objects live in is still running.
        _audio.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Builds a mono 8-bit PCM file in memory. One sample is one byte, so the byte rate equals the
    /// sample rate and the block size is 1. For 0.5 s at 8000 Hz the data is 4000 bytes and the
    /// RIFF size field 4036.
    /// </summary>
    private static byte[] Wav(double seconds, int rate = 8000)
    {
        var data = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>
    /// A parameter the mixer does not know gives NaN, which no expected level equals, so a wrong
    /// name cannot pass as 0 dB.
    /// </summary>
    private float MixerDb(string parameter) => _mixer.GetFloat(parameter, out var db) ? db : float.NaN;
    /// <summary>
    /// Null when the source is silent, even if a clip is still set on it.
    /// </summary>
    private string? Playing => _audio.BGMSource!.IsPlaying ? _audio.BGMSource.Clip?.Name : null;

    [Fact]
    public void Scene_music_starts_once_per_id_and_an_override_returns_to_it()
    {
        _audio.PlayBGM(5);
        _audio.PlayBGM(5);
        _audio.PlayBGM(0);
        // The repeated id loads nothing, and id 0 neither loads nor stops the music.
        Assert.Equal(new[] { "theme5" }, _musicLoads);
        Assert.Equal("theme5", Playing);
        Assert.True(_audio.BGMSource!.Loop);
        Assert.Equal(0.9f, _audio.BGMSource.Volume);

        _audio.PlayOverrideBGM(7);
        Assert.Equal("theme7", Playing);
        _audio.EndOverrideBGM();
        Assert.Equal("theme5", Playing);
        Assert.Equal(0, _audio.OverrideBGMId);
        _audio.EndOverrideBGM();
        // The loads are theme5, theme7 and theme5 again on return. The second EndOverrideBGM finds
        // no override and adds none.
        Assert.Equal(3, _musicLoads.Count);
    }

    [Fact]
    public void Ending_an_override_without_scene_music_stops_the_music()
    {
        _audio.PlayOverrideBGM(7);
        Assert.Equal("theme7", Playing);
        _audio.EndOverrideBGM();
        Assert.Null(Playing);
    }

    [Fact]
    public void A_fading_row_keeps_the_old_music_a_second_then_lowers_the_mixer_in_ten_steps_before_the_new_clip()
    {
        _audio.PlayBGM(5);
        _audio.PlayBGM(6);
        var levels = new List<float>();
        var frames = 0;
        // Samples the mixer once a frame, before stepping, for as long as the old clip plays. The
        // limit of 300 ends the loop if the new clip never comes.
        while (Playing != "theme6" && frames++ < 300)
        {
            Assert.Equal("theme5", Playing);
            levels.Add(MixerDb("BGMVolume"));
            _host.Step();
        }

        Assert.InRange(frames, 115, 125);   // one second, then ten steps of 0.1 s
        // The first second is 60 frames; looking at 58 leaves room for rounding at its end.
        Assert.All(levels.Take(58), db => Assert.Equal(0f, db));
        var steps = levels.Distinct().ToList();
        // These are 0 dB and nine lower levels. The tenth step brings the new clip, which ends the
        // loop before that level is sampled.
        Assert.Equal(10, steps.Count);
        // The first step takes the level from 1 to 0.9, about -0.92 dB.
        Assert.Equal(20 * MathF.Log10(0.9f), steps[1], 3);
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second < p.First));
        // The mixer is back at full level for the new clip, whose own volume of 0.6 is set on the
        // source.
        Assert.Equal(0f, MixerDb("BGMVolume"));
        Assert.Equal(0.6f, _audio.BGMSource!.Volume);
    }

    [Fact]
    public void With_music_off_a_start_is_silent_and_turning_it_on_restores_the_setting()
    {
        _prefs.SetFloat(LocalPrefsDataMgr.PrefKey.BGMVolume, 0.7f, null);
        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.MusicOpen, false ? 1 : 0, null);
        _audio.PlayBGM(5);
        Assert.Equal(0f, _audio.BGMSource!.Volume);
        Assert.Equal(Engine.Audio.Decibels.Silence, MixerDb("BGMVolume"));
        Assert.Equal(0f, _audio.BGMSource.EffectiveGain);

        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.MusicOpen, true ? 1 : 0, null);
        // The volume restored is the 0.7 from the preferences, not the 0.9 of the table row.
        Assert.Equal(0.7f, _audio.BGMSource.Volume);
    }

    [Fact]
    public void A_sound_is_heard_at_its_volume_times_the_mixer_levels()
    {
        _audio.SetMasterVolume(0.5f);
        _audio.SetAudioVolume(0.5f);
        _audio.PlayAudioWithSource((int)UIAudioId.UIBtnCommon, out var source);

        Assert.NotNull(source);
        Assert.True(source!.IsPlaying);
        Assert.Equal(10, source.Priority);
        // The row's 0.8 times the group's 0.5 times the master's 0.5 gives 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, source.EffectiveGain, 3);
        Assert.Equal(0.5f, _audio.BGMSource!.OutputAudioMixerGroup!.Parent!.Gain, 3);
    }

    /// <summary>
    /// Covers ids of zero and below, effects switched off, and a map that is not ready. Each leaves
    /// the source null and logs no error.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(-3, true, true)]
    [InlineData(116, false, true)]
    [InlineData(116, true, false)]
    public void Sounds_are_dropped_without_a_word_for_bad_ids_while_off_or_while_no_map_is_ready(int id, bool fxOn, bool mapReady)
    {
        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.AudioFxOpen, fxOn ? 1 : 0, null);
        _world.Ready.Value = mapReady;
        _audio.PlayAudioWithSource(id, out var source);
        Assert.Null(source);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Pause_mutes_the_sounds_playing_now_and_a_one_shot_goes_back_to_its_pool_after_its_length()
    {
        _audio.PlayAudioWithSource(116, out var first);
        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.GamePause, 1, "1");
        Assert.True(first!.Mute);
        _audio.PlayAudioWithSource(116, out var second);
        // The pause mutes only sources playing at that moment; a sound started afterwards is
        // heard.
        Assert.False(second!.Mute);
        Assert.Equal(2, _audio.SoundCount(116));

        _host.Step(40);   // past the half-second clip
        Assert.Empty(_audio.TrackedSources);
        Assert.Equal(0, _audio.SoundCount(116));
        Assert.False(second.SceneObject.ActiveSelf);
        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.GamePause, 1, 1);
        // The copy is back in its pool and no longer tracked, so a further pause must not reach
        // it, or it would be muted when next played.
        Assert.False(second.Mute);
    }

    [Fact]
    public void A_sound_played_again_from_its_pooled_copies_counts_and_returns_each_time_without_allocating()
    {
        // Uses plain comparisons and throws only on failure, so that a passing round adds no
        // allocations of its own to the measured block.
        void Round()
        {
            _audio.PlayAudioWithSource(116, out _);
            _audio.PlayAudioWithSource(116, out _);
            if (_audio.SoundCount(116) != 2) throw new InvalidOperationException("two plays not counted");
            _host.Step(40);
            if (_audio.SoundCount(116) != 0 || _audio.TrackedSources.Count != 0) throw new InvalidOperationException("a copy did not go back");
        }
        // Warm-up rounds: they fill the pool and run everything used for the first time before
        // measuring starts.
        for (var i = 0; i < 3; i++) Round();
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 10; i++) Round();
        }));
    }

    /// <summary>
    /// The constructor makes a clip and a table row for each id here, named like "ui201", so a new
    /// id needs no other set-up.
    /// </summary>
    private static readonly int[] UiSounds = [201, 202];

    [Fact]
    public void A_copy_playing_a_clip_another_copy_played_makes_no_voice_for_it()
    {
        // Two sounds at once, in turn first: the pool hands each copy the clip the other one played last.
        void Round(int r)
        {
            // The order alternates: round 0 plays 201 then 202, round 1 plays 202 then 201.
            for (var i = 0; i < 2; i++) _audio.PlayAudioWithSource(UiSounds[(r + i) % 2], out _);
            _host.Step(20);
            if (_audio.TrackedSources.Count != 0) throw new InvalidOperationException("a copy did not go back");
        }
        Round(0);
        // Made before the measured block, with one entry a round, so a failure shows which round
        // allocated.
        var bytes = new long[10];
        ThreadBytes.Held(() =>
        {
            for (var r = 0; r < bytes.Length; r++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Round(1 + r);
                bytes[r] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.All(bytes, b => Assert.True(b == 0, string.Join(", ", bytes)));
    }

    // A drop's pieces fall out and land one after another, each with its sounds, both up to their cap at once: with
    // copies and voices kept ready as the scene's pools were made, the first such bursts make nothing.
    [Fact]
    public void The_first_bursts_of_drop_sounds_after_the_scene_is_made_play_on_copies_and_voices_made_with_it()
    {
        // Other sounds before, as any scene has had (a click, the UI's): what a first delayed despawn starts runs, and
        // the sounds' counts hold the ids met so far.
        _audio.PlayAudioWithSource(116, out _);
        foreach (var id in UiSounds) _audio.PlayAudioWithSource(id, out _);
        _host.Step(40);
        // Called after the earlier sounds have gone back, so what it makes ready is there in full
        // for the bursts.
        _audio.KeepCopiesReady();
        var played = new List<AudioSource>();
        var bytes = new long[_audio.MaxPlaysPerSound * AudioManager.BurstSounds.Length];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                // The division plays each sound up to its cap before the next: with a cap of five,
                // i = 0 to 4 is the first sound and 5 to 9 the second.
                _audio.PlayAudioWithSource((int)AudioManager.BurstSounds[i / _audio.MaxPlaysPerSound], out var source);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                // Added after the reading is taken, so growth of this list is not counted against
                // the play.
                played.Add(source!);
            }
        });
        // As many different sources as plays means that none was dropped at the cap and no copy
        // was used twice.
        Assert.Equal(bytes.Length, played.Distinct().Count());
        Assert.All(played, s => Assert.True(s.IsPlaying));
        Assert.All(bytes, b => Assert.True(b == 0, string.Join(", ", bytes)));
        // Asked again with the copies and voices back, it makes no more.
        _host.Step(40);
        var spares = Engine.EngineRuntime.Current.Audio.SpareVoiceCount;
        _audio.KeepCopiesReady();
        Assert.Equal(spares, Engine.EngineRuntime.Current.Audio.SpareVoiceCount);
    }

    [Fact]
    public void One_sound_plays_at_most_five_times_at_once()
    {
        var sources = new List<AudioSource?>();
        for (var i = 0; i < 6; i++)
        {
            _audio.PlayAudioWithSource(116, out var s);
            sources.Add(s);
        }
        Assert.All(sources.Take(5), s => Assert.NotNull(s));
        // The sixth play is refused with a null source; it does not cut off one of the five. Once
        // those have ended, the sound can be played again.
        Assert.Null(sources[5]);
        _host.Step(40);
        _audio.PlayAudioWithSource(116, out var again);
        Assert.NotNull(again);
    }

    [Fact]
    public void Unknown_music_is_reported_and_what_plays_goes_on()
    {
        _audio.PlayBGM(5);
        _audio.PlayBGM(42);
        // Id 42 has no row in the music table. Unlike a dropped sound this is logged as an error,
        // and theme5 keeps playing.
        Assert.Contains("tamselLog==Audio==CurrBGMEntity==null, audioID==42", _log.Errors);
        Assert.Equal("theme5", Playing);
    }
}
