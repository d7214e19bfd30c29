/*
 * Turns the clip's arguments into one start or stop call when the clip begins; without arguments
 * nothing happens.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PlaySoundClipAsset : TimelineClipAssetBase<PlaySoundClipBehaviour, PlaySoundEventArgs>
{
    public PlaySoundClipAsset(PlaySoundEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.PlaySound;
}

/// <summary>Starts a sound or the override music, or ends the override music.</summary>
public sealed class PlaySoundClipBehaviour : TimelineClipBehaviourBase<PlaySoundEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        // Only 1 gives true and starts; 2, but also 0, gives false and stops.
        if (CurrArgs is { } args) PlayOrStopSound(args, args._1ForStart2ForStop == 1);
    }

    /// <summary>
    /// The clip's end does not stop the sound.
    /// </summary>
    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
