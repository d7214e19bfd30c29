/*
 * Chooses between a raylib-backed device and a silent one, then turns clips into voices that the
 * caller starts, stops and fades. `CreateVoice` picks a shared decoded sound or a separate stream
 * from `clip.Streamed`, and the device lists the voice until it is disposed. `Update` has to run
 * every frame, because streams are refilled and looping short sounds restarted there. Teardown
 * runs from dependants to owners: voices, then decoded sounds, then the native device.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. Short clips are decoded whole once per clip and played through one alias
/// per source, so several sources can play the same clip at once; streamed clips (music) get a stream of their own
/// per source, fed every frame. <see cref="CreateOrSilent"/> falls back to the silent device when no device opens.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// `CreateVoice` adds to this list and a voice's own `Dispose` takes it out, so code that
    /// disposes voices while walking the list must walk a copy.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private readonly List<ClipSound> _sounds = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default sound device; without one (or without the native library) the game runs silent.</summary>
    public static IAudioDevice CreateOrSilent()
    {
        if (!HasSoundOutput())
        {
            EngineLog.Info("No sound output on this machine; the game runs without sound.");
            return new SilentAudioDevice();
        }
        try
        {
            // A failed opening is not thrown but read from `IsAudioDeviceReady`; the exceptions
            // caught below are those of a native library that is missing or does not match.
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                EngineLog.Info("Sound device opened.");
                return new RaylibAudioDevice();
            }
            EngineLog.Warning("No sound device could be opened; the game runs without sound.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning($"The sound library could not be loaded ({e.Message}); the game runs without sound.");
        }
        return new SilentAudioDevice();
    }

    // On Linux, sound needs either a sound server's socket or ALSA device nodes; without either, opening the
    // device only fills the log with driver errors. ALSA's null device (set in ~/.asoundrc) still counts.
    private static bool HasSoundOutput()
    {
        // Only Linux is probed; elsewhere the attempt to open the device decides.
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // The directory is tested first because enumerating a missing one throws
            // `DirectoryNotFoundException`, an `IOException`, and the catch would then answer
            // true. The folder alone is not enough: it must hold a pcm node.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // can't tell: let the device try
        }
    }

    public bool IsAudible => !_disposed;

    /// <summary>Developer switch: every sound started is logged (the environment variable TAMSEL_AUDIO_LOG=1).</summary>
    public static bool LogPlays { get; set; } = Environment.GetEnvironmentVariable("TAMSEL_AUDIO_LOG") == "1";

    public float MasterVolume
    {
        // After disposal the native device is closed, so reading gives 0 and setting does nothing.
        // While it is open, values are clamped: 1.5 is set as 1.
        get => _disposed ? 0f : GetMasterVolume();
        set { if (!_disposed) SetMasterVolume(Math.Clamp(value, 0f, 1f)); }
    }

    /// <summary>
    /// Returns null when the device is disposed or the clip cannot be played, so callers must
    /// check. A clip already marked as failed is turned away before any decoding.
    /// </summary>
    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (_disposed || clip.LoadState == AudioDataLoadState.Failed) return null;
        Voice? voice = clip.Streamed ? MusicVoice.TryCreate(this, clip) : SoundVoice.TryCreate(this, clip);
        if (voice is not null) _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        if (_disposed) return;
        // This walks the live list, so a voice's `Update` must not create or dispose voices:
        // changing the list here would throw.
        foreach (var v in _voices) v.Update();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Copies are walked because each `Dispose` removes its item from the list. Voices go
        // before the sounds whose samples they share, and the device closes last because the
        // releases still call into it.
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var s in _sounds.ToArray()) s.Dispose();
        _disposed = true;
        CloseAudioDevice();
    }

    /// <summary>
    /// raylib picks its decoder by this extension, dot included. An unknown format gives an empty
    /// one, which matches no decoder, so loading ends in the caller's failure branch.
    /// </summary>
    private static string FileType(AudioFormat f) => f switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => "",
    };

    /// <summary>A clip decoded into one sound; the voices playing it are aliases and go when it goes.</summary>
    private sealed class ClipSound : IDisposable
    {
        private readonly RaylibAudioDevice _device;
        public readonly List<SoundVoice> Aliases = new();
        public Sound Sound;
        private bool _disposed;

        private ClipSound(RaylibAudioDevice device, Sound sound)
        {
            _device = device;
            Sound = sound;
            device._sounds.Add(this);
        }

        public static ClipSound? Get(RaylibAudioDevice device, AudioClip clip)
        {
            // The decoded sound is cached on the clip itself. A disposed entry, such as one left
            // by a closed device, is passed over and the clip decoded again.
            if (clip.DeviceData is ClipSound cached && !cached._disposed) return cached;
            var wave = LoadWaveFromMemory(FileType(clip.Format), clip.Data);
            if (!IsWaveValid(wave))
            {
                clip.MarkFailed("the sound data could not be decoded");
                return null;
            }
            var sound = LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave is freed here, before the
            // validity check, and neither outcome leaks it.
            UnloadWave(wave);
            if (!IsSoundValid(sound))
            {
                clip.MarkFailed("the sound could not be made from its samples");
                return null;
            }
            var cs = new ClipSound(device, sound);
            clip.DeviceData = cs;
            return cs;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            // Aliases play from this sound's sample memory, so they must be gone before
            // `UnloadSound`. The copy is needed because each one removes itself from `Aliases` on
            // release.
            foreach (var a in Aliases.ToArray()) a.Dispose();
            UnloadSound(Sound);
            _device._sounds.Remove(this);
        }
    }

    private abstract class Voice(RaylibAudioDevice device, AudioClip clip) : IAudioVoice
    {
        protected readonly RaylibAudioDevice Device = device;
        protected bool Playing;
        protected bool Looping;
        protected bool Disposed;
        /// <summary>
        /// Starts outside the normal range so that the first `SetGain` gets through even for 0;
        /// after that, repeating the same gain costs no native call.
        /// </summary>
        private float _gain = -1f;

        public AudioClip Clip { get; } = clip;
        public bool IsAlive => !Disposed;

        public abstract void Play(float seconds);
        public abstract void Stop();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Update();
        protected abstract void ApplyGain(float gain);
        protected abstract void Release();

        public void SetGain(float gain)
        {
            if (Disposed || gain == _gain) return;
            _gain = gain;
            ApplyGain(gain);
        }

        public virtual void SetLoop(bool loop) => Looping = loop;

        public void Dispose()
        {
            if (Disposed) return;
            // Set before `Release` so that a second call returns early and the native handles are
            // freed only once.
            Disposed = true;
            Release();
            Device._voices.Remove(this);
        }
    }

    private sealed class SoundVoice : Voice
    {
        private readonly ClipSound _base;
        private readonly Sound _alias;

        private SoundVoice(RaylibAudioDevice device, AudioClip clip, ClipSound baseSound) : base(device, clip)
        {
            _base = baseSound;
            // An alias shares the samples but has its own position and volume.
            _alias = LoadSoundAlias(baseSound.Sound);
            baseSound.Aliases.Add(this);
        }

        public static SoundVoice? TryCreate(RaylibAudioDevice device, AudioClip clip)
        {
            var cs = ClipSound.Get(device, clip);
            return cs is null ? null : new SoundVoice(device, clip, cs);
        }

        // Sounds always start from the top; sources only ever start them at 0.
        public override void Play(float seconds)
        {
            if (Disposed) return;
            PlaySound(_alias);
            Playing = true;
            if (LogPlays) EngineLog.Info($"Sound device plays {Clip.Name} ({Clip.Length:0.00} s).");
        }
        /// <summary>
        /// `Playing` must be cleared on stop and pause alike: raylib reports a paused sound as not
        /// playing, and `Update` would otherwise restart a looping one.
        /// </summary>
        public override void Stop() { if (Disposed) return; StopSound(_alias); Playing = false; }
        public override void Pause() { if (Disposed) return; PauseSound(_alias); Playing = false; }
        public override void Resume() { if (Disposed) return; ResumeSound(_alias); Playing = true; }
        protected override void ApplyGain(float gain) => SetSoundVolume(_alias, gain);

        public override void Update()
        {
            // Sounds have no loop flag of their own: start over when a looping one runs out.
            if (Playing && Looping && !IsSoundPlaying(_alias)) PlaySound(_alias);
        }

        protected override void Release()
        {
            StopSound(_alias);
            UnloadSoundAlias(_alias);
            // Only the alias goes; the decoded sound stays cached for the clip's next voice.
            _base.Aliases.Remove(this);
        }
    }

    private sealed class MusicVoice : Voice
    {
        /// <summary>
        /// Not readonly, because `Music` is a struct and `SetLoop` writes its `Looping` field in
        /// place.
        /// </summary>
        private Music _music;
        private byte* _data;

        private MusicVoice(RaylibAudioDevice device, AudioClip clip, Music music, byte* data) : base(device, clip)
        {
            _music = music;
            _data = data;
        }

        public static MusicVoice? TryCreate(RaylibAudioDevice device, AudioClip clip)
        {
            // The stream decodes from this memory while it plays, so it lives outside the managed heap until release.
            var length = clip.Data.Length;
            var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
            clip.Data.AsSpan().CopyTo(new Span<byte>(data, length));
            var ext = FileType(clip.Format);
            Music music;
            // raylib reads a C string and `GetBytes` adds no terminator, so ".ogg" is passed as
            // five bytes.
            fixed (byte* extBytes = System.Text.Encoding.ASCII.GetBytes(ext + "\0"))
                music = LoadMusicStreamFromMemory((sbyte*)extBytes, data, length);
            if (!IsMusicValid(music))
            {
                // No voice owns the memory yet, so it has to be freed here.
                NativeMemory.Free(data);
                clip.MarkFailed("the music stream could not be opened");
                return null;
            }
            // raylib turns looping on for a newly loaded stream; this matches the voice's
            // `Looping`, which starts false.
            music.Looping = false;
            return new MusicVoice(device, clip, music, data);
        }

        public override void SetLoop(bool loop)
        {
            base.SetLoop(loop);
            _music.Looping = loop;
        }

        public override void Play(float seconds)
        {
            if (Disposed) return;
            // Stopping rewinds the stream, so a voice already at 40 s starts again from 0, or from
            // `seconds` when that is positive.
            StopMusicStream(_music);
            PlayMusicStream(_music);
            if (seconds > 0f) SeekMusicStream(_music, seconds);
            Playing = true;
        }

        public override void Stop() { if (Disposed) return; StopMusicStream(_music); Playing = false; }
        public override void Pause() { if (Disposed) return; PauseMusicStream(_music); Playing = false; }
        public override void Resume() { if (Disposed) return; ResumeMusicStream(_music); Playing = true; }
        protected override void ApplyGain(float gain) => SetMusicVolume(_music, gain);

        public override void Update()
        {
            if (Playing) UpdateMusicStream(_music);
        }

        protected override void Release()
        {
            StopMusicStream(_music);
            UnloadMusicStream(_music);
            // Freed only after the stream is unloaded, since its decoder reads from this memory.
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
