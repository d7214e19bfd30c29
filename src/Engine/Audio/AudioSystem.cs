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
    // Stopped voices that sources let go of past their few kept clips, oldest first, for any source's next play of
    // their clip: a pooled copy that plays one sound after another would make a device voice at each switch.
    private readonly List<IAudioVoice> _spares = new(MaxSpareVoices);
    // How many spares each clip made ready keeps whatever else is spared: a burst sound's voices made with the map stay
    // for its next burst, however many other sounds a fight plays between.
    // Held weakly: a clip let go (its map left, its asset unloaded) takes its reserve with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, System.Runtime.CompilerServices.StrongBox<int>> _reserved = new();

    /// <summary>At most this many stopped voices wait for their clip; past it the oldest goes.</summary>
    public const int MaxSpareVoices = 32;

    /// <summary>The output; silent until the host hands over its device.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            // A spare is the old device's.
            if (!ReferenceEquals(value, _device)) DisposeSpares();
            _device = value ?? new SilentAudioDevice();
        }
    }

    public int SpareVoiceCount => _spares.Count;

    /// <summary>A stopped voice of the clip one source let go of, for another play of it; none when there is none.</summary>
    internal IAudioVoice? TakeSpare(AudioClip clip)
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var v = _spares[i];
            if (!ReferenceEquals(v.Clip, clip)) continue;
            _spares.RemoveAt(i);
            if (v.IsAlive) return v;
            v.Dispose();
        }
        return null;
    }

    /// <summary>
    /// Makes stopped voices of <paramref name="clip"/> until <paramref name="count"/> of them wait as spares (at most
    /// the spares' limit): a sound that comes in bursts then plays its first burst on voices made ahead.
    /// </summary>
    public void KeepSpares(AudioClip clip, int count)
    {
        var held = 0;
        foreach (var v in _spares)
            if (ReferenceEquals(v.Clip, clip) && v.IsAlive) held++;
        count = Math.Min(count, MaxSpareVoices);
        var reserve = _reserved.GetValue(clip, static _ => new System.Runtime.CompilerServices.StrongBox<int>());
        reserve.Value = Math.Max(reserve.Value, count);
        for (; held < count; held++)
        {
            if (_device.CreateVoice(clip) is not { } voice) return;
            Spare(voice);
        }
    }

    /// <summary>How many spares of <paramref name="clip"/> are kept whatever else is spared (those made ready).</summary>
    public int ReservedSpares(AudioClip clip) => _reserved.TryGetValue(clip, out var reserve) ? reserve.Value : 0;

    /// <summary>Keeps a stopped voice for its clip's next play.</summary>
    internal void Spare(IAudioVoice voice)
    {
        // A voice its clip's unload or the device let go of holds the clip for nothing.
        _spares.RemoveAll(static v => !v.IsAlive);
        if (_spares.Count >= MaxSpareVoices)
        {
            var oldest = OldestUnreserved();
            _spares[oldest].Dispose();
            _spares.RemoveAt(oldest);
        }
        _spares.Add(voice);
    }

    // The oldest spare beyond its clip's reserve; the oldest of all when every one is reserved.
    private int OldestUnreserved()
    {
        for (var i = 0; i < _spares.Count; i++)
        {
            var clip = _spares[i].Clip;
            if (!_reserved.TryGetValue(clip, out var reserve)) return i;
            var held = 0;
            foreach (var v in _spares)
                if (ReferenceEquals(v.Clip, clip)) held++;
            if (held > reserve.Value) return i;
        }
        return 0;
    }

    private void DisposeSpares()
    {
        for (var i = 0; i < _spares.Count; i++) _spares[i].Dispose();
        _spares.Clear();
        _reserved.Clear();
    }

    /// <summary>At most this many sources are heard; the least important of the rest are kept silent (they keep time).</summary>
    public int MaxAudibleVoices { get; set; } = 32;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s)
    {
        if (_sources.Contains(s)) return;
        _sources.Add(s);
        // Room for every source playing at once, made as sources come (with their scene), not at a burst of sounds.
        _playing.EnsureCapacity(_sources.Count);
    }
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
