using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// One group of an <see cref="AudioMixer"/>: sources send to it, its level in decibels scales them, and its parent's
/// level scales it in turn, up to the master group.
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        DefaultVolumeDb = Clamp(volumeDb);
        _volumeDb = DefaultVolumeDb;
        Path = parent is null ? name : parent.Path + "/" + name;
        parent?._children.Add(this);
    }

    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>Names from the master group down, joined by "/".</summary>
    public string Path { get; }

    /// <summary>The level the mixer was authored with; clearing an exposed parameter returns to it.</summary>
    public float DefaultVolumeDb { get; }

    /// <summary>Level in decibels, held between -80 (silence) and +20.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = Clamp(value);
    }

    /// <summary>Linear gain of this group alone.</summary>
    public float Gain => Decibels.ToGain(_volumeDb);

    /// <summary>This group's gain times that of every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = 1f;
            for (var p = this; p is not null; p = p.Parent) g *= p.Gain;
            return g;
        }
    }

    private static float Clamp(float db) => float.IsNaN(db) ? Decibels.Silence : Math.Clamp(db, Decibels.Silence, Decibels.Max);

    public override string ToString() => $"{Mixer.Name}/{Path} (AudioMixerGroup)";
}
