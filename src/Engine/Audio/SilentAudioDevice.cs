namespace Engine.Audio;

/// <summary>
/// A device that plays nothing. Sources still keep time on the frame clock, so a clip "plays" for its length and
/// game logic that waits for sounds behaves as with a real device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1f;

    public IAudioVoice? CreateVoice(AudioClip clip) => new SilentVoice(clip);

    public void Update() { }

    public void Dispose() { }

    private sealed class SilentVoice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool IsAlive => true;
        public void Play(float seconds) { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetGain(float gain) { }
        public void SetLoop(bool loop) { }
        public void Dispose() { }
    }
}
