namespace Engine.Audio;

/// <summary>One source's playback of one clip on a device.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>False once released (by the voice's owner, its clip's unload or the device closing).</summary>
    bool IsAlive { get; }

    /// <summary>Starts from <paramref name="seconds"/> into the clip.</summary>
    void Play(float seconds);
    void Stop();
    void Pause();
    void Resume();

    /// <summary>Linear gain: source volume × group gains, 0 when muted.</summary>
    void SetGain(float gain);
    void SetLoop(bool loop);
}
