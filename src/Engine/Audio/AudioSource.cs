using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time through a mixer group. The source keeps its own play position on the real-time frame
/// clock (time scale does not slow sound), so <see cref="IsPlaying"/> turns false after the clip's length whether or
/// not a device is heard. The gain heard is <see cref="EffectiveGain"/>, refreshed every frame.
/// Disabling the source (or its object) stops it; enabling it plays the clip again when <see cref="PlayOnCreate"/> is set.
/// Spatial blend and max distance are kept for content that sets them; every source is heard as 2D.
/// </summary>
public class AudioSource : Behaviour
{
    [Serialized] private AudioClip? m_Clip;
    [Serialized] private bool m_Loop;
    [Serialized] private float m_Volume = 1f;
    [Serialized] private int m_Priority = 128;
    [Serialized] private bool m_Mute;
    [Serialized] private float m_SpatialBlend;
    [Serialized] private float m_MaxDistance = 500f;
    [Serialized] private bool m_PlayOnCreate = true;
    [Serialized] private AudioMixerGroup? m_OutputAudioMixerGroup;

    private enum PlayState { Stopped, Playing, Paused }

    private PlayState _state;
    private double _time;
    private int _playFrame = -1;
    private IAudioVoice? _voice;
    // The stopped voices of the clips played before, newest last: a source that switches between a few clips (a UI
    // source's click and open sounds) takes their voices back instead of making one per switch.
    private const int KeptVoices = 4;
    private IAudioVoice?[]? _kept;
    internal bool Culled;        // dropped by the voice limit this frame
    internal long PlayOrder;     // later plays lose ties of priority

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value)) return;
            // A new clip ends what the old one was playing.
            if (_state != PlayState.Stopped) Stop();
            m_Clip = value;
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set { m_Loop = value; _voice?.SetLoop(value); }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 (most important) to 256 (least); when too many sources play, the least important go quiet.</summary>
    public int Priority
    {
        get => m_Priority;
        set => m_Priority = Math.Clamp(value, 0, 256);
    }

    public bool Mute
    {
        get => m_Mute;
        set => m_Mute = value;
    }

    /// <summary>0 = fully 2D, 1 = fully 3D.</summary>
    public float SpatialBlend
    {
        get => m_SpatialBlend;
        set => m_SpatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float MaxDistance
    {
        get => m_MaxDistance;
        set => m_MaxDistance = Math.Max(0f, value);
    }

    public bool PlayOnCreate
    {
        get => m_PlayOnCreate;
        set => m_PlayOnCreate = value;
    }

    /// <summary>The mixer group the source sends to; none sends straight to the output at its own volume.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => m_OutputAudioMixerGroup;
        set => m_OutputAudioMixerGroup = value;
    }

    public bool IsPlaying => _state == PlayState.Playing;
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)_time;

    /// <summary>Volume × the group's effective gain (master included); 0 when muted.</summary>
    public float EffectiveGain => m_Mute ? 0f : m_Volume * (m_OutputAudioMixerGroup?.EffectiveGain ?? 1f);

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Audio source on {Name} cannot play while it is disabled or its object is inactive.");
            return;
        }
        var clip = m_Clip;
        if (clip is null || clip.LoadState == AudioDataLoadState.Failed) return;
        var system = EngineRuntime.Current.Audio;
        if (_voice is null || !_voice.IsAlive || !ReferenceEquals(_voice.Clip, clip))
        {
            Keep(_voice, system);
            _voice = TakeKept(clip) ?? system.TakeSpare(clip) ?? system.Device.CreateVoice(clip);
            if (_voice is null)
            {
                clip.MarkFailed("the sound device cannot decode it");
                return;
            }
        }
        _state = PlayState.Playing;
        _time = 0;
        _playFrame = EngineRuntime.Current.Clock.FrameCount;
        PlayOrder = system.NextPlayOrder();
        Culled = false;
        _voice.SetLoop(m_Loop);
        _voice.SetGain(EffectiveGain);
        _voice.Play(0f);
    }

    public void Stop()
    {
        if (_state == PlayState.Stopped) return;
        _state = PlayState.Stopped;
        _time = 0;
        _voice?.Stop();
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        _voice?.Resume();
    }

    /// <summary>Advances the play position by one frame of real time and hands the device the current gain.</summary>
    internal void Tick(float unscaledDelta, int frame)
    {
        if (_state != PlayState.Playing) return;
        // The frame a sound starts in does not count toward its length.
        if (frame != _playFrame) _time += unscaledDelta;
        var length = m_Clip?.Length ?? 0f;
        if (_time >= length)
        {
            if (m_Loop && length > 0) _time %= length;
            else
            {
                // The device lets the last samples run out on its own.
                _state = PlayState.Stopped;
                _time = 0;
                return;
            }
        }
        _voice?.SetGain(Culled ? 0f : EffectiveGain);
    }

    protected internal override void OnEnable()
    {
        EngineRuntime.Current.Audio.Add(this);
        if (m_PlayOnCreate && m_Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        EngineRuntime.Current.Audio.Remove(this);
    }

    /// <summary>
    /// For a pooled copy going back to its pool: stops it and hands its voices to the engine's spares, where any
    /// source's next play of their clips takes them. Kept here they would wait for this copy alone, and another copy
    /// playing the same clip would make a voice of its own. A streamed voice stays: it holds its decoder.
    /// </summary>
    public void SpareVoices()
    {
        Stop();
        var system = EngineRuntime.Current.Audio;
        if (_voice is { IsAlive: true } voice && !voice.Clip.Streamed)
        {
            system.Spare(voice);
            _voice = null;
        }
        if (_kept is null) return;
        for (var i = 0; i < _kept.Length; i++)
        {
            if (_kept[i] is not { } kept) continue;
            if (kept.IsAlive) system.Spare(kept);
            else kept.Dispose();
            _kept[i] = null;
        }
    }

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        if (_kept is null) return;
        for (var i = 0; i < _kept.Length; i++)
        {
            _kept[i]?.Dispose();
            _kept[i] = null;
        }
    }

    // The voice being left goes quiet and waits for its clip; past the few kept the oldest goes to the engine's
    // spares, where any source's next play of its clip takes it.
    private void Keep(IAudioVoice? voice, AudioSystem system)
    {
        if (voice is null) return;
        // A streamed clip's voice holds its decoder: it is not kept.
        if (!voice.IsAlive || voice.Clip.Streamed)
        {
            voice.Dispose();
            return;
        }
        voice.Stop();
        _kept ??= new IAudioVoice?[KeptVoices];
        var free = Array.IndexOf(_kept, null);
        if (free < 0)
        {
            system.Spare(_kept[0]!);
            Array.Copy(_kept, 1, _kept, 0, _kept.Length - 1);
            free = _kept.Length - 1;
        }
        _kept[free] = voice;
    }

    private IAudioVoice? TakeKept(AudioClip clip)
    {
        if (_kept is null) return null;
        for (var i = 0; i < _kept.Length; i++)
        {
            var v = _kept[i];
            if (v is null || !ReferenceEquals(v.Clip, clip)) continue;
            // Later entries close up so the free slot is at the end.
            Array.Copy(_kept, i + 1, _kept, i, _kept.Length - i - 1);
            _kept[^1] = null;
            if (v.IsAlive) return v;
            v.Dispose();
            return null;
        }
        return null;
    }
}
