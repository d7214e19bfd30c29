using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace PlayThrough;

/// <summary>
/// What a player's hand can do, through the engine's input path: tap a button where it is drawn, only when it is
/// shown, enabled and the topmost thing under the point; hold a finger on the world and drag it to walk the team
/// with the joystick; tap a key. It also says what covers the world, read off the screen the way a player sees it:
/// the topmost thing under the points where a thumb would go.
/// </summary>
public sealed class PlayerHand
{
    /// <summary>The finger that drives the joystick; the mouse stays free for taps.</summary>
    public const int ThumbId = 7;
    /// <summary>How far the thumb drags from where it went down, in window pixels: past the stick's travel, so it walks at full speed.</summary>
    public const float DragPixels = 160f;
    /// <summary>The shortest drag: past the event system's drag threshold.</summary>
    public const float MinDragPixels = 25f;

    private readonly List<RaycastResult> _hits = new();
    private Vector2? _thumbDown;
    private int _thumbFrames;

    private static Engine.Input.InputInjector Injector => EngineRuntime.Current.InputInjector;

    /// <summary>Why the last press was refused; empty when it was made.</summary>
    public string Refused { get; private set; } = "";

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Taps the button at its middle, if a player could: false (with <see cref="Refused"/>) when it is hidden, disabled or covered.</summary>
    public bool Press(UIAnimButton? button) => Press(button?.Button, button?.SceneObject.Name);

