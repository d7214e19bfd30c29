using Engine.Timeline;

namespace TamselScript.Timeline;

/// <summary>The cut-scene track kinds (each holds clips of its own kind) and the timeline kinds set that reads them.</summary>
public static class MovieClipKinds
{
    public const string CameraMove = "CameraMoveTrack";
    public const string CameraScale = "CameraScaleTrack";
    public const string Dialog = "DialogTrack";
    public const string Event = "EventTrack";
    public const string PauseAI = "PauseAITrack";
    public const string Pause = "PauseTrack";
    public const string PlayAnim = "PlayAnimTrack";
    public const string PlayResource = "PlayResourceTrack";
    public const string PlaySound = "PlaySoundTrack";
    public const string Popup = "PopupTrack";
    public const string Teleport = "TeleportTrack";

    private static TimelineClipKinds? s_kinds;

    /// <summary>The engine's built-in kinds and the eleven cut-scene kinds.</summary>
    public static TimelineClipKinds Kinds => s_kinds ??= Create();

    /// <summary>
    /// Reads a timeline of one clip of each cut-scene kind, with no arguments, and keeps nothing: run on a pool thread
    /// at start-up, it builds the argument readers' type data and compiles the parse there, so the first cut-scene's
    /// frame does not (that was tens of milliseconds on the frame a dungeon's opening scene began).
    /// </summary>
    public static void WarmUp()
    {
        var kinds = Create();
        foreach (var kind in new[] { CameraMove, CameraScale, Dialog, Event, PauseAI, Pause, PlayAnim, PlayResource, PlaySound, Popup, Teleport })
        {
            var doc = "{\"duration\":1,\"tracks\":[{\"kind\":\"" + kind + "\",\"name\":\"warm-up\",\"clips\":[{\"start\":0,\"end\":1,\"name\":\"warm-up\",\"args\":{}}]}]}";
            // A kind whose clip needs arguments fails here, after its reader has been built; the next kind goes on.
            try { TimelineAsset.Parse("warm-up", System.Text.Encoding.UTF8.GetBytes(doc), kinds); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException) { }
        }
        // An empty "args" builds a record's own reader but not its fields' (their enums above all): each record is
        // read once with every field written out.
        Warm(ClipArgsReader.WarmUp<CameraMoveToEventArgs>);
        Warm(ClipArgsReader.WarmUp<CameraScaleEventArgs>);
        Warm(ClipArgsReader.WarmUp<DialogEventArgs>);
        Warm(ClipArgsReader.WarmUp<EventEventArgs>);
        Warm(ClipArgsReader.WarmUp<PauseAIEventArgs>);
        Warm(ClipArgsReader.WarmUp<PauseEventArgs>);
        Warm(ClipArgsReader.WarmUp<PlayAnimEventArgs>);
        Warm(ClipArgsReader.WarmUp<PlayResourceEventArgs>);
        Warm(ClipArgsReader.WarmUp<PlaySoundEventArgs>);
        Warm(ClipArgsReader.WarmUp<PopupEventArgs>);
        Warm(ClipArgsReader.WarmUp<TeleportEventArgs>);
    }

    private static void Warm(Action read)
    {
        // A record that cannot be read back as written is read, and reported, when a cut-scene uses it.
        try { read(); }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or NotSupportedException) { }
    }

    public static TimelineClipKinds Create()
    {
        var kinds = new TimelineClipKinds();
        kinds.Register(CameraMove, a => new CameraMoveClipAsset(ClipArgsReader.Read<CameraMoveToEventArgs>(a)));
        kinds.Register(CameraScale, a => new CameraScaleClipAsset(ClipArgsReader.Read<CameraScaleEventArgs>(a)));
        kinds.Register(Dialog, a => new DialogClipAsset(ClipArgsReader.Read<DialogEventArgs>(a)));
        kinds.Register(Event, a => new EventClipAsset(ClipArgsReader.Read<EventEventArgs>(a)));
        kinds.Register(PauseAI, a => new PauseAIClipAsset(ClipArgsReader.Read<PauseAIEventArgs>(a)));
        kinds.Register(Pause, a => new PauseClipAsset(ClipArgsReader.Read<PauseEventArgs>(a)));
        kinds.Register(PlayAnim, a => new PlayAnimClipAsset(ClipArgsReader.Read<PlayAnimEventArgs>(a)));
        kinds.Register(PlayResource, a => new PlayResourceClipAsset(ClipArgsReader.Read<PlayResourceEventArgs>(a)));
        kinds.Register(PlaySound, a => new PlaySoundClipAsset(ClipArgsReader.Read<PlaySoundEventArgs>(a)));
        kinds.Register(Popup, a => new PopupClipAsset(ClipArgsReader.Read<PopupEventArgs>(a)));
        kinds.Register(Teleport, a => new TeleportClipAsset(ClipArgsReader.Read<TeleportEventArgs>(a)));
        return kinds;
    }

    /// <summary>Reads a cut-scene timeline file (the fuzz entry).</summary>
    public static TimelineAsset Parse(byte[] utf8) => TimelineAsset.Parse("cut-scene", utf8, Kinds);
}
