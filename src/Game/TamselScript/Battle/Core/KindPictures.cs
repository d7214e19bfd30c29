using Engine.Logging;
using Engine.Objects;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// Developer pictures of what a player sees of a fight: with "TAMSEL_KIND_PICTURES" set to 1 in a developer run
/// (the console option attaches the screen picture), the screen is written a few frames after a bullet body, an
/// indicator, a motion, a stun reaction or a target rule first shows, so a flight is caught on its way and an
/// indicator while it fills. Nothing happens in a player's run.
/// </summary>
public sealed class KindPictures : Behaviour
{
    public const string Switch = "TAMSEL_KIND_PICTURES";

    /// <summary>Frames between the first sight and the picture, by group.</summary>
    public static int DelayOf(BattleKindGroup group) => group switch
    {
        BattleKindGroup.Body => 5,
        BattleKindGroup.Indicator => 15,
        BattleKindGroup.Target => 25,
        _ => 6,
    };

    /// <summary>A picture some frames from now of a moment named for the log (only while pictures are on).</summary>
    public static void Request(string what, int frames)
    {
        if (s_instance is { } pictures && EngineObject.IsAlive(pictures)) pictures._named.Add((what, frames));
    }

    private readonly List<(string What, int Frames)> _named = new();
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    /// <summary>Whether pictures are being taken.</summary>
    public static bool On => s_instance is { } p && EngineObject.IsAlive(p);

    /// <summary>A picture of the first time a named thing shows (a bullet's look); later ones are not pictured.</summary>
    public static void RequestOnce(string what, int frames)
    {
        if (s_instance is { } pictures && EngineObject.IsAlive(pictures) && pictures._once.Add(what)) pictures._named.Add((what, frames));
    }

    private static readonly BattleKindGroup[] Shown = [BattleKindGroup.Body, BattleKindGroup.Indicator, BattleKindGroup.Motion, BattleKindGroup.Stun, BattleKindGroup.Target];
    private static KindPictures? s_instance;
    private readonly List<(BattleKindGroup Group, int Value, int Frames)> _due = new();

    /// <summary>A developer run without a play-through's recorder gets one of its own while pictures are asked for.</summary>
    public static void StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Switch) == "1" && BattleKindRecorder.Current is null) BattleKindRecorder.Current = new BattleKindRecorder();
    }

    public static void Watch(BattleKindRecorder recorder)
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1" || ScreenShot.Attached is null) return;
        if (s_instance is null || !EngineObject.IsAlive(s_instance))
        {
            var o = new SceneObject(nameof(KindPictures));
            SceneObject.KeepAcrossSceneLoads(o);
            s_instance = o.AddComponent<KindPictures>();
        }
        var pictures = s_instance;
        recorder.FirstRan += (group, value) =>
        {
            if (Array.IndexOf(Shown, group) >= 0) pictures._due.Add((group, value, DelayOf(group)));
        };
        // "TAMSEL_KIND_PICTURES_AGAIN" = N also pictures the N-th time a kind shows: the first time may be half
        // hidden behind a guide's panels.
        if (int.TryParse(Environment.GetEnvironmentVariable(AgainSwitch), out var again) && again > 1)
        {
            var seen = new Dictionary<(BattleKindGroup, int), int>();
            recorder.RanAgain += (group, value) =>
            {
                if (Array.IndexOf(Shown, group) < 0) return;
                var n = seen[(group, value)] = seen.GetValueOrDefault((group, value), 1) + 1;
                if (n == again) pictures._due.Add((group, value, DelayOf(group)));
            };
        }
    }

    public const string AgainSwitch = "TAMSEL_KIND_PICTURES_AGAIN";

    protected override void OnUpdate()
    {
        for (var i = _named.Count - 1; i >= 0; i--)
        {
            var (what, frames) = _named[i];
            if (frames-- > 0)
            {
                _named[i] = (what, frames);
                continue;
            }
            _named.RemoveAt(i);
            EngineLog.Info($"picture of {what}: {ScreenShot.Attached?.CaptureScreen()}");
        }
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            var (group, value, frames) = _due[i];
            if (frames > 0)
            {
                _due[i] = (group, value, frames - 1);
                continue;
            }
            _due.RemoveAt(i);
            var path = ScreenShot.Attached?.CaptureScreen();
            EngineLog.Info($"kind picture {group} {value}: {path}");
        }
    }
}
