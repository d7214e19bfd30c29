using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The fly-in of a newly unlocked feature: its icon (and title) shows in the middle of the screen with a light
/// behind it, waits, then shrinks and flies onto the feature's hub button; the form closes and the caller's action
/// runs as the icon lands.
/// </summary>
public class FormUnlockFeature : UIFormBase
{
    public const float FadeInSeconds = 0.1f;

    [Serialized] public Label? title;
    [Serialized] public Image? icon;
    [Serialized] public SceneObject? bgLight;
    [Serialized] public SceneObject? head;
    [Serialized] public Vector2 startSize = new(160, 160);
    [Serialized] public Vector2 endSize = new(64, 64);
    [Serialized] public float Delay = 1.2f;
    [Serialized] public float MoveDuration = 0.6f;
    [Serialized] public Graphic[] FadeGraphics = [];

    private Vector2 _startPosition;
    private Vector3 _flyFrom;
    private double _began = -1;
    private Action? _finish;

    public ReactiveProperty<bool> IsOpen { get; } = new(false);

    /// <summary>Where the icon lands (world position of the button's rect).</summary>
    public Vector2 TargetPosition { get; set; }

    public bool IsPlaying => _began >= 0;

    private RectTransform? IconRect => icon?.Transform as RectTransform;

    public override void BindComponents()
    {
        base.BindComponents();
        // The layout's place of the icon: every run starts there.
        if (IconRect is { } rect) _startPosition = rect.AnchoredPosition;
        if (title is not null) title.Text = "";
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsOpen.Value = true;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon is null) return;
        icon.Sprite = sprite;
        icon.SceneObject.SetActive(true);
    }

    /// <summary>Loads a Sys_Icon picture into the icon without showing it; nothing for id 0.</summary>
    public void SetIconId(int iconId)
    {
        if (icon is null || iconId == 0) return;
        UIExtension.SetIcon(icon, iconId);
    }

    public void SetTitle(string? text)
    {
        if (title is null) return;
        title.Text = text ?? "";
        title.SceneObject.SetActive(true);
    }

    public void PlayUnlockAnimation(Action? finish)
    {
        _finish = finish;
        bgLight?.SetActive(true);
        if (IconRect is not { } rect)
        {
            Land(close: true);
            return;
        }
        rect.AnchoredPosition = _startPosition;
        rect.SizeDelta = startSize;
        _flyFrom = rect.Position with { Z = 0f };
        SetFade(0f);
        _began = Engine.EngineRuntime.Current.Clock.UnscaledTime;
    }

    protected override void OnUpdate()
    {
        if (_began < 0 || IconRect is not { } rect) return;
        var t = (float)(Engine.EngineRuntime.Current.Clock.UnscaledTime - _began);
        if (t < Delay)
        {
            SetFade(Math.Clamp(t / FadeInSeconds, 0f, 1f));
            return;
        }
        var move = Math.Max(MoveDuration, 0.01f);
        var u = t - Delay;
        SetFade(1f - Math.Clamp(u / (move * 0.7f), 0f, 1f));
        var sizeT = Math.Clamp(u / Math.Max(move - 0.05f, 0.01f), 0f, 1f);
        rect.SizeDelta = Vector2.Lerp(startSize, endSize, sizeT);
        var f = Math.Clamp(u / move, 0f, 1f);
        var e = f * f * (3f - 2f * f);
        rect.Position = Vector3.Lerp(_flyFrom, new Vector3(TargetPosition, 0f), e);
        if (f >= 1f) Land(close: true);
    }

    private void SetFade(float alpha)
    {
        foreach (var g in FadeGraphics)
        {
            if (g is null) continue;
            var c = g.Color;
            g.Color = new Color(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));
        }
    }

    private void Land(bool close)
    {
        _began = -1;
        var finish = _finish;
        _finish = null;
        if (close) Close();
        IsOpen.Value = false;
        finish?.Invoke();
        // Every run sets them again before it plays.
        if (EngineObject.IsAlive(this))
        {
            icon?.SceneObject.SetActive(false);
            title?.SceneObject.SetActive(false);
        }
    }

    public override void OnHidden()
    {
        // Closed by something else mid-flight: the unlock still lands.
        if (_began >= 0) Land(close: false);
        IsOpen.Value = false;
        base.OnHidden();
    }
}
