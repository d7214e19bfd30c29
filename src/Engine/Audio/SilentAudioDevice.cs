namespace Engine.Audio;

/// <summary>
/// A device that plays nothing. Sources still keep time on the frame clock, so a clip "plays" for its length and
/// game logic that waits for sounds behaves as with a real device. Its voices hold nothing but their clip: one let
/// go of waits for the next voice asked for, and a few dozen are made with the device, so sounds played in a
/// session make none.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>
    /// Voices made with the device: the engine's spares and the sources playing at once hold fewer, and the spares
    /// let go of their oldest back to it.
    /// </summary>
    public const int VoicesReady = 2 * AudioSystem.MaxSpareVoices;

    private readonly Stack<SilentVoice> _free = new(VoicesReady);

    public SilentAudioDevice()
    {
        for (var i = 0; i < VoicesReady; i++) _free.Push(new SilentVoice(this));
    }

    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices waiting to be handed out (for checks).</summary>
    public int FreeVoices => _free.Count;

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = _free.Count > 0 ? _free.Pop() : new SilentVoice(this);
        voice.Take(clip);
        return voice;
    }

    public void Update() { }

    public void Dispose() { }

    private sealed class SilentVoice(SilentAudioDevice device) : IAudioVoice
    {
        private bool _alive;

        // The last clip stays after its release, as a real device's voice keeps it.
        public AudioClip Clip { get; private set; } = null!;
        public bool IsAlive => _alive;

        public void Take(AudioClip clip) => (Clip, _alive) = (clip, true);

        public void Play(float seconds) { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetGain(float gain) { }
        public void SetLoop(bool loop) { }

        // Released once: a second release must not hand it out twice.
        public void Dispose()
        {
            if (!_alive) return;
            _alive = false;
            device._free.Push(this);
        }
    }
}
