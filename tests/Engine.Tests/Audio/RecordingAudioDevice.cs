/*
 * Stands in for a sound device so that tests can inspect what sources ask of it. CreateVoice makes
 * a new voice at each call and keeps it in Voices even after disposal, so the length of the list
 * counts creations and IsAlive tells which are still in use.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A device that plays nothing and remembers what each voice was told last.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<Voice> Voices { get; } = new();
    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1f;
    public int Updates { get; private set; }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        var v = new Voice(clip);
        Voices.Add(v);
        return v;
    }

    public void Update() => Updates++;
    public void Dispose() { }

    /// <summary>
    /// Returns the newest voice of that clip object, compared by reference, and throws when there
    /// is none.
    /// </summary>
    public Voice Of(AudioClip clip) => Voices.Last(v => ReferenceEquals(v.Clip, clip));

    public sealed class Voice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool IsAlive { get; private set; } = true;
        public string State { get; private set; } = "new";
        /// <summary>
        /// Starts at -1, outside the range of real gains, so a voice that was never given one
        /// stands out.
        /// </summary>
        public float Gain { get; private set; } = -1f;
        public bool Loop { get; private set; }
        public int Plays { get; private set; }

        public void Play(float seconds) { State = "playing"; Plays++; }
        public void Stop() => State = "stopped";
        public void Pause() => State = "paused";
        public void Resume() => State = "playing";
        public void SetGain(float gain) => Gain = gain;
        public void SetLoop(bool loop) => Loop = loop;
        public void Dispose() => IsAlive = false;
    }
}
