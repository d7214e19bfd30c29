using Engine.Assets;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// A sound made from the bytes of a WAV, OGG (Vorbis) or MP3 file. The length comes from the file's headers, so it is
/// known without a sound device. A streamed clip (music) is decoded while it plays; others are decoded whole on first play.
/// A clip whose bytes cannot be read is kept, in the <see cref="AudioDataLoadState.Failed"/> state, and plays nothing.
/// </summary>
public sealed class AudioClip : Asset
{
    private AudioClip(string name, byte[] data, AudioFileInfo info, bool streamed, AudioDataLoadState state)
    {
        Name = name;
        Data = data;
        Info = info;
        Streamed = streamed;
        LoadState = state;
    }

    /// <summary>The encoded file; the device decodes from it.</summary>
    public byte[] Data { get; }
    public AudioFileInfo Info { get; }
    public AudioFormat Format => Info.Format;
    public float Length => (float)Info.LengthSeconds;
    public int Channels => Info.Channels;
    public int Frequency => Info.SampleRate;
    public long Samples => Info.SampleFrames;

    /// <summary>Decoded while playing instead of up front (background music).</summary>
    public bool Streamed { get; }

    public AudioDataLoadState LoadState { get; private set; }

    /// <summary>Whatever the device keeps for this clip (decoded samples); released with <see cref="Unload"/>.</summary>
    internal IDisposable? DeviceData { get; set; }

    /// <summary>A clip from the bytes of a sound file; unreadable bytes give a failed clip and an error line naming it.</summary>
    public static AudioClip FromBytes(string name, byte[] data, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (AudioFileInfo.TryRead(data, out var info, out var error))
            return new AudioClip(name, data, info, streamed, AudioDataLoadState.Loaded);
        EngineLog.Error($"Audio clip {name}: {error}.");
        return new AudioClip(name, data, new AudioFileInfo(AudioFileInfo.Detect(data), 0, 0, 0), streamed, AudioDataLoadState.Failed);
    }

    /// <summary>Marks the clip failed when the device could not decode what the headers promised.</summary>
    internal void MarkFailed(string reason)
    {
        if (LoadState == AudioDataLoadState.Failed) return;
        LoadState = AudioDataLoadState.Failed;
        EngineLog.Error($"Audio clip {Name}: {reason}.");
    }

    /// <summary>Frees the decoded samples; the clip decodes again the next time it plays.</summary>
    public void Unload()
    {
        DeviceData?.Dispose();
        DeviceData = null;
    }
}
