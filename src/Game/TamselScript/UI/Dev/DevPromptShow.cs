#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Collections;
using Engine;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Routines;
using Engine.Serialization;
using TamselFramework;
using TamselScript.FakeServerLogic;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded it puts the hub away, so the scene's own ground shows, and
/// opens one of the prompts over it: the rating prompt (with stars already picked, and its result), the waiting
/// overlay (through the client-side server logic's wait), an input hint over a stand-in joystick, or the bloom
/// view with a stand-in bloom camera. Keys: W toggles the wait, M and A open the move and auto-attack hints,
/// R opens the rating prompt again.
/// </summary>
public sealed class DevPromptShow : Behaviour
{
    /// <summary>"evaluation", "wait", "guideMove", "guideAttack" or "bloom".</summary>
    [Serialized] public string screen = "evaluation";
    /// <summary>Stars picked on the rating prompt (0: none).</summary>
    [Serialized] public int stars;
    /// <summary>Press the prompt's submit button after picking.</summary>
    [Serialized] public bool confirm;

    private bool _waiting;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return DevHubBoot.PutHubAwayWhenReady();
        if (GameEntry.UI is not { } ui) yield break;
        FormGuideInput.FindJoystick = static () => GameEntry.UI?.GetForm<UIBase>(nameof(FormDevJoystick));
        switch (screen)
        {
            case "evaluation":
                OpenEvaluation();
                break;
            case "wait":
                ToggleWait();
                break;
            case "guideMove":
                OpenHint(FormGuideInput.GuideMove);
                break;
            case "guideAttack":
                OpenHint(FormGuideInput.GuideAutoAttack);
                break;
            case "bloom":
                FormBloom.BloomCamera = new DevBloomCamera();
                ui.OpenFormOfType<FormBloom>();
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (DevHubBoot.Instance is not { Ready: true } || GameEntry.UI is not { } ui) return;
        if (Input.GetKeyDown(Key.W)) ToggleWait();
        if (Input.GetKeyDown(Key.M)) { ui.CloseFormOfType<FormGuideInput>(); OpenHint(FormGuideInput.GuideMove); }
        if (Input.GetKeyDown(Key.A)) { ui.CloseFormOfType<FormGuideInput>(); OpenHint(FormGuideInput.GuideAutoAttack); }
        if (Input.GetKeyDown(Key.R)) { ui.CloseFormOfType<FormEvaluation>(); OpenEvaluation(); }
    }

    private void OpenEvaluation()
    {
        if (GameEntry.UI?.OpenFormOfType<FormEvaluation>() is not { } prompt) return;
        if (stars > 0) prompt.SetScore(stars);
        if (confirm && stars is > 0 and < FormEvaluation.RateFromStars) prompt.ShowResult(prompt.stringID_Thanks, false);
    }

    private void ToggleWait()
    {
        _waiting = !_waiting;
        FakeServer.Instance.SetWaitNetwork(!_waiting);
    }

    private static void OpenHint(int hint)
    {
        var ui = GameEntry.UI;
        if (ui is null) return;
        if (hint == FormGuideInput.GuideMove && !ui.IsFormOpen(ui.GetForm<UIBase>(nameof(FormDevJoystick))?.FormId ?? -1))
            ui.OpenFormOfType<FormDevJoystick>();
        ui.OpenFormOfType<FormGuideInput>(hint);
    }

    /// <summary>A bloom camera that has rendered the glow of the scene's lamps, water and fireflies.</summary>
    private sealed class DevBloomCamera : IBloomCamera
    {
        public DevBloomCamera() => TargetTexture = Draw(EngineRuntime.Current.Rendering.Device);

        public ITexture? TargetTexture { get; }

        // Half the screen's resolution, as a bloom target usually is; the view stretches it smoothly.
        private static ITexture? Draw(IGraphicsDevice? device)
        {
            if (device is null) return null;
            const int w = 270, h = 480;
            var rgba = new byte[w * h * 4];
            // (x, y) as fractions of the screen from the top left, radius as a fraction of the width, colour.
            (float X, float Y, float R, Color C)[] glows =
            {
                (0.34f, 0.545f, 0.16f, new Color(255, 200, 90)), (0.66f, 0.545f, 0.16f, new Color(255, 200, 90)),
                (0.785f, 0.24f, 0.28f, new Color(120, 200, 255)), (0.5f, 0.575f, 0.12f, new Color(150, 190, 255)),
                (0.2f, 0.33f, 0.05f, new Color(220, 255, 140)), (0.12f, 0.62f, 0.04f, new Color(220, 255, 140)),
                (0.86f, 0.7f, 0.05f, new Color(220, 255, 140)), (0.3f, 0.14f, 0.04f, new Color(220, 255, 140)),
                (0.62f, 0.86f, 0.045f, new Color(220, 255, 140)),
            };
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (gx, gy, gr, c) in glows)
                {
                    var dx = (x + 0.5f) / w - gx;
                    var dy = ((y + 0.5f) / h - gy) * h / w;
                    var d = MathF.Sqrt(dx * dx + dy * dy) / gr;
                    if (d >= 1f) continue;
                    var k = (1f - d) * (1f - d) * 0.85f;
                    r += c.R * k; g += c.G * k; b += c.B * k; a += k;
                }
                if (a <= 0f) continue;
                var i = (y * w + x) * 4;
                rgba[i] = (byte)Math.Min(255f, r / a);
                rgba[i + 1] = (byte)Math.Min(255f, g / a);
                rgba[i + 2] = (byte)Math.Min(255f, b / a);
                rgba[i + 3] = (byte)(Math.Min(1f, a) * 255f);
            }
            return device.CreateTexture(w, h, rgba);
        }
    }
}
