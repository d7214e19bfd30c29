namespace Engine.Audio;

/// <summary>
/// The sound output. Backends without a device (tests, CI, machines without sound) use <see cref="SilentAudioDevice"/>,
/// which accepts every call and plays nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when sound cannot be heard (no device); playback calls still succeed.</summary>
    bool IsAudible { get; }
    float MasterVolume { get; set; }
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1f;
    public void Dispose() { }
}