    /// <summary>Taps a selectable at its middle, if a player could: false (with <see cref="Refused"/>) when it is hidden, disabled or covered.</summary>
    public bool Press(Selectable? target, string? name = null)
    {
        name ??= target?.SceneObject.Name ?? "nothing";
        CoveredBy = null;
        CoveringThing = null;
        if (target is null || !target.SceneObject.ActiveInHierarchy || !target.IsActiveAndEnabled) return Refuse($"{name} is not shown");
        if (!target.IsInteractable()) return Refuse($"{name} is not enabled");
        if (target.SceneObject.Transform is not RectTransform rect) return Refuse($"{name} has no place on the screen");
        var bounds = rect.WorldBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return Refuse($"{name} has no size on the screen");
        var ui = UISystem.Current;
        var point = bounds.Center;
        ui.RaycastAll(point, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        if (!Within(top, target.SceneObject))
        {
            CoveredBy = FormOf(top);
            CoveringThing = top;
            return Refuse($"{name} is covered by {Describe(top)}");
        }
        Injector.Tap(ui.ToWindow(point));
        Presses++;
        Refused = "";
        CoveredBy = null;
        return true;
    }

    /// <summary>A tap at a window point where something is drawn over everything (the stand-in ad's close button).</summary>
    public void TapAt(Vector2 window)
    {
        Injector.Tap(window);
        Presses++;
    }

    /// <summary>A tap of a key, as the keyboard's.</summary>
    public static void PressKey(Engine.Input.Key key) => EngineRuntime.Current.InputInjector.TapKey(key);

    /// <summary>
    /// The form that covers the world where a thumb would go down to walk, or null when the world takes the
    /// thumb. A world with no joystick on screen (a scene change, a loading screen) counts as covered by what is
    /// on top, or "no joystick".
    /// </summary>
    public string? Cover() => ThumbPoint(out _) ? null : _cover;

    private string? _cover;
    private UIBase? _coverForm;

    /// <summary>
    /// Walks with the joystick: the thumb goes down on the world and drags toward the direction (world axes, Y
    /// up); a zero direction lifts it. False when the world is covered (see <see cref="Cover"/>): the thumb is
    /// lifted and the team stands.
    /// </summary>
    public bool Walk(Vector2 direction)
    {
        if (direction == Vector2.Zero) { Lift(); return true; }
        if (_thumbDown is not { } down)
        {
            if (!ThumbPoint(out var at)) return false;
            _thumbDown = at;
            _thumbFrames = 0;
            Injector.Touch(ThumbId, at);
            return true;
        }
        // A stick that took no thumb (paused, a camera pan) is let go and pressed again, as a player would.
        if (++_thumbFrames > 30 && FormJoystickTouch.Instance?.State.CapturedPointerId != ThumbId) { Lift(); return true; }
        var dir = Vector2.Normalize(direction);
        // A direction shorter than one is a thumb pushed part of the way: the stick's travel times its length (a
        // full one goes past the travel, full speed); never less than a push the stick still takes as a drag.
        var length = direction.Length();
        var reach = length >= 1f ? DragPixels : MathF.Max(MinDragPixels, StickTravel() * length);
        // Window pixels run down the screen.
        Injector.Touch(ThumbId, down + new Vector2(dir.X, -dir.Y) * reach);
        return true;
    }

    /// <summary>The stick's travel in window pixels, as drawn: its handle distance at the form's scale on screen.</summary>
    private static float StickTravel()
    {
        if (FormJoystickTouch.Instance is not { } stick || stick.SceneObject.Transform is not RectTransform rect || rect.Rect.Width <= 0f) return DragPixels / 2f;
        return stick.joystickHandleDistance * rect.WorldBounds.Width / rect.Rect.Width;
    }

    public void Lift()
    {
        if (_thumbDown is null) return;
        _thumbDown = null;
        Injector.Lift(ThumbId);
    }

    /// <summary>Whether the thumb is on the world now.</summary>
    public bool Walking => _thumbDown is not null;

    // Where a thumb goes down: the lower middle of the screen, where the joystick rests, then around it.
    private static readonly Vector2[] ThumbSpots = [new(0.5f, 0.72f), new(0.5f, 0.6f), new(0.35f, 0.66f), new(0.65f, 0.66f), new(0.5f, 0.5f)];

    private bool ThumbPoint(out Vector2 window)
    {
        var ui = UISystem.Current;
        window = default;
        if (FormJoystickTouch.Instance is not { IsActiveAndEnabled: true } stick || !stick.SceneObject.ActiveInHierarchy)
        {
            _cover = "no joystick";
            _coverForm = null;
            return false;
        }
        SceneObject? first = null;
        // A guide that lights a part of the world (the stick's place) is followed: the thumb goes down in its hole first.
        if (GuideHole() is { } hole)
        {
            ui.RaycastAll(hole, _hits);
            if (Within(_hits.Count > 0 ? _hits[0].SceneObject : null, stick.SceneObject)) { window = ui.ToWindow(hole); _cover = null; return true; }
        }
        foreach (var spot in ThumbSpots)
        {
            var w = new Vector2(spot.X * ui.ScreenWidth, spot.Y * ui.ScreenHeight);
            ui.RaycastAll(ui.FromWindow(w), _hits);
            var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
            if (Within(top, stick.SceneObject)) { window = w; _cover = null; return true; }
            first ??= top;
        }
        _cover = Describe(first);
        _coverForm = FormOf(first);
        return false;
    }

    /// <summary>The form over the last refused press's button, when a form was in the way.</summary>
    public UIBase? CoveredBy { get; private set; }

    /// <summary>What was drawn on top at the last refused press's button, when something was in the way.</summary>
    public SceneObject? CoveringThing { get; private set; }

    /// <summary>The middle of a guide's lit hole (UI points), when a guide lights something on screen.</summary>
    private static Vector2? GuideHole()
    {
        var hollow = GameEntry.UI?.GetForm<FormHollow>(nameof(FormHollow));
        if (hollow is not { HasTarget: true, Target: { } lit } || !hollow.IsActive()) return null;
        var b = lit.WorldBounds;
        return b.Width > 0 && b.Height > 0 ? b.Center : null;
    }

    private bool Refuse(string why)
    {
        Refused = why;
        return false;
    }

    private static bool Within(SceneObject? hit, SceneObject target)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, target)) return true;
        return false;
    }

    /// <summary>The form a thing on screen belongs to, with the thing's name: "FormNewHero (Img_Bg)".</summary>
    public static string Describe(SceneObject? hit)
    {
        if (hit is null) return "nothing";
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIBase>() is { } form) return $"{form.GetType().Name} ({hit.Name})";
        return hit.Name;
    }

    /// <summary>
    /// The button a player closes a form with: the one shown on it whose name says close (or no thanks). Read off
    /// the form as drawn, the way a player spots the cross in its corner.
    /// </summary>
    public static Selectable? CloseButtonOf(UIBase form)
    {
        for (var type = form.GetType(); type is not null && type != typeof(UIBase); type = type.BaseType)
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (field.FieldType != typeof(UIAnimButton) && field.FieldType != typeof(Button)) continue;
                var name = field.Name.ToLowerInvariant();
                if (!CloseWords.Any(w => name.Contains(w, StringComparison.Ordinal))) continue;
                var button = field.GetValue(form) switch { UIAnimButton b => b.Button, Button b => b, _ => null };
                if (button is { SceneObject.ActiveInHierarchy: true } && button.IsInteractable()) return button;
            }
        return null;
    }

    // A cross, a "no thanks", a guide line's "next" (tapping a line on reads it), a finished order's "collect" (the
    // smithy's piece is taken into the bag, which closes its form).
    private static readonly string[] CloseWords = ["close", "noneed", "nothanks", "nxtbtn", "nextbtn", "btngain"];

    /// <summary>The form that covers the world where a thumb would go, or null.</summary>
    public UIBase? CoveringForm()
    {
        if (ThumbPoint(out _)) return null;
        return _coverForm;
    }

    /// <summary>The form a thing on screen belongs to, or null.</summary>
    public static UIBase? FormOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIBase>() is { } form) return form;
        return null;
    }
}
