/*
 * Drives the roguelike run's screens in a full headless game: which widgets of the status panel
 * catch a press, and whether the move hint goes when the run is left early. Both tests wait for
 * the team on the hub and enter the run before touching any form, since the forms exist only once
 * the game has opened them. Presses are checked by raycast in the first test and made with a
 * simulated mouse in the second.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The roguelike run's status panel takes the taps on its own buttons, and only those.</summary>
public class RogueLeaveTests
{
    /// <summary>
    /// Looked up anew at each use, so it can be polled inside a wait from the first frame on.
    /// </summary>
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    /// <summary>
    /// The test casts a ray at the middle of each widget. The first hit is the topmost, and it must
    /// be the button itself or a part of it, or else another widget would take the press.
    /// </summary>
    [Fact]
    public async Task The_leave_and_speed_buttons_of_the_run_are_the_topmost_under_the_pointer_and_its_box_is_not()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun());
        Assert.True(host.StepUntil(() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive(), 4000));
        var hud = GameEntry.UI!.GetForm<FormDunPlay2MainStates>(nameof(FormDunPlay2MainStates))!;
        // The guided first run hides its way out; a later run shows it where the hidden one stands.
        Assert.False(hud.btnExitDungeon!.SceneObject.ActiveInHierarchy);
        // Shows the same button object in its place, so the raycast below tests where a later run
        // has it.
        hud.SetExitHidden(false);
        Assert.True(hud.btnExitDungeon.SceneObject.ActiveInHierarchy);

        // One list serves all the casts and is filled anew by each, so every check has to come
        // before the next cast.
        var hits = new List<RaycastResult>();
        foreach (var button in new[] { hud.btnExitDungeon, hud.btn1xSPD! })
        {
            UISystem.Current.RaycastAll(((RectTransform)button.Transform).WorldBounds.Center, hits);
            Assert.NotEmpty(hits);
            Assert.True(hits[0].SceneObject!.Transform.IsChildOf(button.Transform), hits[0].SceneObject!.Name);
        }
        // The status box lets a press through to the world (the joystick) beneath it.
        UISystem.Current.RaycastAll(((RectTransform)hud.txtCurWaveTitles!.Transform).WorldBounds.Center, hits);
        // Other forms may be hit here, and no hit at all is fine too; only the panel's own parts
        // must be missing.
        Assert.All(hits, h => Assert.False(h.SceneObject!.Transform.IsChildOf(hud.Transform)));
    }

    /// <summary>
    /// The hint waits for the player to move, so leaving without a step is the case in which
    /// nothing else would close it.
    /// </summary>
    [Fact]
    public async Task Leaving_the_run_before_moving_takes_its_move_hint_along()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        FormGuideInput? Hint() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive() ? f : null;
        // Entered as a player enters it: once the start's loading screen has gone, from the top bar's extra entries.
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && HubScreen.TopBar is { } b && b.IsActive()
            && !GameEntry.UI!.OpenForms.Any(static f => f is FormLoading), 3600), "the hub never showed");
        var bar = HubScreen.TopBar!;
        // The roguelike button sits among the extra entries, so they are unfolded first, and only
        // if they are not already open.
        if (!bar.GatherMain!.SceneObject.ActiveInHierarchy) Tap(host, bar.btnScroller!);
        Assert.True(host.StepUntil(() => bar.btnRoguelike is { SceneObject.ActiveInHierarchy: true }, 60), "the extra entries never opened");
        Tap(host, bar.btnRoguelike!);
        Assert.True(host.StepUntil(() => GameEntry.Dungeon!.CurrentRun is not null, 120), "the roguelike entry's press entered no run");
        Assert.True(host.StepUntil(() => Hint() is { guideMove.Alpha: > 0f }, 4000));

        // Sent while the hint is visibly drawn, with the wait above making sure of that, and
        // before any movement key is pressed.
        GameEntry.Event!.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        // Whether the hint ever went, and what it showed if it came back: a failure tells which way it stayed.
        var seen = new List<string>();
        var frame = 0;
        // Starts true because the hint is up at this point, so the first entry noted is its
        // closing.
        var was = true;
        void Watch()
        {
            frame++;
            var now = Hint();
            // Only changes are noted: a hint that closes and returns leaves two entries, one that
            // stays leaves none.
            if ((now is not null) == was) return;
            was = now is not null;
            seen.Add(now is null ? $"closed at {frame}" : $"open at {frame} (map {GameEntry.World!.Data.CurrentMapId}, move {now.guideMove?.Alpha}, attack {now.guideAutoAttack?.Alpha}, run {GameEntry.Dungeon!.CurrentRun is not null}, guide {(GameEntry.Guide is { IsGuideRunning: true } g ? g.CurrentGuideId.ToString() : "none")}, leader at {Team.Captain?.Position})");
        }
        // Watch runs inside the condition, so no frame of the way back to the hub, map 331, goes
        // unseen.
        Assert.True(host.StepUntil(() => { Watch(); return GameEntry.World!.Data.CurrentMapId == 331 && GameEntry.World.MapEntered.CurrentValue; }, 3000));
        Assert.Null(GameEntry.Dungeon!.CurrentRun);
        // 30 more frames on the hub catch a hint that opens again after the arrival.
        for (var i = 0; i < 30; i++) { host.Step(1); Watch(); }
        Assert.True(Hint() is null, seen.Count == 0 ? "the run's move hint never went" : "a hint is up on the hub: " + string.Join("; ", seen));
    }

    /// <summary>
    /// Widget bounds count Y up from the bottom and the mouse counts it down from the top, hence
    /// the flip: in a window 720 high, a centre at Y 700 is pressed at 20. Press and release each
    /// get a frame of their own, so the UI sees the button go down and then up.
    /// </summary>
    private static void Tap(TestHost host, Engine.Objects.Component widget)
    {
        var p = ((RectTransform)widget.Transform).WorldBounds.Center;
        var input = host.Host.SimulatedInput;
        input.MousePosition = new System.Numerics.Vector2(p.X, host.Host.Recorder.Height - p.Y);
        input.PressMouse(Engine.Input.MouseButton.Left);
        host.Step();
        input.ReleaseMouse(Engine.Input.MouseButton.Left);
        host.Step();
    }
}
