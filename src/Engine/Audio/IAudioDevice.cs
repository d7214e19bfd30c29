namespace Engine.Audio;

/// <summary>
/// The sound output. Sources keep their own time on the frame clock and hand the device voices to start, stop and
/// turn up or down; the device only makes them heard. Backends without a device (tests, CI, machines without
/// sound) use <see cref="SilentAudioDevice"/>, which accepts every call and plays nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when sound cannot be heard (no device); playback calls still succeed.</summary>
    bool IsAudible { get; }
    float MasterVolume { get; set; }

    /// <summary>A voice that plays <paramref name="clip"/>; null when the device cannot decode it.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Once per frame, after the sources: feeds streamed voices and restarts looping ones.</summary>
    void Update();
}
