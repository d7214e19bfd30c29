using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// The enabled audio sources of the running engine and the device they play on. Once per frame, after the late
/// updates, it moves every playing source on by the frame's real time, applies the mixer's levels and the voice
/// limit, and lets the device feed its streams.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _playing = new();
    private IAudioDevice _device = new SilentAudioDevice();
    private long _playOrder;

    /// <summary>The output; silent until the host hands over its device.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? new SilentAudioDevice();
    }

    /// <summary>At most this many sources are heard; the least important of the rest are kept silent (they keep time).</summary>
    public int MaxAudibleVoices { get; set; } = 32;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);
    internal long NextPlayOrder() => ++_playOrder;

    internal void Update(FrameClock clock)
    {
        ApplyVoiceLimit();
        var dt = clock.UnscaledDeltaTime;
        var frame = clock.FrameCount;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Tick(dt, frame);
        _device.Update();
    }

    private void ApplyVoiceLimit()
    {
        _playing.Clear();
        foreach (var s in _sources)
        {
            s.Culled = false;
            if (s.IsPlaying) _playing.Add(s);
        }
        if (_playing.Count <= MaxAudibleVoices) return;
        _playing.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.PlayOrder.CompareTo(b.PlayOrder));
        for (var i = Math.Max(0, MaxAudibleVoices); i < _playing.Count; i++) _playing[i].Culled = true;
    }
}
