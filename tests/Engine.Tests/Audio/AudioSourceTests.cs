/*
 * Checks how audio sources behave frame by frame: timing, pausing, voice reuse, gain and the limit
 * on audible voices. A test opens a TestHost, which supplies the runtime and its frame clock,
 * builds sources through NewSource and moves time on with host.Step. Timing tests use the host's
 * own device, while tests about voices first put a RecordingAudioDevice or SilentAudioDevice in
 * the runtime's audio system, because voices are made on the device in place when a source plays.
 * Voice counts taken before and after a play then tell reuse from creation.
 */
using Engine.Audio;
using Engine.Objects;
using Engine.Tests.Support;
using Engine.Timing;
using Game.Tests.Support;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Builds a source on its own scene object. PlayOnCreate is cleared so that a source is heard
    /// only when a test calls Play, and a copy or a reactivated object does not start by itself
    /// unless the test turns the flag on again.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip = null, AudioMixerGroup? group = null, bool loop = false, string name = "Source")
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<AudioSource>();
        s.PlayOnCreate = false;
        s.Clip = clip;
        s.Loop = loop;
        s.OutputAudioMixerGroup = group;
        return s;
    }

    [Theory]
    [InlineData(false, new[] { true, true, true, false, false })]
    [InlineData(true, new[] { true, true, true, true, true })]
    public void On_the_silent_device_a_clip_plays_for_its_length_on_the_frame_clock(bool loop, bool[] playingAfterFrame)
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var s = NewSource(TestSounds.Clip("one-second", 1.0), loop: loop);
        s.Play();
        var seen = new List<bool>();
        for (var i = 0; i < playingAfterFrame.Length; i++)
        {
            host.Step();
            seen.Add(s.IsPlaying);
        }
        // Started between frames: 1 s at 0.25 s a frame ends with the fourth frame; a loop is 0.25 s into its second run.
        Assert.Equal(playingAfterFrame, seen);
        // A clip that ran out reads time 0, not its length, so the unlooped case expects 0 rather
        // than 1.
        Assert.Equal(loop ? 0.25f : 0f, s.Time, 4);
    }

    private sealed class PlayInFirstUpdate : Behaviour
    {
        public AudioSource? Source;
        protected internal override void OnUpdate()
        {
            // Play has to come from inside an update here, and in one frame only: calling it again
            // on later frames would start the clip anew.
            if (Time.FrameCount == 1) Source!.Play();
        }
    }

    [Fact]
    public void A_sound_started_during_a_frame_counts_from_the_next_frame()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var s = NewSource(TestSounds.Clip("c", 1.0));
        s.SceneObject.AddComponent<PlayInFirstUpdate>().Source = s;
        // The frame that starts the sound adds nothing, so four frames of 0.25 s leave 3 x 0.25 =
        // 0.75 s played. The fifth brings it to 1 s and ends it.
        host.Step(4);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.75f, s.Time, 4);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_real_time_and_a_pause_holds_its_place()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var s = NewSource(TestSounds.Clip("c", 1.0));
        // With the scale at zero, game time stands still, yet two frames still move the sound on
        // by 0.5 s.
        Time.TimeScale = 0f;
        s.Play();
        host.Step(2);
        Assert.Equal(0.5f, s.Time, 4);
        s.Pause();
        host.Step(10);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.5f, s.Time, 4);
        // Resuming goes on from 0.5 s: the first frame reaches 0.75 s and still plays, the second
        // reaches 1 s and ends. Had the ten paused frames counted, the clip would have been over
        // already.
        s.UnPause();
        host.Step(1);
        Assert.True(s.IsPlaying);
        host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_play_on_create_plays_when_the_object_comes_back()
    {
        using var host = new TestHost();
        var clip = TestSounds.Clip("c", 1.0);
        var s = NewSource(clip);
        // This flag is what makes SetActive(true) further down start the clip again without a call
        // to Play.
        s.PlayOnCreate = true;
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);

        // Playing on an inactive object is refused with a warning instead of an exception. The
        // capture is open only around that call, so the warning found belongs to it.
        using (var log = new LogCapture())
        {
            s.Play();
            Assert.False(s.IsPlaying);
            Assert.Contains(log.Warnings, w => w.Contains("cannot play"));
        }

        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        // The clip begins anew rather than going on from where the deactivation cut it off.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_source_switching_between_clips_takes_its_stopped_voices_back_and_lets_them_go_when_destroyed()
    {
        using var host = new TestHost();
        var device = new RecordingAudioDevice();
        // The device is replaced before the first Play, so that each voice of this test is made by
        // the recorder and listed there.
        host.Host.Runtime.Audio.Device = device;
        var click = TestSounds.Clip("click", 0.5);
        var open = TestSounds.Clip("open", 0.5);
        var music = TestSounds.Clip("music", 5, streamed: true);
        var source = NewSource(click);
        source.Play();
        source.Clip = open;
        source.Play();
        Assert.Equal("stopped", device.Of(click).State);
        source.Clip = click;
        source.Play();
        // The names stand in order of creation. Two entries after three plays show that going back
        // to click used its first voice again, which is why that voice counts two plays.
        Assert.Equal(["click", "open"], device.Voices.Select(v => v.Clip.Name));
        Assert.Equal(2, device.Of(click).Plays);
        Assert.Equal("stopped", device.Of(open).State);

        // A streamed clip's voice goes as soon as another clip plays; beyond four kept clips the oldest leaves the
        // source, stopped, and the next play of its clip by any source takes it.
        source.Clip = music;
        source.Play();
        source.Clip = click;
        source.Play();
        Assert.False(device.Of(music).IsAlive);
        // Four more clips push the source past its limit. When the last one plays, the kept voices
        // would be open, click, sfx0, sfx1 and sfx2, which is one too many, so open, the longest
        // kept, is given up while click stays.
        var others = Enumerable.Range(0, 4).Select(i => TestSounds.Clip("sfx" + i, 0.5)).ToArray();
        foreach (var c in others)
        {
            source.Clip = c;
            source.Play();
        }
        Assert.True(device.Of(click).IsAlive);
        var left = device.Of(open);
        Assert.Equal("stopped", left.State);
        // Counted before the second source plays, so an unchanged count proves that it took over
        // the voice given up above. That voice then has two plays, one from each source.
        var voices = device.Voices.Count;
        var other = NewSource(open, name: "Other");
        other.Play();
        Assert.Equal(voices, device.Voices.Count);
        Assert.Equal((2, "playing"), (left.Plays, left.State));

        SceneObject.DestroyImmediate(source.SceneObject);
        // The voice that changed hands belongs to the other source now, so destroying the first
        // source must not end it. It goes only with its new owner.
        Assert.All(device.Voices.Where(v => !ReferenceEquals(v, left)), v => Assert.False(v.IsAlive));
        SceneObject.DestroyImmediate(other.SceneObject);
        Assert.False(left.IsAlive);
    }

    [Theory]
    // Each copy kept out between its plays, as the sound pool keeps it, and handing its voices on when put away.
    [InlineData(false)]
    [InlineData(true)]
    public void Pooled_copies_playing_many_clips_in_turn_make_no_voice_or_garbage_once_each_clip_has_been_heard(bool putAway)
    {
        using var host = new TestHost();
        var audio = host.Host.Runtime.Audio;
        var clips = Enumerable.Range(0, 12).Select(i => TestSounds.Clip("hit" + i, 0.1)).ToArray();
        var copies = Enumerable.Range(0, 3).Select(i => NewSource(name: "Copy" + i)).ToArray();
        // One round plays each clip once: 5 and 12 share no factor, so i * 5 + r reaches all
        // twelve indices. Round 0 takes clips 0, 5, 10, 3, 8, 1 and so on, with copies 0, 1, 2 in
        // turn. From one round to the next a clip moves to another copy, so voices have to serve
        // more than one source.
        void Round(int r)
        {
            for (var i = 0; i < clips.Length; i++)
            {
                var copy = copies[(i + r) % copies.Length];
                // The copy was deactivated after its last turn, and an inactive source refuses to
                // play.
                if (putAway) copy.SceneObject.SetActive(true);
                copy.Clip = clips[(i * 5 + r) % clips.Length];
                copy.Play();
                if (!putAway) continue;
                // Voices are handed on before the object goes inactive, which lets the next copy
                // that needs the clip find them among the spares.
                copy.SpareVoices();
                copy.SceneObject.SetActive(false);
            }
        }
        var counting = new RecordingAudioDevice();
        audio.Device = counting;
        for (var r = 0; r < 24; r++) Round(r);
        // After 24 rounds each clip has been on each copy several times, so whatever voices the
        // pattern needs exist by now. The 36 rounds that follow must not add one.
        var made = counting.Voices.Count;
        for (var r = 24; r < 60; r++) Round(r);
        Assert.Equal(made, counting.Voices.Count);
        Assert.InRange(audio.SpareVoiceCount, 0, AudioSystem.MaxSpareVoices);
        // Handed on, whichever copy plays a clip next takes its voice: one a clip is all the copies need.
        if (putAway) Assert.Equal(clips.Length, made);

        // On the silent device too, the rounds after the first few make nothing.
        audio.Device = new SilentAudioDevice();
        // Spares belong to the device that made them, so changing the device empties the store.
        Assert.Equal(0, audio.SpareVoiceCount);
        // Warm-up outside the measurement: lists and tables grow to their final size here, and
        // only the steady state is held to zero bytes.
        for (var r = 0; r < 24; r++) Round(r);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var r = 24; r < 60; r++) Round(r);
        }));
        if (!putAway) return;

        // A streamed clip's voice stays with its source when it is put away: it holds its decoder.
        audio.Device = counting;
        // The recorder still lists the voices of the earlier rounds, so the checks below compare
        // counts and look at the last entry instead of expecting a single voice.
        var music = NewSource(TestSounds.Clip("music", 30, streamed: true), name: "Music");
        music.Play();
        var voices = counting.Voices.Count;
        music.SpareVoices();
        music.Play();
        // SpareVoices left the streamed voice where it was: the second play adds none, and the
        // voice is still alive.
        Assert.Equal(voices, counting.Voices.Count);
        Assert.True(counting.Voices[^1].IsAlive);
    }

    [Fact]
    public void The_spare_voices_are_bounded_and_go_with_their_device()
    {
        using var host = new TestHost();
        var audio = host.Host.Runtime.Audio;
        var device = new RecordingAudioDevice();
        audio.Device = device;
        var source = NewSource();
        foreach (var c in Enumerable.Range(0, 100).Select(i => TestSounds.Clip("one-off" + i, 0.1)))
        {
            source.Clip = c;
            source.Play();
        }
        // Of 100 clips the source holds five, one current and four kept, and passes on 95. The
        // store stops at its limit, so this check needs MaxSpareVoices to be no more than 95.
        Assert.Equal(AudioSystem.MaxSpareVoices, audio.SpareVoiceCount);
        // The source's own (its current and its kept) and the spares are alive; the older ones are gone.
        Assert.Equal(1 + 4 + AudioSystem.MaxSpareVoices, device.Voices.Count(v => v.IsAlive));
        // Voices are listed oldest first: the last is the one now playing, the first was among the
        // earliest passed on and had to make room.
        Assert.True(device.Voices[^1].IsAlive && !device.Voices[0].IsAlive);
        // Spares let go of elsewhere (their clip unloaded) are dropped at the next one.
        foreach (var v in device.Voices.Where(v => v.IsAlive).Take(10)) v.Dispose();
        // The ten voices disposed above are the oldest living ones, hence spares and not the
        // source's own. Playing one more clip pushes the source's oldest kept voice into the
        // store, which clears out the ten dead and gains one.
        source.Clip = TestSounds.Clip("one-more", 0.1);
        source.Play();
        Assert.Equal(AudioSystem.MaxSpareVoices - 10 + 1, audio.SpareVoiceCount);

        audio.Device = new SilentAudioDevice();
        Assert.Equal(0, audio.SpareVoiceCount);
        // The old device's spares are disposed with the change, while the five voices the source
        // itself holds are still alive at this point.
        Assert.Equal(1 + 4, device.Voices.Count(v => v.IsAlive));
    }

    // A burst sound's voices made ready with the map stay spared however many other sounds are heard and spared
    // between its bursts: its next burst plays on them, making no voice.
    [Fact]
    public void Voices_made_ready_for_a_burst_stay_spared_past_many_other_sounds()
    {
        using var host = new TestHost();
        var audio = host.Host.Runtime.Audio;
        var device = new RecordingAudioDevice();
        audio.Device = device;
        var drop = TestSounds.Clip("drop", 0.1);
        // The five voices are made and reserved up front, before any source has played the clip.
        audio.KeepSpares(drop, 5);
        Assert.Equal(5, audio.ReservedSpares(drop));
        var copies = Enumerable.Range(0, 5).Select(i => NewSource(name: "Copy" + i)).ToArray();
        // Three times as many clips as the store can hold, so an unreserved voice would be pushed
        // out well before the round ends.
        var others = Enumerable.Range(0, 3 * AudioSystem.MaxSpareVoices).Select(i => TestSounds.Clip("hit" + i, 0.1)).ToArray();
        for (var round = 0; round < 3; round++)
        {
            // A fight's sounds, each heard and its copy put away.
            foreach (var clip in others)
            {
                copies[0].Clip = clip;
                copies[0].Play();
                // Handing on after each play sends the voices straight to the store, where they
                // compete with the reserved ones for room.
                copies[0].SpareVoices();
            }
            Assert.Equal(AudioSystem.MaxSpareVoices, audio.SpareVoiceCount);
            // Taken after the other sounds and before the burst, so that only a voice made by the
            // burst itself could change it.
            var made = device.Voices.Count;
            // A drop's burst on five copies at once.
            foreach (var copy in copies)
            {
                copy.Clip = drop;
                copy.Play();
            }
            Assert.Equal(made, device.Voices.Count);
            // The burst's voices go back, so the next round again finds all five among the spares.
            foreach (var copy in copies) copy.SpareVoices();
        }
        // Still exactly five after three rounds: none was lost to the other sounds and none was
        // made in addition.
        Assert.Equal(5, device.Voices.Count(v => v.IsAlive && ReferenceEquals(v.Clip, drop)));
    }

    [Fact]
    public void A_failed_clip_or_no_clip_plays_nothing()
    {
        using var host = new TestHost();
        var device = new RecordingAudioDevice();
        host.Host.Runtime.Audio.Device = device;
        var s = NewSource();
        s.Play();
        Assert.False(s.IsPlaying);
        // Three bytes cannot hold a sound header. Loading them does not throw, and the refusal
        // shows only when the source is asked to play.
        using (new LogCapture()) s.Clip = AudioClip.FromBytes("broken", [1, 2, 3]);
        s.Play();
        Assert.False(s.IsPlaying);
        // The device was not even asked for a voice, in either case.
        Assert.Empty(device.Voices);
    }

    // Without a sound device (a machine with none, CI) voices are still asked for at every new clip a source plays:
    // one the spares let go of goes back to the device and is handed out again, and those out never outnumber the
    // ones made with it.
    [Fact]
    public void On_the_silent_device_a_voice_let_go_of_is_handed_out_again_and_a_session_of_sounds_makes_none()
    {
        using var host = new TestHost();
        var audio = host.Host.Runtime.Audio;
        var device = new SilentAudioDevice();
        var (one, other) = (TestSounds.Clip("one", 0.1), TestSounds.Clip("other", 0.1));
        var first = device.CreateVoice(one)!;
        first.Dispose();
        // The second Dispose must change nothing. If it put the voice on the free list twice, the
        // two CreateVoice calls for the other clip below would both return it, and the NotSame
        // check would fail.
        first.Dispose();
        Assert.False(first.IsAlive);
        var again = device.CreateVoice(other)!;
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        // A voice handed out again carries the clip of the new request, not that of its earlier
        // use.
        Assert.Same(other, again.Clip);
        Assert.NotSame(again, device.CreateVoice(other));

        // A new device, since the voices taken above are still out and would upset the count of
        // free ones at the end.
        device = new SilentAudioDevice();
        audio.Device = device;
        var source = NewSource();
        var clips = Enumerable.Range(0, 100).Select(i => TestSounds.Clip("one-off" + i, 0.1)).ToArray();
        // The source's list of voices it keeps is made at its first change of clip.
        foreach (var clip in clips[..2])
        {
            source.Clip = clip;
            source.Play();
        }
        // The remaining 98 clips are each new to the source, so each asks for a voice, and still
        // not one byte may be allocated.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 2; i < clips.Length; i++)
            {
                source.Clip = clips[i];
                source.Play();
            }
        }));
        Assert.Equal(AudioSystem.MaxSpareVoices, audio.SpareVoiceCount);
        // What is out is the current voice, the four kept and the full store. The rest must be
        // back on the free list, so a voice that was dropped without being returned would show up
        // here.
        Assert.Equal(SilentAudioDevice.VoicesReady - (1 + 4 + AudioSystem.MaxSpareVoices), device.FreeVoices);
    }

    [Fact]
    public void A_copy_of_a_source_keeps_its_settings_and_its_mixer_group()
    {
        using var host = new TestHost();
        var mixer = AudioMixerTests.GameMixer();
        var template = NewSource(TestSounds.Clip("c", 1.0), mixer.FindMatchingGroups("Audio")[0], loop: true, name: "AudioSource");
        template.Volume = 0.4f;
        template.Priority = 12;
        template.MaxDistance = 20f;
        template.SpatialBlend = 0f;

        var copy = SceneObject.Instantiate(template.SceneObject).GetComponent<AudioSource>()!;
        // Only the copy is moved to another group. The paths compared at the end show that the
        // template stays in its own, so the two do not share the setting.
        copy.OutputAudioMixerGroup = mixer.FindMatchingGroups("BGM")[0];

        Assert.NotSame(template, copy);
        Assert.Same(template.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.False(copy.PlayOnCreate);
        Assert.False(copy.IsPlaying);
        Assert.Equal((0.4f, 12, 20f), (copy.Volume, copy.Priority, copy.MaxDistance));
        Assert.Equal("Master/Audio", template.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/BGM", copy.OutputAudioMixerGroup!.Path);
    }

    /// <summary>
    /// Each expected gain is a product. In the second row the music gives 0.8 x 1 x 0.5 = 0.4 and
    /// the sound 1 x 1 x 0.5 = 0.5; in the third the sound gives 0.6 x 0.5 x 1 = 0.3. Muting brings
    /// the sound to 0 and leaves the music alone.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool, float, float> Layers => new()
    {
        // master, BGM, Audio (as gains), BGM source volume, sound volume, sound muted -> BGM gain, sound gain
        { 1f, 1f, 1f, 1f, 1f, false, 1f, 1f },
        { 0.5f, 1f, 1f, 0.8f, 1f, false, 0.4f, 0.5f },
        { 1f, 0.25f, 0.5f, 1f, 0.6f, false, 0.25f, 0.3f },
        { 1f, 0f, 1f, 1f, 1f, false, 0f, 1f },
        { 0f, 1f, 1f, 1f, 1f, false, 0f, 0f },
        { 1f, 1f, 1f, 1f, 1f, true, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_gain_heard_is_volume_times_group_times_master(float master, float bgm, float audio, float bgmVolume, float soundVolume, bool muted, float bgmGain, float soundGain)
    {
        using var host = new TestHost();
        var device = new RecordingAudioDevice();
        host.Host.Runtime.Audio.Device = device;
        var mixer = AudioMixerTests.GameMixer();
        var music = NewSource(TestSounds.Clip("bgm", 10, streamed: true), mixer.FindMatchingGroups("BGM")[0], loop: true);
        var sound = NewSource(TestSounds.Clip("sfx", 10), mixer.FindMatchingGroups("Audio")[0]);
        music.Volume = bgmVolume;
        sound.Volume = soundVolume;
        sound.Mute = muted;
        music.Play();
        sound.Play();

        // The mixer takes decibels, so gains are converted first: 0.5 is about -6 dB. The rows
        // with a gain of 0 also need silence to come back as 0 within four decimals. Both sources
        // play already, so the change has to reach running voices.
        mixer.SetFloat("MasterVolume", Decibels.FromGain(master));
        mixer.SetFloat("BGMVolume", Decibels.FromGain(bgm));
        mixer.SetFloat("AudioVolume", Decibels.FromGain(audio));
        host.Step();

        Assert.Equal(bgmGain, music.EffectiveGain, 4);
        Assert.Equal(soundGain, sound.EffectiveGain, 4);
        // EffectiveGain is the source's own figure; the recorder's is what the voice was last
        // told. Comparing both shows that the result is also passed on.
        Assert.Equal(bgmGain, device.Of(music.Clip!).Gain, 4);
        Assert.Equal(soundGain, device.Of(sound.Clip!).Gain, 4);
        Assert.True(device.Of(music.Clip!).Loop);
    }

    [Fact]
    public void A_fade_through_the_BGM_parameter_reaches_the_device_step_by_step_while_sounds_keep_their_level()
    {
        using var host = new TestHost(fixedDelta: 0.1);
        var device = new RecordingAudioDevice();
        host.Host.Runtime.Audio.Device = device;
        var mixer = AudioMixerTests.GameMixer();
        mixer.SetFloat("MasterVolume", Decibels.FromGain(0.5f));
        var music = NewSource(TestSounds.Clip("bgm", 60, streamed: true), mixer.FindMatchingGroups("BGM")[0], loop: true);
        var sound = NewSource(TestSounds.Clip("sfx", 60), mixer.FindMatchingGroups("Audio")[0]);
        music.Play();
        sound.Play();
        const float stored = 0.8f;

        var heard = new List<float>();
        // Nine tenths down to zero, one step a frame. With the master at 0.5 the first value heard
        // is 0.9 x 0.8 x 0.5 = 0.36, the next 0.32, the last 0.
        for (var r = 9; r >= 0; r--)
        {
            mixer.SetFloat("BGMVolume", Decibels.FromGain(r / 10f * stored));
            host.Step();
            heard.Add(device.Of(music.Clip!).Gain);
            Assert.Equal(0.5f, device.Of(sound.Clip!).Gain, 4);
        }

        var expected = Enumerable.Range(0, 10).Select(i => (9 - i) / 10f * stored * 0.5f).ToArray();
        // The values pass through decibels and back, so they are compared within a tolerance, not
        // bit for bit.
        Assert.Equal(expected, heard.ToArray(), new FloatComparer(1e-4f));
        Assert.True(music.IsPlaying); // silent, not stopped
    }

    [Fact]
    public void Past_the_voice_limit_the_least_important_sources_go_quiet_but_keep_time()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var device = new RecordingAudioDevice();
        var audio = host.Host.Runtime.Audio;
        audio.Device = device;
        audio.MaxAudibleVoices = 2;
        var clips = new[] { TestSounds.Clip("a", 1), TestSounds.Clip("b", 1), TestSounds.Clip("c", 1) };
        // A lower number is more important: with room for two, 10 and 50 are heard and 200 is not.
        var priorities = new[] { 10, 200, 50 };
        var sources = clips.Select((c, i) => { var s = NewSource(c); s.Priority = priorities[i]; s.Play(); return s; }).ToArray();

        host.Step();
        // The source past the limit still has its voice, only at gain 0, and counts as playing.
        Assert.Equal([1f, 0f, 1f], clips.Select(c => device.Of(c).Gain));
        Assert.All(sources, s => Assert.True(s.IsPlaying));

        // Stopping the first source frees a place, and the next step gives it to the silent one,
        // which has been running all along.
        sources[0].Stop();
        host.Step();
        Assert.Equal(1f, device.Of(clips[1]).Gain);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// One hash for all values, because two floats within the tolerance count as equal and
        /// equal values must not hash differently.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
