using Engine.Audio;
using Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>Sound output through raylib's audio device.</summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private float _volume = 1f;
    private bool _open = true;

    private RaylibAudioDevice() { }

    public bool IsAudible => _open;

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_open) RL.SetMasterVolume(_volume);
        }
    }

    /// <summary>The machine's sound output, or a silent device (with a log line) when it has none.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        if (!HasSoundOutput())
        {
            EngineLog.Info("No sound output on this machine; sound is off.");
            return new SilentAudioDevice();
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            EngineLog.Warning("The sound device could not be opened; sound is off.");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    // On Linux, sound needs either a sound server's socket or ALSA device nodes; without either, opening the
    // device only fills the log with driver errors.
    private static bool HasSoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // can't tell: let the device try
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseAudioDevice();
    }
}
