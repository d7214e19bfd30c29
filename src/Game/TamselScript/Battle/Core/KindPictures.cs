using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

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
        if (s_instance is { } pictures && EngineObject.IsAlive(pictures)) pictures._named.Add((what, frames, false));
    }

    private readonly List<(string What, int Frames, bool Once)> _named = new();

    /// <summary>Frames a moment's picture waits for the field to clear (a rental's form closing) before it is dropped.</summary>
    public const int CoveredFrames = 120;
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    /// <summary>Whether pictures are being taken.</summary>
    public static bool On => s_instance is { } p && EngineObject.IsAlive(p);

    /// <summary>
    /// A picture of the first time a named thing shows (a bullet's look) with nothing over the field; later ones are
    /// not pictured.
    /// </summary>
    public static void RequestOnce(string what, int frames)
    {
        if (s_instance is { } pictures && EngineObject.IsAlive(pictures) && !FieldCovered() && pictures._once.Add(what)) pictures._named.Add((what, frames, true));
    }

    private static readonly List<RaycastResult> s_hits = new();

    /// <summary>
    /// A form or popup lies over the field: the stick is hidden, or the middle of the screen is not the stick's (a
    /// first arrow flown behind a gift's panel shows nothing).
    /// </summary>
    public static bool FieldCovered()
    {
        if (FormJoystickTouch.Instance is not { IsActiveAndEnabled: true } stick || !stick.SceneObject.ActiveInHierarchy) return true;
        var ui = UISystem.Current;
        ui.RaycastAll(ui.FromWindow(new Vector2(ui.ScreenWidth * 0.5f, ui.ScreenHeight * 0.5f)), s_hits);
        for (var t = s_hits.Count > 0 ? s_hits[0].SceneObject?.Transform : null; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, stick.SceneObject)) return false;
        return true;
    }

    private static readonly BattleKindGroup[] Shown = [BattleKindGroup.Body, BattleKindGroup.Indicator, BattleKindGroup.Motion, BattleKindGroup.Stun, BattleKindGroup.Target];
    private static KindPictures? s_instance;
    private readonly List<(BattleKindGroup Group, int Value, int Frames)> _due = new();
    // Kinds whose picture found the field covered: the next time they show with nothing over it is pictured.
    private readonly HashSet<(BattleKindGroup Group, int Value)> _waiting = new();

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
            if (Array.IndexOf(Shown, group) < 0) return;
            if (FieldCovered()) pictures._waiting.Add((group, value));
            else pictures._due.Add((group, value, DelayOf(group)));
        };
        recorder.RanAgain += (group, value) =>
        {
            if (pictures._waiting.Count > 0 && pictures._waiting.Contains((group, value)) && !FieldCovered())
            {
                pictures._waiting.Remove((group, value));
                pictures._due.Add((group, value, DelayOf(group)));
            }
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
            var (what, frames, once) = _named[i];
            if (frames-- > 0)
            {
                _named[i] = (what, frames, once);
                continue;
            }
            var covered = FieldCovered();
            // A look covered since it was asked for is pictured the next time it shows; a moment waits a little.
            if (covered && !once && frames > -CoveredFrames)
            {
                _named[i] = (what, frames, once);
                continue;
            }
            _named.RemoveAt(i);
            if (covered)
            {
                _once.Remove(what);
                continue;
            }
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
            if (FieldCovered())
            {
                _waiting.Add((group, value));
                continue;
            }
            var path = ScreenShot.Attached?.CaptureScreen();
            EngineLog.Info($"kind picture {group} {value}: {path}");
        }
    }
}
